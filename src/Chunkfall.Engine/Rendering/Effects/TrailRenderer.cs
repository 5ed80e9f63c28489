using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Rendering.Effects;

/// <summary>
/// A ribbon following the object's world path over the last <see cref="Time"/> seconds. A point is recorded in
/// the late step (after scripts and routines moved the object) whenever the object is
/// <see cref="MinVertexDistance"/> from the last one; the ribbon's head is the object's position when drawn.
/// Width and colour run from <see cref="StartWidth"/>/<see cref="StartColor"/> at the head to the End values at
/// the tail, over the ribbon's length. The tail shrinks smoothly: the oldest point slides towards the next as
/// it expires instead of vanishing at once.
/// <para>With <see cref="Emitting"/> off no point is recorded and the ribbon detaches from the object, then
/// fades out as its points expire; when emitting starts again a new ribbon begins (no jump line to the old
/// one). Enabling the object starts from nothing. Time is scaled game time unless <see cref="UseUnscaledTime"/>.</para>
/// </summary>
[ExecutionOrder(TrailRenderer.LateStepOrder)]
public sealed class TrailRenderer : Renderer, ICopyAware
{
    /// <summary>Late in the late steps, so objects placed by other late steps are sampled where they end up.</summary>
    public const int LateStepOrder = 30000;

    [Serialized] private float _time = 1f;
    [Serialized] private float _startWidth = 1f;
    [Serialized] private float _endWidth;
    [Serialized] private ColorF _startColor = ColorF.White;
    [Serialized] private ColorF _endColor = ColorF.White;
    [Serialized] private float _minVertexDistance = 0.1f;
    [Serialized] private bool _emitting = true;
    [Serialized] private bool _useUnscaledTime;
    [Serialized] private int _maxPoints = 512;
    [Serialized] private Sprite? _sprite;

    private struct Point { public Vector2 Position; public float Time; public bool Break; }

    private Point[] _points = [];
    private int _first, _count;          // ring buffer, oldest first
    private float _clock;
    private bool _breakNext = true;
    private readonly RibbonMesh _mesh = new();
    private Vector2[] _pos = [];
    private float[] _t = [];
    private bool[] _breaks = [];
    private SpritePageCache _page;

    /// <summary>Seconds a point stays on the ribbon.</summary>
    public float Time { get => _time; set => _time = MathF.Max(0f, value); }
    public float StartWidth { get => _startWidth; set => _startWidth = MathF.Max(0f, value); }
    public float EndWidth { get => _endWidth; set => _endWidth = MathF.Max(0f, value); }
    public ColorF StartColor { get => _startColor; set => _startColor = value; }
    public ColorF EndColor { get => _endColor; set => _endColor = value; }
    /// <summary>How far the object moves before a new point is recorded.</summary>
    public float MinVertexDistance { get => _minVertexDistance; set => _minVertexDistance = MathF.Max(0f, value); }
    public bool UseUnscaledTime { get => _useUnscaledTime; set => _useUnscaledTime = value; }
    /// <summary>Most points kept; past it the oldest go first.</summary>
    public int MaxPoints
    {
        get => _maxPoints;
        set { _maxPoints = Math.Clamp(value, 2, RibbonMesh.MaxPoints - 1); if (_points.Length != 0) Allocate(); }
    }
    /// <summary>Stretched along the ribbon (null: plain colour).</summary>
    public Sprite? Sprite { get => _sprite; set => _sprite = value; }

    public bool Emitting
    {
        get => _emitting;
        set
        {
            if (value && !_emitting) _breakNext = true;
            _emitting = value;
        }
    }

    /// <summary>Recorded points still on the ribbon (the head at the object is not one of them).</summary>
    public int PointCount => _count;
    public Vector2 GetPoint(int index) => _points[(_first + index) % _points.Length].Position;
    /// <summary>Age in seconds of a recorded point.</summary>
    public float GetPointAge(int index) => _clock - _points[(_first + index) % _points.Length].Time;

    /// <summary>Removes every point: the ribbon starts again from the object.</summary>
    public void Clear()
    {
        _count = 0;
        _first = 0;
        _breakNext = true;
        _mesh.Clear();
    }

    public override void Awake() => Allocate();

    public override void OnEnable()
    {
        base.OnEnable();
        Clear();
        if (_emitting) Record(Transform.Position2, force: true);
    }

