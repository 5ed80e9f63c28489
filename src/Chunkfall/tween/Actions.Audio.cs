using System.Collections;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;

namespace Chunkfall.Tween;

// Tweens of audio sources.
public partial class Actions
{
    /// <summary>Volume to <paramref name="toVolume"/>, linear, scaled time (a fade holds while paused).</summary>
    public static IEnumerator soundFade(AudioSource source, float toVolume, float duration)
    {
        if (!source.Exists()) yield break;
        float startVolume = source.Volume;
        float endVolume = toVolume;
        var clock = new TweenClock(duration, false);
        while (!clock.finished)
        {
            float f = clock.advance();
            if (source.Exists()) source.Volume = lerp(startVolume, endVolume, f);
            yield return null;
        }
    }
}
