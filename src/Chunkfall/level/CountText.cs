namespace Chunkfall.Level;

/// <summary>The texts of the HUD's counters ("0" to "999"), made once: a counter that moves in play (a coin
/// picked up) shows a ready string instead of formatting a new one. Larger numbers are formatted.</summary>
public static class CountText
{
    private static readonly string[] texts = make(1000);

    private static string[] make(int n)
    {
        var t = new string[n];
        for (int i = 0; i < n; i++) t[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return t;
    }

    public static string of(int n) => (uint)n < (uint)texts.Length ? texts[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
