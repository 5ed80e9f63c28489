using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Contents;

/// <summary>
/// The hovering drone: no attack of its own, it flies its waypoint path (eased legs, back and forth with
/// <see cref="reverseInTheEnd"/>) and leans into the way it flies; touching it hurts, landing on it kills it.
/// </summary>
public class RobotMini : Behaviour, IRobotKind
{
    /// <summary>Units per second along a leg.</summary>
    public float speed;
    public bool reverseInTheEnd = true;
    /// <summary>Propeller loop; its pitch drops at the ends of a leg.</summary>
    public AudioSource? hoverSound;
    /// <summary>Path points relative to where the drone starts.</summary>
    public Vector2[] localWaypoints = [];
    [NonSerializedState] public int currentWaypoint;
    [NonSerializedState] public Vector2[] globalWayPoints = [];
    [NonSerializedState] public Vector2 startPosition, targetPosition;
    [NonSerializedState] public float percentBetweenWaypoints;
    public GameObject? shadow;

    private RobotTemplate? template;

    public override void Start()
    {
        template = GetComponent<RobotTemplate>();
        // Fixed once: a copy made for a respawn starts from its own place again.
        if (globalWayPoints.Length != localWaypoints.Length) globalWayPoints = new Vector2[localWaypoints.Length];
        var p = Transform.Position2;
        for (int i = 0; i < localWaypoints.Length; i++) globalWayPoints[i] = localWaypoints[i] + p;
        if (globalWayPoints.Length == 0) return;
        currentWaypoint = 0;
        startPosition = p;
        targetPosition = globalWayPoints[currentWaypoint];
        currentWaypoint++;
        if (currentWaypoint > globalWayPoints.Length - 1) currentWaypoint = 0;
    }

    /// <summary>Stops the drone where it is (its robot is being destroyed).</summary>
    public void stopRotation()
    {
        globalWayPoints = [];
        localWaypoints = [];
    }

    void IRobotKind.robotDestroyed() => stopRotation();

    public override void Update()
    {
        if (template != null && !template.isUpdating) return;
        if (globalWayPoints.Length == 0) return;
        var position = Transform.Position2;
        var toTarget = targetPosition - position;
        float legLength = Vector2.Distance(targetPosition, startPosition);
        percentBetweenWaypoints += Time.DeltaTime * speed / MathF.Max(legLength, 1e-5f);
        percentBetweenWaypoints = MathEx.Clamp01(percentBetweenWaypoints);
        var at = Vector2.Lerp(startPosition, targetPosition, Actions.easeInAndOut(percentBetweenWaypoints, 1.5f));
        Transform.Position = new Vector3(at, 0f);

        float pc = percentBetweenWaypoints;
        float w = pc < 0.2f ? pc / 0.2f : pc > 0.8f ? (1f - pc) / 0.2f : 1f;
        Transform.Rotation = MathF.Abs(toTarget.X) > 0.002f ? 10f * -MathEx.Sign(toTarget.X) * w : 0f;
        if (hoverSound != null) hoverSound.Pitch = 1f - 0.3f * (1f - w);

        if (percentBetweenWaypoints == 1f)
        {
            percentBetweenWaypoints = 0f;
            startPosition = targetPosition;
            targetPosition = globalWayPoints[currentWaypoint];
            currentWaypoint++;
            if (currentWaypoint > globalWayPoints.Length - 1)
            {
                if (reverseInTheEnd) Array.Reverse(globalWayPoints);
                currentWaypoint = 0;
            }
        }
    }

    public override void LateUpdate()
    {
        // The shadow stays level under the drone while the drone leans.
        if (shadow.Exists()) shadow!.Transform.Rotation = 0f;
    }
}
