using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.CameraRig;

/// <summary>
/// A camera position and lens that the <see cref="CameraBrain"/> hands to the real camera while this one
/// has the highest <see cref="Priority"/>. Each frame its pipeline runs: follow the target (with dead zone
/// and damping; with no target it stays where its transform is), extensions at stage 0 (they may replace
/// the raw position), confinement of the whole view to <see cref="Confiner"/>, then shake at the noise
/// stage. The followed, confined position is written back to the transform, so moving the transform while
/// nothing is followed is a teleport, and following again starts from there.
/// </summary>
public sealed class VirtualCamera : Component
{
    // Damping reaches 99 % of the way in the damping time.
    private const float LogResidual = -4.6051702f;

    public int Priority = 10;
    /// <summary>What to follow; none: the camera stays where it is put.</summary>
    public Transform? Follow;
    /// <summary>Half the view's height in world units.</summary>
    public float LensOrthoSize = 5f;
    /// <summary>Added to the target's position.</summary>
    public Vector2 FollowOffset;
    /// <summary>Seconds to catch up with the target on each axis (0: at once).</summary>
    public Vector2 Damping = new(0.5f, 0.5f);
    /// <summary>Width and height of the box around the view centre in which the target moves freely.</summary>
    public Vector2 DeadZone;
    /// <summary>The whole view is kept inside this outline, read afresh every frame.</summary>
    public PolygonArea? Confiner;

    /// <summary>Shake strength: 0 is still; 1 shakes by <see cref="NoiseAmplitude"/>.</summary>
    public float NoiseAmplitudeGain;
    /// <summary>Shake speed multiplier.</summary>
    public float NoiseFrequencyGain = 1f;
    /// <summary>Shake offset in world units at gain 1.</summary>
    public float NoiseAmplitude = 0.5f;
    /// <summary>Base shake rate in cycles per second at gain 1.</summary>
    public float NoiseFrequency = 1.5f;

    [NonSerializedState] public CameraState State;
    /// <summary>False until the first update after enabling: the first frame jumps to the target without damping.</summary>
    [NonSerializedState] public bool PreviousStateIsValid;

    private readonly List<ICameraExtension> _extraExtensions = new();
    private readonly List<Vector2> _confinePoints = new(16);
    private readonly ViewConfiner _confiner = new();
    private float _noiseTime;
    internal long EnableSeq;

    public override void OnEnable()
    {
        PreviousStateIsValid = false;
        CameraBrain.Of(Runtime).Register(this);
    }

    public override void OnDisable() => CameraBrain.Of(Runtime).Unregister(this);

    /// <summary>Adds an extension that is not a component on this object.</summary>
    public void AddExtension(ICameraExtension e) { if (!_extraExtensions.Contains(e)) _extraExtensions.Add(e); }
    public void RemoveExtension(ICameraExtension e) => _extraExtensions.Remove(e);

    /// <summary>The view box this camera shows for a screen of the given aspect (width over height).</summary>
    public Vector2 ViewHalfExtents(float aspect) => new(LensOrthoSize * aspect, LensOrthoSize);

    /// <summary>Runs the pipeline for one frame.</summary>
    public void UpdateState(float deltaTime, float aspect)
    {
        var state = new CameraState { RawPosition = Transform.Position, OrthographicSize = LensOrthoSize };

        // Body: follow.
        var target = Follow;
        if (target.Exists())
        {
            var raw = new Vector2(state.RawPosition.X, state.RawPosition.Y);
            var delta = target!.Position2 + FollowOffset - raw;
            delta = new Vector2(OutsideDeadZone(delta.X, DeadZone.X), OutsideDeadZone(delta.Y, DeadZone.Y));
            if (PreviousStateIsValid)
                delta = new Vector2(delta.X * Damp(Damping.X, deltaTime), delta.Y * Damp(Damping.Y, deltaTime));
            state.RawPosition += new Vector3(delta, 0);
        }
        RunExtensions(CameraStage.Body, ref state);
        Confine(ref state, aspect);

        RunExtensions(CameraStage.Aim, ref state);

        // Noise: an offset that never feeds back into following.
        _noiseTime += deltaTime * NoiseFrequencyGain * NoiseFrequency;
        if (NoiseAmplitudeGain != 0f)
        {
            float amp = NoiseAmplitudeGain * NoiseAmplitude;
            state.PositionCorrection += new Vector3(amp * Wave(_noiseTime, 0.13f, 1.71f, 4.07f), amp * Wave(_noiseTime * 1.13f, 2.9f, 0.61f, 5.3f), 0);
        }
        RunExtensions(CameraStage.Noise, ref state);
        RunExtensions(CameraStage.Finalize, ref state);

        Transform.Position = state.RawPosition;
        State = state;
        PreviousStateIsValid = true;
    }

    private void Confine(ref CameraState state, float aspect)
    {
        var area = Confiner;
        if (!area.Exists() || !area!.GameObject.ActiveInHierarchy) return;
        area.GetWorldPoints(_confinePoints);
        var half = new Vector2(state.OrthographicSize * aspect, state.OrthographicSize);
        var c = _confiner.Confine(_confinePoints, new Vector2(state.RawPosition.X, state.RawPosition.Y), half);
        state.RawPosition = new Vector3(c, state.RawPosition.Z);
    }

    private void RunExtensions(int stage, ref CameraState state)
    {
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is ICameraExtension e && c.IsActiveAndEnabled) Call(e, stage, ref state);
        }
        for (int i = 0; i < _extraExtensions.Count; i++) Call(_extraExtensions[i], stage, ref state);
    }

    private void Call(ICameraExtension e, int stage, ref CameraState state)
    {
        try { e.PostPipelineStage(this, stage, ref state); }
        catch (Exception ex) { Log.Exception(ex, e); }
    }

    private static float OutsideDeadZone(float d, float zone)
    {
        float h = zone * 0.5f;
        return d > h ? d - h : d < -h ? d + h : 0f;
    }

    /// <summary>Fraction of the remaining distance covered this frame.</summary>
    private static float Damp(float time, float dt)
    {
        if (time <= 0f) return 1f;
        if (dt <= 0f) return 0f;
        return 1f - MathF.Exp(LogResidual / time * dt);
    }

    // Smooth, non-repeating wobble in about −1…1 from three incommensurate sines.
    private static float Wave(float t, float p0, float p1, float p2)
    {
        const float Tau = MathF.PI * 2f;
        return 0.55f * MathF.Sin(Tau * t + p0) + 0.3f * MathF.Sin(Tau * 2.31f * t + p1) + 0.15f * MathF.Sin(Tau * 4.17f * t + p2);
    }
}
