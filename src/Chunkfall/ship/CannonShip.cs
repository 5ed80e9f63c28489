using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Level;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Ship;

/// <summary>A heavy ship, announced by a warning sign, that bobs through the view from right to left; touching it costs 2 lives.</summary>
public class CannonShip : Behaviour, IPoolWarmUp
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
    private readonly Leaving leaving;

    public CannonShip()
    {
        leaving = new Leaving(this);
        leaving.Prepare(this);
        rumbleIn.Prepare(this);
    }

    /// <summary>Its warning sign is a ready copy when it comes in.</summary>
    public void warmUpPools()
    {
        var hud = Runtime.FindWithTag(Tags.Canvas)?.GetComponent<CanvasUI>();
        if (hud != null && hud.warningSignImage.Exists()) PoolWarmUp.ready(hud.warningSignImage!.GameObject, 1, prepare: true);
    }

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
            leaving.Restart(this);
        }
    }

    /// <summary>Off the view: its rumble fades out (or 2 s pass), then it goes.</summary>
    private sealed class Leaving(CannonShip ship) : RoutineBody
    {
        private readonly Actions.Tween rumbleOut = new();

        public override void Prepare(Component owner)
        {
            base.Prepare(owner);
            rumbleOut.Prepare(owner);
        }

        public override bool MoveNext()
        {
            if (Step == 0)
                return ship.rumbleSound != null ? Yield(rumbleOut.soundFade(ship.rumbleSound, 0f, 2f), 1) : Yield(Wait.Seconds(2f), 1);
            GameObject.Destroy(ship.GameObject);
            return false;
        }
    }
}
