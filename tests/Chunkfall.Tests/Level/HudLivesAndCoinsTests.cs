/*
 * Exercises the HUD's hearts, coin counter, canvas scaling, level start and warning signs against
 * the layout that HudWorld builds. A test makes its world with World, usually calls
 * setUpLifesAndAbilities to lay out the hearts, then changes lives or adds coins and steps time to
 * watch the animations. Expected positions come from the anchors and sizes in HudWorld.Build, so a
 * change there must be matched here. Times are picked as whole frames of 1/16 s.
 */
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.UI;
using Chunkfall.Level;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Level;

public sealed class HudLivesAndCoinsTests : IDisposable
{
    HudWorld? world;
    public void Dispose() => world?.Dispose();

    /// <summary>
    /// Stores the new world in the field so Dispose can clean it up. A test calls it once; a second
    /// call would lose track of the first world's folder.
    /// </summary>
    HudWorld World(Action<HudWorld>? beforeWake = null, float dpi = Display.DesktopDpi)
        => world = new HudWorld(beforeWake: beforeWake, dpi: dpi);

    const float PanelY = -150f; // the coin panel's anchored y in the scene (room for two rows of hearts)
    /// <summary>
    /// 48 units from one heart to the next, across and down alike.
    /// </summary>
    const float Gap = 40f * 1.2f; // heart width × scale × 1.2

    [Theory]
    [InlineData(8, 1, PanelY * 0.7f)]
    [InlineData(10, 2, PanelY)]
    [InlineData(3, 1, PanelY * 0.7f)]
    public void Lives_fill_rows_of_eight_and_one_row_lifts_the_coin_panel(int lifes, int rows, float panelY)
    {
        // One row of hearts raises the panel from -150 to -105, and nine or more hearts leave it
        // at -150.
        var w = World();
        w.hud.setUpLifesAndAbilities(lifes, -1, -1);

        Assert.Equal(lifes, w.hud.hearts.Count);
        var origin = new Vector2(10, -10);
        for (int n = 0; n < lifes; n++)
        {
            // Heart 9 of 10 has column 9 % 8 = 1 and row 9 / 8 = 1, so it sits at (10 + 48, -10 -
            // 48) = (58, -58).
            var expected = origin + new Vector2(Gap * (n % 8), -Gap * (n / 8));
            var at = w.HeartRect(n).AnchoredPosition;
            Assert.True(MathEx.Same(expected, at), $"heart {n} at {at}, expected {expected}");
            Assert.True(w.hud.hearts[n].GameObject.ActiveSelf);
            // A whole heart holds its animation still; the speed becomes 1 when the heart breaks.
            Assert.Equal(0f, w.hud.hearts[n].GameObject.GetComponent<Animator>()!.Speed);
        }
        Assert.Equal(rows, w.hud.hearts.Select(h => h.RectTransform.AnchoredPosition.Y).Distinct().Count());
        Assert.Equal(panelY, w.hud.coins!.AnchoredPosition.Y, 3);
        Assert.Equal(lifes, w.hud.startLifes);
    }

    [Fact]
    public void Removing_hearts_past_the_eight_line_moves_the_panel_up_over_half_a_second_and_adding_never_moves_it()
    {
        var w = World();
        w.hud.setUpLifesAndAbilities(10, -1, -1);
        // Hearts are taken from the end of the list, so the last one is the first to break. The
        // reference is kept because the list drops it at once, while its object lives on until the
        // break has played.
        var broken = w.hud.hearts[9];

        w.hud.removeHeart(1); // 9 left: still two rows
        w.Frames(1);
        Assert.Equal(PanelY, w.hud.coins!.AnchoredPosition.Y, 3);
        Assert.Equal(1f, broken.GameObject.GetComponent<Animator>()!.Speed); // its break plays

        w.hud.removeHeart(1); // 8 left: one row
        w.Seconds(0.25f);
        float halfway = w.hud.coins.AnchoredPosition.Y;
        // Halfway from -150 to -105 is -127.5. The slack of 6 is about one frame of movement: 45
        // units over 8 frames is 5.6 a frame.
        Assert.InRange(halfway, PanelY * 0.85f - 6f, PanelY * 0.85f + 6f);
        w.Seconds(0.375f);
        Assert.Equal(PanelY * 0.7f, w.hud.coins.AnchoredPosition.Y, 3);
        Assert.Equal(8, w.hud.hearts.Count);
        Assert.True(broken.IsDestroyed);

        // Eleven hearts need a second row again, yet the panel stays raised.
        w.hud.addHeart(3, true);
        w.Seconds(0.5f);
        Assert.Equal(PanelY * 0.7f, w.hud.coins.AnchoredPosition.Y, 3);
        Assert.Equal(11, w.hud.hearts.Count);
        Assert.Equal(1f, w.hud.hearts[10].RectTransform.LocalScale.X, 3); // grown back in
    }

