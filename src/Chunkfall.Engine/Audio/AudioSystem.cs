using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Audio;

/// <summary>
/// Owns the mixer and the sound output, and runs audio once per frame on real (unscaled) time:
/// sets each spatial voice's distance gain from the active listener, then feeds the device, or, with no
/// device, renders the elapsed real time into a scratch buffer so that positions, delays and "is playing"
/// behave exactly as they would with sound.
/// <para>The active listener is the most recently enabled one. With no listener, spatial voices play at full
/// loudness (there is nothing to measure against).</para>
/// </summary>
public sealed class AudioSystem : IFrameSystem, IDisposable
{
    /// <summary>Longest stretch one silent update renders; a long stall does not become a huge render.</summary>
    public const float MaxSilentStep = 1f;

    private readonly float[] _scratch = new float[2 * 1024];
    private readonly List<IAudioPosition> _listeners = new();
    private double _silentCarry;

    public AudioSystem(Mixer mixer, AudioOutput? output)
    {
        Mixer = mixer;
        Output = output;
    }

    /// <summary>A system that tries to open the device and stays silent when it cannot.</summary>
    public static AudioSystem CreateWithDevice(int sampleRate = Mixer.DefaultSampleRate)
    {
        var output = AudioOutput.TryCreate(sampleRate, out var failure);
        if (failure != null) Log.Warn($"sound: the device cannot be opened, playing silently ({failure})");
        return new AudioSystem(new Mixer(sampleRate), output) { OpenFailure = failure };
    }

    /// <summary>A system with no device at all (tests, headless runs).</summary>
    public static AudioSystem CreateSilent(int sampleRate = Mixer.DefaultSampleRate) => new(new Mixer(sampleRate), null);

    public Mixer Mixer { get; }
    public AudioOutput? Output { get; private set; }
    /// <summary>Why the device could not be opened at start, if it could not.</summary>
    public string? OpenFailure { get; private set; }
    /// <summary>True when nothing reaches a speaker (no device, or it failed).</summary>
    public bool IsSilent => Output is not { IsActive: true };

    /// <summary>The listener spatial voices are measured against, or null.</summary>
    public IAudioPosition? ActiveListener => _listeners.Count > 0 ? _listeners[^1] : null;

    public void AddListener(IAudioPosition listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(IAudioPosition listener) => _listeners.Remove(listener);

    /// <summary>Audio runs last in the frame, after everything that may have started or moved a sound.</summary>
    public FramePhase Phase => FramePhase.EndOfFrame;

    /// <summary>Frame-loop entry: advances on the real frame time; the time scale never applies to audio.</summary>
    public void Run(Runtime runtime) => Update(runtime.Time.UnscaledDeltaTime);

    /// <summary>Call once per frame with the real (unscaled) frame time.</summary>
    public void Update(float realDelta)
    {
        UpdateSpatialGains();
        if (Output is { IsActive: true } output)
        {
            output.Pump(Mixer);
            if (output.IsActive) return;
            Output = null;   // device lost: carry on silently from here
            Log.Warn($"sound: the device stopped, playing silently ({output.FailureReason})");
        }
        AdvanceSilently(realDelta);
    }

    private void UpdateSpatialGains()
    {
        var listener = ActiveListener;
        Vector3 at = listener?.AudioPosition ?? Vector3.Zero;
        for (int i = 0; i < Mixer.ActiveVoiceCount; i++)
        {
            var v = Mixer.GetActiveVoice(i);
            if (!v.Spatial) continue;
            v.SpatialGain = listener is null ? 1f : DistanceGain(Vector3.Distance(at, v.Emitter?.AudioPosition ?? v.Position), v.MinDistance, v.MaxDistance);
        }
    }

    /// <summary>Linear roll-off: 1 up to <paramref name="min"/>, 0 from <paramref name="max"/> on.</summary>
    public static float DistanceGain(float distance, float min, float max)
    {
        if (distance <= min) return 1f;
        if (distance >= max || max <= min) return 0f;
        return 1f - (distance - min) / (max - min);
    }

    private void AdvanceSilently(float realDelta)
    {
        if (!(realDelta > 0f)) return;
        _silentCarry += Math.Min(realDelta, MaxSilentStep) * (double)Mixer.SampleRate;
        int frames = (int)_silentCarry;
        _silentCarry -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, _scratch.Length / 2);
            Mixer.Render(_scratch.AsSpan(0, n * 2));
            frames -= n;
        }
    }

    public void Dispose()
    {
        Output?.Dispose();
        Output = null;
    }
}
