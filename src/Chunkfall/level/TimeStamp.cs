using Chunkfall.Engine.Core;

namespace Chunkfall.Level;

/// <summary>
/// The HUD's countdown clock of a timed chunk. Only what the HUD and the chunk manager use is here; the
/// countdown-clock work completes it (time bar, clock face, warning pulse, sounds, time given back while paused).
/// </summary>
public class TimeStamp : Behaviour
{
    /// <summary>Seconds left.</summary>
    [NonSerializedState] public float timeToEnd;

    public void startClock(float duration) => throw new NotImplementedException();
    public void pauseClock(bool enable) => throw new NotImplementedException();
    public void remove() => throw new NotImplementedException();
}
