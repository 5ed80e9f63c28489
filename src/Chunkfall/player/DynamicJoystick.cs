using System.Collections;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.UI;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Player;

/// <summary>
/// The game's on-screen joystick: it appears where the thumb touches down in the left half of the screen,
/// follows the thumb beyond its range while dynamic, and fades out when let go. The HUD reads its
/// <see cref="Joystick.Input"/> through <c>CanvasUI.getInput()</c>.
/// </summary>
public class DynamicJoystick : Joystick
{
    /// <summary>No pointer holds the joystick.</summary>
    public const int noPointer = 100;
    private const float fadeDuration = 0.5f;
    private const float hideAfter = 0.45f;
    /// <summary>The knob returns at this many UI units per second.</summary>
    private const float knobReturnSpeed = 100f;

    [NonSerializedState] public RectTransform? knob;
    [NonSerializedState] public Image? baseImage, knobImage;
    [NonSerializedState] public ColorF baseColor, knobColor;
    /// <summary>The pointer that holds the joystick; <see cref="noPointer"/> = none.</summary>
    [NonSerializedState] public int eventId = noPointer;
    [NonSerializedState] public Routine? fade1Cor, fade2Cor;

    private Routine? knobReturn, hideLater;
    private bool foundImages;

    public override void Start()
    {
        base.Start();
        if (Background.Exists()) HandleRange = Background!.LocalScale.Y * 1.4f;
        findImages();
        setTransparent();
        if (Background.Exists()) Background!.GameObject.SetActive(true);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        if (e.Position.X > Screen.Width / 2) return;
        if (Background.Exists()) Background!.AnchoredPosition = ScreenPointToAnchoredPosition(e.Position);
        stopFades();
        StopRoutine(knobReturn);
        knobReturn = null;
        if (baseImage.Exists()) baseImage!.Color = baseColor;
        if (knobImage.Exists()) knobImage!.Color = knobColor;
        // The drag step only listens to the holding pointer, so take hold first.
        eventId = e.PointerId;
        base.OnPointerDown(e);
    }

    public override void OnDrag(PointerEventData e)
    {
        if (e.PointerId != eventId) return;
        base.OnDrag(e);
    }

    protected override void HandleInput(float magnitude, Vector2 normalised, Vector2 radius)
    {
        if (magnitude > HandleRange && IsDynamic && Background.Exists())
            Background!.AnchoredPosition += normalised * (magnitude - HandleRange) * radius;
        base.HandleInput(magnitude, normalised, radius);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId != eventId) return;
        // The base recentres the handle at once; the knob glides back instead.
        var knobOffset = knob.Exists() ? knob!.AnchoredPosition : Vector2.Zero;
        base.OnPointerUp(e);
        eventId = noPointer;

        stopFades();
        if (baseImage.Exists()) fade1Cor = StartRoutine(Actions.colorTo(baseImage!, transparent(baseColor), fadeDuration));
        if (knobImage.Exists()) fade2Cor = StartRoutine(Actions.colorTo(knobImage!, transparent(knobColor), fadeDuration));
        if (knob.Exists())
        {
            knob!.AnchoredPosition = knobOffset;
            StopRoutine(knobReturn);
            knobReturn = StartRoutine(Actions.moveToAnchored(knob, Vector2.Zero, knobOffset.Length() / knobReturnSpeed, Actions.TimingMode.EaseOut));
        }
        hideLater = StartRoutine(hideAfterFade());
    }

    private IEnumerator hideAfterFade()
    {
        yield return Wait.RealSeconds(hideAfter);
        setTransparent();
        StopRoutine(fade1Cor);
        StopRoutine(fade2Cor);
        fade1Cor = fade2Cor = null;
        hideLater = null;
    }

    /// <summary>Centred, no input, no pointer, invisible. The HUD calls it whenever it shows or hides the joystick.</summary>
    public void resetJoystick()
    {
        stopFades();
        StopRoutine(knobReturn);
        knobReturn = null;
        if (Handle.Exists()) Handle!.AnchoredPosition = Vector2.Zero;
        Input = Vector2.Zero;
        eventId = noPointer;
        findImages();
        setTransparent();
    }

    public void setDynamic(bool enabled) => IsDynamic = enabled;

    private void findImages()
    {
        if (foundImages || !Background.Exists()) return;
        foundImages = true;
        if (Background!.ChildCount > 0) knob = Background.GetChild(0) as RectTransform;
        baseImage = Background.GameObject.GetComponent<Image>();
        knobImage = knob.Exists() ? knob!.GameObject.GetComponent<Image>() : null;
        // The colours as placed are the colours shown while held (a reset may come before the start step).
        if (baseImage.Exists()) baseColor = baseImage!.Color;
        if (knobImage.Exists()) knobColor = knobImage!.Color;
    }

    private void stopFades()
    {
        StopRoutine(fade1Cor);
        StopRoutine(fade2Cor);
        StopRoutine(hideLater);
        fade1Cor = fade2Cor = hideLater = null;
    }

    private void setTransparent()
    {
        if (baseImage.Exists()) baseImage!.Color = transparent(baseImage.Color);
        if (knobImage.Exists()) knobImage!.Color = transparent(knobImage.Color);
    }

    private static ColorF transparent(ColorF c) { c.A = 0f; return c; }
}
