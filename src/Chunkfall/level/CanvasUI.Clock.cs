using Chunkfall.Engine.Core;

namespace Chunkfall.Level;

// The countdown clock of timed chunks, reached through the HUD by the chunk manager, the character and the menus.
public partial class CanvasUI
{
    private TimeStamp? clock => timeStamp.Exists() ? timeStamp!.GameObject.GetComponent<TimeStamp>() : null;

    public void showTimeStamp(float duration) => clock?.startClock(duration);

    /// <summary>Pauses or resumes the clock; a clock that is not on screen is left alone.</summary>
    public void pauseTimeStamp(bool enable)
    {
        var c = clock;
        if (c != null && c.GameObject.ActiveInHierarchy) c.pauseClock(enable);
    }

    public void removeTimeStamp() => clock?.remove();

}
