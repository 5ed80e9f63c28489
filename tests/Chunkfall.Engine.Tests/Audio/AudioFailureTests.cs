/*
 * Asks for an output device at an impossible rate and checks that the system falls back to
 * silence, keeps the reason, and logs it on one line only.
 */
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Tests.Audio;

public class AudioFailureTests
{
    [Fact]
    public void A_device_that_cannot_be_opened_is_logged_once_with_its_reason_and_the_game_plays_silently()
    {
        // The recent log is static, so sound lines left by earlier tests would spoil the count.
        Log.ClearRecent();
        using var audio = AudioSystem.CreateWithDevice(sampleRate: 1); // no device takes 1 Hz

        Assert.True(audio.IsSilent);
        Assert.NotNull(audio.OpenFailure);
        var line = Assert.Single(Log.RecentLines, l => l.Contains("sound:"));
        Assert.Contains(audio.OpenFailure!, line);
        // Ten frames of updates would expose a failure that is reported again on each update.
        for (int i = 0; i < 10; i++) audio.Update(1 / 60f);
        Assert.Single(Log.RecentLines, l => l.Contains("sound:"));
    }
}
