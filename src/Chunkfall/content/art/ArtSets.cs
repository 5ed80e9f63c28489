namespace Chunkfall.Content.Art;

/// <summary>
/// The art sets and which scenes need which. A scene's kind follows from its build index (0 main menu, 1 world
/// map, 2–13 city levels, 14–25 ship levels, 26–37 climbing levels, 38 the boss); developer scenes (no build
/// index) show everything. A set is shared by the kinds whose scenes show its art: the common set (hero,
/// robot, pickups, UI, effects, sky and clouds) everywhere, the city's skyline behind the map and the city
/// levels, the map scenery that the ship levels fly past, the platforms, flags, boost, lasers and robot kinds of
/// the city and climbing levels and the boss's, and the fortress behind the climbing levels and the boss.
/// </summary>
public static class ArtSets
{
    public const string Common = "common", Skyline = "skyline", Map = "map", Platforms = "platforms", City = "city",
        Space = "space", Fortress = "fortress", Boss = "boss";

    public static IReadOnlyList<string> All { get; } = [Common, Skyline, Map, Platforms, City, Space, Fortress, Boss];

    public const int MainMenuScene = 0, MapScene = 1, FirstCityScene = 2, FirstSpaceScene = 14, FirstFortressScene = 26, BossScene = 38;

    /// <summary>The sets a scene's sprites, templates and animations come from (only sets that have art).</summary>
    public static IReadOnlyList<string> ForScene(int buildIndex)
    {
        string[] sets = buildIndex switch
        {
            < 0 => [.. All],
            MainMenuScene => [Common],
            MapScene => [Common, Skyline, Map],
            < FirstSpaceScene => [Common, Skyline, Platforms, City],
            < FirstFortressScene => [Common, Map, Space],
            < BossScene => [Common, Platforms, Fortress],
            _ => [Common, Platforms, Fortress, Boss],
        };
        return sets.Where(ArtKit.SetNames.Contains).ToArray();
    }
}
