using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Level;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Contents;

/// <summary>
/// The rising entrance of a chunk object: it drops out of sight by <see cref="amountDown"/> when it starts, rises
/// back into place in 1.25 s with its colliders (and robots' behaviour) off, then bobs gently by 0.1.
/// </summary>
public class MoveUpObject : Behaviour
{
    /// <summary>The object is in place; one that starts with it set does not rise.</summary>
    public bool reachedTop;
    /// <summary>Bob once in place; cleared by a waypoint mover that takes over.</summary>
    public bool isUpdatingUpDownSlowly = true;
    /// <summary>How far below its place the object starts.</summary>
    public float amountDown = 12f;
    [NonSerializedState] public Vector2 originalPosition;
    [NonSerializedState] public float speed;
    private float moveAmountSlowly = 0.1f;
    private float speedUpDown = 0.2f;
    /// <summary>Extra height of the rise's end point.</summary>
    [NonSerializedState] public float addAmount;
    [NonSerializedState] public ActionInfo actionInfo;
    [NonSerializedState] public bool didSetActionInfo;
    [NonSerializedState] public bool slowGoingUp = true;

    private bool started;

    public override void Start()
    {
        speed = amountDown * 0.8f;
        originalPosition = Transform.Position2;
        started = true;
        if (reachedTop) return;
        Transform.Position -= new Vector3(0f, amountDown, 0f);
        rising.Restart(this);
    }

    // Deactivation stops the rise; an object shown again goes on rising from where it stopped instead of
    // staying down with its colliders off.
    public override void OnEnable()
    {
        if (started && !reachedTop) finishing.Restart(this);
    }

    // Pooled rows rise in every life: the rise is kept and restarted, not made again.
    private readonly RiseRoutine rising;
    private readonly FinishRiseRoutine finishing;

    public MoveUpObject()
    {
        finishing = new FinishRiseRoutine(this);
        rising = new RiseRoutine(this);
    }

    /// <summary>Colliders off, the water sound, the end point's extra height, then the rise itself.</summary>
    private sealed class RiseRoutine(MoveUpObject o) : RoutineBody
    {
        public override bool MoveNext()
        {
            if (Step != 0) return false;
            o.switchColliders(false);
            if (o.GameObject.Tag == Tags.NodeWithWater && o.GetComponent<AudioSource>() is { Enabled: true } water)
            {
                water.Play();
                o.waterOff.source = water;
                o.waterOff.Restart(o);
            }
            float y = o.Transform.Position.Y;
            float f = MathF.Abs(y - MathF.Truncate(y));
            o.addAmount = f * o.moveAmountSlowly;
            return Yield(o.finishing, 1);
        }
    }

    private sealed class FinishRiseRoutine(MoveUpObject o) : RoutineBody
    {
        private readonly Actions.Tween move = new();

        public override bool MoveNext()
        {
            if (Step == 0)
            {
                var top = o.originalPosition + new Vector2(0f, o.addAmount);
                float duration = o.amountDown / o.speed;
                // A resumed rise takes the share of the time that is left of the distance.
                float left = MathF.Abs(top.Y - o.Transform.Position.Y);
                if (o.amountDown > 0f && left < o.amountDown) duration *= left / o.amountDown;
                return Yield(move.moveTo(o.Transform, top, duration, Actions.TimingMode.EaseOut), 1);
            }
            o.reachedTop = true;
            o.switchColliders(true);
            return false;
        }
    }

    private readonly WaterOff waterOff = new();

    /// <summary>The water sound is switched off once it has played.</summary>
    private sealed class WaterOff : RoutineBody
    {
        public AudioSource? source;

        public override bool MoveNext()
        {
            if (Step == 0) return Yield(Wait.Seconds(source?.ClipLength ?? 0f), 1);
            if (source.Exists()) source!.Enabled = false;
            return false;
        }
    }

    /// <summary>Switches the colliders of the object and of its direct children that must not be touched while it rises.</summary>
    public void switchColliders(bool enable)
    {
        // Index loops, no arrays: pooled rows switch their colliders in every life.
        bool nodes = false;
        var components = GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is NodeWithCollider n && !n.IsDestroyed) { nodes = true; n.enableCollider(enable); }
        var children = Transform.Children;
        if (nodes)
        {
            for (int i = 0; i < children.Count; i++) children[i].GameObject.GetComponent<NodeWithCollider>()?.enableCollider(enable);
        }
        else if (GetComponent<ISwitchableCollider>() is { } jet) jet.enableCollider(enable);
        else if (GetComponent<Coin>() is { } coin) coin.enableCollider(enable);
        else GetComponent<RobotTemplate>()?.enableCollidersAndUpdates(enable);

        for (int i = 0; i < children.Count; i++)
        {
            var node = children[i].GameObject;
            if (node.Tag == Tags.FinishFlag || node.Tag == Tags.CheckPoint) node.GetComponent<NodeWithCollider>()?.enableCollider(enable);
            if (node.Name == "WallJumpTutorial" && node.GetComponent<Collider2D>() is { } tutorial) tutorial.Enabled = enable;
            if (node.GetComponent<Coin>() is { } coin)
            {
                coin.enableCollider(enable);
                if (enable && coin.moveUpAndActive) coin.setActive();
            }
            node.GetComponent<RobotTemplate>()?.enableCollidersAndUpdates(enable);
        }
    }

    public override void Update()
    {
        if (!reachedTop || !isUpdatingUpDownSlowly) return;
        var p = Transform.Position;
        // A half-bob of no length would never finish; it counts as finished.
        if (!didSetActionInfo || actionInfo.percent >= 1f || !(actionInfo.duration > 0f))
        {
            float target = slowGoingUp ? originalPosition.Y + moveAmountSlowly : originalPosition.Y;
            actionInfo = new ActionInfo(p.Y, target, MathF.Abs(target - p.Y) / speedUpDown);
            slowGoingUp = !slowGoingUp;
            didSetActionInfo = true;
        }
        actionInfo.updateTime(Actions.TimingMode.EaseInAndOunt, 1.5f);
        p.Y = actionInfo.animationValue();
        Transform.Position = p;
    }
}
