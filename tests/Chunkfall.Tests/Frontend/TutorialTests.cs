/*
 * Checks the tutorial overlay from showing to hiding: it stops game time, asks for a tap, a held
 * finger or the space key on each page once the prompt is up, and starts time again after the last
 * page. TutorialWorld builds the overlay hidden, Show activates it, and the tests then step frames
 * and read progress from which objects are active. The waits and the panel's animation go on while
 * the time scale is 0, so they are measured in real time.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.UI;
using Chunkfall.Frontend;
using Chunkfall.Tests.Progress;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Tests.Frontend;

/// <summary>A tutorial overlay built from code: a panel of pages, the prompt, sounds and one highlight per page.</summary>
sealed class TutorialWorld : TestGame
{
    public Tutorial tutorial = null!;
    public GameObject[] pages;
    public GameObject[] highlights;

    public TutorialWorld(int pageCount, float panelScale = 1f) : base(7)
    {
        pages = new GameObject[pageCount];
        highlights = new GameObject[pageCount];
        rt.BuildSuspended(() =>
        {
            var canvas = UiObjects.CreateCanvas("Canvas", new Vector2(1280, 720));
            tutorial = BuildOverlay(canvas.Transform, pages, highlights, panelScale);
        });
        Frames(1);
    }

    /// <summary>A hidden overlay under <paramref name="parent"/> with one page and one highlight per array entry.</summary>
    public static Tutorial BuildOverlay(Transform parent, GameObject[] pages, GameObject[] highlights, float panelScale = 1f)
    {
        // Both arrays are filled in place, so the caller sizes them, and highlights needs at least
        // as many entries as pages. The overlay is made inactive before Tutorial is added, so the
        // pause waits for the overlay to be shown, when all fields are set.
        var overlay = UiObjects.Create("Tutorial", parent);
        overlay.SetActive(false);
        var circle = Rect("Circle", overlay.Transform, Vector2.Zero, new Vector2(600, 400));
        circle.LocalScale = new Vector3(panelScale, panelScale, 1f);
        for (int i = 0; i < pages.Length; i++)
        {
            // Tutorial is given no list of pages: they are reachable only as children of circle,
            // where they also scale with the panel. The highlights hang from parent instead, so
            // hiding the overlay does not hide them.
            pages[i] = Rect("Page" + i, circle, Vector2.Zero, new Vector2(500, 300)).GameObject;
            highlights[i] = Rect("Highlight" + i, parent, new Vector2(100 * i, -300), new Vector2(80, 80)).GameObject;
        }
        var label = Rect("Continue", overlay.Transform, new Vector2(0, -250), new Vector2(400, 60)).GameObject.AddComponent<Text>();
        var tutorial = overlay.AddComponent<Tutorial>();
        tutorial.circle = circle;
        tutorial.continueLabel = label;
        tutorial.showSound = Source(overlay, "show");
        tutorial.nextSound = Source(overlay, "next");
        tutorial.activateNodes = highlights;
        return tutorial;
    }

    public void Show() => tutorial.GameObject.SetActive(true);
    public bool shown => tutorial.GameObject.ActiveSelf;
    public bool prompt => tutorial.continueLabel!.GameObject.ActiveSelf;
    /// <summary>
    /// Gives the first active page, or -1 when none is active, which already happens while the
    /// closing panel is still shrinking.
    /// </summary>
    public int shownPage => Array.FindIndex(pages, p => p.ActiveSelf);
    public void Tap() => input.Tap(input.Frame, 640, 360);
}

public sealed class TutorialTests : IDisposable
{
    TutorialWorld? world;
    public void Dispose() => world?.Dispose();

    [Fact]
    public void Showing_pauses_pops_the_panel_and_hides_the_prompt_for_a_real_second()
    {
        var w = world = new TutorialWorld(2, panelScale: 0.8f);
        w.Show();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(w.tutorial.circle!.LocalScale.X < 0.3f, $"panel starts its pop at {w.tutorial.circle.LocalScale.X}");
        Assert.Equal("Tap to continue", w.tutorial.continueLabel!.Value);
        Assert.False(w.prompt);
        Assert.Equal(0, w.shownPage);
        Assert.True(w.tutorial.showSound!.IsPlaying);

        w.Seconds(0.5f);
        // The pop ends at the scale the panel was built with, 0.8, and not at 1, although the time
        // scale is 0 all the while.
        Assert.Equal(0.8f, w.tutorial.circle.LocalScale.X, 4);
        Assert.False(w.prompt);
        // The first frame is skipped, so the prompt comes a frame after one real second.
        w.Seconds(0.5f);
        Assert.False(w.prompt);
        w.Frames(1);
        Assert.True(w.prompt);
    }

    [Fact]
    public void A_one_page_tutorial_closes_on_the_first_tap_after_the_prompt_and_resumes_time()
    {
        var w = world = new TutorialWorld(1);
        w.Show();
        w.Tap();
        w.Frames(1);
        // The tap that opened it and taps before the prompt do nothing (a tap's finger lifts a frame after it lands).
        for (int i = 0; i < 6; i++) { w.Tap(); w.Frames(2); }
        Assert.True(w.shown);
        Assert.Equal(0, w.shownPage);
        Assert.Equal(0f, Time.TimeScale);
        w.SecondsUntil(() => w.prompt);
        Assert.Equal(0f, Time.TimeScale);
        w.Tap();
        w.Frames(1);
        // One tap starts time and clears the page and the prompt within a single frame; only the
        // shrinking panel remains, and it does not hold up the game.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(-1, w.shownPage);
        Assert.False(w.prompt);
        Assert.True(w.tutorial.nextSound!.IsPlaying);
        // The panel shrinks over 0.3 s, then the overlay hides itself.
        Assert.True(w.shown);
        w.Seconds(0.3f);
        w.Frames(1);
        Assert.False(w.shown);
        Assert.Equal(0f, w.tutorial.circle!.LocalScale.X, 4);
        Assert.False(w.highlights[0].ActiveSelf);
    }

    [Fact]
    public void A_held_finger_dismisses_one_page_per_real_second()
    {
        var w = world = new TutorialWorld(3);
        w.Show();
        // The finger is never lifted, so every page change below comes from the same press.
        w.input.PointerDown(w.input.Frame, 640, 360);
        var changes = new List<(int page, float at)>();
        float t = 0f;
        int state = 0;
        while (w.shown && t < 10f)
        {
            w.Frames(1);
            t += w.frame;
            // Closing is recorded as -1. Because state starts at 0, the first page adds no entry,
            // and a three-page run yields 1, 2, -1.
            int now = w.tutorial.isClosing ? -1 : w.tutorial.currentNum;
            if (now != state) changes.Add((state = now, t));
        }
        Assert.Equal(new[] { 1, 2, -1 }, changes.Select(c => c.page));
        // One real second a page, after the skipped first frame.
        Assert.Equal(new[] { 1f + TestGame.dt, 2f + TestGame.dt, 3f + TestGame.dt }, changes.Select(c => c.at));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_space_key_steps_pages_and_each_page_shows_only_its_own_highlight()
    {
        var w = world = new TutorialWorld(3);
        w.Show();
        Assert.Equal(new[] { true, false, false }, w.highlights.Select(h => h.ActiveSelf));
        for (int page = 1; page < 3; page++)
        {
            // Each key press waits for the prompt, because input before it is ignored.
            w.SecondsUntil(() => w.prompt);
            w.input.KeyPress(w.input.Frame, Keys.Space);
            w.Frames(1);
            Assert.Equal(page, w.shownPage);
            // The expected row is true only at the current page: for page 1 it is false, true,
            // false.
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i == page), w.highlights.Select(h => h.ActiveSelf));
            Assert.Equal(0f, Time.TimeScale);
        }
        w.SecondsUntil(() => w.prompt);
        w.input.KeyPress(w.input.Frame, Keys.Space);
        w.Frames(1);
        Assert.Equal(1f, Time.TimeScale);
        Assert.All(w.highlights, h => Assert.False(h.ActiveSelf));
    }

    [Fact]
    public void Shown_again_after_closing_it_starts_from_its_first_page()
    {
        var w = world = new TutorialWorld(2);
        w.Show();
        for (int i = 0; i < 2; i++)
        {
            w.SecondsUntil(() => w.prompt);
            w.Tap();
            w.Frames(1);
        }
        // The overlay must have hidden itself first: activating an object that is still active
        // would not show it anew.
        w.SecondsUntil(() => !w.shown);
        w.Show();
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0, w.shownPage);
        Assert.False(w.prompt);
        w.Seconds(0.5f);
        // Closing left the panel at scale 0, so the second pop must aim for the resting scale of 1
        // and not for the scale it finds.
        Assert.Equal(1f, w.tutorial.circle!.LocalScale.X, 4);
    }
}