    [Theory]
    [InlineData(3, 5, 3)]
    [InlineData(3, 0, 0)]
    [InlineData(3, -2, 0)]
    public void Removing_more_hearts_than_shown_empties_the_row_and_nothing_else(int lifes, int remove, int expectedRemoved)
    {
        // Asking for 5 of 3 hearts removes the 3 there are, and a negative count removes none.
        var w = World();
        w.hud.setUpLifesAndAbilities(lifes, -1, -1);
        w.hud.removeHeart(remove);
        Assert.Equal(lifes - expectedRemoved, w.hud.hearts.Count);
    }

    [Fact]
    public void Reset_lifes_gives_the_character_its_starting_lives_and_their_hearts()
    {
        var w = World();
        w.hud.setUpLifesAndAbilities(5, -1, -1);
        // The character's lives and the hearts are set separately here, so the reset has to
        // restore both to the starting 5.
        w.character!.lifes = 2;
        w.hud.removeHeart(3);
        w.hud.resetLifes();
        Assert.Equal(5, w.character.lifes);
        Assert.Equal(5, w.hud.hearts.Count);
    }

    [Fact]
    public void A_coin_slides_the_hidden_panel_in_counts_on_arrival_and_the_panel_slides_out_two_seconds_later()
    {
        var w = World();
        w.hud.setUpLifesAndAbilities(3, -1, -1);
        Assert.Equal(-140f, w.hud.coins!.AnchoredPosition.X);

        // The last argument tells that the point is in the world. The camera looks at (2, 3),
        // which lands on the middle of a 1280 × 720 screen.
        w.hud.addCoin(true, new Vector2(2f, 3f), true); // the camera's centre: the screen's centre
        var flying = w.hud.coinCollectedImages[0].image;
        Assert.True(MathEx.Same(new Vector2(640, 360), flying.Transform.Position2));

        w.Seconds(0.5f); // 400 units per second: fully in after 0.35 s
        Assert.Equal(0f, w.hud.coins.AnchoredPosition.X);
        w.hud.addCoin(false, new Vector2(700, 400), false); // a screen position
        w.Seconds(1.5f);
        // Two seconds after the first coin the panel is still out, because the second coin at 0.5
        // s renewed its stay.
        Assert.Equal(0f, w.hud.coins.AnchoredPosition.X);
        Assert.Equal(4, w.hud.coinsCount); // 3 + 1, both arrived
        Assert.Equal("4", w.hud.coinScore!.Value);
        Assert.Empty(w.hud.coinCollectedImages);
        Assert.False(flying.GameObject.ActiveInHierarchy); // landed: gone from the screen

        // Landed images fly again: more coins make no more objects.
        int objects = w.hud.Transform.ChildCount;
        // A silver and a gold coin add 1 + 3, taking the count from 4 to 8.
        w.hud.addCoin(false, new Vector2(700, 400), false);
        w.hud.addCoin(true, new Vector2(700, 400), false);
        Assert.Equal(objects, w.hud.Transform.ChildCount);
        Assert.True(w.hud.coinCollectedImages.All(c => c.image.GameObject.ActiveInHierarchy));
        w.Seconds(1f);
        Assert.Equal(8, w.hud.coinsCount);

        w.Seconds(1.5f); // 2 s after the last coin it starts to go
        Assert.True(w.hud.coins.AnchoredPosition.X < 0f);
        // Sliding out covers the same 140 units at 400 a second, 0.35 s, so half a second is
        // enough to finish.
        w.Seconds(0.5f);
        Assert.Equal(-140f, w.hud.coins.AnchoredPosition.X);
    }

