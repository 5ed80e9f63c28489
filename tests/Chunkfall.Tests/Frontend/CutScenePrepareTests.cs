using Chunkfall.Engine.Core;
using Chunkfall.Engine.Timeline;
using Chunkfall.Frontend;

namespace Chunkfall.Tests.Frontend;

public sealed class CutScenePrepareTests
{
    /// <summary>A hidden cut-scene of 5 s that shows one of its children for a second from 1 s.</summary>
    static (Runtime rt, GameObject cut, GameObject shown) HiddenCutScene(bool withPlayer)
    {
        var rt = new Runtime();
        rt.CreateScene("cut-scene");
        TimelineSystem.Install(rt);
        var o = new GameObject("Ending");
        o.SetActive(false);
        var shown = new GameObject("Wreck", o.Transform);
        if (withPlayer) o.AddComponent<TimelinePlayer>();
        var scene = o.AddComponent<CutScene>();
        scene.duration = 5f;
        scene.shows = new[] { new CutSceneShow { target = shown, start = 1f, duration = 1f } };
        return (rt, o, shown);
    }

    // Prepared while the level loads, the cut-scene builds its timeline then, once: shown later, it plays that
    // timeline as one built when it woke would. One without its player yet builds it (and adds the player) when
    // it wakes, as unprepared.
    [Theory]
    // prepared | with its timeline player
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_prepared_cut_scene_has_its_timeline_at_load_and_plays_it_when_shown(bool prepared, bool withPlayer)
    {
        var (rt, o, shown) = HiddenCutScene(withPlayer);
        var scene = o.GetComponent<CutScene>()!;
        if (prepared) o.PrepareForActivation();
        var built = scene.timeline;
        Assert.Equal(prepared && withPlayer, built != null);

        o.SetActive(true);
        var player = o.GetComponent<TimelinePlayer>()!;
        if (built != null) Assert.Same(built, scene.timeline);
        Assert.Same(scene.timeline, player.Asset);
        player.Play();
        for (int i = 0; i < 90; i++) rt.Step(1f / 60f);   // 1.5 s: inside the shown stretch
        Assert.True(shown.ActiveSelf);
        for (int i = 0; i < 60; i++) rt.Step(1f / 60f);   // 2.5 s: past it
        Assert.False(shown.ActiveSelf);
    }
}
