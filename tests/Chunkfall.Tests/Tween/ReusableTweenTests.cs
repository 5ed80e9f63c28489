/*
 * Proves that one tween object can be set up and restarted again and again without carrying
 * anything over from its earlier run. Cases pairs each kind of tween with each history the object
 * may have had. The test gives the reused tween that history, puts its target and a second, new
 * target in the same state, then steps both side by side and compares them every frame.
 */
using System.Collections;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;
using static Chunkfall.Tween.Actions;

namespace Chunkfall.Tests.Tween;

public class ReusableTweenTests
{
    /// <summary>A tween kind: its set-up on a reused tween, the same as a new factory tween, and the value it drives.</summary>
    public sealed record Kind(string Name, Func<Actions.Tween, GameObject, Actions.Tween> SetUp, Func<GameObject, IEnumerator> Fresh, Func<GameObject, Vector4> Read)
    {
        /// <summary>
        /// Keeps a case's name short; the text a record generates would list its delegates too.
        /// </summary>
        public override string ToString() => Name;
    }

    private static Vector4 Rgba(ColorF c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Position, rotation and scale packed in one vector, so a single comparison also catches a
    /// tween that moves something it should not.
    /// </summary>
    private static Vector4 Pose(GameObject o) => new(o.Transform.Position.X, o.Transform.Position.Y, o.Transform.Rotation, o.Transform.LocalScale.X);

    public static TheoryData<Kind, string> Cases()
    {
        // SetUp and Fresh must be given the same arguments in each entry, or the two runs would
        // differ for a reason that has nothing to do with reuse.
        var kinds = new[]
        {
            new Kind("scaleTo", (t, o) => t.scaleTo(o.Transform, 2f, 0.5f), o => scaleTo(o.Transform, 2f, 0.5f), Pose),
            // Relative: a reused tween turns by its angle from the rotation it finds, never from the first run's.
            new Kind("rotateBy", (t, o) => t.rotateBy(o.Transform, 90f, 0.5f), o => rotateBy(o.Transform, 90f, 0.5f), Pose),
            new Kind("moveTo eased", (t, o) => t.moveTo(o.Transform, new Vector2(3f, 1f), 0.5f, TimingMode.EaseInAndOunt), o => moveTo(o.Transform, new Vector2(3f, 1f), 0.5f, TimingMode.EaseInAndOunt), Pose),
            new Kind("moveQuadratic", (t, o) => t.moveQuadratic(o.Transform, new Vector2(2f, 0f), new Vector2(1f, 2f), 0.5f, TimingMode.EaseOut), o => moveQuadratic(o.Transform, new Vector2(2f, 0f), new Vector2(1f, 2f), 0.5f, TimingMode.EaseOut), Pose),
            new Kind("alphaTo sprite", (t, o) => t.alphaTo(o.Transform, 0f, 0.5f), o => alphaTo(o.Transform, 0f, 0.5f), o => Rgba(o.GetComponent<SpriteRenderer>()!.Color)),
            new Kind("soundFade", (t, o) => t.soundFade(o.GetComponent<AudioSource>()!, 0.2f, 0.5f), o => soundFade(o.GetComponent<AudioSource>()!, 0.2f, 0.5f), o => new Vector4(o.GetComponent<AudioSource>()!.Volume)),
        };
        var data = new TheoryData<Kind, string>();
        // Six kinds by three histories make 18 cases.
        foreach (var k in kinds)
            foreach (var history in new[] { "ended", "interrupted", "set up again as another kind" })
                data.Add(k, history);
        return data;
    }

    /// <summary>
    /// Carries both a sprite and an audio source, so that any kind can run on it.
    /// </summary>
    private static GameObject Target(string name)
    {
        var o = TweenWorld.Node(name);
        o.AddComponent<SpriteRenderer>();
        o.AddComponent<AudioSource>();
        return o;
    }

    /// <summary>Puts the target in the state the second run starts from (not the first run's start).</summary>
    private static void Place(GameObject o)
    {
        // These values differ from the ends the kinds head for (scale 0.5 against 2, alpha 0.75
        // against 0, volume 0.9 against 0.2), so a finished run must show a change.
        o.Transform.Position = new Vector3(-1f, 0.5f, 0f);
        o.Transform.Rotation = 30f;
        o.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        o.GetComponent<SpriteRenderer>()!.Color = new ColorF(1f, 0.5f, 0.25f, 0.75f);
        o.GetComponent<AudioSource>()!.Volume = 0.9f;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_restarted_tween_steps_as_a_new_one_from_where_its_target_is(Kind kind, string history)
    {
        var w = new TweenWorld();
        var reused = Target("reused");
        var tween = new Actions.Tween();
        // The other kind lasts 2 s, so it is still in flight when the tween is set up anew.
        if (history == "set up again as another kind") tween.moveToLocal(reused.Transform, new Vector2(9f, 9f), 2f, TimingMode.EaseIn).Restart(w.host);
        else kind.SetUp(tween, reused).Restart(w.host);
        // Twenty frames are 1.25 s, well past the 0.5 s length; two are 0.125 s and leave the
        // tween running.
        w.Frames(history == "ended" ? 20 : 2, 0.0625f);
        Assert.Equal(history != "ended", tween.IsRunning);

        var fresh = Target("fresh");
        Place(reused);
        Place(fresh);
        var start = kind.Read(reused);
        kind.SetUp(tween, reused).Restart(w.host);
        var freshRun = w.host.StartRoutine(kind.Fresh(fresh));
        // The run of 0.5 s takes 8 of these frames; going on to 12 also compares the landing, the
        // end and the rest afterwards. Comparing before each step includes the state right after
        // the start.
        for (int frame = 0; frame < 12; frame++)
        {
            Assert.Equal(kind.Read(fresh), kind.Read(reused));
            Assert.Equal(!freshRun.IsDone, tween.IsRunning);
            w.rt.Step(0.0625f);
        }
        Assert.False(tween.IsRunning);
        Assert.NotEqual(start, kind.Read(reused)); // it did drive its target
    }
}
