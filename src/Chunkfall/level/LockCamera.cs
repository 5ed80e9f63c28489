using Chunkfall.Engine.CameraRig;
using Chunkfall.Engine.Core;

namespace Chunkfall.Level;

/// <summary>Pins chosen axes of a virtual camera's position (0 leaves an axis free).</summary>
public class LockCamera : Behaviour, ICameraExtension
{
    public float m_XPosition;
    public float m_YPosition;
    public float m_ZPosition;

    public void PostPipelineStage(VirtualCamera vcam, int stage, ref CameraState state) => throw new NotImplementedException();
}
