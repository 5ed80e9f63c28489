/*
 * Steps loaded scenes frame by frame and checks when the tutorial opens, what turns its pages and
 * when it stays away. A test calls load, which opens a scene and plugs a new scripted input into
 * it; give then schedules one answer on that input, and the answer takes effect as Frames or
 * Seconds steps the runtime. Player data is reached through static SaveSystem, so a second load in
 * the same test meets what the first one left behind.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Frontend;
using Chunkfall.Progress;
using Chunkfall.Tests.Runs;
using Microsoft.Xna.Framework;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Chunkfall.Tests.Ship;

/// <summary>
/// The ship's controls tutorial in Lift-off, in the shipped scene on a new install: it opens half a second in
/// and holds the level still, every page is turned by a tap, a key or the pad, and it never comes again.
/// </summary>
public sealed class ShipTutorialTests : LevelRunFixture
{
    /// <summary>
    /// Scene numbers, which run one above the count kept in unlockedLevels: scene 14 needs 13
    /// there.
    /// </summary>
    const int liftOff = 14, firstFuel = 15;
    ScriptedInput input = null!;

    /// <summary>
    /// Each name must match a case in give; an unknown one would press nothing and fail as a page
    /// that did not turn.
    /// </summary>
    public static TheoryData<string> Answers() => new() { "finger", "second pointer", "space", "enter", "pad A" };

    [Theory]
    [MemberData(nameof(Answers))]
    public void On_a_new_install_the_pages_pause_lift_off_until_each_is_answered_and_do_not_come_back(string answer)
    {
        var tutorial = load(liftOff);
        Seconds(0.45f);
        Assert.False(tutorial.GameObject.ActiveInHierarchy);
        Assert.Equal(1f, Time.TimeScale);
        // The two waits bracket the opening: still closed at 0.45 s, open and paused by 0.55 s.
        Seconds(0.1f);
        Assert.True(tutorial.GameObject.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);

        var pages = tutorial.circle!.Children.Select(p => p.GameObject).ToArray();
        Assert.Equal(new[] { "Steer", "Fire", "Shield" }, pages.Select(p => p.Name));
        float gameTime = Time.GameTime;
        var ship = _rt.FindWithTag("Player")!.Transform.Position2;
        for (int page = 0; page < pages.Length; page++)
        {
            Assert.Equal(pages.Select((_, i) => i == page), pages.Select(p => p.ActiveSelf));
            // Answered before its prompt shows, a page stays.
            give(answer);
            Frames(2);
            Assert.True(pages[page].ActiveSelf, $"page {page} turned before its prompt");
            int waited = 0;
            // The prompt has to show within 120 frames, so a page that never offers it fails here
            // instead of looping for ever.
            while (!tutorial.continueLabel!.GameObject.ActiveSelf) { Frames(1); Assert.True(++waited < 120, $"page {page}: no prompt"); }
            give(answer);
            Frames(2);
            Assert.False(pages[page].ActiveSelf, $"page {page} not turned by {answer}");
        }
        // Still all through the pages: the ship and the level's clock waited (bar the frame after the last answer).
        Assert.InRange((_rt.FindWithTag("Player")!.Transform.Position2 - ship).Length(), 0f, 0.02f);
        // Two frames are stepped after the last answer, so at most two Dt of game time can pass;
        // the extra half leaves room for rounding.
        Assert.InRange(Time.GameTime - gameTime, 0f, 2.5f * Dt);
        Assert.Equal(1f, Time.TimeScale);
        Seconds(0.5f);
        Assert.False(tutorial.GameObject.ActiveInHierarchy);

        // Played again, the level starts at once.
        var again = load(liftOff);
        Seconds(2f);
        Assert.False(again.GameObject.ActiveInHierarchy);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_first_ship_level_played_uses_the_tutorial_up_even_when_it_is_not_lift_off()
    {
        // This record of 14 already exceeds the 13 that load asks for scene 14, so the later load
        // leaves it alone.
        SaveSystem.playerData.unlockedLevels = firstFuel - 1;
        SaveSystem.savePlayer();
        _rt.LoadSceneNow(firstFuel);
        Seconds(1f);
        Assert.Equal(1f, Time.TimeScale);

        var tutorial = load(liftOff);
        Seconds(2f);
        Assert.False(tutorial.GameObject.ActiveInHierarchy);
        Assert.Equal(1f, Time.TimeScale);
    }

    Tutorial load(int scene)
    {
        // Raises the record and never lowers it, so progress set up by a test survives.
        if (SaveSystem.playerData.unlockedLevels < scene - 1)
        {
            SaveSystem.playerData.unlockedLevels = scene - 1;
            SaveSystem.savePlayer();
        }
        _rt.LoadSceneNow(scene);
        input = new ScriptedInput().Screen(0, 1280, 720, 96);
        InputSystem.Of(_rt).AddSource(input);
        var hud = _rt.FindWithTag("Canvas")!.GetComponent<Chunkfall.Level.CanvasUI>()!;
        return hud.tutorialsParent!.GetChild(0).GameObject.GetComponent<Tutorial>()!;
    }

    void give(string answer)
    {
        // Read once, so that the pad's release lands exactly one frame after its press; the two
        // frames stepped after each answer cover both.
        int f = input.Frame;
        switch (answer)
        {
            case "finger": input.Tap(f, 900, 300); break;
            case "second pointer": input.Tap(f, 300, 500, finger: 1); break;
            case "space": input.KeyPress(f, Keys.Space); break;
            case "enter": input.KeyPress(f, Keys.Enter); break;
            case "pad A":
                input.Pad(f, 0, new GamepadState(true, GamepadButtons.A, Vector2.Zero, Vector2.Zero));
                input.Pad(f + 1, 0, new GamepadState(true, GamepadButtons.None, Vector2.Zero, Vector2.Zero));
                break;
        }
    }

    void Frames(int n) { for (int i = 0; i < n; i++) _rt.Step(Dt); }
    /// <summary>
    /// Rounds to the nearest whole frame, as a plain cast could drop one when the division falls
    /// just short.
    /// </summary>
    void Seconds(float s) => Frames((int)MathF.Round(s / Dt));
}
