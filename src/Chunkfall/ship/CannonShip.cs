using System.Collections;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Level;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Ship;

/// <summary>A heavy ship, announced by a warning sign, that bobs through the view from right to left; touching it costs 2 lives.</summary>
public class CannonShip : Behaviour
{
    [NonSerializedState] public CanvasUI? canvas;
    public float speed = 1f;
    public float amountUpAndDown = 1f;
    public float waveAccurance = 1.5f;
    public float waitWarningSign = 1f;
    public AudioSource? rumbleSound;
    [NonSerializedState] public float startYPosition;
    [NonSerializedState] public bool didFadeSound;
    /// <summary>Seconds it has been moving: its bob follows its own clock, so it bobs the same on every play of the level.</summary>
    [NonSerializedState] public float movingTime;
    // The rumble's fade-in, kept: a ship coming in allocates no tween.
    private readonly Actions.Tween rumbleIn = new();

    public override void Start()
    {
        canvas = Runtime.FindWithTag(Tags.Canvas)?.GetComponent<CanvasUI>();
        canvas?.showWarningSign(Transform.Position2, true, 1f);
        startYPosition = Transform.Position.Y;
        if (rumbleSound != null)
        {
            float v = rumbleSound.Volume;
            rumbleSound.Volume = 0f;
            rumbleSound.Play();
            rumbleIn.soundFade(rumbleSound, v, 1.5f).Restart(this);
        }
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (waitWarningSign > 0f) { waitWarningSign -= dt; return; }
        movingTime += dt;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X - speed * dt, startYPosition + MathF.Sin(movingTime * waveAccurance) * amountUpAndDown, p.Z);
        if (!didFadeSound && Transform.Position.X < CanvasUI.bounds.MinX)
        {
            didFadeSound = true;
            StartRoutine(fadeAndRemove());
        }
    }

    private IEnumerator fadeAndRemove()
    {
        if (rumbleSound != null) yield return Actions.soundFade(rumbleSound, 0f, 2f);
        else yield return Wait.Seconds(2f);
        GameObject.Destroy(GameObject);
    }
}
