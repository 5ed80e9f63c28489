using System.Reflection;

namespace Chunkfall.Bench;

/// <summary>
/// Benchmarks that print figures against the budgets. `dotnet run -c Release --project bench/Chunkfall.Bench [name...]`
/// runs the named ones (default: all). Each bench is a class with a public static Run().
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => t.Name.EndsWith("Bench") && t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes) != null)
            .OrderBy(t => t.Name).ToList();
        var chosen = args.Length == 0 ? benches : benches.Where(b => args.Any(a => b.Name.StartsWith(a, StringComparison.OrdinalIgnoreCase))).ToList();
        if (chosen.Count == 0) { Console.Error.WriteLine("benches: " + string.Join(", ", benches.Select(b => b.Name))); return 2; }
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.Name}");
            b.GetMethod("Run", Type.EmptyTypes)!.Invoke(null, null);
        }
        return 0;
    }
}
