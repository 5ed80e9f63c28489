using Chunkfall.Engine.CameraRig;
using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Level;

/// <summary>
/// Camera-rig extension that pins chosen axes of its virtual camera's followed position. A value of 0 leaves
/// that axis free, so an axis cannot be pinned to exactly 0.
/// </summary>
public class LockCamera : Behaviour, ICameraExtension
{
    public float m_XPosition;
    public float m_YPosition;
    public float m_ZPosition;

    public void PostPipelineStage(VirtualCamera vcam, int stage, ref CameraState state)
    {
        if (stage != CameraStage.Body) return;
        var raw = state.RawPosition;
        state.RawPosition = new Vector3(
            m_XPosition != 0f ? m_XPosition : raw.X,
            m_YPosition != 0f ? m_YPosition : raw.Y,
            m_ZPosition != 0f ? m_ZPosition : raw.Z);
    }
}
