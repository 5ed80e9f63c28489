/*
 * Sums the bytes the current thread allocates between Begin and End per label, so both calls must
 * run on the same thread; Print lists the 70 largest totals.
 */
namespace Chunkfall.Engine.Core;
public static class AllocProbe
{
    public static bool On;
    public static readonly Dictionary<string, (long bytes, int n)> Sum = new();
    public static long Begin() => On ? GC.GetAllocatedBytesForCurrentThread() : 0;
    public static void End(long a, string what, object? who, string? extra = null)
    {
        if (!On) return;
        long d = GC.GetAllocatedBytesForCurrentThread() - a;
        if (d <= 0) return;
        On = false;
        var key = what + " " + extra + " " + (who is Type t ? t.Name : who?.GetType().Name);
        // A key not seen yet reads as (0, 0), so its first sample stores (d, 1).
        Sum.TryGetValue(key, out var v); Sum[key] = (v.bytes + d, v.n + 1);
        On = true;
    }
    public static void Print() { foreach (var kv in Sum.OrderByDescending(k => k.Value.bytes).Take(70)) Console.WriteLine($"   {kv.Value.bytes,8} B {kv.Value.n,5}x {kv.Key}"); }
}
