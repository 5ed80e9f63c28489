using Chunkfall.Engine.Core;

namespace Chunkfall.Content.Art;

/// <summary>
/// Every colour the art recipes use. One bright cartoon palette: sky blues and warm oranges for the city,
/// deep violets and cyan neon for space, steel and magenta neon for the fortress. Hazards read red/orange,
/// friends and pick-ups warm, ground neutral. Recipes derive shades from these with <see cref="Shade"/>.
/// </summary>
public static class Palette
{
    // Lines and light
    public static readonly ColorF Navy = Hex("#1d2145");        // every outline
    public static readonly ColorF White = Hex("#ffffff");
    public static readonly ColorF Cream = Hex("#fff4dc");       // panels, paper, highlights on warm things

    // City sky and backdrop, far to near
    public static readonly ColorF SkyTop = Hex("#3f9be8");
    public static readonly ColorF SkyHorizon = Hex("#bfe6ff");
    public static readonly ColorF SunGlow = Hex("#ffd59a");     // warm haze at the horizon
    public static readonly ColorF CityFar = Hex("#a9cdee");
    public static readonly ColorF CityMid = Hex("#7ea6da");
    public static readonly ColorF CityNear = Hex("#5b7fc4");
    public static readonly ColorF WindowLight = Hex("#ffe38a");

    // The hero
    public static readonly ColorF Orange = Hex("#ff8c2b");      // hoodie
    public static readonly ColorF Red = Hex("#ee3f3f");         // cap and scarf
    public static readonly ColorF Skin = Hex("#ffcfa3");
    public static readonly ColorF Denim = Hex("#3d5bb0");
    public static readonly ColorF Hair = Hex("#6b3d2a");

    // Pick-ups
    public static readonly ColorF Gold = Hex("#ffcb2e");
    public static readonly ColorF GoldDeep = Hex("#f0961a");
    public static readonly ColorF Silver = Hex("#d3dde8");
    public static readonly ColorF SilverDeep = Hex("#8e9db3");
    public static readonly ColorF Heart = Hex("#ff4d63");
    public static readonly ColorF Leaf = Hex("#5fd35a");        // raised checkpoint, go buttons

    // Robots and hazards
    public static readonly ColorF Steel = Hex("#9fb0c6");
    public static readonly ColorF SteelDark = Hex("#5d6c87");
    public static readonly ColorF Hazard = Hex("#ff5a2a");      // robot eyes, shots, danger
    public static readonly ColorF Fire = Hex("#ffb12b");

    // Ground
    public static readonly ColorF Stone = Hex("#c9bfae");
    public static readonly ColorF StoneDark = Hex("#8f8577");

    // Interface
    public static readonly ColorF UiBlue = Hex("#3aa6ff");

    // Space and fortress levels
    public static readonly ColorF DeepViolet = Hex("#2e1f66");
    public static readonly ColorF NeonCyan = Hex("#3ef2ff");
    public static readonly ColorF Magenta = Hex("#ff3fc8");

    /// <summary>The colour scaled toward black (<paramref name="amount"/> 0.15 = 15 % darker), alpha kept.</summary>
    public static ColorF Shade(this ColorF c, float amount) => new(c.R * (1 - amount), c.G * (1 - amount), c.B * (1 - amount), c.A);

    /// <summary>The colour moved toward white.</summary>
    public static ColorF Tint(this ColorF c, float amount) => new(c.R + (1 - c.R) * amount, c.G + (1 - c.G) * amount, c.B + (1 - c.B) * amount, c.A);

    /// <summary>The colour moved toward <paramref name="other"/>.</summary>
    public static ColorF Mix(this ColorF c, ColorF other, float t) => ColorF.Lerp(c, other, t);

    /// <summary>Less saturated (toward its own grey), for distant layers.</summary>
    public static ColorF Desaturate(this ColorF c, float amount)
    {
        float g = c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
        return ColorF.Lerp(c, new ColorF(g, g, g, c.A), amount);
    }

    private static ColorF Hex(string hex) => ColorF.FromHex(hex);
}
