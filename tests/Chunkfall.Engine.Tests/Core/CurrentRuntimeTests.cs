using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Tests.Core;

/// <summary>
/// A scene loaded outside the frame loop is built in its own runtime even when the thread last ran another one
/// (test threads and pooled threads outlive the games they ran): objects made while it is built, with
/// <c>new GameObject</c> or in an Awake, land in that scene and never in the other runtime's.
/// </summary>
public class CurrentRuntimeTests
{
    public static TheoryData<string, Func<Runtime, Scene>> Loads() => new()
    {
        { "by index", rt => rt.LoadSceneNow(0) },
        { "by name", rt => rt.LoadSceneNow("level") },
        { "made in code", rt => { var s = rt.CreateScene("code"); _ = new GameObject("made"); return s; } },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void Objects_made_while_a_scene_is_built_land_in_its_own_runtime(string how, Func<Runtime, Scene> load)
    {
        var rt = new Runtime();
        rt.SceneRegistry.Add(new SceneEntry { Name = "level", BuildIndex = 0, Prepare = () => new object(), Build = (_, _) => _ = new GameObject("made") });
        var other = new Runtime(); // now current on this thread, as an earlier game stays on a reused thread

        var scene = load(rt);

        Assert.True(scene.RootObjects.Any(o => o.Name == "made"), how);
        Assert.DoesNotContain(other.ActiveScene.RootObjects, o => o.Name == "made");
        Assert.Same(rt, Runtime.Current);
    }
}
