using System.Collections;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Storage;
using Chunkfall.Engine.UI;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Level;

// Lives as hearts, the coin counter and its flying coins, and warning signs.
public partial class CanvasUI
{
    /// <summary>Hearts per row; more lives start a second row below.</summary>
    private const int heartsPerRow = 8;
    /// <summary>With one row of hearts the coin panel sits this much higher (its anchored y is scaled).</summary>
    private const float oneRowCoinPanelFactor = 0.7f;
    private const float coinPanelHiddenX = -140f;

    private bool foundTemplates;
    /// <summary>The coin panel's anchored y for two rows of hearts, as placed in the scene.</summary>
    private float coinPanelTwoRowY;
    private Routine? coinPanelMove;

    // ------------------------------------------------------------------ set-up of lives and power-ups

    /// <summary>Coin images made ready, hidden, when the level starts: a ship's wreck sprays a dozen coins that
    /// are picked up together, and each image in flight at once would otherwise be copied in play.</summary>
    public const int coinImagesReady = 12;
    private bool coinImagesMade;

    public void setUpLifesAndAbilities(int lifes, int shield, int rewind)
    {
        findTemplates();
        // As many beeping signs as a fight shows at once.
        beeping.Prepare(this, 3);
        prepareLevelEnd();
        // Once: at a later set-up the images in flight are not in the pool, but they exist.
        if (coinImage.Exists() && !coinImagesMade)
        {
            coinImagesMade = true;
            // The chunk clock shows first in play: its face's animation is bound now.
            if (timeStamp.Exists()) timeStamp!.GameObject.PrepareForActivation();
            coinImage!.GameObject.PrepareForActivation();
            var icon = coinImage.GameObject.GetComponent<Animator>();
            icon?.BindAhead(goldCoinAnimator);
            icon?.BindAhead(silverCoinAnimator);
            // Room for every ready image in flight at once: a burst of coins grows no list.
            if (coinCollectedImages.Capacity < coinImagesReady) coinCollectedImages.Capacity = coinImagesReady;
            while (coinImagePool.Count < coinImagesReady)
            {
                var ready = GameObject.InstantiateInactive(coinImage!.GameObject, Transform).GetComponent<Image>();
                if (ready == null) break;
                // Bound ahead to both coins' animations: the first flight of each image allocates nothing.
                ready.GameObject.PrepareForActivation();
                var animator = ready.GameObject.GetComponent<Animator>();
                animator?.BindAhead(goldCoinAnimator);
                animator?.BindAhead(silverCoinAnimator);
                coinImagePool.Push(ready);
            }
        }
        if (Transform is RectTransform overlay) canvasSize = overlay.Size;
        startLifes = lifes;
        addHeart(lifes, false);

        // One row of hearts leaves room: the coin panel moves up into it.
        if (lifes <= heartsPerRow && coins.Exists())
            coins!.AnchoredPosition = new Vector2(coins.AnchoredPosition.X, coinPanelTwoRowY * oneRowCoinPanelFactor);

        rewindStage = rewind;
        shieldStage = shield;
        if (!HUDObjectsAreHidden) enableDisablePowerUpButtons(true);

        if (!Prefs.HasKey("powerUpTutorial") && (shield >= 0 || rewind >= 0) && level != 1)
        {
            Prefs.SetInt("powerUpTutorial", 1);
            StartRoutine(showPowerUpTutorialLater());
        }
    }

    /// <summary>The heart template, the coin icon and the count text, found once.</summary>
    private void findTemplates()
    {
        if (foundTemplates) return;
        foundTemplates = true;
        if (heartsParent.Exists() && heartsParent!.ChildCount > 0)
            heartImage = heartsParent.GetChild(0).GameObject.GetComponent<Image>();
        if (coins.Exists())
        {
            if (coins!.ChildCount > 0) coinImage = coins.GetChild(0).GameObject.GetComponent<Image>();
            if (coins.ChildCount > 1) coinScore = coins.GetChild(1).GameObject.GetComponent<Text>();
            coinPanelTwoRowY = coins.AnchoredPosition.Y;
        }
    }

    /// <summary>Shows the power-up tutorial overlay; the overlay runs its pages itself.</summary>
    private IEnumerator showPowerUpTutorialLater()
    {
        yield return Wait.Seconds(1f);
        if (powerUpTutorial.Exists()) powerUpTutorial!.SetActive(true);
    }

    // ------------------------------------------------------------------ hearts

