namespace Chunkfall.Engine.Core;

/// <summary>The engine's log: to stderr by default; tests and the runner can capture it.</summary>
public static class Log
{
    public static Action<string> Sink { get; set; } = line => Console.Error.WriteLine(line);
    /// <summary>Every line since start-up or the last <see cref="ClearRecent"/>, for tests (bounded).</summary>
    private static readonly Queue<string> Recent = new();

    public static IReadOnlyCollection<string> RecentLines { get { lock (Recent) return Recent.ToArray(); } }
    public static void ClearRecent() { lock (Recent) Recent.Clear(); }

    public static void Info(string message) => Write(message);
    public static void Warn(string message) => Write("warning: " + message);
    public static void Error(string message) => Write("error: " + message);

    public static void Exception(Exception e, object? where = null)
        => Write($"error: {(where == null ? "" : where + ": ")}{e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    private static void Write(string line)
    {
        lock (Recent)
        {
            Recent.Enqueue(line);
            while (Recent.Count > 500) Recent.Dequeue();
        }
        Sink(line);
    }
}
