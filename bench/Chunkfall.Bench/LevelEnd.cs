using Chunkfall.Engine.Core;

namespace Chunkfall.Bench;

/// <summary>
/// The screen a level bench's run ends on: the results, or in the boss level the ending panel ("THE END"),
/// which the boss win shows in their place. Both are looked up once after the level is loaded (they start hidden).
/// </summary>
internal sealed class LevelEnd
{
    private readonly GameObject? _results;
    private readonly GameObject? _ending;

    private LevelEnd(GameObject? results, GameObject? ending) => (_results, _ending) = (results, ending);

    public static LevelEnd Of(Runtime rt)
    {
        var canvas = rt.FindWithTag("Canvas")?.GetComponent<Chunkfall.Level.CanvasUI>();
        GameObject? ending = null;
        foreach (var o in rt.ActiveScene.AllObjects)
            if (o.GetComponent<Chunkfall.Frontend.EndingPanel>() != null) { ending = o; break; }
        return new LevelEnd(canvas?.endGameMenu, ending);
    }

    /// <summary>The ending panel is up: the boss level was won.</summary>
    public bool EndingShown => _ending != null && !_ending.IsDestroyed && _ending.ActiveInHierarchy;

    /// <summary>The results or the ending panel is up.</summary>
    public bool Shown => EndingShown || (_results != null && !_results.IsDestroyed && _results.ActiveInHierarchy);

    public const string EndingName = "ending panel \"THE END\"";

    /// <summary>What the run ended on, for the bench's lines (asked as it shows).</summary>
    public string Name => EndingShown ? EndingName : "results";
}
