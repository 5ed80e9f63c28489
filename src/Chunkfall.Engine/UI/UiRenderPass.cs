using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Sprite = Chunkfall.Engine.Rendering.Raster.Sprite;

namespace Chunkfall.Engine.UI;

/// <summary>
/// Draws the UI after the world: the quads of images in screen pixels (y up), and text glyphs from
/// FontStashSharp transformed by each label's world matrix, so rotated, scaled and mirrored labels draw like
/// any other element. Sprites must come from an atlas added to the render world.
/// <para>Quads are collected for the whole frame, then handed to the batch regrouped by texture where that
/// cannot change the picture: a run of quads only moves ahead of earlier quads of another texture it does not
/// overlap. A screen of panels, icons and labels then takes a handful of draw calls instead of one per texture
/// change.</para>
/// </summary>
public sealed class UiRenderPass : IRenderPass, IUiDrawSink, IFontStashRenderer2
{
    private static readonly Vector2[] OutlineDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    private struct Quad
    {
        public Vector2 BottomLeft, BottomRight, TopRight, TopLeft;
        public float U0, VTop, U1, VBottom;
        public Color Color;
    }

    /// <summary>Consecutive quads of one texture, with their screen bounds and the layer they may be drawn in.</summary>
    private struct Run
    {
        public int First, Count, Texture, Layer;
        public float X0, Y0, X1, Y1;
    }

    /// <summary>Above this many runs the regrouping (quadratic in runs) is skipped and quads go in order.</summary>
    private const int MaxRegroupRuns = 2048;

    private readonly UiSystem _ui;
    private RenderContext? _ctx;

    private Quad[] _quads = new Quad[1024];
    private int _quadCount;
    private Run[] _runs = new Run[256];
    private int _runCount;
    private Texture2D[] _textures = new Texture2D[8];
    private int _textureCount;
    private long[] _keys = new long[256];

    // The label being drawn: its world matrix, the top-left of the current line and units per glyph pixel.
    private float _a, _b, _c, _d, _tx, _ty, _k;
    private Vector2 _origin;
    private Color _textColor;

    public UiRenderPass(UiSystem ui) { _ui = ui; }

    public int Order => PassOrder.Ui;

    /// <summary>Quads drawn in the last frame (image pieces and glyphs).</summary>
    public int LastQuads { get; private set; }
    /// <summary>Texture runs in the last frame before regrouping (what the draw calls would be without it).</summary>
    public int LastRuns { get; private set; }

    /// <summary>Regroup runs by texture (on by default; off draws strictly in element order, for comparisons).</summary>
    public bool Regroup { get; set; } = true;

    public GraphicsDevice GraphicsDevice => _ctx!.Device;

