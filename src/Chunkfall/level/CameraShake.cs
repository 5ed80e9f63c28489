using Chunkfall.Engine.CameraRig;
using Chunkfall.Engine.Core;
using Chunkfall.Tween;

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

    // The ends of the shakes in progress, kept (a boss landing shakes the camera again and again): a few
    // timers in turn, each shake its own, so the first one to end still stills the camera.
    private readonly Later[] ends;
    private int nextEnd;

    public CameraShake()
    {
        ends = new Later[4];
        for (int i = 0; i < ends.Length; i++) ends[i] = new Later(still);
    }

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
        if (noise.Exists())
        {
            noise!.NoiseAmplitudeGain = amount;
            noise.NoiseFrequencyGain = frequency;
        }
        ends[nextEnd].after(this, duration);
        nextEnd = (nextEnd + 1) % ends.Length;
    }

    private void still()
    {
        if (noise.Exists()) noise!.NoiseAmplitudeGain = 0f;
    }
}
