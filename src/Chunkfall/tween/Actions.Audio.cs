using System.Collections;
using Chunkfall.Engine.Audio;

namespace Chunkfall.Tween;

// Tweens of audio sources.
public partial class Actions
{
    /// <summary>Volume to <paramref name="toVolume"/>, linear, scaled time (a fade holds while paused).</summary>
    public static IEnumerator soundFade(AudioSource source, float toVolume, float duration) => new Tween().soundFade(source, toVolume, duration);
}
