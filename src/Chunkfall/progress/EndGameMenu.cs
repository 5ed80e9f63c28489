using System.Collections;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Services;
using Chunkfall.Engine.UI;
using Chunkfall.Level;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Progress;

/// <summary>
/// The results panel: slides in when a level ends, slams in four figures one after another (coins, lives,
/// bonus, total; a tap or Space skips the build-up), flies the total into the HUD's coin counter and offers a
/// rewarded advert that pays the total once more. The HUD computes the figures and pays the total itself;
/// this panel only pays the advert's reward, once.
/// </summary>
public class EndGameMenu : Behaviour
{
    /// <summary>Set by the HUD before <see cref="setValues"/>: won or lost.</summary>
    [NonSerializedState] public bool levelCompleted;

    public Text? topLabel;
    /// <summary>Panel of the advert offer.</summary>
    public RectTransform? addRect;
    /// <summary>The button that starts the advert.</summary>
    public RectTransform? addButton;
    /// <summary>The offer's wording.</summary>
    public Text? addText;
    /// <summary>The doubled amount offered; its first child is where reward coins fly from.</summary>
    public Text? addCoinsText;
    /// <summary>Separator shown before the total.</summary>
    public GameObject? line;
    /// <summary>Hint shown while the build-up can be skipped.</summary>
    public GameObject? skipText;
    public Button? restartButton;
    public Button? continueButton;
    /// <summary>The figure rows in display order: coins, lives, bonus, total; child 1 of each holds its value label.</summary>
    public Transform?[] statsNodes = new Transform?[4];
    /// <summary>Parent of the confetti; each child carries two emitters.</summary>
    public Transform? confetti;
    public AudioSource? winningSound;
    public AudioSource? loserSound;
    public AudioSource? slamSound;
    public AudioSource? confetiSound;
    /// <summary>Played by the HUD as tallied coins reach its counter.</summary>
    public AudioSource? coinCollectMenuSound;

    [NonSerializedState] public CanvasUI? canvas;
    /// <summary>Value labels of the four rows.</summary>
    [NonSerializedState] public Text?[] texts = new Text?[4];
    [NonSerializedState] public int totalCount;
    /// <summary>The running build-up, kept so a skip can stop it.</summary>
    [NonSerializedState] public Routine? statsAnimation;

    /// <summary>The advert's reward has been paid.</summary>
    [NonSerializedState] public bool didRewardAdvert;

    /// <summary>The coins a tallied gold icon stands for (the HUD counts a gold coin of 3 five times here).</summary>
    public const int goldIconValue = 15;

    private bool didSetValues;

    public override void Awake()
    {
        texts = new Text?[statsNodes.Length];
        for (int i = 0; i < statsNodes.Length; i++)
        {
            var row = statsNodes[i];
            if (row == null) continue;
            row.GameObject.SetActive(false);
            texts[i] = row.ChildCount > 1 ? row.GetChild(1).GameObject.GetComponent<Text>() : null;
        }
        if (continueButton != null) enableDisableButton(continueButton, false);
        if (restartButton != null) enableDisableButton(restartButton, false);
        line?.SetActive(false);
        addRect?.GameObject.SetActive(false);
        addButton?.GameObject.SetActive(false);
        canvas = Transform.Parent?.GameObject.GetComponentInParent<CanvasUI>();
    }

    public override void Update()
    {
        if ((Input.GetKeyDown(Keys.Space) || Input.TouchCount > 0) && canSkip) StartRoutine(skip());
    }

    /// <summary>The build-up has started and its hint is still up.</summary>
    private bool canSkip => statsAnimation != null && skipText.Exists() && skipText!.ActiveSelf;

    /// <summary>Fills the rows and the offer, then starts the slide-in with the winning or losing sound. Only the first call counts.</summary>
    public void setValues(int coins, int lifes, int startLifes, int bonus, int total)
    {
        if (didSetValues) return;
        didSetValues = true;
        setText(0, coins.ToString());
        setText(1, lifes + "/" + startLifes);
        setText(2, bonus.ToString());
        setText(3, total.ToString());
        totalCount = total;
        if (addText != null) addText.Value = "WATCH VIDEO AND GET 2x" + total;
        if (addCoinsText != null) addCoinsText.Value = (2 * total).ToString();
        if (topLabel != null) topLabel.Value = levelCompleted ? "LEVEL COMPLETED" : "GAME OVER";
        StartRoutine(moveToFrame());
        (levelCompleted ? winningSound : loserSound)?.Play();
    }

    private void setText(int row, string value)
    {
        if (row < texts.Length && texts[row] != null) texts[row]!.Value = value;
    }

    /// <summary>The advert button: a rewarded video, paid for in <see cref="checkForCompletion"/>.</summary>
    public void watchAd()
    {
        if (didRewardAdvert) return;
        var ads = AdManager.instance;
        if (ads.Exists()) ads!.showRewardedAdd(checkForCompletion);
    }

    /// <summary>Only a video watched to its end pays, and only once: the total again, saved, tallied from the advert button.</summary>
    public void checkForCompletion(ShowResult result)
    {
        if (result != ShowResult.Finished || didRewardAdvert || !this.Exists()) return;
        didRewardAdvert = true;
        SaveSystem.playerData.coins = RecordBounds.addCoins(SaveSystem.playerData.coins, totalCount);
        SaveSystem.savePlayer();
        if (GameObject.ActiveInHierarchy) StartRoutine(addCoins(true));
        var button = addButton?.GameObject.GetComponent<Button>();
        if (button != null) enableDisableButton(button, false);
        var ads = AdManager.instance;
        if (ads.Exists()) ads!.playRewardSound();
    }

