using System.Collections;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.UI;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tween;

/// <summary>
/// A pop-up window (offers, tips, the second-chance question) that grows open from nothing and shrinks
/// closed, in real time so it also works on the pause menu.
/// </summary>
public class OpenCloseWindow : Behaviour
{
    private const float scaleDuration = 0.25f;

    /// <summary>The window's own rectangle, found on first use.</summary>
    [NonSerializedState] public RectTransform? rectTransform;
    /// <summary>The window's vertical scale when first used: its open size.</summary>
    [NonSerializedState] public float originalScale;

    private bool used;
    private Routine? scaling, tween;

    public void scaleUp()
    {
        firstUse();
        Transform.LocalScale = Vector3.Zero;
        GameObject.SetActive(true);
        run(originalScale);
    }

    public void scaleZero()
    {
        firstUse();
        run(0f);
    }

    public IEnumerator scale(float scale)
    {
        tween = StartRoutine(Actions.scaleToPauseProof(Transform, scale, scaleDuration));
        yield return tween;
        if (scale == 0f) GameObject.SetActive(false);
    }

    private void firstUse()
    {
        if (used) return;
        used = true;
        // The window scales its own transform: its rectangle on a canvas, a plain transform elsewhere.
        rectTransform = Transform as RectTransform;
        originalScale = Transform.LocalScale.Y;
    }

    private void run(float target)
    {
        // Only the latest open or close counts: a close still running would otherwise hide a window
        // that was opened again meanwhile.
        StopRoutine(scaling);
        StopRoutine(tween);
        scaling = StartRoutine(scale(target));
    }
}
