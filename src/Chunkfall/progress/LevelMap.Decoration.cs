/*
 * Start calls startDecoration once, after setupNodes has filled levelButtons and dots; it collects
 * the clouds, scatters the asteroids and starts the routines. From then on Update calls
 * updateDecoration each frame to move clouds and asteroids, recolour the dots and count down to
 * the next button wave. The star and the button pulses run as routines between frames. Everything
 * that drifts moves left and wraps around the strip's width.
 */
using System.Collections;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.UI;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Progress;

// The map's scenery: drifting clouds, passing asteroids, the colour wave along the path dots, the blinking
// star and the pulse running along the open level buttons.
public partial class LevelMap
{
    public Transform? cloudsFrontParent;
    public Transform? cloudsMiddleParent;
    public float cloudSpeedFront = 30f;
    public float cloudSpeedMiddle = 15f;
    [NonSerializedState] public RectTransform[] clouds = Array.Empty<RectTransform>();
    /// <summary>
    /// Entry i belongs to clouds[i], so both arrays must be built together and keep the same order.
    /// </summary>
    [NonSerializedState] public CloudYPosInfo[] cloudsYPosInfo = Array.Empty<CloudYPosInfo>();
    public GameObject[] asteroidPrefs = Array.Empty<GameObject>();
    public float asteroidSpawnRangeOffset = 150f;
    [NonSerializedState] public List<AsteroidInfo> asteroidInfo = new();
    /// <summary>
    /// Scratch list for spawnAsteroids: the template indices not yet drawn in the current pass.
    /// </summary>
    [NonSerializedState] public List<int> asteroidOptions = new();
    public ColorF[] dotColors = Array.Empty<ColorF>();
    public Image? blinkingStar;
    public Transform? singleStarsParent;
    public float timeForOneScale = 0.3f;
    [NonSerializedState] public float waitForNextScaleButtonSeq;

    /// <summary>Passes of asteroid placement at start.</summary>
    private const int asteroidPasses = 15;
    /// <summary>
    /// Clouds below this index are front ones and the rest are middle ones; this picks their speed
    /// and bobbing height.
    /// </summary>
    private int frontCloudCount;

    private float stripWidth => sceneContent.Exists() ? sceneContent!.Width : 0f;

    private void startDecoration()
    {
        var list = new List<RectTransform>();
        if (cloudsFrontParent.Exists())
            foreach (var c in cloudsFrontParent!.Children) if (c is RectTransform r) list.Add(r);
        // Must be read between the two loops, while the list holds front clouds only.
        frontCloudCount = list.Count;
        if (cloudsMiddleParent.Exists())
            foreach (var c in cloudsMiddleParent!.Children) if (c is RectTransform r) list.Add(r);
        clouds = list.ToArray();
        cloudsYPosInfo = new CloudYPosInfo[clouds.Length];
        // Random phases keep the clouds from bobbing in step. The placed height is stored because
        // updateDecoration overwrites y each frame.
        for (int i = 0; i < clouds.Length; i++)
            cloudsYPosInfo[i] = new CloudYPosInfo(Rng.Range(-MathF.PI, MathF.PI), clouds[i].LocalPosition.Y);

        spawnAsteroids();

        if (blinkingStar.Exists()) StartRoutine(blinkStar());
        if (singleStarsParent.Exists())
            foreach (var star in singleStarsParent!.Children)
                if (star.GameObject.GetComponent<Animator>() is { } animator) animator.Speed = Rng.Range(0.3f, 1f);

        StartRoutine(scaleButtonsSeq());
    }

    /// <summary>
    /// Each pass deals the templates to the slots in random order without repeats: the slot gives
    /// parent, depth and rough height, the template gives look and scale. With 3 usable prefabs, 15
    /// passes make 45 asteroids.
    /// </summary>
    private void spawnAsteroids()
    {
        asteroidInfo.Clear();
        int n = asteroidPrefs.Length;
        if (n == 0) return;
        float w = stripWidth;
        for (int pass = 0; pass < asteroidPasses; pass++)
        {
            asteroidOptions.Clear();
            for (int k = 0; k < n; k++) asteroidOptions.Add(k);
            for (int i = 0; i < n; i++)
            {
                var slot = asteroidPrefs[i];
                if (!slot.Exists() || asteroidOptions.Count == 0) continue;
                int pick = Rng.Range(0, asteroidOptions.Count);
                int k = asteroidOptions[pick];
                asteroidOptions.RemoveAt(pick);
                var template = asteroidPrefs[k];
                // The index is already drawn, so this slot simply gets no asteroid in this pass.
                if (!template.Exists()) continue;
                var copy = GameObject.Instantiate(template, slot.Transform.Parent);
                var t = copy.Transform;
                float y = slot.Transform.LocalPosition.Y + Rng.Range(-asteroidSpawnRangeOffset, asteroidSpawnRangeOffset);
                t.LocalPosition = new Vector3(Rng.Range(-w / 2f, w / 2f), y, slot.Transform.LocalPosition.Z);
                t.LocalScale = template.Transform.LocalScale;
                float speed = Rng.RangeInclusive(20, 49);
                float spin = Rng.RangeInclusive(30, 79);
                if (Rng.Value < 0.5f) spin = -spin;
                asteroidInfo.Add(new AsteroidInfo(t, speed, spin));
            }
        }
        // The placed templates only mark layers and heights; the copies are the asteroids.
        foreach (var template in asteroidPrefs) if (template.Exists()) template.SetActive(false);
    }

