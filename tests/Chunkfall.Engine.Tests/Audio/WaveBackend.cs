using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Chunkfall.Engine.Tests.Audio;

/// <summary>
/// Points OpenAL at its wave-file backend for this whole test process, before anything opens a device, so
/// tests hear what the game would play (CI machines have no sound card). An ALSOFT_CONF set from outside wins.
/// The file grows while the process runs (silence included, about 10 MB a minute) and is removed at exit.
/// </summary>
internal static class WaveBackend
{
    public static string? OutputFile { get; private set; }

    [ModuleInitializer]
    internal static void Configure()
    {
        if (Environment.GetEnvironmentVariable("ALSOFT_CONF") is { Length: > 0 }) return;
        var dir = Path.Combine(Path.GetTempPath(), $"chunkfall-audio-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(dir, true); } catch (IOException) { } };
        OutputFile = Path.Combine(dir, "out.wav");
        var conf = Path.Combine(dir, "wave.conf");
        File.WriteAllText(conf,
            "[general]\ndrivers=wave\nfrequency=44100\nsample-type=int16\nchannels=stereo\n" +
            $"[wave]\nfile={OutputFile}\n");
        // OpenAL reads the native environment, which Environment.SetEnvironmentVariable does not touch on Unix.
        if (OperatingSystem.IsWindows()) Environment.SetEnvironmentVariable("ALSOFT_CONF", conf);
        else setenv("ALSOFT_CONF", conf, 1);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);
}
