using Chunkfall.Engine.Core;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Contents;

/// <summary>
/// A waypoint mover: carries its children (normally a <see cref="MovingPlatform"/> as child 0) along a path of
/// points, looping, ping-ponging or once. It sets its own world position every frame; the character rides along
/// by following the collider it stands on. A mover that rises into place first waits for its rising entrance.
/// </summary>
public class MovingNode : Behaviour
{
    /// <summary>Units per second, used when <see cref="durationOneWay"/> is 0.</summary>
    public float speed;
    /// <summary>When not 0, every leg takes this many seconds whatever its length.</summary>
    public float durationOneWay;
    /// <summary>At the end of the list, reverse it (ping-pong) instead of starting over from the first point.</summary>
    public bool reverseInTheEnd;
    /// <summary>Travel the path once, then blow up the carried platform.</summary>
    public bool singleLap;
    /// <summary>Path points relative to the mover's position when the path is fixed.</summary>
    public Vector2[] localWaypoints = Array.Empty<Vector2>();
    [NonSerializedState] public Vector2[] globalWayPoints = Array.Empty<Vector2>();
    /// <summary>Constant speed along each leg instead of easing in and out.</summary>
    public bool linearTiming;
    [NonSerializedState] public Vector2 startPosition;
    [NonSerializedState] public Vector2 targetPosition;
    /// <summary>The point that becomes the target when the current leg ends.</summary>
    [NonSerializedState] public int currentWaypoint;
    /// <summary>The rising entrance on this object while the mover waits for it.</summary>
    [NonSerializedState] public MoveUpObject? moveUp;
    [NonSerializedState] public float percentBetweenWaypoints;

    // A single lap ends once; the mover then only waits for its removal.
    private bool lapFinished;

    public override void Start()
    {
        globalWayPoints = new Vector2[localWaypoints?.Length ?? 0];
        moveUp = GetComponent<MoveUpObject>();
        if (moveUp == null) setGlobalPositions();
    }

    /// <summary>Fixes the path relative to where the mover is now.</summary>
    public void setGlobalPositions()
    {
        var local = localWaypoints ?? Array.Empty<Vector2>();
        if (globalWayPoints.Length != local.Length) globalWayPoints = new Vector2[local.Length];
        if (local.Length == 0) return;
        var position = Transform.Position2;
        for (int i = 0; i < local.Length; i++) globalWayPoints[i] = local[i] + position;
        startPosition = position;
        targetPosition = globalWayPoints[0];
        currentWaypoint = MathEx.Same(globalWayPoints[0], startPosition) ? 1 : 0;
        if (!singleLap)
        {
            // The target is point 0, so the point that follows it is the next one.
            currentWaypoint++;
            if (currentWaypoint > globalWayPoints.Length - 1) currentWaypoint = 0;
        }
    }

    public override void Update()
    {
        if (moveUp != null)
        {
            if (moveUp.Exists() && !moveUp.reachedTop) return;
            if (moveUp.Exists()) moveUp.isUpdatingUpDownSlowly = false;
            moveUp = null;
            setGlobalPositions();
        }
        updateMovement();
    }

    public void updateMovement()
    {
        if (globalWayPoints.Length == 0 || lapFinished) return;
        float legLength = Vector2.Distance(startPosition, targetPosition);
        float legSpeed;
        if (durationOneWay != 0f) legSpeed = legLength / durationOneWay;
        else legSpeed = speed * (singleLap && (currentWaypoint == 0 || currentWaypoint == 2) ? 2f : 1f);

        // A zero-length leg ends in one frame in either timing mode (with a fixed leg duration its speed is 0).
        if (legLength == 0f) percentBetweenWaypoints = 1f;
        else percentBetweenWaypoints = MathEx.Clamp01(percentBetweenWaypoints + legSpeed * Time.DeltaTime / legLength);

        float eased = linearTiming ? percentBetweenWaypoints : Actions.easeInAndOut(percentBetweenWaypoints, 1.5f);
        var p = percentBetweenWaypoints >= 1f ? targetPosition : startPosition + (targetPosition - startPosition) * eased;
        Transform.Position = new Vector3(p, 0f);

        if (percentBetweenWaypoints < 1f) return;
        percentBetweenWaypoints = 0f;
        startPosition = Transform.Position2;
        targetPosition = globalWayPoints[currentWaypoint];
        currentWaypoint++;
        if (currentWaypoint > globalWayPoints.Length - 1)
        {
            if (reverseInTheEnd) Array.Reverse(globalWayPoints);
            currentWaypoint = 0;
        }
        if (singleLap && currentWaypoint == 1)
        {
            lapFinished = true;
            var platform = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<MovingPlatform>() : null;
            if (platform != null) platform.destroy();
            else GameObject.Destroy(GameObject, MovingPlatform.removeDelay);
        }
    }
}
