/*
 * Places the object on a circle around its parent's origin each frame, from a random starting
 * angle, while its sound fades in over one second.
 */
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Ship;

/// <summary>A small UFO circling its parent (a ring carried across the view).</summary>
public class UfoMini : Behaviour
{
    public float circleSpeed = 90f;
    public float circleRadious = 1.2f;
    public AudioSource? movingSound;
    [NonSerializedState] public float angle;

    public override void Start()
    {
        angle = Rng.RangeInclusive(0, 359);
        if (movingSound != null)
        {
            // Kept before the volume is zeroed, as it is the fade's target.
            float v = movingSound.Volume;
            movingSound.Volume = 0f;
            if (!movingSound.IsPlaying) movingSound.Play();
            StartRoutine(Actions.soundFade(movingSound, v, 1f));
        }
    }

    public override void Update()
    {
        float r = angle * MathF.PI / 180f;
        var z = Transform.LocalPosition.Z;
        Transform.LocalPosition = new Vector3(MathF.Cos(r) * circleRadious, MathF.Sin(r) * circleRadious, z);
        // Degrees per second: at 90 a full circle takes 4 s.
        angle += circleSpeed * Time.DeltaTime;
    }
}
