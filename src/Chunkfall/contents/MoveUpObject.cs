using System.Collections;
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
        StartRoutine(rise());
    }

    // Deactivation stops the rise; an object shown again goes on rising from where it stopped instead of
    // staying down with its colliders off.
    public override void OnEnable()
    {
        if (started && !reachedTop) StartRoutine(finishRise());
    }

    private IEnumerator rise()
    {
        switchColliders(false);
        if (GameObject.Tag == Tags.NodeWithWater && GetComponent<AudioSource>() is { Enabled: true } water)
        {
            water.Play();
            StartRoutine(disableAfter(water, water.ClipLength));
        }
        float y = Transform.Position.Y;
        float f = MathF.Abs(y - MathF.Truncate(y));
        addAmount = f * moveAmountSlowly;
        yield return finishRise();
    }

    private IEnumerator finishRise()
    {
        var top = originalPosition + new Vector2(0f, addAmount);
        float duration = amountDown / speed;
        // A resumed rise takes the share of the time that is left of the distance.
        float left = MathF.Abs(top.Y - Transform.Position.Y);
        if (amountDown > 0f && left < amountDown) duration *= left / amountDown;
        yield return Actions.moveTo(Transform, top, duration, Actions.TimingMode.EaseOut);
        reachedTop = true;
        switchColliders(true);
    }

    private static IEnumerator disableAfter(AudioSource source, float seconds)
    {
        yield return Wait.Seconds(seconds);
        if (source.Exists()) source.Enabled = false;
    }

    /// <summary>Switches the colliders of the object and of its direct children that must not be touched while it rises.</summary>
    public void switchColliders(bool enable)
    {
        var nodes = GetComponents<NodeWithCollider>();
        if (nodes.Length > 0)
        {
            foreach (var n in nodes) n.enableCollider(enable);
            foreach (var child in Transform.Children) child.GameObject.GetComponent<NodeWithCollider>()?.enableCollider(enable);
        }
        else if (GetComponent<ISwitchableCollider>() is { } jet) jet.enableCollider(enable);
        else if (GetComponent<Coin>() is { } coin) coin.enableCollider(enable);
        else GetComponent<RobotTemplate>()?.enableCollidersAndUpdates(enable);

        foreach (var child in Transform.Children)
        {
            var node = child.GameObject;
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
