using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;

namespace Chunkfall.Engine.Audio;

/// <summary>
/// Streams the mixer to MonoGame's sound output: one <see cref="DynamicSoundEffectInstance"/> (stereo,
/// 16-bit) kept a few short buffers ahead. The device clock drives the mixer: each pump renders only as
/// many chunks as the device has used up. When no device exists, or it fails later, the output turns
/// inactive and never throws; the audio system then advances the mixer silently on real time.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    /// <summary>Frames per submitted buffer (about 23 ms at 44.1 kHz).</summary>
    public const int DefaultChunkFrames = 1024;
    /// <summary>Buffers kept queued: the latency is roughly this many chunks.</summary>
    public const int DefaultQueuedBuffers = 3;

    private DynamicSoundEffectInstance? _instance;
    private readonly float[] _mix;
    private readonly byte[] _pcm;
    private readonly int _queued;

    private AudioOutput(DynamicSoundEffectInstance instance, int chunkFrames, int queuedBuffers)
    {
        _instance = instance;
        _queued = queuedBuffers;
        _mix = new float[chunkFrames * 2];
        _pcm = new byte[chunkFrames * 4];
    }

    public bool IsActive => _instance is not null;

    /// <summary>Why the output went silent (null while active).</summary>
    public string? FailureReason { get; private set; }

    /// <summary>Frames handed to the device so far.</summary>
    public long SubmittedFrames { get; private set; }

    /// <summary>
    /// Opens the sound output, or returns null with the reason when there is no usable device
    /// (<see cref="NoAudioHardwareException"/>, a missing OpenAL library, ...).
    /// </summary>
    public static AudioOutput? TryCreate(int sampleRate, out string? failure,
        int chunkFrames = DefaultChunkFrames, int queuedBuffers = DefaultQueuedBuffers)
    {
        try
        {
            var instance = new DynamicSoundEffectInstance(sampleRate, AudioChannels.Stereo);
            failure = null;
            return new AudioOutput(instance, chunkFrames, Math.Max(1, queuedBuffers));
        }
        catch (NoAudioHardwareException e) { failure = "no audio hardware: " + e.Message; }
        catch (Exception e) { failure = e.GetType().Name + ": " + e.Message; }
        return null;
    }

    /// <summary>
    /// Tops the device queue up from <paramref name="mixer"/>. Returns the frames rendered (0 when the queue
    /// is full or the output is inactive). A device error turns the output inactive.
    /// </summary>
    public int Pump(Mixer mixer, bool runDispatcher = true)
    {
        var inst = _instance;
        if (inst is null) return 0;
        int rendered = 0;
        try
        {
            // Processed buffers are only released (and PendingBufferCount only drops) in the dispatcher.
            if (runDispatcher) FrameworkDispatcher.Update();
            while (inst.PendingBufferCount < _queued)
            {
                mixer.Render(_mix);
                WavFile.FloatToPcm16(_mix, _pcm);
                inst.SubmitBuffer(_pcm, 0, _pcm.Length);
                rendered += _mix.Length / 2;
            }
            if (inst.State != SoundState.Playing) inst.Play();
        }
        catch (Exception e)
        {
            Fail(e.GetType().Name + ": " + e.Message);
        }
        SubmittedFrames += rendered;
        return rendered;
    }

    private void Fail(string reason)
    {
        FailureReason = reason;
        var inst = _instance;
        _instance = null;
        try { inst?.Dispose(); } catch { /* the device is gone already */ }
    }

    public void Dispose()
    {
        var inst = _instance;
        _instance = null;
        try { inst?.Stop(); inst?.Dispose(); } catch { /* shutting down */ }
    }
}