    [Fact]
    public void The_coin_icon_takes_the_animation_of_the_coins_in_flight()
    {
        var gold = Spin("Coin_Gold");
        var silver = Spin("Coin_Silver");
        // The controllers are assigned before the HUD wakes, as a scene file would have them.
        var w = World(beforeWake: x => { x.hud.goldCoinAnimator = gold; x.hud.silverCoinAnimator = silver; });
        w.hud.setUpLifesAndAbilities(3, -1, -1);
        var icon = w.hud.coinImage!.GameObject.GetComponent<Animator>()!;

        w.hud.addCoin(false, new Vector2(300, 500), false);
        w.hud.addCoin(true, new Vector2(1200, 100), false); // far away: arrives last
        // The icon follows the oldest coin in flight, so adding the gold one second does not
        // change it yet.
        Assert.Same(silver, icon.Controller);
        Assert.Same(gold, w.hud.coinCollectedImages[1].image.GameObject.GetComponent<Animator>()!.Controller);

        while (w.hud.coinCollectedImages.Count == 2) w.Frames(1);
        Assert.Same(gold, icon.Controller); // the silver one arrived; the gold one is the oldest now
    }

    static AnimatorController Spin(string name)
        => new AnimatorControllerBuilder(name).State("Spin", new AnimationClip("spin", 0.5f, true)).Build();

    [Theory]
    [InlineData(50f, 1f)]
    [InlineData(100f, 1f)]
    [InlineData(300f, 0.5f)]
    [InlineData(420f, 0.2f)]
    [InlineData(500f, 0f)]
    [InlineData(640f, 0f)]
    public void The_overlay_follows_the_height_on_coarse_screens_and_the_width_on_dense_ones(float dpi, float match)
    {
        // The match falls in a straight line from 1 at 100 dpi to 0 at 500 and is held at the
        // ends: 300 gives (500 - 300) / 400 = 0.5, and 420 gives 0.2.
        var w = World(dpi: dpi);
        Assert.Equal(match, w.scaler.MatchWidthOrHeight, 4);
    }

    [Fact]
    public void Creation_sets_up_the_level()
    {
        var w = World();
        Assert.Equal(7, w.hud.level);
        Assert.Equal(60, Time.TargetFrameRate);
        // The null needs its cast to give the tuple the same type as the recorded entries.
        Assert.Contains(("start", 7, (IReadOnlyDictionary<string, object?>?)null), w.analytics.events);
        Assert.Same(w.camera, CanvasUI.cam);
        var box = CanvasUI.bounds;
        Assert.Equal(new Vector2(2f, 3f), box.Center);
        // An orthographic size of 5 is half the height, so the view is 10 units tall and 10 × 1280
        // / 720, about 17.78, wide.
        Assert.Equal(10f, box.Height, 4);
        Assert.Equal(10f * 1280f / 720f, box.Width, 4);
    }

    [Theory]
    [InlineData(100f, 900f, false, 100f, 900f)]
    [InlineData(100f, 900f, true, 30f, 900f)]
    [InlineData(1000f, 200f, true, 1250f, 200f)]
    [InlineData(640f, 360f, true, 1250f, 360f)] // the centre counts as the right side
    public void A_warning_sign_shows_where_the_threat_is_or_at_the_nearer_side(float sx, float sy, bool sideOnly, float x, float y)
    {
        // The template is 60 wide, so a sign at the side is centred 30 from the edge: x is 30 or
        // 1280 - 30 = 1250. The height is kept even when it is off the screen, as with 900.
        var w = World();
        var template = UiObjects.Create("WarningSign", w.hud.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(60, 60));
        template.GameObject.SetActive(false);
        w.hud.warningSignImage = template;
        var world = w.camera.ScreenToWorldPoint(new Vector2(sx, sy));
        // The new sign is added as the last child, so the old child count is its index.
        int before = w.hud.Transform.ChildCount;

        w.hud.showWarningSign(world, sideOnly, 1f);
        var sign = w.hud.Transform.GetChild(before);
        Assert.True(sign.GameObject.ActiveSelf);
        Assert.Equal(x, sign.Position.X, 2);
        Assert.Equal(y, sign.Position.Y, 2);

        // 17 frames, one more than the sign's second.
        w.Seconds(1.0625f);
        Assert.False(sign.GameObject.Exists(), "the sign outlived its second");
    }
}
