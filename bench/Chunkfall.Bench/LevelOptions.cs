namespace Chunkfall.Bench;

/// <summary>The level benches' options: `--level N` (default 1) and `--script FILE` (default levelNN-win.input).</summary>
internal static class LevelOptions
{
    /// <summary>Settings a level sets once per install (tutorials seen): cleared before each pass.</summary>
    public static readonly string[] OnceKeys = ["wallJumpTut", "boostJumpTut", "powerUpTutorial"];

    public static (int Level, string Script) Parse(string[] options)
    {
        int level = 1;
        string? script = null;
        for (int i = 0; i + 1 < options.Length; i += 2)
        {
            if (options[i] == "--level" && int.TryParse(options[i + 1], out int l) && l >= 1) level = l;
            else if (options[i] == "--script") script = options[i + 1];
            else throw new ArgumentException($"unknown level bench option '{options[i]}' (use --level N, --script FILE)");
        }
        return (level, script ?? $"level{level:00}-win.input");
    }
}
