using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Chunkfall.Level;
using Microsoft.Xna.Framework;

namespace Chunkfall.Ship;

/// <summary>
/// A layer of the ship levels' backdrop (stars, dust): it drifts left at its own speed, a little against the
/// ship's movement, and jumps back to the right of the view when it has passed the left edge.
/// </summary>
public class MovingBackground : Behaviour
{
    public float speedMulti = 1f;
    public Transform? player;
    public float playerMovementAffect = 0.05f;
    public bool moveBackToStart = true;
    /// <summary>The layer's width in units; 0 takes its sprite's drawn width (a layer of scattered stars has no sprite).</summary>
    public float width;
    [NonSerializedState] public Vector2 previousPlayerPosition;
    [NonSerializedState] public float spriteWidth;
    [NonSerializedState] public bool isUpdating = true;

    public override void Start()
    {
        var r = GetComponent<SpriteRenderer>();
        spriteWidth = width > 0f ? width : r?.DrawnSize.X ?? 0f;
        if (!player.Exists()) player = Runtime.FindWithTag(Tags.Player)?.Transform;
        if (player.Exists()) previousPlayerPosition = player!.Position2;
    }

    public override void Update()
    {
        if (!isUpdating) return;
        float dt = Time.DeltaTime;
        var moved = Vector2.Zero;
        if (player.Exists())
        {
            moved = player!.Position2 - previousPlayerPosition;
            previousPlayerPosition = player.Position2;
        }
        var p = Transform.Position;
        var step = -moved * playerMovementAffect * dt;
        float half = spriteWidth / 2f * Transform.LocalScale.X;
        float x = p.X + step.X - speedMulti * dt;
        float y = p.Y + step.Y;
        var view = CanvasUI.bounds;
        if (view.MinX > x + half)
        {
            if (!moveBackToStart) { isUpdating = false; Transform.Position = new Vector3(x, y, p.Z); return; }
            x = view.MaxX + half;
            y = 0f;
        }
        Transform.Position = new Vector3(x, y, p.Z);
    }
}
