using Chunkfall.Engine.Core;

namespace Chunkfall.Tween;

/// <summary>
/// "Wait, then do this" as a reusable routine body: a component that does something a moment after an event
/// (a shot after its wind-up, a flash put back) keeps one in a readonly field made by its constructor and calls
/// <see cref="after"/> each time, which allocates nothing. A new call while one is waiting starts the wait again;
/// the component going inactive or being removed drops it, like any routine.
/// </summary>
public sealed class Later : RoutineBody
{
    private readonly Action action;
    private float seconds;

    public Later(Action action) => this.action = action;

    /// <summary>Runs the action after <paramref name="wait"/> seconds of game time (at the next frame for 0).</summary>
    public Routine after(Component owner, float wait)
    {
        seconds = wait;
        return Restart(owner);
    }

    public override bool MoveNext()
    {
        if (Step == 0) return Yield(Wait.Seconds(seconds), 1);
        action();
        return false;
    }
}
