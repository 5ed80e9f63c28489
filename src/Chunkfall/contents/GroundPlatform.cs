using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Chunkfall.Contents;

/// <summary>A static ground piece (sprite pivot at its left edge) that fits its box to the drawn sprite, a little inside both ends.</summary>
public class GroundPlatform : Behaviour
{
    public override void Start()
    {
        var box = GetComponent<BoxCollider2D>();
        var sprite = GetComponent<SpriteRenderer>();
        if (box == null || sprite == null) return;
        float w = sprite.DrawnSize.X - 0.24f;
        box.Size = new Vector2(w, box.Size.Y);
        box.Offset = new Vector2(w * 0.5f + 0.12f - 0.01f, box.Offset.Y);
    }
}
