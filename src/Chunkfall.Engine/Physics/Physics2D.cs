/*
 * Forwards static calls to the physics world of the current runtime and keeps no state of its own.
 * World is looked up again on each call, so settings and queries go to whichever runtime is
 * current at that moment.
 */
using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Physics;

/// <summary>The running runtime's <see cref="PhysicsWorld"/>, for game code.</summary>
public static class Physics2D
{
    public const int AllLayers = PhysicsWorld.AllLayers;

    public static PhysicsWorld World => PhysicsWorld.Of(Runtime.Current);

    /// <summary>
    /// Setting this changes the current runtime's world only; another runtime's world keeps its own
    /// value.
    /// </summary>
    public static Vector2 Gravity { get => World.Gravity; set => World.Gravity = value; }

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
        => World.Raycast(origin, direction, distance, layerMask);

    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
        => World.RaycastAll(origin, direction, distance, layerMask);

    /// <summary>
    /// Fills the caller's list instead of building an array. The list is cleared first, even when
    /// the ray turns out to be unusable.
    /// </summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit2D> results)
        => World.RaycastAll(origin, direction, distance, layerMask, results);

    public static Collider2D[] OverlapCircleAll(Vector2 centre, float radius, int layerMask = AllLayers)
        => World.OverlapCircleAll(centre, radius, layerMask);

    public static int OverlapCircle(Vector2 centre, float radius, List<Collider2D> results, int layerMask = AllLayers)
        => World.OverlapCircle(centre, radius, results, layerMask);

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers) => World.OverlapPoint(point, layerMask);

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.IgnoreLayerCollision(a, b, ignore);
    /// <summary>
    /// The world stores the opposite sense, whether two layers collide, so the answer is negated
    /// here.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int a, int b) => !World.GetLayerCollision(a, b);

    /// <summary>Applies script-moved transforms to the world now (queries do it by themselves).</summary>
    public static void SyncTransforms() => World.SyncTransforms();
}
