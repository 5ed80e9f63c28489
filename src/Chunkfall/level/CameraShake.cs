using Chunkfall.Engine.CameraRig;
using Chunkfall.Engine.Core;

namespace Chunkfall.Level;

/// <summary>A short shake of the gameplay camera it sits on, on request.</summary>
public class CameraShake : Behaviour
{
    public static CameraShake? Instance;
    [NonSerializedState] public VirtualCamera? noise;

    public void shake(float amount, float frequency, float duration) => throw new NotImplementedException();
}
