using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.CameraRig;

/// <summary>
/// Runs every enabled virtual camera's pipeline once a frame (after the late steps) and gives the main
/// camera the view of the live one: the highest priority, the most recently enabled among equals. A change
/// of live camera is a cut, or a blend of <see cref="DefaultBlend"/> seconds from the view shown at the switch.
/// </summary>
public sealed class CameraBrain : IFrameSystem
{
    private readonly List<VirtualCamera> _cameras = new(4);
    private long _enableSeq;
    private VirtualCamera? _live;
    private CameraState _blendFrom;
    private float _blendTime, _blendDuration;

    public FramePhase Phase => FramePhase.Camera;

    /// <summary>Seconds a switch of live camera blends over; 0 cuts.</summary>
    public float DefaultBlend { get; set; }

    /// <summary>The virtual camera whose view the main camera shows.</summary>
    public VirtualCamera? ActiveVirtualCamera => _live;
    public bool IsBlending => _blendDuration > 0 && _blendTime < _blendDuration;
    public IReadOnlyList<VirtualCamera> VirtualCameras => _cameras;

    /// <summary>The runtime's brain, added to it on first use.</summary>
    public static CameraBrain Of(Runtime runtime)
    {
        var b = runtime.Services.Get<CameraBrain>();
        if (b != null) return b;
        b = new CameraBrain();
        runtime.Services.Set(b);
        runtime.AddSystem(b);
        return b;
    }

    internal void Register(VirtualCamera v)
    {
        v.EnableSeq = ++_enableSeq;
        if (!_cameras.Contains(v)) _cameras.Add(v);
    }

    internal void Unregister(VirtualCamera v) => _cameras.Remove(v);

    public void Run(Runtime runtime)
    {
        float dt = runtime.Time.DeltaTime;
        float aspect = Display.Of(runtime).Aspect;
        VirtualCamera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var v = _cameras[i];
            v.UpdateState(dt, aspect);
            if (best == null || v.Priority > best.Priority || (v.Priority == best.Priority && v.EnableSeq > best.EnableSeq)) best = v;
        }
        var camera = RenderWorld.Of(runtime).MainCamera;
        if (best == null) { _live = null; return; }

        if (best != _live)
        {
            if (_live != null && DefaultBlend > 0f && camera != null)
            {
                _blendFrom = new CameraState { RawPosition = camera.Transform.Position, OrthographicSize = camera.OrthographicSize };
                _blendTime = 0f;
                _blendDuration = DefaultBlend;
            }
            else _blendDuration = 0f;
            _live = best;
        }

        var view = best.State;
        if (IsBlending)
        {
            _blendTime += dt;
            float t = MathEx.Clamp01(_blendTime / _blendDuration);
            view = CameraState.Lerp(_blendFrom, view, t * t * (3f - 2f * t));
        }
        if (camera == null) return;
        var final = view.FinalPosition;
        camera.Transform.Position = new Vector3(final.X, final.Y, camera.Transform.Position.Z);
        camera.OrthographicSize = view.OrthographicSize;
    }
}