    /// <summary>Adds <paramref name="count"/> hearts in rows of 8; with <paramref name="withScale"/> each grows in over 0.2 s.</summary>
    public void addHeart(int count, bool withScale)
    {
        if (count <= 0 || !heartImage.Exists() || !heartsParent.Exists()) return;
        var template = heartImage!.RectTransform;
        var scale = template.LocalScale;
        float g = template.Width * scale.X * 1.2f;
        var origin = template.AnchoredPosition;
        for (int i = 0; i < count; i++)
        {
            int n = hearts.Count;
            var o = GameObject.InstantiateInactive(template.GameObject, heartsParent);
            var rt = o.Rect();
            rt.LocalScale = scale;
            rt.AnchoredPosition = origin + new Vector2(g * (n % heartsPerRow), -g * (n / heartsPerRow));
            o.SetActive(true);
            var image = o.GetComponent<Image>()!;
            hearts.Add(image);
            // The heart shows the first frame of its break animation until it is removed.
            var animator = o.GetComponent<Animator>();
            if (animator != null) animator.Speed = 0f;
            if (withScale)
            {
                rt.LocalScale = new Vector3(0f, 0f, scale.Z);
                StartRoutine(Actions.scaleTo(rt, scale.X, 0.2f));
            }
        }
    }

    /// <summary>Breaks the last <paramref name="count"/> hearts; dropping below two rows moves the coin panel up.</summary>
    public void removeHeart(int count)
    {
        int before = hearts.Count;
        count = Math.Min(count, hearts.Count);
        for (int i = 0; i < count; i++)
        {
            var heart = hearts[^1];
            hearts.RemoveAt(hearts.Count - 1);
            if (!heart.Exists()) continue;
            var animator = heart.GameObject.GetComponent<Animator>();
            if (animator != null) animator.Speed = 1f;
            var rt = heart.RectTransform;
            StartRoutine(Actions.scaleTo(rt, rt.LocalScale.X * 2.5f, 0.3f));
            GameObject.Destroy(heart.GameObject, 0.3f);
        }
        if (before > heartsPerRow && hearts.Count <= heartsPerRow && coins.Exists())
        {
            StopRoutine(coinPanelMove);
            coinPanelMove = StartRoutine(moveCoinPanelY(coinPanelTwoRowY * oneRowCoinPanelFactor, 0.5f));
        }
    }

    /// <summary>
    /// Moves only the coin panel's height, linear, scaled time: its x belongs to the slide in and out
    /// that the frame step runs at the same time.
    /// </summary>
    private IEnumerator moveCoinPanelY(float y, float duration)
    {
        var panel = coins!;
        float startY = panel.AnchoredPosition.Y;
        float t = 0f;
        while (t < duration)
        {
            t += Time.DeltaTime;
            if (!panel.Exists()) yield break;
            panel.AnchoredPosition = new Vector2(panel.AnchoredPosition.X, MathEx.Lerp(startY, y, t / duration));
            if (t < duration) yield return null;
        }
    }

    /// <summary>The player gets the level's starting lives back, and the hearts with them.</summary>
    public void resetLifes()
    {
        int old = playerLifes;
        playerLifes = startLifes;
        addHeart(startLifes - old, false);
    }

    // ------------------------------------------------------------------ coins

    /// <summary>
    /// A coin image flies from <paramref name="position"/> (a world position when <paramref name="convertPos"/>,
    /// else a screen position) to the counter; the panel slides in.
    /// </summary>
    public void addCoin(bool gold, Vector2 position, bool convertPos)
    {
        findTemplates();
        if (!coinImage.Exists()) return;
        int value = gold ? coinGoldValue : coinSilverValue;
        var animation = gold ? goldCoinAnimator : silverCoinAnimator;
        if (coinCollectedImages.Count == 0) setCoinAnimation(coinImage!, animation);

        var screen = convertPos && cam.Exists() ? cam!.WorldToScreenPoint(position) : position;
        // Landed coin images wait, hidden, to fly again: a level collects dozens.
        GameObject? o = null;
        while (o == null && coinImagePool.Count > 0)
        {
            var pooled = coinImagePool.Pop();
            if (pooled.Exists()) o = pooled.GameObject;
        }
        if (o != null) o.Transform.SetSiblingIndex(Transform.ChildCount - 1); // drawn over the overlay again
        else o = GameObject.InstantiateInactive(coinImage!.GameObject, Transform);
        o.Transform.LocalScale = coinImage!.Transform.LocalScale;
        o.Transform.Position = new Vector3(screen, 0f);
        o.SetActive(true);
        var image = o.GetComponent<Image>()!;
        setCoinAnimation(image, animation);
        coinCollectedImages.Add((image, value));
        timeTillHideCoins = 2f;
    }

    private static void setCoinAnimation(Image image, AnimatorController? animation)
    {
        var animator = image.GameObject.GetComponent<Animator>();
        if (animator != null && animation != null && animator.Controller != animation) animator.Controller = animation;
    }

