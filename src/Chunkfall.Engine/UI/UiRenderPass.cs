using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Sprite = Chunkfall.Engine.Rendering.Raster.Sprite;

namespace Chunkfall.Engine.UI;

/// <summary>
/// Draws the UI after the world: the quads of images through the shared batch in screen pixels (y up), and
/// text glyphs from FontStashSharp transformed by each label's world matrix, so rotated, scaled and mirrored
/// labels draw like any other element. Sprites must come from an atlas added to the render world.
/// </summary>
public sealed class UiRenderPass : IRenderPass, IUiDrawSink, IFontStashRenderer2
{
    private static readonly Vector2[] OutlineDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    private readonly UiSystem _ui;
    private RenderContext? _ctx;

    // The label being drawn: its world matrix, the top-left of the current line and units per glyph pixel.
    private float _a, _b, _c, _d, _tx, _ty, _k;
    private Vector2 _origin;
    private Color _textColor;

    public UiRenderPass(UiSystem ui) { _ui = ui; }

    public int Order => PassOrder.Ui;

    /// <summary>Quads handed to the batch in the last frame (images and glyphs).</summary>
    public int LastQuads { get; private set; }
    private int _quads;

    public GraphicsDevice GraphicsDevice => _ctx!.Device;

    public void Draw(RenderContext context)
    {
        _ctx = context;
        _quads = 0;
        context.Batch.Begin(context.ScreenProjection);
        try { _ui.Draw(this); }
        finally
        {
            context.Batch.End();
            _ctx = null;
            LastQuads = _quads;
        }
    }

    public void DrawQuad(Sprite? sprite, in UiQuad q)
    {
        var ctx = _ctx;
        if (ctx == null) return;
        Texture2D? tex;
        float u0 = 0, u1 = 1, vTop = 0, vBottom = 1;
        if (sprite == null) tex = ctx.Textures.White;
        else
        {
            int page = ctx.World.PageOf(sprite);
            if (page < 0) { ctx.World.WarnUnknown(sprite); return; }
            tex = ctx.Textures.Get(ctx.World, page);
            if (tex == null) return;
            var src = sprite.Source;
            float pw = tex.Width, ph = tex.Height;
            u0 = (src.X + q.UvMin.X * src.Width) / pw;
            u1 = (src.X + q.UvMax.X * src.Width) / pw;
            // uvs are y-up over the sprite; texture rows run down
            vTop = (src.Y + (1f - q.UvMax.Y) * src.Height) / ph;
            vBottom = (src.Y + (1f - q.UvMin.Y) * src.Height) / ph;
        }
        _quads++;
        ctx.Batch.AddQuad(tex, SpriteMaterial.Default, q.BottomLeft, q.BottomRight, q.TopRight, q.TopLeft, u0, vTop, u1, vBottom,
            ctx.Batch.Premultiply(q.Color));
    }

    public void DrawText(Text label)
    {
        var ctx = _ctx;
        var font = label.FontObject;
        if (ctx == null || font == null) return;
        label.Transform.GetWorldMatrix(out _a, out _b, out _c, out _d, out _tx, out _ty);
        _k = label.UnitsPerPixel;
        var lines = label.Lines;
        var color = label.DrawnColor;
        if (label.Outline && label.OutlineWidth > 0f)
        {
            var oc = label.OutlineColor;
            _textColor = ctx.Batch.Premultiply(new ColorF(oc.R, oc.G, oc.B, oc.A * color.A));
            foreach (var dir in OutlineDirections)
                for (int i = 0; i < lines.Count; i++)
                    DrawLine(font, lines[i], label.LineOrigin(i) + dir * label.OutlineWidth);
        }
        _textColor = ctx.Batch.Premultiply(color);
        for (int i = 0; i < lines.Count; i++) DrawLine(font, lines[i], label.LineOrigin(i));
    }

    private void DrawLine(FontStashSharp.SpriteFontBase font, string line, Vector2 origin)
    {
        if (line.Length == 0) return;
        _origin = origin;
        font.DrawText(this, line, Vector2.Zero, Color.White);
    }

    // Glyph quads arrive in the font's pixel space (y down from the line's top-left).
    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        var ctx = _ctx!;
        _quads++;
        ctx.Batch.AddQuad(texture, SpriteMaterial.Default, ToScreen(bottomLeft.Position), ToScreen(bottomRight.Position),
            ToScreen(topRight.Position), ToScreen(topLeft.Position),
            topLeft.TextureCoordinate.X, topLeft.TextureCoordinate.Y, bottomRight.TextureCoordinate.X, bottomRight.TextureCoordinate.Y, _textColor);
    }

    private Vector2 ToScreen(Vector3 p)
    {
        float lx = _origin.X + p.X * _k, ly = _origin.Y - p.Y * _k;
        return new Vector2(_a * lx + _c * ly + _tx, _b * lx + _d * ly + _ty);
    }
}
