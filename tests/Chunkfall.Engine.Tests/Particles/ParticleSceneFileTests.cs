/*
 * Checks that particle systems, trails and lines can be described in a scene file and keep their
 * values when copied. The test writes a JSON scene, registers it through SceneCatalog, loads it by
 * build index and compares component fields with the text. One step then shows that the loaded
 * effect really plays, and an instantiated copy is compared with its source.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Effects;
using Chunkfall.Engine.Scenes;
using Chunkfall.Engine.Tests.Scenes;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.Particles;

public class ParticleSceneFileTests
{
    [Fact]
    public void Effects_are_set_up_from_a_scene_file_and_copies_of_them_keep_their_settings()
    {
        using var f = new ContentFolder();
        // The JSON shows the accepted forms: ranges as Min and Max objects, colours as hex with
        // optional alpha, vectors as arrays and enums by name.
        f.Scene("fx", """
        { "name": "Fx", "buildIndex": 0,
          "objects": [
            { "name": "exhaust", "components": [ { "type": "ParticleSystem", "fields": {
                "Duration": 2, "Looping": false, "RateOverTime": 30, "StartLifetime": { "Min": 0.5, "Max": 1.5 },
                "StartSpeed": { "Min": 3, "Max": 3 }, "StartColor": { "Min": "#ff8000", "Max": "#ffff00" },
                "Bursts": [ { "Time": 0, "Count": { "Min": 12, "Max": 12 }, "Cycles": 1, "RepeatInterval": 0.1 } ],
                "Shape": { "Type": "Box", "BoxSize": [2, 1], "Scale": [1, 3, 0] },
                "ColorOverLifetime": { "Keys": [ { "Time": 0, "Color": "#ffffff" }, { "Time": 1, "Color": "#ffffff00" } ] },
                "SimulationSpace": "Local", "SortingOrder": 4, "Material": "Additive", "GravityModifier": 0.5 } } ] },
            { "name": "trail", "components": [ { "type": "TrailRenderer", "fields": {
                "Time": 0.4, "StartWidth": 0.5, "EndWidth": 0, "EndColor": "#ffffff00", "Emitting": false } } ] },
            { "name": "aim", "components": [ { "type": "LineRenderer", "fields": {
                "Positions": [[0, 0, 0], [3, 1, 0]], "Width": 0.05 } } ] }
          ] }
        """);
        var rt = new Runtime();
        rt.AddSystem(new ParticleSystemManager());
        var cat = new SceneCatalog(rt, f.Root, typeof(ParticleSceneFileTests).Assembly);
        // Registration has to come before loading: LoadSceneNow(0) finds the scene by the
        // buildIndex given in the file.
        cat.RegisterAll();
        var scene = rt.LoadSceneNow(0);

        var ps = scene.Find("exhaust")!.GetComponent<ParticleSystem>()!;
        // MaxStartLifetime is not in the file; it is the upper end of the StartLifetime range,
        // 1.5.
        Assert.Equal((2f, false, 30f, 1.5f), (ps.Duration, ps.Looping, ps.RateOverTime, ps.MaxStartLifetime));
        Assert.Equal(ParticleShapeType.Box, ps.Shape.Type);
        Assert.Equal(new Vector3(1, 3, 0), ps.Shape.Scale);
        Assert.Equal((4, SpriteMaterial.Additive, SimulationSpace.Local), (ps.SortingOrder, ps.Material, ps.SimulationSpace));
        Assert.Equal(12, (int)ps.GetBurst(0).Count.Max);
        // The effect plays as soon as it is loaded, but its time-zero burst fires in the step that
        // follows.
        Assert.True(ps.IsPlaying);
        rt.Step(1f / 60f);
        Assert.Equal(12, ps.ParticleCount);   // the burst, and the first 1/60 s of the rate is less than one

        // The copy is made from the live object after a step, so its settings must come from the
        // component's current state and not from the file.
        var copy = GameObject.Instantiate(ps.GameObject).GetComponent<ParticleSystem>()!;
        Assert.Equal(ps.Shape.Scale, copy.Shape.Scale);
        Assert.Equal(ps.ColorOverLifetime.Evaluate(1f), copy.ColorOverLifetime.Evaluate(1f));
        // Two gradients that had both lost their keys would still be equal, so the end alpha is
        // also checked against the file: #ffffff00 ends at 0.
        Assert.Equal(0f, copy.ColorOverLifetime.Evaluate(1f).A);

        var trail = scene.Find("trail")!.GetComponent<TrailRenderer>()!;
        Assert.Equal((0.4f, 0.5f, false), (trail.Time, trail.StartWidth, trail.Emitting));
        var line = scene.Find("aim")!.GetComponent<LineRenderer>()!;
        Assert.Equal(2, line.PositionCount);
        // The second position has a y other than zero, so a line left at default points would not
        // pass.
        Assert.Equal(new Vector3(3, 1, 0), line.GetPosition(1));
    }
}
