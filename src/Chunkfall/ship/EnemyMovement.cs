/*
 * Moves one enemy per frame, frees it past the left edge and sets canShoot, which FireShip reads
 * before it fires. Update has three stages: approach the path's startPoint, follow the path by
 * distance, then fly straight left. Reaching the path's end sets pathCreator to null, so an enemy
 * that never had a path shares the last stage. The edge check runs after the move, whichever stage
 * made it.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Chunkfall.Level;
using Microsoft.Xna.Framework;

namespace Chunkfall.Ship;

/// <summary>
/// Flies an enemy straight to the left, with a small wobble when slow, or along a formation's path and then
/// straight on; removes it once it has left the view on the left. Tells shooters when they are far enough in.
/// </summary>
public class EnemyMovement : Behaviour
{
    public float speed = 2.5f;
    public bool isSlowMoving;
    [NonSerializedState] public ShipPath? pathCreator;
    [NonSerializedState] public bool canShoot;
    [NonSerializedState] public float distanceTravelled;
    [NonSerializedState] public bool isLaser;
    [NonSerializedState] public SpriteRenderer? sprite;
    [NonSerializedState] public RandomMovement randMovement;
    [NonSerializedState] public bool isMovingToPointOnPath = true;

    /// <summary>A wobble: offsets drawn in a box, followed at 0.3 units per second.</summary>
    public struct RandomMovement
    {
        public Vector2 startingPoint, originSize, targetPoint;
        /// <summary>
        /// Distance left to targetPoint; Update counts it down, and at zero or below the next point
        /// is drawn.
        /// </summary>
        public float difference;
        public Vector2 dir;

        public RandomMovement(Vector2 originSize)
        {
            startingPoint = targetPoint = Vector2.Zero;
            this.originSize = originSize;
            dir = Vector2.Zero;
            difference = 0f;
        }

        public void calculateNewPoint()
        {
            startingPoint = targetPoint;
            targetPoint = new Vector2(Rng.Range(-originSize.X / 2f, originSize.X / 2f), Rng.Range(-originSize.Y / 2f, originSize.Y / 2f));
            var d = targetPoint - startingPoint;
            difference = d.Length();
            // Two equal points would divide zero by zero; a zero dir just leaves the wobble still
            // until the next draw.
            dir = difference > 0f ? d / difference : Vector2.Zero;
        }
    }

    public override void Start()
    {
        sprite = GetComponent<SpriteRenderer>();
        randMovement = new RandomMovement(new Vector2(0.1f, 0.3f));
        // The laser gate between two ships carries the laser component of the platform levels.
        isLaser = false;
        var parts = GameObject.Components;
        for (int i = 0; i < parts.Count; i++) isLaser |= parts[i].GetType().Name == "Laser";
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        var pos = Transform.Position2;
        if (pathCreator == null)
        {
            pos.X -= speed * dt;
            if (isSlowMoving)
            {
                if (randMovement.difference <= 0f) randMovement.calculateNewPoint();
                else
                {
                    var step = randMovement.dir * 0.3f * dt;
                    // The wobble adds to the leftward step, so forward speed is kept; the 0.1 by
                    // 0.3 box gives offsets up to 0.05 sideways and 0.15 up or down.
                    pos += step;
                    randMovement.difference -= step.Length();
                }
            }
            setPosition(pos);
        }
        else if (isMovingToPointOnPath)
        {
            var target = pathCreator.startPoint;
            var d = target - pos;
            float dist = d.Length();
            float step = speed * dt;
            // Snapping within one step prevents overshoot and also keeps a distance of 0 out of
            // the division.
            pos = dist <= step ? target : pos + d / dist * step;
            setPosition(pos);
            if ((target - pos).Length() < 0.05f) isMovingToPointOnPath = false;
        }
        else
        {
            distanceTravelled += speed * dt;
            if (distanceTravelled / pathCreator.length >= 1f) pathCreator = null;
            else setPosition(pathCreator.pointAtDistance(distanceTravelled));
        }

        var view = CanvasUI.bounds;
        float w = sprite != null && sprite.Sprite != null ? sprite.SpriteSize.X : 2f;
        // The whole sprite must be out: with a left edge at -9, width 2 and scale 1, it goes below
        // -11, or below -13 with a laser.
        if (Transform.Position.X < view.MinX - w * MathF.Abs(Transform.LocalScale.X) - (isLaser ? 2f : 0f))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        // With a right edge at 9, shooting is allowed while x lies between -8 and 8.
        canShoot = MathF.Abs(Transform.Position.X) < view.MaxX - 1f;
    }

    private void setPosition(Vector2 p) => Transform.Position = new Vector3(p, Transform.Position.Z);
}
