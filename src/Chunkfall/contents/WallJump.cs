using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Chunkfall.Contents;

/// <summary>
/// A wall-jump strip (tagged "WallJump"): the character slides down it and jumps off it. A strip taller than
/// 0.6 grows into place from 0.6 at 2 units per second, its bottom edge fixed; nothing touches it until it has
/// reached its full height. The collider follows the drawn height.
/// </summary>
public class WallJump : Behaviour
{
    private float resizeSpeed = 2f;
    [NonSerializedState] public float targetSize;
    private float startSize = 0.6f;
    [NonSerializedState] public SpriteRenderer? sprite;
    [NonSerializedState] public BoxCollider2D? colliderBody;
    [NonSerializedState] public bool isResizing;

    public override void Start()
    {
        sprite = GetComponent<SpriteRenderer>();
        if (sprite == null) return;
        targetSize = sprite.Size.Y;
        if (targetSize < startSize) return;
        colliderBody = GetComponent<BoxCollider2D>();
        Transform.LocalPosition -= new Vector3(0f, (targetSize - startSize) / 2f, 0f);
        resize(startSize);
        isResizing = true;
    }

    public override void Update()
    {
        if (!isResizing || sprite == null) return;
        float dt = Time.DeltaTime;
        if (colliderBody != null) colliderBody.Enabled = false;
        float height = sprite.Size.Y + resizeSpeed * dt;
        if (height > targetSize)
        {
            height = targetSize;
            isResizing = false;
            if (colliderBody != null) colliderBody.Enabled = true;
        }
        // Up by half of what it grew, so the bottom edge stays put (also in the last, shorter step).
        Transform.LocalPosition += new Vector3(0f, (height - sprite.Size.Y) / 2f, 0f);
        resize(height);
    }

    private void resize(float height)
    {
        sprite!.Size = new Vector2(sprite.Size.X, height);
        if (colliderBody != null) colliderBody.Size = new Vector2(colliderBody.Size.X, height);
    }
}
