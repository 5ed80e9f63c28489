using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Chunkfall.Player;

/// <summary>
/// A blob shadow under a flying or jumping object (a child of it): it sticks to the ground below, tilts
/// with the slope, shrinks as the object rises and is hidden over gaps, enemies and slopes steeper than 45°.
/// The character has its own, simpler shadow step.
/// </summary>
public class Shadow : Behaviour
{
    private const float extraRayLength = 1.1f;
    private const float minHitDistance = 0.01f;
    private const float maxSlopeDegrees = 45f;

    /// <summary>Height above the ground at which the shadow has shrunk to nothing.</summary>
    public float maxDistance;
    /// <summary>Vertical offset of the shadow from the ground point.</summary>
    public float hitOffset = -0.03f;
    /// <summary>The sprite whose height is used; the shadow's own when absent.</summary>
    public SpriteRenderer? parentSprite;
    public int groundLayer;

    [NonSerializedState] public Vector2 startScale;
    [NonSerializedState] public SpriteRenderer? sprite, shadowSprite;

    public override void Start()
    {
        sprite = GetComponent<SpriteRenderer>();
        shadowSprite = sprite;
        if (!parentSprite.Exists()) parentSprite = sprite;
        var s = Transform.LocalScale;
        startScale = new Vector2(s.X, s.Y);
    }

    public override void Update()
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        var p = parent.Position2;
        float h = halfHeight();

        var hit = Physics2D.Raycast(p, -Vector2.UnitY, h + extraRayLength, groundLayer);
        if (!hit || hit.Distance < minHitDistance || hit.Collider!.Tag == Tags.Enemy)
        {
            show(false);
            return;
        }

        float k = MathEx.Clamp(hit.Distance - h, 0f, maxDistance);
        float f = maxDistance > 0f ? 1f - k / maxDistance : 1f;
        Transform.LocalScale = new Vector3(f * startScale.X, f * startScale.Y, f);

        var own = Transform.Position;
        Transform.Position = new Vector3(own.X, hit.Point.Y + hitOffset, own.Z);
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(0f, local.Y, local.Z);

        float a = MathEx.Angle(hit.Normal, Vector2.UnitY);
        show(a < maxSlopeDegrees);
        Transform.Rotation = MathF.Atan2(hit.Normal.Y, hit.Normal.X) > MathF.PI / 2f ? a : -a;
    }

    /// <summary>
    /// Half the drawn height of the measured sprite, in world units: the distance from the parent's centre
    /// down to its feet. The shadow's own scale changes with the height, so when the shadow's sprite is the
    /// measured one its resting scale is used; otherwise the height would feed back on itself.
    /// </summary>
    private float halfHeight()
    {
        if (!parentSprite.Exists()) return 0f;
        float drawn = parentSprite!.DrawnSize.Y;
        float scaleY;
        if (parentSprite == sprite)
        {
            var parent = Transform.Parent;
            scaleY = (parent != null ? parent.LossyScale.Y : 1f) * startScale.Y;
        }
        else scaleY = parentSprite.Transform.LossyScale.Y;
        return drawn * MathF.Abs(scaleY) * 0.5f;
    }

    private void show(bool visible)
    {
        if (sprite.Exists()) sprite!.Enabled = visible;
    }
}
