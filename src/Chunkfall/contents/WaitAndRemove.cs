using Chunkfall.Engine.Core;
using Chunkfall.Tween;

namespace Chunkfall.Contents;

/// <summary>Removes a temporary object (a flying piece) after a while, optionally fading it out and spinning it meanwhile.</summary>
public class WaitAndRemove : Behaviour
{
    public float waitTime;
    public bool fade;
    public bool rotate;
    /// <summary>Degrees per second, drawn at start: ±(120…359).</summary>
    [NonSerializedState] public float angularVelocity;

    // Kept: a piece of a wreck that flies again and again allocates no routine.
    private readonly Removal removal;

    public WaitAndRemove()
    {
        removal = new Removal(this);
        removal.Prepare(this); // a copy's first flight makes nothing either
    }

    public override void Start()
    {
        removal.Restart(this);
        angularVelocity = (Rng.Value < 0.5f ? -1f : 1f) * Rng.RangeInclusive(120, 359);
    }

    public override void Update()
    {
        if (rotate) Transform.LocalRotation += angularVelocity * Time.DeltaTime;
    }

    /// <summary>The wait, the fade when asked for, and the removal.</summary>
    private sealed class Removal : RoutineBody
    {
        private readonly WaitAndRemove owner;
        private readonly Actions.Tween fadeOut = new();

        public Removal(WaitAndRemove owner) => this.owner = owner;

        public Removal() => Owns(fadeOut);

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0: return Yield(Wait.Seconds(owner.waitTime), 1);
                case 1: if (owner.fade) return Yield(fadeOut.alphaTo(owner.Transform, 0f, 0.4f), 2); goto default;
                default:
                    GameObject.Destroy(owner.GameObject);
                    return false;
            }
        }
    }
}
