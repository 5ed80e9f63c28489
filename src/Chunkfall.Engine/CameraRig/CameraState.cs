using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.CameraRig;

/// <summary>The stages of a virtual camera's pipeline, in order; extensions are called after each.</summary>
public static class CameraStage
{
    /// <summary>Following: the raw position is worked out (extensions may replace it, then confinement applies).</summary>
    public const int Body = 0;
    public const int Aim = 1;
    /// <summary>Shake: added as a position correction, never fed back into following.</summary>
    public const int Noise = 2;
    public const int Finalize = 3;
    public const int Count = 4;
}

/// <summary>A virtual camera's working state while its pipeline runs, and its result.</summary>
public struct CameraState
{
    /// <summary>Where following put the camera (before shake).</summary>
    public Vector3 RawPosition;
    /// <summary>Offsets added after following (shake).</summary>
    public Vector3 PositionCorrection;
    public float OrthographicSize;

    public readonly Vector3 FinalPosition => RawPosition + PositionCorrection;

    public static CameraState Lerp(in CameraState a, in CameraState b, float t) => new()
    {
        RawPosition = Vector3.Lerp(a.FinalPosition, b.FinalPosition, t),
        PositionCorrection = Vector3.Zero,
        OrthographicSize = a.OrthographicSize + (b.OrthographicSize - a.OrthographicSize) * t,
    };
}

/// <summary>Code that adjusts a virtual camera between its stages. Components on the camera's object that implement it are called.</summary>
public interface ICameraExtension
{
    void PostPipelineStage(VirtualCamera vcam, int stage, ref CameraState state);
}
