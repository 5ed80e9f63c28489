/*
 * Counts down waitToStartMoving, then each frame moves the object along dir, turns it and destroys
 * it once past a view edge.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Level;
using Microsoft.Xna.Framework;

namespace Chunkfall.Ship;

/// <summary>A tumbling asteroid: it flies along <see cref="dir"/> (left when unset) and is removed once out of the view.</summary>
public class Asteroid : Behaviour
{
    public float speed = 1.2f;
    [NonSerializedState] public float rotatePerSecond;
    public Vector2 dir;
    public float waitToStartMoving;

    public override void Start() => rotatePerSecond = Rng.RangeInclusive(-100, 99);

    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (waitToStartMoving > 0f)
        {
            waitToStartMoving -= dt;
            return;
        }
        // Filled in here rather than in Start, so dir can be set at any time before the wait ends.
        if (dir == Vector2.Zero) dir = new Vector2(-1f, 0f);
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + dir.X * speed * dt, p.Y + dir.Y * speed * dt, p.Z);
        Transform.Rotation += rotatePerSecond * dt;
        var view = CanvasUI.bounds;
        // A dir of exactly (0, 1) is tested against the top edge; any other value against the left
        // edge.
        bool gone = dir == new Vector2(0f, 1f) ? Transform.Position.Y > view.MaxY + 2f : Transform.Position.X < view.MinX - 1f;
        if (gone) GameObject.Destroy(GameObject);
    }
}
