using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Rendering.Effects;

/// <summary>
/// A polyline drawn as a ribbon (aiming lines): points in world space, or in the object's space when
/// <see cref="UseWorldSpace"/> is off, width and colour ramped from start to end over the line's length.
/// Widths are world units whatever the object's scale.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [Serialized] private List<Vector3> _positions = new();
    [Serialized] private bool _useWorldSpace = true;
    [Serialized] private float _startWidth = 0.1f;
    [Serialized] private float _endWidth = 0.1f;
    [Serialized] private ColorF _startColor = ColorF.White;
    [Serialized] private ColorF _endColor = ColorF.White;
    [Serialized] private Sprite? _sprite;

    private readonly RibbonMesh _mesh = new();
    private Vector2[] _pos = [];
    private float[] _t = [];
    private SpritePageCache _page;

    public bool UseWorldSpace { get => _useWorldSpace; set => _useWorldSpace = value; }
    public float StartWidth { get => _startWidth; set => _startWidth = MathF.Max(0f, value); }
    public float EndWidth { get => _endWidth; set => _endWidth = MathF.Max(0f, value); }
    /// <summary>Sets both widths.</summary>
    public float Width { get => _startWidth; set => StartWidth = EndWidth = value; }
    public ColorF StartColor { get => _startColor; set => _startColor = value; }
    public ColorF EndColor { get => _endColor; set => _endColor = value; }
    /// <summary>Sets both colours.</summary>
    public ColorF Color { get => _startColor; set => _startColor = _endColor = value; }
    public Sprite? Sprite { get => _sprite; set => _sprite = value; }

    /// <summary>Number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            value = Math.Clamp(value, 0, RibbonMesh.MaxPoints);
            if (value < _positions.Count) _positions.RemoveRange(value, _positions.Count - value);
            while (_positions.Count < value) _positions.Add(Vector3.Zero);
        }
    }

    /// <summary>The points (scene files set them here as [x, y, z] triples).</summary>
    public List<Vector3> Positions { get => _positions; set => _positions = value ?? new(); }

    public Vector3 GetPosition(int index) => _positions[index];
    public void SetPosition(int index, Vector3 position) => _positions[index] = position;
    public void SetPosition(int index, Vector2 position) => _positions[index] = new Vector3(position, 0f);

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        for (int i = 0; i < _positions.Count; i++) _positions[i] = positions[i];
    }

    /// <summary>The line's triangles in world space.</summary>
    public RibbonMesh BuildGeometry()
    {
        int n = _positions.Count;
        if (_pos.Length < n) { _pos = new Vector2[n]; _t = new float[n]; }
        float a = 1, b = 0, c = 0, d = 1, tx = 0, ty = 0;
        if (!_useWorldSpace) Transform.GetWorldMatrix(out a, out b, out c, out d, out tx, out ty);
        for (int i = 0; i < n; i++)
        {
            var p = _positions[i];
            _pos[i] = new Vector2(a * p.X + c * p.Y + tx, b * p.X + d * p.Y + ty);
        }
        float total = 0f;
        if (n > 0) _t[0] = 0f;
        for (int i = 1; i < n; i++) { total += Vector2.Distance(_pos[i], _pos[i - 1]); _t[i] = total; }
        float inv = total > 1e-6f ? 1f / total : 0f;
        for (int i = 0; i < n; i++) _t[i] *= inv;
        _mesh.Build(_pos.AsSpan(0, n), _t.AsSpan(0, n), ReadOnlySpan<bool>.Empty, _startWidth, _endWidth, _startColor, _endColor);
        return _mesh;
    }

    public RibbonMesh Mesh => _mesh;

    public override bool Prepare(RenderWorld world, out WorldRect bounds)
    {
        bounds = default;
        if (_positions.Count < 2) return false;
        if (_page.Resolve(world, _sprite) < 0) return false;
        var mesh = BuildGeometry();
        if (mesh.IsEmpty) return false;
        bounds = mesh.Bounds();
        return true;
    }

    public override void Draw(RenderContext context) => _mesh.Draw(context, _sprite, _page.Resolve(context.World, _sprite), Material);
}
