namespace Chunkfall.Engine.Core;

/// <summary>
/// Kept bodies of one kind for a routine that may run several times at once (a shot still in flight when the
/// next one starts, rows falling side by side): <see cref="Free"/> hands out one that is not running, making a
/// new one only when all are busy, so steady play reuses them. Keep it in a private readonly field made by the
/// constructor, like a single <see cref="RoutineBody"/>, and restart what <see cref="Free"/> returns at once.
/// </summary>
public sealed class RoutineBodies<T> : IRoutineBodies where T : RoutineBody, new()
{
    private readonly List<T> _bodies = new(2);

    void IRoutineBodies.PrepareOne(Component owner)
    {
        if (_bodies.Count == 0) _bodies.Add(new T());
        RoutineScheduler.Keep(_bodies[0], owner);
    }

    /// <summary>
    /// Makes <paramref name="count"/> bodies now, each with its routine object for <paramref name="owner"/>
    /// (<see cref="RoutineBody.Prepare"/>): call it from the owner's constructor with the most runs it has at once.
    /// </summary>
    public void Prepare(Component owner, int count)
    {
        while (_bodies.Count < count) _bodies.Add(new T());
        foreach (var b in _bodies) b.Prepare(owner);
    }

    /// <summary>A body not running now (the same one again once it has ended).</summary>
    public T Free()
    {
        foreach (var b in _bodies)
            if (!b.IsRunning) return b;
        var made = new T();
        _bodies.Add(made);
        return made;
    }
}

/// <summary>A set of kept bodies that can make its first one ahead of play.</summary>
internal interface IRoutineBodies
{
    void PrepareOne(Component owner);
}
