using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Engine.Input;

/// <summary>
/// Short key names as the game and input scripts write them ("escape", "r", "space", "1", "up", "f11")
/// next to the enum names ("Escape", "D1", "Up").
/// </summary>
public static class KeyNames
{
    private static readonly Dictionary<string, Keys> Map = Build();

    private static Dictionary<string, Keys> Build()
    {
        var m = new Dictionary<string, Keys>(StringComparer.OrdinalIgnoreCase);
        foreach (var k in Enum.GetValues<Keys>()) m.TryAdd(k.ToString(), k);
        for (int i = 0; i <= 9; i++) m[i.ToString()] = Keys.D0 + i;
        m["esc"] = Keys.Escape; m["back"] = Keys.Escape;   // the device back key is Escape on desktop
        m["return"] = Keys.Enter; m["enter"] = Keys.Enter;
        m["up arrow"] = Keys.Up; m["down arrow"] = Keys.Down; m["left arrow"] = Keys.Left; m["right arrow"] = Keys.Right;
        m["left shift"] = Keys.LeftShift; m["right shift"] = Keys.RightShift;
        m["left ctrl"] = Keys.LeftControl; m["right ctrl"] = Keys.RightControl;
        m["left alt"] = Keys.LeftAlt; m["right alt"] = Keys.RightAlt;
        return m;
    }

    public static bool TryParse(string name, out Keys key) => Map.TryGetValue(name.Trim(), out key);

    public static Keys Parse(string name)
        => TryParse(name, out var k) ? k : throw new FormatException($"'{name}' is not a key name");
}
