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
        // A developer command beside the benches: writes a level's winning input script again.
        if (args.Length > 0 && args[0] == "record-runs") return RecordRuns.Run(args[1..]);
        if (args.Length > 0 && args[0] == "trace-run") return TraceRun.Run(args[1..]);
        // "--name value" pairs after the bench names go to a bench that takes them (Level1 --level 3).
        var options = new List<string>();
        for (int i = 0; i < args.Length; i++)
            if (args[i].StartsWith("--", StringComparison.Ordinal)) { options.Add(args[i]); if (i + 1 < args.Length) options.Add(args[++i]); }
        args = args.Where((a, i) => !options.Contains(a)).ToArray();
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => t.Name.EndsWith("Bench") && t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes) != null)
            .OrderBy(t => t.Name).ToList();
        var chosen = args.Length == 0 ? benches : benches.Where(b => args.Any(a => b.Name.Equals(a, StringComparison.OrdinalIgnoreCase) || b.Name.StartsWith(a, StringComparison.OrdinalIgnoreCase))).ToList();
        if (args.Length == 1 && chosen.Count > 1 && chosen.FirstOrDefault(b => b.Name.Equals(args[0], StringComparison.OrdinalIgnoreCase)) is { } exact) chosen = new() { exact };
        if (chosen.Count == 0) { Console.Error.WriteLine("benches: " + string.Join(", ", benches.Select(b => b.Name))); return 2; }
        if (chosen.Count == 1)
        {
            Console.WriteLine($"== {chosen[0].Name}");
            var withOptions = chosen[0].GetMethod("Run", BindingFlags.Public | BindingFlags.Static, new[] { typeof(string[]) });
            if (options.Count > 0 && withOptions != null) withOptions.Invoke(null, new object[] { options.ToArray() });
            else chosen[0].GetMethod("Run", Type.EmptyTypes)!.Invoke(null, null);
            return 0;
        }
        // One process per bench: cold-start figures stay cold, and a window bench gets the process's only window.
        int failed = 0;
        foreach (var b in chosen)
        {
            var psi = new System.Diagnostics.ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
            var dll = typeof(Program).Assembly.Location;
            if (!Environment.ProcessPath!.EndsWith("Chunkfall.Bench", StringComparison.Ordinal)) psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add(b.Name);
            foreach (var o in options) psi.ArgumentList.Add(o);
            using var p = System.Diagnostics.Process.Start(psi)!;
            p.WaitForExit();
            if (p.ExitCode != 0) { failed++; Console.WriteLine($"   ({b.Name} exited with {p.ExitCode})"); }
        }
        return failed == 0 ? 0 : 1;
    }
}
