/*
 * Writes a scene file into a content folder, registers and loads it through the engine, and checks
 * that component fields given as JSON arrive with their values.
 */
using Chunkfall.Contents;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Scenes;
using Chunkfall.Testing;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Contents;

/// <summary>Paths and ground stretches are level data: they must load from a scene file.</summary>
public sealed class PlacedInScenesTests : IDisposable
{
    readonly ContentFolder content = new();
    string root => content.Root;

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_path_and_ground_stretches_load_from_a_scene_file()
    {
        File.WriteAllText(Path.Combine(root, "scenes", "arena.json"), """
        { "name": "Arena", "buildIndex": 26,
          "objects": [
            { "name": "Sparks", "position": [2, 0],
              "components": [ { "type": "LPathCreator", "fields": {
                  "distance": 1.5, "path": { "points": [[2, 0], [5, 0], [5, 4]] } } } ] },
            { "name": "Ground", "position": [10, 0],
              "components": [ { "type": "Ranges", "fields": { "ranges": [[-3, -1], [2, 5]] } } ] }
          ] }
        """);
        var rt = new Runtime();
        new SceneCatalog(rt, root, typeof(Ranges).Assembly).RegisterAll();
        var scene = rt.LoadSceneNow(26);
        rt.Step(1 / 60f);

        var creator = scene.Find("Sparks")!.GetComponent<LPathCreator>()!;
        // The scene file gives no value for enableTransform, so the path must be switched on
        // without being told to.
        Assert.True(creator.enableTransform);
        Assert.Equal(1.5f, creator.distance);
        // The path runs 3 to the right and then 4 up, 7 in all. A distance of 5 uses up the first
        // leg and 2 of the second, which gives (5, 2).
        Assert.Equal(7f, creator.path.getDistance(), 5);
        Assert.Equal(new Vector2(5, 2), creator.path.getPointOnPath(5f));
        // Ranges are written relative to their object. With the ground at x = 10, [-3, -1] becomes
        // 7 to 9 and [2, 5] becomes 12 to 15.
        Assert.Equal(new[] { (7f, 9f), (12f, 15f) }, scene.Find("Ground")!.GetComponent<Ranges>()!.globalRanges);
    }
}