    private void updateDecoration()
    {
        float dt = Time.DeltaTime;
        float w = stripWidth;

        for (int i = 0; i < clouds.Length; i++)
        {
            var cloud = clouds[i];
            if (!cloud.Exists()) continue;
            bool front = i < frontCloudCount;
            float speed = front ? cloudSpeedFront : cloudSpeedMiddle;
            float amplitude = front ? 5f : 2.5f;
            // Taken by reference so that the phase advanced below is kept in the array for the
            // next frame.
            ref var info = ref cloudsYPosInfo[i];
            var p = cloud.LocalPosition;
            float x = p.X - speed * dt;
            float c = cloud.Width * MathF.Abs(cloud.LocalScale.X);
            // With w = 1000 and c = 200, a cloud wraps once x drops below -600 and reappears at
            // 680, beyond the right edge at 500.
            if (x < -w / 2f - c / 2f) x = 0.9f * c + w / 2f;
            // Height is computed from the stored base, not added to the current y, so it cannot
            // creep over time.
            cloud.LocalPosition = new Vector3(x, info.baseHeight + amplitude * MathF.Cos(info.phase), p.Z);
            info.phase += dt;
        }

        foreach (var a in asteroidInfo)
        {
            if (!a.transform.Exists()) continue;
            var p = a.transform.LocalPosition;
            float x = p.X - a.speed * dt;
            if (x < -w / 2f - 30f) x = w / 2f + 30f;
            a.transform.LocalPosition = new Vector3(x, p.Y, p.Z);
            a.transform.LocalRotation += a.spin * dt;
        }

        updateDotColors();

        waitForNextScaleButtonSeq -= dt;
        // Relies on scaleButtonsSeq setting the timer back to 4 in its first step.
        if (waitForNextScaleButtonSeq < 0f) StartRoutine(scaleButtonsSeq());
    }

    /// <summary>The colour of path dot <paramref name="index"/> at game time <paramref name="t"/>: a wave through the palette every 5 s.</summary>
    public static ColorF dotColor(ColorF[] palette, int index, float t)
    {
        // With 5 colours, index 10 and t = 1, v is 0.3 and p * n is 1.5, giving a colour halfway
        // between palette[1] and palette[2].
        int n = palette.Length;
        if (n == 0) return ColorF.White;
        float v = 0.01f * index + 0.2f * t;
        float p = v - MathF.Floor(v);
        // Rounding can lift p * n to n itself; the cap keeps the index inside the palette.
        int k = Math.Min((int)(p * n), n - 1);
        // The modulo blends the last colour into the first, so the cycle has no jump.
        return ColorF.Lerp(palette[k], palette[(k + 1) % n], p * n - k);
    }

    private void updateDotColors()
    {
        if (dotColors.Length == 0) return;
        float t = Time.GameTime;
        for (int i = 0; i < dots.Count; i++)
            if (dots[i].Exists()) dots[i].Color = dotColor(dotColors, i, t);
    }

    /// <summary>Fades the star down to 0.3 and back, for ever.</summary>
    private IEnumerator blinkStar()
    {
        while (blinkingStar.Exists())
        {
            yield return Actions.colorTo(blinkingStar!, blinkingStar!.Color.WithAlpha(0.3f), 0.8f);
            // The star may have been destroyed during the fade just awaited.
            if (!blinkingStar.Exists()) yield break;
            yield return Actions.colorTo(blinkingStar!, blinkingStar!.Color.WithAlpha(1f), 0.8f);
        }
    }

    /// <summary>A wave of pulses along the open level buttons; the next wave starts 4 s after this one began.</summary>
    private IEnumerator scaleButtonsSeq()
    {
        // Reset before the first pulse, so the 4 s count from the wave's start. At 0.3 s per
        // button, a wave over 14 or more buttons outlasts that and overlaps the next.
        waitForNextScaleButtonSeq = 4f;
        // Iterates over a copy because levelAnimation can add a button while this routine waits.
        foreach (var button in levelButtons.ToArray())
        {
            // Not awaited: a pulse lasts two steps, so one button shrinks while the next grows.
            if (button.Exists()) StartRoutine(pulse(button));
            yield return Wait.Seconds(timeForOneScale);
        }
    }

    private IEnumerator pulse(RectTransform button)
    {
        // Taken as the resting size to return to, so a button's pulse must end before its next one
        // begins.
        float s = button.LocalScale.Y;
        yield return Actions.scaleTo(button, s + 0.35f, timeForOneScale);
        yield return Actions.scaleTo(button, s, timeForOneScale);
    }
}
