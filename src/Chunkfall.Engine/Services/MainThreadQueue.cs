using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Services;

/// <summary>
/// Hands work from background threads (HTTP answers) to the game thread. Posted actions run at the start of a
/// later frame, in the input phase, in the order they were posted; an action posted while the queue is being
/// drained waits for the next frame. A throwing action is logged and the rest still run.
/// Install once: <c>runtime.AddSystem(queue)</c>.
/// </summary>
public sealed class MainThreadQueue : IFrameSystem
{
    private readonly object _lock = new();
    private List<Action> _pending = new();
    private List<Action> _running = new();

    public FramePhase Phase => FramePhase.Input;

    /// <summary>Actions waiting for the next drain.</summary>
    public int PendingCount { get { lock (_lock) return _pending.Count; } }

    /// <summary>Queues an action for the game thread; safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_lock) _pending.Add(action);
    }

    public void Run(Runtime runtime) => Drain();

    /// <summary>Runs everything posted before this call.</summary>
    public void Drain()
    {
        lock (_lock)
        {
            if (_pending.Count == 0) return;
            (_pending, _running) = (_running, _pending);
        }
        for (int i = 0; i < _running.Count; i++)
        {
            try { _running[i](); }
            catch (Exception e) { Log.Exception(e, "main-thread callback"); }
        }
        _running.Clear();
    }
}