    /// <summary>The panel slides in after a coin and out 2 s after the last; flying coins home in on the icon.</summary>
    private void updateCoins()
    {
        float dt = Time.DeltaTime;
        timeTillHideCoins -= dt;
        float k = Transform.LossyScale.Y;
        if (coins.Exists())
        {
            float d = timeTillHideCoins > 0f ? 1f : -1f;
            var p = coins!.AnchoredPosition;
            float x = MathEx.Clamp(p.X + k * 400f * d * dt, coinPanelHiddenX, 0f);
            if (x != p.X) coins.AnchoredPosition = new Vector2(x, p.Y);
        }

        if (coinCollectedImages.Count == 0 || !coinImage.Exists()) return;
        var target = coinImage!.Transform.Position2;
        for (int i = coinCollectedImages.Count - 1; i >= 0; i--)
        {
            var (image, value) = coinCollectedImages[i];
            if (!image.Exists()) { coinCollectedImages.RemoveAt(i); continue; }
            var at = image.Transform.Position2;
            if (Vector2.Distance(at, target) > k * 20f)
            {
                var step = Vector2.Normalize(target - at) * MathF.Min(k * 800f * dt, Vector2.Distance(at, target));
                image.Transform.Position = new Vector3(at + step, image.Transform.Position.Z);
                continue;
            }
            arriveCoin(i, image, value);
        }
    }

    private void releaseCoinImage(Image image)
    {
        if (!image.Exists()) return;
        image.GameObject.SetActive(false);
        coinImagePool.Push(image);
    }

    /// <summary>Every coin image in flight arrives at once at its plain value.</summary>
    private void countCoinsInFlight()
    {
        foreach (var (image, value) in coinCollectedImages)
        {
            coinsCount += value;
            releaseCoinImage(image);
        }
        coinCollectedImages.Clear();
        if (coinScore.Exists()) coinScore!.Value = CountText.of(coinsCount);
    }

    private void arriveCoin(int index, Image image, int value)
    {
        bool tally = resultsShown;
        // The results pay gold in coins of 15 (value 3 × 5).
        coinsCount += tally && value == coinGoldValue ? value * 5 : value;
        if (tally) resultsCoinSound?.Play();
        if (coinScore.Exists()) coinScore!.Value = CountText.of(coinsCount);
        coinCollectedImages.RemoveAt(index);
        releaseCoinImage(image);
        if (coinCollectedImages.Count > 0)
        {
            bool gold = coinCollectedImages[0].value == coinGoldValue;
            setCoinAnimation(coinImage!, gold ? goldCoinAnimator : silverCoinAnimator);
        }
    }

    // ------------------------------------------------------------------ warning signs

    /// <summary>
    /// A warning sign at the screen position of the world point; with <paramref name="sideOnly"/> it sits 30
    /// units inside the nearer side edge at that height. It beeps twice and goes after <paramref name="duration"/> s.
    /// </summary>
    public void showWarningSign(Vector2 position, bool sideOnly, float duration, float? scale = null)
    {
        if (!warningSignImage.Exists()) return;
        var template = warningSignImage!;
        // Pooled: the signs of a fight's robots and drills come and go all the time.
        var o = Pool.SpawnInactive(template.GameObject, template.Position, Transform);
        o.Transform.LocalScale = template.LocalScale;
        var screen = cam.Exists() ? cam!.WorldToScreenPoint(position) : position;
        if (sideOnly)
        {
            // The overlay's centre is the screen's centre; the margin is in overlay units.
            float centreX = Transform.Position.X;
            float halfWidth = (Transform is RectTransform overlay ? overlay.Width : canvasSize.X) * 0.5f;
            screen.X = MathEx.Sign(screen.X - centreX) * (halfWidth - 30f) * Transform.LossyScale.X + centreX;
        }
        o.Transform.Position = new Vector3(screen, 0f);
        if (scale is { } s) o.Transform.LocalScale = new Vector3(s, s, 1f);
        o.SetActive(true);
        beeping.Free().set(this, 2).Restart(this);
        GameObject.Destroy(o, duration);
    }

    // Signs come and go all through a fight, several at once: their beeps run on kept bodies made with the HUD.
    private readonly RoutineBodies<Beeps> beeping = new();

    /// <summary>The warning sound back to back, a number of times (<see cref="warningSoundRepeat"/> without a wait).</summary>
    private sealed class Beeps : RoutineBody
    {
        private CanvasUI? hud;
        private int left;

        public Beeps set(CanvasUI canvas, int repeat)
        {
            (hud, left) = (canvas, repeat);
            return this;
        }

        public override bool MoveNext()
        {
            var sound = hud!.warningSound;
            if (left <= 0 || !sound.Exists()) return false;
            sound!.Play();
            float length = sound.ClipLength;
            if (length <= 0f) return false;
            left--;
            return Yield(Wait.Seconds(length), Step + 1);
        }
    }

    /// <summary>After <paramref name="wait"/> s the warning sound plays <paramref name="repeat"/> times back to back.</summary>
    public IEnumerator warningSoundRepeat(float wait, int repeat)
    {
        if (wait > 0f) yield return Wait.Seconds(wait);
        for (int i = 0; i < repeat; i++)
        {
            if (!warningSound.Exists()) yield break;
            warningSound!.Play();
            float length = warningSound.ClipLength;
            if (length <= 0f) yield break;
            yield return Wait.Seconds(length);
        }
    }
}
