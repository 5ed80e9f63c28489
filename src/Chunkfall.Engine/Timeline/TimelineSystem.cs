using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Timeline;

/// <summary>
/// Moves every playing timeline player on, once per frame in the animation phase. Install it before the
/// <see cref="AnimationSystem"/> so that states a timeline plays this frame are shown this frame. Players join
/// when they are enabled (those already enabled join at <see cref="Install"/>).
/// </summary>
public sealed class TimelineSystem : IFrameSystem
{
    private readonly SlotList<TimelinePlayer> _players = new();

    public FramePhase Phase => FramePhase.Animation;

    public int Count => _players.Count;

    /// <summary>The runtime's timeline system, added if it has none.</summary>
    public static TimelineSystem Install(Runtime runtime)
    {
        var s = runtime.GetSystem<TimelineSystem>();
        if (s == null)
        {
            s = new TimelineSystem();
            runtime.AddSystem(s);
            foreach (var p in runtime.FindAll<TimelinePlayer>())
                if (p.IsActiveAndEnabled) p.Join(s);
        }
        return s;
    }

    internal void Add(TimelinePlayer p) => _players.Add(p);
    internal void Remove(TimelinePlayer p) => _players.Remove(p);

    public void Run(Runtime runtime)
    {
        float scaled = runtime.Time.DeltaTime, real = runtime.Time.UnscaledDeltaTime;
        int n = _players.Prepare();
        for (int i = 0; i < n; i++)
        {
            var p = _players[i];
            if (p == null || !p.IsPlaying || !p.IsActiveAndEnabled) continue;
            try { p.Advance(p.UpdateMode == TimelineUpdateMode.UnscaledGameTime ? real : scaled); }
            catch (Exception e) { Log.Exception(e, p); }
        }
    }
}