    /// <summary>Sets the button's interactivity; its label shows at full alpha when enabled, half when not.</summary>
    public void enableDisableButton(Button button, bool enable)
    {
        button.Interactable = enable;
        var label = button.GetComponentInChildren<Text>(includeInactive: true);
        if (label != null) label.Color = label.Color.WithAlpha(enable ? 1f : 0.5f);
    }

    /// <summary>How a total splits into tallied icons: gold ones of 15 coins, the rest silver ones of 1.</summary>
    public static (int gold, int silver) coinIcons(int total)
    {
        if (total <= 0) return (0, 0);
        int gold = total / goldIconValue;
        return (gold, total - gold * goldIconValue);
    }

    // ------------------------------------------------------------------ sequences

    /// <summary>Slide-in, confetti when won, then the build-up.</summary>
    public IEnumerator moveToFrame()
    {
        yield return Actions.moveToLocal(Transform, Vector2.Zero, 1f, Actions.TimingMode.Linear);
        if (levelCompleted) confetiSound?.Play();
        yield return Wait.Seconds(0.35f);
        if (levelCompleted && confetti != null)
            foreach (var child in confetti.Children)
                foreach (var emitter in child.GameObject.GetComponentsInChildren<ParticleSystem>())
                    emitter.Play();
        yield return Wait.Seconds(0.5f);
        statsAnimation = StartRoutine(wholeSeq());
    }

    /// <summary>The rows one after another with a slam, the separator before the total, then the offer.</summary>
    public IEnumerator wholeSeq()
    {
        for (int i = 0; i < statsNodes.Length; i++)
        {
            slamIn(statsNodes[i]);
            slamSound?.PlayDelayed(0.2f);
            yield return Wait.Seconds(0.7f);
            if (i == 2)
            {
                line?.SetActive(true);
                yield return Wait.Seconds(0.7f);
            }
        }
        yield return showAddPart();
    }

    /// <summary>The advert offer slams in, then the tally starts and the buttons come on.</summary>
    public IEnumerator showAddPart()
    {
        skipText?.SetActive(false);
        yield return Wait.Seconds(0.5f);
        if (addRect.Exists())
        {
            var grow = offerIn(addRect!, 1f);
            yield return grow;
            slamSound?.Play();
        }
        if (addButton.Exists())
        {
            var grow = offerIn(addButton!, addButton!.LocalScale.Y);
            yield return grow;
            slamSound?.Play();
        }
        StartRoutine(addCoins(false));
        enableButtons();
    }

    /// <summary>A tap during the build-up: everything at once. Before the build-up and after it, nothing.</summary>
    public IEnumerator skip()
    {
        if (!canSkip) yield break;
        StopRoutine(statsAnimation);
        foreach (var row in statsNodes)
            if (row.Exists() && !row!.GameObject.ActiveSelf) slamIn(row);
        line?.SetActive(true);
        skipText!.SetActive(false);
        slamSound?.PlayDelayed(0.2f);
        if (addRect.Exists()) offerIn(addRect!, 1f);
        if (addButton.Exists()) offerIn(addButton!, addButton!.LocalScale.Y);
        StartRoutine(addCoins(false));
        yield return Wait.Seconds(0.2f);
        enableButtons();
    }

    /// <summary>Shows a row at three times its size and shrinks it to 1 in 0.2 s.</summary>
    private void slamIn(Transform? row)
    {
        if (!row.Exists()) return;
        row!.LocalScale = new Vector3(3f, 3f, 3f);
        row.GameObject.SetActive(true);
        StartRoutine(Actions.scaleTo(row, 1f, 0.2f));
    }

    /// <summary>Triples the rectangle, shows it and shrinks it to <paramref name="scale"/> in 0.2 s, also on the pause screen.</summary>
    private Routine offerIn(RectTransform rect, float scale)
    {
        rect.LocalScale *= 3f;
        rect.GameObject.SetActive(true);
        return StartRoutine(Actions.scaleTo(rect, scale, 0.2f));
    }

    private void enableButtons()
    {
        if (continueButton != null) enableDisableButton(continueButton, true);
        if (restartButton != null) enableDisableButton(restartButton, true);
    }

    /// <summary>
    /// The total flies into the HUD's counter as coin icons, gold first, one every 0.04 s: from the advert
    /// button's coin point when paying the reward, else from the total's label.
    /// </summary>
    public IEnumerator addCoins(bool fromAdd)
    {
        showCounter();
        yield return Wait.Seconds(0.5f);
        var (gold, silver) = coinIcons(totalCount);
        Transform? origin = fromAdd
            ? (addCoinsText != null && addCoinsText.Transform.ChildCount > 0 ? addCoinsText.Transform.GetChild(0) : addCoinsText?.Transform)
            : texts.Length > 3 ? texts[3]?.Transform : null;
        origin ??= Transform;
        for (int i = 0; i < gold + silver; i++)
        {
            if (!canvas.Exists()) yield break;
            // The origin's world position is where the HUD's icons live (the overlay's own space).
            var from = origin.Exists() ? origin.Position2 : Transform.Position2;
            canvas!.addCoin(i < gold, from, false);
            yield return Wait.Seconds(0.04f);
        }
    }

    private void showCounter()
    {
        if (!canvas.Exists()) return;
        if (canvas!.coins.Exists()) canvas.coins!.GameObject.SetActive(true);
        // The counter slides in while this is above 0; the flying coins keep it there.
        canvas.timeTillHideCoins = MathF.Max(canvas.timeTillHideCoins, 2f);
    }
}