    public override void LateUpdate()
    {
        float dt = _useUnscaledTime ? Runtime.Time.UnscaledDeltaTime : Runtime.Time.DeltaTime;
        if (dt > 0f) _clock += dt;
        Expire();
        if (_emitting) Record(Transform.Position2, force: false);
    }

    void ICopyAware.AfterCopy(Component source, IReadOnlyDictionary<object, object> map)
    {
        _points = [];
        _count = 0;
        _first = 0;
        _page.Reset();
    }

    private void Allocate()
    {
        var next = new Point[_maxPoints];
        int keep = Math.Min(_count, _maxPoints);
        for (int i = 0; i < keep; i++) next[i] = _points[(_first + _count - keep + i) % _points.Length];
        _points = next;
        _first = 0;
        _count = keep;
        _pos = new Vector2[_maxPoints + 2];
        _t = new float[_maxPoints + 2];
        _breaks = new bool[_maxPoints + 2];
    }

    private ref Point At(int index) => ref _points[(_first + index) % _points.Length];

    private void Record(Vector2 p, bool force)
    {
        if (_points.Length == 0) Allocate();
        if (!force && !_breakNext && _count > 0 && Vector2.Distance(At(_count - 1).Position, p) < _minVertexDistance) return;
        if (!_breakNext && _count > 0 && Vector2.DistanceSquared(At(_count - 1).Position, p) < 1e-10f) return;
        if (_count == _points.Length) { _first = (_first + 1) % _points.Length; _count--; }
        At(_count) = new Point { Position = p, Time = _clock, Break = _breakNext };
        _count++;
        _breakNext = false;
    }

    /// <summary>
    /// Drops points whose time is over. The oldest expired point of a strip stays while the next one is alive:
    /// the tail is drawn between them at the exact expiry place.
    /// </summary>
    private void Expire()
    {
        while (_count > 0)
        {
            ref var oldest = ref At(0);
            if (_clock - oldest.Time < _time) return;
            bool nextAliveAndJoined = _count > 1 && !At(1).Break && _clock - At(1).Time < _time;
            if (nextAliveAndJoined) return;
            _first = (_first + 1) % _points.Length;
            _count--;
            if (_count > 0) At(0).Break = true;
        }
    }

    /// <summary>
    /// Works out the ribbon's triangles for the object's current position (tests read them from <see cref="Mesh"/>).
    /// </summary>
    public RibbonMesh BuildGeometry()
    {
        Expire();
        int n = 0;
        if (_pos.Length < _count + 2) Allocate();
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref At(i);
            _pos[n] = p.Position;
            _breaks[n] = p.Break || i == 0;
            float age = _clock - p.Time;
            if (age >= _time && i + 1 < _count)
            {
                // The expired tail point: placed where the ribbon's time runs out between it and the next.
                ref var next = ref At(i + 1);
                float nextAge = _clock - next.Time;
                float span = age - nextAge;
                float f = span > 1e-6f ? (age - _time) / span : 1f;
                _pos[n] = Vector2.Lerp(p.Position, next.Position, MathEx.Clamp01(f));
            }
            n++;
        }
        if (_emitting && _count > 0 && !_breakNext)
        {
            var head = Transform.Position2;
            if (Vector2.DistanceSquared(head, _pos[n - 1]) > 1e-10f) { _pos[n] = head; _breaks[n] = false; n++; }
        }

        // Place along the length, 0 at the head; a break adds no length.
        float total = 0f;
        _t[n > 0 ? n - 1 : 0] = 0f;
        for (int i = n - 1; i > 0; i--)
        {
            if (!_breaks[i]) total += Vector2.Distance(_pos[i], _pos[i - 1]);
            _t[i - 1] = total;
        }
        float inv = total > 1e-6f ? 1f / total : 0f;
        for (int i = 0; i < n; i++) _t[i] *= inv;
        _mesh.Build(_pos.AsSpan(0, n), _t.AsSpan(0, n), _breaks.AsSpan(0, n), _startWidth, _endWidth, _startColor, _endColor);
        return _mesh;
    }

    /// <summary>The geometry of the last build.</summary>
    public RibbonMesh Mesh => _mesh;

    public override bool Prepare(RenderWorld world, out WorldRect bounds)
    {
        bounds = default;
        if (_count == 0) return false;
        if (_page.Resolve(world, _sprite) < 0) return false;
        var mesh = BuildGeometry();
        if (mesh.IsEmpty) return false;
        bounds = mesh.Bounds();
        return true;
    }

    public override void Draw(RenderContext context) => _mesh.Draw(context, _sprite, _page.Resolve(context.World, _sprite), Material);
}