    public void Draw(RenderContext context)
    {
        _ctx = context;
        _quadCount = 0; _runCount = 0; _textureCount = 0;
        try
        {
            _ui.Draw(this);
            Submit(context.Batch, context.ScreenProjection);
        }
        finally
        {
            LastQuads = _quadCount;
            LastRuns = _runCount;
            Array.Clear(_textures, 0, _textureCount);
            _ctx = null;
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
        Add(tex, q.BottomLeft, q.BottomRight, q.TopRight, q.TopLeft, u0, vTop, u1, vBottom, ctx.Batch.Premultiply(q.Color));
    }

    private void Add(Texture2D tex, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, float u0, float vTop, float u1, float vBottom, Color color)
    {
        if (_quadCount == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
        ref var q = ref _quads[_quadCount];
        q.BottomLeft = bl; q.BottomRight = br; q.TopRight = tr; q.TopLeft = tl;
        q.U0 = u0; q.VTop = vTop; q.U1 = u1; q.VBottom = vBottom; q.Color = color;

        float x0 = MathF.Min(MathF.Min(bl.X, br.X), MathF.Min(tr.X, tl.X)), x1 = MathF.Max(MathF.Max(bl.X, br.X), MathF.Max(tr.X, tl.X));
        float y0 = MathF.Min(MathF.Min(bl.Y, br.Y), MathF.Min(tr.Y, tl.Y)), y1 = MathF.Max(MathF.Max(bl.Y, br.Y), MathF.Max(tr.Y, tl.Y));
        int t = TextureIndex(tex);
        if (_runCount > 0 && _runs[_runCount - 1].Texture == t)
        {
            ref var r = ref _runs[_runCount - 1];
            r.Count++;
            if (x0 < r.X0) r.X0 = x0; if (y0 < r.Y0) r.Y0 = y0;
            if (x1 > r.X1) r.X1 = x1; if (y1 > r.Y1) r.Y1 = y1;
        }
        else
        {
            if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
            _runs[_runCount++] = new Run { First = _quadCount, Count = 1, Texture = t, X0 = x0, Y0 = y0, X1 = x1, Y1 = y1 };
        }
        _quadCount++;
    }

    private int TextureIndex(Texture2D tex)
    {
        for (int i = _textureCount - 1; i >= 0; i--) if (ReferenceEquals(_textures[i], tex)) return i;
        if (_textureCount == _textures.Length) Array.Resize(ref _textures, _textures.Length * 2);
        _textures[_textureCount] = tex;
        return _textureCount++;
    }

    private void Submit(DrawBatch batch, Matrix projection)
    {
        int n = _runCount;
        if (n == 0) return;
        if (_keys.Length < n) _keys = new long[Math.Max(n, _keys.Length * 2)];
        var keys = _keys.AsSpan(0, n);
        bool regroup = Regroup && n <= MaxRegroupRuns && _textureCount > 1;
        for (int i = 0; i < n; i++)
        {
            ref var r = ref _runs[i];
            int layer = 0;
            if (regroup)
            {
                // A run must come after every earlier run it overlaps: in a later layer when the textures
                // differ, at least in the same layer otherwise (the stable order keeps same-texture runs).
                for (int j = 0; j < i; j++)
                {
                    ref var o = ref _runs[j];
                    if (o.Layer < layer - 1 || r.X0 >= o.X1 || o.X0 >= r.X1 || r.Y0 >= o.Y1 || o.Y0 >= r.Y1) continue;
                    int need = o.Texture == r.Texture ? o.Layer : o.Layer + 1;
                    if (need > layer) layer = need;
                }
            }
            else layer = i;
            r.Layer = layer;
            keys[i] = ((long)layer << 40) | ((long)(regroup ? r.Texture : 0) << 28) | (long)i;
        }
        keys.Sort();
        batch.Begin(projection);
        for (int k = 0; k < n; k++)
        {
            ref var r = ref _runs[(int)(keys[k] & 0xFFFFFFF)];
            var tex = _textures[r.Texture];
            for (int i = r.First, end = r.First + r.Count; i < end; i++)
            {
                ref var q = ref _quads[i];
                batch.AddQuad(tex, SpriteMaterial.Default, q.BottomLeft, q.BottomRight, q.TopRight, q.TopLeft, q.U0, q.VTop, q.U1, q.VBottom, q.Color);
            }
        }
        batch.End();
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
            int px = (int)MathF.Round(label.OutlineWidth / _k);
            if (oc.R <= 0f && oc.G <= 0f && oc.B <= 0f && px >= 1)
            {
                // A black outline comes rasterised with the glyphs (one quad a glyph instead of nine); its
                // alpha follows the text's.
                _textColor = ctx.Batch.Premultiply(new ColorF(color.R, color.G, color.B, color.A * oc.A));
                for (int i = 0; i < lines.Count; i++)
                    DrawLine(font, lines[i], label.VisibleInLine(i), label.LineOrigin(i) + new Vector2(-px * _k, px * _k), FontSystemEffect.Stroked, px);
                return;
            }
            _textColor = ctx.Batch.Premultiply(new ColorF(oc.R, oc.G, oc.B, oc.A * color.A));
            foreach (var dir in OutlineDirections)
                for (int i = 0; i < lines.Count; i++)
                    DrawLine(font, lines[i], label.VisibleInLine(i), label.LineOrigin(i) + dir * label.OutlineWidth);
        }
        _textColor = ctx.Batch.Premultiply(color);
        for (int i = 0; i < lines.Count; i++) DrawLine(font, lines[i], label.VisibleInLine(i), label.LineOrigin(i));
    }

    /// <summary>The first <paramref name="count"/> characters of a line (a typed line draws part of itself without a substring).</summary>
    private void DrawLine(SpriteFontBase font, string line, int count, Vector2 origin, FontSystemEffect effect = FontSystemEffect.None, int amount = 0)
    {
        if (count <= 0) return;
        _origin = origin;
        if (count >= line.Length) font.DrawText(this, line, Vector2.Zero, Color.White, effect: effect, effectAmount: amount);
        else font.DrawText(this, new StringSegment(line, 0, count), Vector2.Zero, Color.White, effect: effect, effectAmount: amount);
    }

    // Glyph quads arrive in the font's pixel space (y down from the line's top-left).
    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Add(texture, ToScreen(bottomLeft.Position), ToScreen(bottomRight.Position), ToScreen(topRight.Position), ToScreen(topLeft.Position),
            topLeft.TextureCoordinate.X, topLeft.TextureCoordinate.Y, bottomRight.TextureCoordinate.X, bottomRight.TextureCoordinate.Y, _textColor);
    }

    private Vector2 ToScreen(Vector3 p)
    {
        float lx = _origin.X + p.X * _k, ly = _origin.Y - p.Y * _k;
        return new Vector2(_a * lx + _c * ly + _tx, _b * lx + _d * ly + _ty);
    }
}
