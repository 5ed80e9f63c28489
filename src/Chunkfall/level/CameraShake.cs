using System.Collections;
using Chunkfall.Engine.CameraRig;
using Chunkfall.Engine.Core;

namespace Chunkfall.Level;

/// <summary>
/// A short shake of the gameplay camera it sits on, on request through <see cref="Instance"/>. Shakes are not
/// merged: the first one to end stills the camera.
/// </summary>
public class CameraShake : Behaviour
{
    /// <summary>The shake component started last.</summary>
    public static CameraShake? Instance;
    /// <summary>The virtual camera whose noise gains are driven.</summary>
    [NonSerializedState] public VirtualCamera? noise;

    public override void Start()
    {
        Instance = this;
        noise = GetComponent<VirtualCamera>();
        if (noise != null) noise.NoiseAmplitudeGain = 0f;
    }

    public override void OnDestroy()
    {
        // A shake asked for after this scene is gone must not reach a dead camera.
        if (Instance == this) Instance = null;
    }

    public void shake(float amount, float frequency, float duration)
    {
        if (!GameObject.ActiveInHierarchy) return;
        StartRoutine(shakeSequence(amount, frequency, duration));
    }

    private IEnumerator shakeSequence(float amount, float frequency, float duration)
    {
        if (noise.Exists())
        {
            noise!.NoiseAmplitudeGain = amount;
            noise.NoiseFrequencyGain = frequency;
        }
        yield return Wait.Seconds(duration);
        if (noise.Exists()) noise!.NoiseAmplitudeGain = 0f;
    }
}
