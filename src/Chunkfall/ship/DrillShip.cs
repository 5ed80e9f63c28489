/*
 * Has two modes, picked by whether direction is set. With one, Update flies at constant speed and
 * thrusts from the first frame; without one, it approaches at constant speed until
 * didArriveToScene, then speeds up until it is destroyed far left of the view.
 */
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Level;
using Microsoft.Xna.Framework;

namespace Chunkfall.Ship;

/// <summary>
/// A ramming ship. From the right it creeps in beeping, then fires its thrust and accelerates across the view;
/// with a <see cref="direction"/> (released from the side) it flies straight at where the player was.
/// </summary>
public class DrillShip : Behaviour
{
    public float speed = 2f;
    /// <summary>
    /// Set it before Start runs, which reads it to choose between the timed removal and the silent
    /// approach.
    /// </summary>
    [NonSerializedState] public Vector2? direction;
    public AudioSource? beepingSound, accelerationSound;
    [NonSerializedState] public bool didArriveToScene;
    public ParticleSystem? particle;
    [NonSerializedState] public bool playedAcceleartionSound;

    public override void Start()
    {
        // The directed branch of Update has no edge check, so this 6 s limit is what removes such
        // a ship.
        if (direction != null) GameObject.Destroy(GameObject, 6f);
        else if (particle != null) particle.EmissionEnabled = false;
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        var p = Transform.Position;
        if (direction is { } d)
        {
            Transform.Position = new Vector3(p.X + d.X * speed * dt, p.Y + d.Y * speed * dt, p.Z);
            thrust();
            return;
        }
        var view = CanvasUI.bounds;
        Transform.Position = new Vector3(p.X - speed * dt, p.Y, p.Z);
        if (!didArriveToScene)
        {
            if (Transform.Position.X < view.MaxX + 1.7f && beepingSound != null && !beepingSound.IsPlaying) beepingSound.Play();
            // This point lies 85% of the way across the view from its left edge: half the width
            // plus 0.35.
            if (Transform.Position.X < view.Center.X + 0.35f * view.Width)
            {
                didArriveToScene = true;
                thrust();
            }
            return;
        }
        // Growth is proportional to the speed itself, about 4.5 times per second: 2 becomes
        // roughly 9 after one second.
        speed += speed * 1.5f * dt;
        if (Transform.Position.X < view.MinX - 15f) GameObject.Destroy(GameObject);
    }

    private void thrust()
    {
        // Update calls this every frame in directed flight, so the flag keeps the sound from
        // restarting.
        if (playedAcceleartionSound) return;
        playedAcceleartionSound = true;
        accelerationSound?.Play();
        if (particle != null) { particle.EmissionEnabled = true; if (!particle.IsPlaying) particle.Play(); }
    }
}
