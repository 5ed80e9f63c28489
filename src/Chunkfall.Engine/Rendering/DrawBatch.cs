using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Chunkfall.Engine.Rendering;

/// <summary>
/// Collects textured, coloured triangles and draws them in as few calls as the order allows: a call ends
/// when the texture or material changes or the buffer is full. Positions are whatever space the matrix
/// given to <see cref="Begin"/> expects (world units for the world pass, pixels for the UI). Colours are
/// premultiplied. The flat white material uses the stock effect's fog at full strength, which replaces the
/// colour by white times alpha; additive adds premultiplied colour.
/// </summary>
public sealed class DrawBatch : IDisposable
{
    public const int MaxQuads = 4096;
    private const int MaxVertices = MaxQuads * 4, MaxIndices = MaxQuads * 6;

    private static readonly BlendState PremultipliedAdditive = new()
    {
        Name = "PremultipliedAdditive",
        ColorSourceBlend = Blend.One, AlphaSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One, AlphaDestinationBlend = Blend.One,
    };

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] _indices = new short[MaxIndices];
    private int _vertexCount, _indexCount;
    private Texture2D? _texture;
    private SpriteMaterial _material;
    private bool _begun;

    public SamplerState Sampler { get; set; } = SamplerState.LinearClamp;
    /// <summary>Draw calls since the counter was last reset (for the frame statistics).</summary>
    public int DrawCalls { get; set; }

    public DrawBatch(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        _effect.FogColor = Vector3.One;
        _effect.FogStart = 0f;
        _effect.FogEnd = 0f; // equal start and end: everything fully fogged
    }

    public GraphicsDevice Device => _device;

    public void Begin(Matrix viewProjection)
    {
        if (_begun) Flush();
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        _effect.Projection = viewProjection;
        _begun = true;
    }

    public void End()
    {
        Flush();
        _begun = false;
    }

    /// <summary>A tint as the batch wants it: premultiplied and clamped.</summary>
    public Color Premultiply(ColorF c)
    {
        float a = MathEx.Clamp01(c.A);
        return new Color(MathEx.Clamp01(c.R) * a, MathEx.Clamp01(c.G) * a, MathEx.Clamp01(c.B) * a, a);
    }

    /// <summary>One quad, corners counter-clockwise from the bottom-left; v runs down the texture.</summary>
    public void AddQuad(Texture2D texture, SpriteMaterial material, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft,
        float u0, float vTop, float u1, float vBottom, Color color)
    {
        Prepare(texture, material, 4, 6);
        int v = _vertexCount;
        var vs = _vertices;
        vs[v].Position = new Vector3(bottomLeft, 0); vs[v].TextureCoordinate = new Vector2(u0, vBottom); vs[v].Color = color;
        vs[v + 1].Position = new Vector3(bottomRight, 0); vs[v + 1].TextureCoordinate = new Vector2(u1, vBottom); vs[v + 1].Color = color;
        vs[v + 2].Position = new Vector3(topRight, 0); vs[v + 2].TextureCoordinate = new Vector2(u1, vTop); vs[v + 2].Color = color;
        vs[v + 3].Position = new Vector3(topLeft, 0); vs[v + 3].TextureCoordinate = new Vector2(u0, vTop); vs[v + 3].Color = color;
        int i = _indexCount;
        var ix = _indices;
        ix[i] = (short)v; ix[i + 1] = (short)(v + 1); ix[i + 2] = (short)(v + 2);
        ix[i + 3] = (short)v; ix[i + 4] = (short)(v + 2); ix[i + 5] = (short)(v + 3);
        _vertexCount += 4;
        _indexCount += 6;
    }

    /// <summary>Arbitrary triangles (trails, lines, particles); indices are relative to <paramref name="vertices"/>.</summary>
    public void AddTriangles(Texture2D texture, SpriteMaterial material, ReadOnlySpan<VertexPositionColorTexture> vertices, ReadOnlySpan<short> indices)
    {
        if (vertices.Length > MaxVertices || indices.Length > MaxIndices) throw new ArgumentException("too many vertices for one batch");
        Prepare(texture, material, vertices.Length, indices.Length);
        vertices.CopyTo(_vertices.AsSpan(_vertexCount));
        for (int i = 0; i < indices.Length; i++) _indices[_indexCount + i] = (short)(indices[i] + _vertexCount);
        _vertexCount += vertices.Length;
        _indexCount += indices.Length;
    }

    private void Prepare(Texture2D texture, SpriteMaterial material, int vertices, int indices)
    {
        if (!_begun) throw new InvalidOperationException("DrawBatch.Begin was not called");
        if (_vertexCount > 0 && (!ReferenceEquals(texture, _texture) || material != _material
            || _vertexCount + vertices > MaxVertices || _indexCount + indices > MaxIndices))
            Flush();
        _texture = texture;
        _material = material;
    }

    public void Flush()
    {
        if (_vertexCount == 0 || _texture == null) return;
        var d = _device;
        d.BlendState = _material == SpriteMaterial.Additive ? PremultipliedAdditive : BlendState.AlphaBlend;
        d.DepthStencilState = DepthStencilState.None;
        d.RasterizerState = RasterizerState.CullNone;
        d.SamplerStates[0] = Sampler;
        _effect.Texture = _texture;
        _effect.FogEnabled = _material == SpriteMaterial.FlatWhite;
        _effect.CurrentTechnique.Passes[0].Apply();
        d.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
        DrawCalls++;
        _vertexCount = 0;
        _indexCount = 0;
    }

    public void Dispose() => _effect.Dispose();
}
