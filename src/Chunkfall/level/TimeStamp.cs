using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Level;

/// <summary>
/// The HUD's countdown clock of a timed chunk: started, paused and removed through the HUD; the chunk
/// manager watches <see cref="timeToEnd"/>. Only the count itself is here; the countdown-clock work
/// completes it (time bar, clock face, last-fifth warning pulse, sounds, the second given back while paused).
/// </summary>
public class TimeStamp : Behaviour
{
    /// <summary>Seconds left.</summary>
    [NonSerializedState] public float timeToEnd;
    /// <summary>The clock is running.</summary>
    [NonSerializedState] public bool shouldUpdate;
    /// <summary>The clock's y scale when created: its shown scale.</summary>
    [NonSerializedState] public float startScale = 1f;

    public override void Awake()
    {
        startScale = Transform.LocalScale.Y;
        Transform.LocalScale = Vector3.Zero;
    }

    public void startClock(float duration)
    {
        GameObject.SetActive(true);
        shouldUpdate = true;
        timeToEnd = duration;
        Transform.LocalScale = new Vector3(startScale, startScale, 1f);
    }

    public void pauseClock(bool enable) => shouldUpdate = !enable;

    /// <summary>Time is up at once; the next frame of a running clock closes it.</summary>
    public void remove() => timeToEnd = 0f;

    public override void Update()
    {
        if (!shouldUpdate) return;
        timeToEnd -= Time.DeltaTime;
        if (timeToEnd > 0f) return;
        shouldUpdate = false;
        Transform.LocalScale = Vector3.Zero;
        GameObject.SetActive(false);
    }
}
