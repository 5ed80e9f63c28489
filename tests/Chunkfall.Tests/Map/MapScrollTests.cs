/*
 * Checks where the map strip stands and what moves it, and how the play menu and the active button
 * react to taps. Tests send taps through MapWorld.Tap, which calls LevelMap.OnClicked directly,
 * then let frames pass and read the strip's Y position or the menu's scale and pivot. Expected
 * positions come from the local focus formula, which repeats the fixture's geometry and has to
 * change together with it.
 */
using Chunkfall.Engine.Rendering.Raster;
using Chunkfall.Engine.UI;
using Chunkfall.Progress;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Map;

// The test strip is 1280 × 6000 on a 1280 × 720 screen; level l's group sits 150 l above the strip's bottom,
// so focus(l) = −100 − (150 l − 3000) = 2900 − 150 l and the strip may move between −2640 and 2640.
public sealed class MapScrollTests : IDisposable
{
    MapWorld? world;
    public void Dispose() => world?.Dispose();

    MapWorld World(int unlocked, int lastPlayed = 0) => world = new MapWorld(d =>
    {
        d.unlockedLevels = unlocked;
        // Takes effect because MapWorld resets its static counters before it runs the setup
        // action. Zero stands for no level played yet.
        LevelMap.lastPlayedLevel = lastPlayed;
    });

    /// <summary>
    /// Higher levels give lower values: level 5 is at 2150, level 12 at 1100 and level 30 at -1600.
    /// </summary>
    static float focus(int level) => 2900f - 150f * level;

    [Theory]
    [InlineData(5, 0, 5)]
    [InlineData(5, 2, 2)]
    [InlineData(30, 0, 30)]
    public void The_map_opens_at_the_last_played_level_or_else_the_highest_open_one(int unlocked, int lastPlayed, int shown)
    {
        var w = World(unlocked, lastPlayed);
        Assert.Equal(720f, w.map.cameraHeight, 2);
        // Half the strip minus half the screen: 3000 - 360 = 2640 either way.
        Assert.Equal(-2640f, w.map.minCameraPos, 2);
        Assert.Equal(2640f, w.map.maxCameraPos, 2);
        // The map writes its choice back, so a 0 going in comes out as the highest open level.
        Assert.Equal(shown, LevelMap.lastPlayedLevel);
        Assert.Equal(Math.Clamp(focus(shown), -2640f, 2640f), w.map.sceneContent!.LocalPosition.Y, 1);
    }

    [Fact]
    public void The_strip_cannot_be_scrolled_past_the_last_shown_level_while_the_map_takes_input()
    {
        var w = World(5);
        // Batch end 12, 16:9 screen: lerp(−20, 120, 1 − 0.583) ≈ 38.3 beyond level 12's focus.
        float limit = focus(12) + (-20f + 140f * (1f - (1280f / 720f - 1f) / (4f / 3f)));
        // 1100 + 38.3 ≈ 1138.3.
        Assert.Equal(limit, w.map.maxContentPos, 1);
        // -2000 is far below that limit, and one frame is enough for the map to pull the strip
        // back.
        w.map.sceneContent!.LocalPosition = new Vector3(0f, -2000f, 0f);
        w.Frames(1);
        Assert.Equal(limit, w.map.sceneContent.LocalPosition.Y, 1);

        // With the input layer off the limit is not applied, so the same position now stays where
        // it was put.
        w.input.SetActive(false);
        w.map.sceneContent.LocalPosition = new Vector3(0f, -2000f, 0f);
        w.Frames(1);
        Assert.Equal(-2000f, w.map.sceneContent.LocalPosition.Y, 1);
    }

    [Fact]
    public void Tapping_a_level_scrolls_to_it_at_200_units_a_second_with_input_off_meanwhile()
    {
        var w = World(5);
        w.Tap(3); // 300 units from level 5: 1.5 s
        // Input goes off within the tap itself, before a frame has run.
        Assert.False(w.input.ActiveSelf);
        float t = w.SecondsUntil(() => w.input.ActiveSelf);
        // 300 units at 200 a second take 1.5 s; the range leaves room for whole frames of 1/16 s.
        Assert.InRange(t, 1.45f, 1.6f);
        Assert.Equal(focus(3), w.map.sceneContent!.LocalPosition.Y, 1);
    }

