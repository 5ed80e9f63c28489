/*
 * Provides a scratch content folder for scene tests and uses it to check that a dialog line
 * without a sound is reported. ScratchContent copies the shipped templates on construction, Scene
 * adds scene files, and Check then creates a game over the folder and returns the problems found.
 * Scenes must be written before Check is called, and Dispose deletes the folder with the game data
 * in it.
 */
using Chunkfall.Engine.Scenes;

namespace Chunkfall.Tests.Content;

/// <summary>Scene files written into a scratch content folder and read by the game's own loader, as <c>--check-content</c> reads them.</summary>
public sealed class ScratchContent : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "cf-content-" + Guid.NewGuid().ToString("N"));

    public ScratchContent()
    {
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        // The templates the game ships, so scenes may place them.
        var shipped = Path.Combine(GameSetup.DefaultContentRoot, "templates");
        foreach (var f in Directory.GetFiles(shipped, "*.json", SearchOption.AllDirectories))
        {
            // The relative path keeps templates in the subfolders they ship in.
            var to = Path.Combine(Root, "templates", Path.GetRelativePath(shipped, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
    }

    /// <summary>
    /// Returns the full path because problems begin with it. Writing the same name again replaces
    /// the earlier scene.
    /// </summary>
    public string Scene(string fileName, string json)
    {
        var file = Path.Combine(Root, "scenes", fileName);
        File.WriteAllText(file, json);
        return file;
    }

    /// <summary>Every problem the game's loader finds in the folder.</summary>
    public List<string> Check()
    {
        // Each call creates a new game, so it reads the files as they are at that moment.
        var rt = GameSetup.Create(new GameOptions { DataDir = Path.Combine(Root, "data"), Audio = false, ContentRoot = Root });
        return rt.Services.Get<SceneCatalog>()!.CheckAll();
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

public sealed class CutSceneContentTests : IDisposable
{
    readonly ScratchContent content = new();
    public void Dispose() => content.Dispose();

    [Fact]
    public void A_dialog_line_without_a_sound_is_named_by_file_object_and_field()
    {
        var file = content.Scene("cut.json", """
        { "name": "Cut", "objects": [ { "name": "Stage", "children": [ { "name": "Intro", "components": [
            { "type": "TimelinePlayer" },
            { "type": "CutScene", "fields": { "lines": [
                { "start": 0, "duration": 2, "speakerNum": 2, "audioClip": "voiceBoss1" },
                { "start": 2, "duration": 1.5, "speakerNum": 1 } ] } },
            { "type": "DialogTimeline" } ] } ] } ] }
        """);
        var problems = content.Check();
        // Single also fails if the sound line raises an extra problem.
        Assert.Equal($"{file}: Stage/Intro: CutScene.lines[1].audioClip: a dialog line needs a sound", Assert.Single(problems));
    }
}