    [Fact]
    public void A_tap_near_the_focus_does_not_scroll()
    {
        var w = World(5);
        // 40 units from the focus is close enough for the map to leave the strip alone, so input
        // stays on and the offset survives.
        w.map.sceneContent!.LocalPosition = new Vector3(0f, focus(5) + 40f, 0f);
        w.Tap(5);
        Assert.True(w.input.ActiveSelf);
        w.Frames(2);
        Assert.Equal(focus(5) + 40f, w.map.sceneContent.LocalPosition.Y, 1);
    }

    [Fact]
    public void Tapping_another_level_closes_the_menu_and_reopens_it_there()
    {
        var w = World(6);
        w.Tap(3);
        w.Seconds(2f);
        Assert.Equal(1f, w.map.playLevelMenu!.LocalScale.Y, 3);
        w.SecondsUntil(() => w.input.ActiveSelf); // the map ignores taps while it scrolls to the node
        w.Tap(4);
        // The level left behind can be tapped again, while the newly active one cannot.
        Assert.True(w.buttons[2].IsInteractable());
        Assert.False(w.buttons[3].IsInteractable());
        w.Seconds(2f);
        Assert.Equal(1f, w.map.playLevelMenu.LocalScale.Y, 3);
        Assert.Equal(4, w.map.activeLevel);
        // The overlay is the menu's last child and must be off once the menu is fully open.
        var overlay = w.map.playLevelMenu.GetChild(w.map.playLevelMenu.ChildCount - 1).GameObject;
        Assert.False(overlay.ActiveSelf);
    }

    [Theory]
    [InlineData(5, 0.5f, 0f)]
    [InlineData(9, 1f, 0f)]
    [InlineData(27, 1f, 0f)]
    [InlineData(36, 1f, 0.5f)]
    public void The_menu_sits_above_the_button_or_left_of_it_at_the_top(int level, float pivotX, float pivotY)
    {
        // All 37 levels are open, so the highest case, level 36, can be tapped.
        var w = World(37);
        w.Tap(level);
        w.Frames(1);
        var menu = w.map.playLevelMenu!;
        Assert.Equal(new Vector2(pivotX, pivotY), menu.Pivot);
        var button = w.buttons[level - 1].Transform.Position2;
        var offset = menu.Position2 - button;
        // Up to level 35 the menu sits 30 units above the button; beyond that it moves 30 to the
        // left.
        var expected = level > 35 ? new Vector2(-30f, 0f) : new Vector2(0f, 30f);
        // The offset is measured in final positions, so the expected 30 units are scaled by the
        // strip's total scale.
        Assert.True(Vector2.Distance(expected * w.map.sceneContent!.LossyScale.Y, offset) < 0.01f, $"offset {offset}");
    }

    [Fact]
    public void Hiding_the_active_buttons_label_shows_its_selected_sprite_and_showing_it_restores_the_default()
    {
        var w = World(3);
        // Two separate instances, because the checks below compare by reference.
        var normal = new Sprite("normal", 0, new PixelRect(0, 0, 1, 1), Vector2.Zero, 100f, SliceBorders.None);
        var selected = new Sprite("selected", 0, new PixelRect(0, 0, 1, 1), Vector2.Zero, 100f, SliceBorders.None);
        var button = w.buttons[1];
        button.Image!.Sprite = normal;
        button.SpriteState = new SpriteState { SelectedSprite = selected };
        // The tap makes level 2 the active level, which is the one enableDisableButtonText acts
        // on.
        w.Tap(2);
        w.map.enableDisableButtonText(false);
        Assert.False(w.label(2).GameObject.ActiveSelf);
        Assert.Same(selected, button.Image.Sprite);
        w.map.enableDisableButtonText(true);
        Assert.True(w.label(2).GameObject.ActiveSelf);
        Assert.Same(normal, button.Image.Sprite);
        // The swap must leave the button's sprite state intact, or the label could not be hidden a
        // second time with the same result.
        Assert.Same(selected, button.SpriteState.SelectedSprite);
    }
}
