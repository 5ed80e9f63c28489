/*
 * Follows the results panel from the moment it is filled until its buttons come on, and then the
 * advert that pays the total a second time. ResultsWorld supplies the panel, a HUD with a coin
 * counter, the advert service and a cloud that counts pushes; the tests fill the panel, step time
 * and measure when things happen. The order is slide-in, confetti, rows, offer, buttons, and after
 * that the coins fly to the counter. The saved coins and the HUD's counter are separate figures,
 * and the tests check both. AtTheOffer runs this whole sequence for the tests that deal with
 * adverts.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Services;
using Chunkfall.Progress;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Tests.Progress;

public sealed class ResultsScreenTests : IDisposable
{
    ResultsWorld? world;
    public void Dispose() => world?.Dispose();

    /// <summary>
    /// Keeps the world in the field for Dispose; the outcome decides how an advert ends and matters
    /// only to tests that open one.
    /// </summary>
    ResultsWorld World(LocalAdvertOutcome outcome = LocalAdvertOutcome.AlwaysFinish) => world = new ResultsWorld(outcome);

    [Theory]
    // won, coins, lives, start lives, bonus, total → heading, lives row
    [InlineData(true, 12, 2, 3, 40, 68, "LEVEL COMPLETED", "2/3")]   // level 7 won with 2 of 3 lives and 12 coins
    [InlineData(false, 12, 2, 3, 0, 28, "GAME OVER", "2/3")]         // the same level lost: no bonus
    [InlineData(false, 5, 0, 3, 0, 5, "GAME OVER", "0/3")]
    [InlineData(true, 0, 10, 10, 160, 185, "LEVEL COMPLETED", "10/10")]
    public void The_rows_and_the_offer_show_the_figures(bool won, int coins, int lives, int startLives, int bonus, int total,
        string heading, string livesRow)
    {
        // The total is passed in with the other figures, so these rows check how it is displayed
        // and not how it is worked out.
        var w = World();
        Assert.Equal(0, w.RowsShown);   // hidden until the build-up
        w.Show(won, coins, lives, startLives, bonus, total);

        Assert.Equal(heading, w.menu.topLabel!.Value);
        Assert.Equal(coins.ToString(), w.Value(0).Value);
        Assert.Equal(livesRow, w.Value(1).Value);
        Assert.Equal(bonus.ToString(), w.Value(2).Value);
        Assert.Equal(total.ToString(), w.Value(3).Value);
        Assert.Equal("WATCH VIDEO AND GET 2x" + total, w.menu.addText!.Value);
        // The offer names the doubled amount, 136 for a total of 68, although watching adds just
        // one more total.
        Assert.Equal((2 * total).ToString(), w.menu.addCoinsText!.Value);
        Assert.Equal(total, w.menu.totalCount);
        // No frame has been stepped yet, so the sound for winning or losing starts in the same
        // call that fills the panel.
        Assert.Equal(won, w.menu.winningSound!.IsPlaying);
        Assert.Equal(!won, w.menu.loserSound!.IsPlaying);

        // Confetti and its sound only for a won level, after the slide-in.
        w.Seconds(1.0625f);
        Assert.Equal(won, w.menu.confetiSound!.IsPlaying);
        // Just past the one-second slide-in the confetti sound may already play while the emitters
        // still wait. They have to start within the next 0.375 s, and on a lost level they stay
        // off.
        Assert.All(w.emitters, e => Assert.False(e.IsPlaying));
        w.Seconds(0.375f);
        Assert.All(w.emitters, e => Assert.Equal(won, e.IsPlaying));
    }

    /// <summary>An event's time, measured from setValues, lands on its time or a few milliseconds after it.</summary>
    static void At(float expected, float actual) => Assert.InRange(actual, expected - 0.005f, expected + 0.03f);

    [Fact]
    public void The_panel_slides_in_then_slams_the_rows_in_order_then_offers_the_advert()
    {
        var w = World();
        // Noted before the panel is shown, because the slide starts from here and ends at 0, 0.
        var start = w.menu.Transform.LocalPosition;
        w.ShowLevel7Won();
        float t = 0.5f;
        w.Seconds(t);
        Assert.InRange(w.menu.Transform.LocalPosition.Y, 1f, start.Y - 1f);   // on its way
        // Exact comparison works because the slide finishes on its target itself. Adding the
        // elapsed time keeps t counted from the moment the panel was filled.
        t += w.SecondsUntil(() => w.menu.Transform.LocalPosition.X == 0f && w.menu.Transform.LocalPosition.Y == 0f);
        At(1f, t);
        Assert.Equal(0, w.RowsShown);
        Assert.False(w.menu.continueButton!.IsInteractable());
        // A disabled button is also recognisable by its label, which is at half alpha.
        Assert.Equal(0.5f, ResultsWorld.LabelAlpha(w.menu.continueButton));

        // The rows come one every 0.7 s, the separator after the bonus; each lands from scale 3 to 1 in 0.2 s.
        t += w.SecondsUntil(() => w.RowShown(0));
        At(ResultsWorld.buildUpStarts, t);
        // Slightly under 3 is allowed, as the first visible frame may already have shrunk the row
        // a little.
        Assert.InRange(w.menu.statsNodes[0]!.LocalScale.X, 2.9f, 3f);
        At(0.2f, w.SecondsUntil(() => w.menu.statsNodes[0]!.LocalScale.X == 1f));
        for (int i = 1; i < 4; i++)
        {
            Assert.False(w.RowShown(i));
            // When the loop comes round to the total, the separator has already been awaited in
            // the pass before; in the earlier passes it must still be hidden.
            Assert.Equal(i == 3, w.menu.line!.ActiveSelf);
            var since = w.SecondsUntil(() => w.RowShown(i));
            // For the second row 0.2 s of the gap has already gone into watching the first row
            // land, which leaves 0.5 s.
            At(i == 1 ? 0.7f - 0.2f : 0.7f, since);   // 0.7 s apart, the separator's 0.7 s before the total
            // The bonus row is followed by the separator and only then by the total, so these two
            // rows are 1.4 s apart.
            if (i == 2)
            {
                At(0.7f, w.SecondsUntil(() => w.menu.line!.ActiveSelf));
                Assert.False(w.RowShown(3));
            }
        }
        Assert.True(w.menu.skipText!.ActiveSelf);
        Assert.False(w.menu.addRect!.GameObject.ActiveSelf);

        // The offer: the hint goes, the panel and then the button slam in, then the buttons come on.
        At(0.7f, w.SecondsUntil(() => !w.menu.skipText.ActiveSelf));
        // Measured from the total's row, the hint goes after 0.7 s, the panel comes 0.5 s later,
        // its button 0.2 s after that, and the other buttons come on after a last 0.2 s: 1.6 s in
        // all.
        At(0.5f, w.SecondsUntil(() => w.menu.addRect.GameObject.ActiveSelf));
        Assert.InRange(w.menu.addRect.LocalScale.X, 2.5f, 3f);
        Assert.False(w.menu.addButton!.GameObject.ActiveSelf);
        At(0.2f, w.SecondsUntil(() => w.menu.addButton.GameObject.ActiveSelf));
        Assert.Equal(1f, w.menu.addRect.LocalScale.X);
        Assert.InRange(w.menu.addButton.LocalScale.X, 2.2f, 2.7f);   // three times its own 0.9
        Assert.False(w.menu.continueButton.IsInteractable());
        // The buttons come on when the advert button has landed, so its scale must be back to
        // normal in this same frame.
        At(0.2f, w.SecondsUntil(() => w.menu.continueButton.IsInteractable()));
        Assert.Equal(0.9f, w.menu.addButton.LocalScale.X, 1e-5f);   // back to its own scale
        Assert.Equal(0.9f, w.menu.addButton.LocalScale.Y, 1e-5f);
        Assert.True(w.menu.restartButton!.IsInteractable());
        Assert.Equal(1f, ResultsWorld.LabelAlpha(w.menu.continueButton));
        Assert.Equal(1f, ResultsWorld.LabelAlpha(w.menu.restartButton));
    }

    [Fact]
    public void A_tap_during_the_build_up_shows_everything_and_the_buttons_come_on_0_2_s_later()
    {
        var w = World();
        w.ShowLevel7Won();
        // The tap comes 0.1 s after the second row appears, while that row is still in the middle
        // of its 0.2 s landing.
        w.SecondsUntil(() => w.RowShown(1));
        w.Seconds(0.1f);
        Assert.Equal(2, w.RowsShown);

        w.Tap();
        // The tap is queued as input and takes effect when the next frame is stepped.
        w.Frames(1);
        Assert.Equal(4, w.RowsShown);
        Assert.True(w.menu.line!.ActiveSelf);
        Assert.False(w.menu.skipText!.ActiveSelf);
        Assert.True(w.menu.addRect!.GameObject.ActiveSelf);
        Assert.True(w.menu.addButton!.GameObject.ActiveSelf);
        // The total's row does not appear at its final size: the skip starts its landing from
        // scale 3 as in the normal course.
        Assert.InRange(w.menu.statsNodes[3]!.LocalScale.X, 2.8f, 3f);
        Assert.False(w.menu.continueButton!.IsInteractable());
        Assert.InRange(w.SecondsUntil(() => w.menu.continueButton.IsInteractable()), 0.19f, 0.22f);
        Assert.True(w.menu.restartButton!.IsInteractable());
        Assert.Equal(1f, w.menu.addRect.LocalScale.X);
        Assert.Equal(0.9f, w.menu.addButton.LocalScale.X, 1e-5f);

        // A second tap changes nothing, and the stopped build-up never comes back.
        w.Tap();
        w.Seconds(0.1f);
        Assert.Equal(1f, w.menu.addRect.LocalScale.X);
        Assert.Equal(0.9f, w.menu.addButton.LocalScale.X, 1e-5f);
        // Without the tap the build-up would have had 3.6 s to go. Waiting 5 s therefore passes
        // every step it had left, and any that still ran would show as a changed scale.
        w.Seconds(5f);
        Assert.Equal(1f, w.menu.addRect.LocalScale.X);
        Assert.Equal(0.9f, w.menu.addButton.LocalScale.X, 1e-5f);
        Assert.Equal(4, w.RowsShown);
    }

    [Fact]
    public void Space_skips_as_a_tap_does()
    {
        var w = World();
        w.ShowLevel7Won();
        w.SecondsUntil(() => w.RowShown(0));
        // The key goes in for the current frame, and the step below makes the panel react to it,
        // just as with a tap.
        w.input.KeyPress(w.input.Frame, Keys.Space);
        w.Frames(1);
        Assert.Equal(4, w.RowsShown);
        Assert.False(w.menu.skipText!.ActiveSelf);
    }

    [Fact]
    public void A_tap_before_the_build_up_does_nothing()
    {
        var w = World();
        w.ShowLevel7Won();
        w.Seconds(0.5f);
        w.Tap();                       // during the slide-in
        // This makes 1.5 s in all, past the slide-in of 1 s but before the first row.
        w.Seconds(1.0f);
        w.Tap();                       // during the confetti
        w.Frames(2);
        Assert.Equal(0, w.RowsShown);
        Assert.True(w.menu.skipText!.ActiveSelf);
        Assert.False(w.menu.line!.ActiveSelf);
        // The reference to the build-up is still empty, so neither tap started it early or was
        // remembered for later.
        Assert.Null(w.menu.statsAnimation);

        // The build-up then runs as usual, and is still skippable.
        At(ResultsWorld.buildUpStarts - 1.5f - 2 * w.frame, w.SecondsUntil(() => w.RowShown(0)));
        w.Tap();
        w.Frames(1);
        Assert.Equal(4, w.RowsShown);
    }

    /// <summary>
    /// Whole fifteens become gold and the remainder silver: 47 is 3 × 15 + 2. A total of 0 or less
    /// gives no icons instead of negative counts.
    /// </summary>
    [Theory]
    [InlineData(47, 3, 2)]
    [InlineData(0, 0, 0)]
    [InlineData(14, 0, 14)]
    [InlineData(15, 1, 0)]
    [InlineData(68, 4, 8)]
    [InlineData(-3, 0, 0)]
    public void A_total_splits_into_gold_icons_of_15_and_silver_ones(int total, int gold, int silver)
        => Assert.Equal((gold, silver), EndGameMenu.coinIcons(total));

    [Fact]
    public void The_tally_flies_gold_then_silver_icons_into_the_counter_which_ends_at_the_new_balance()
    {
        var w = World();
        w.hud.coinsCount = 100;
        // The total of 47 makes three gold and two silver icons, the five that are counted below.
        w.Show(true, 3, 3, 3, 20, 47);
        At(ResultsWorld.resultsLength, w.SecondsUntil(() => w.menu.continueButton!.IsInteractable()));
        // The tally begins half a second after the buttons come on, so at this moment nothing may
        // be flying yet.
        Assert.Empty(w.hud.coinCollectedImages);
        At(0.5f, w.SecondsUntil(() => w.hud.coinCollectedImages.Count > 0));
        // One icon every 0.04 s, gold ones first, from the total's label.
        var from = w.menu.texts[3]!.Transform.Position2;
        Assert.True(Vector2.Distance(from, w.hud.coinCollectedImages[0].image.Transform.Position2) < 10f);
        // Five icons at 0.04 s apart have four gaps between them, hence 0.16 s.
        At(0.16f, w.SecondsUntil(() => w.hud.coinCollectedImages.Count == 5));
        // The icons are worth 3 + 3 + 3 + 1 + 1 = 11, far less than 47. The counter nevertheless
        // ends at 147, so its final figure cannot be the mere sum of the icons.
        Assert.Equal(new[] { 3, 3, 3, 1, 1 }, w.hud.coinCollectedImages.Select(c => c.value));
        w.Seconds(0.2f);
        Assert.Equal(5, w.hud.coinCollectedImages.Count);   // no more follow
        w.SecondsUntil(() => w.hud.coinCollectedImages.Count == 0);
        Assert.Equal(147, w.hud.coinsCount);
        Assert.Equal("147", w.hud.coinScore!.Value);
    }

    [Fact]
    public void A_total_of_0_flies_no_icons()
    {
        var w = World();
        w.hud.coinsCount = 100;
        w.Show(false, 0, 0, 3, 0, 0);
        // A tally would start 0.5 s after the results, so an extra 1.5 s gives it ample time to
        // show up.
        w.Seconds(ResultsWorld.resultsLength + 1.5f);
        Assert.Empty(w.hud.coinCollectedImages);
        Assert.Equal(100, w.hud.coinsCount);
        Assert.True(w.menu.continueButton!.IsInteractable());
    }

    /// <summary>Runs the results to the offer, then presses the advert button.</summary>
    ResultsWorld AtTheOffer(LocalAdvertOutcome outcome, int balance = 200)
    {
        // Leaves the advert button unpressed: the world comes back with the offer open and the
        // tally finished, and each test opens the advert itself.
        var w = World(outcome);
        // Save and counter start at the same balance but are set separately, because the tests
        // follow them separately.
        SaveSystem.playerData.coins = balance;
        SaveSystem.savePlayer();
        // Reset after the save above, so that only pushes caused by the advert's reward are
        // counted later.
        w.cloud.pushes = 0;
        w.hud.coinsCount = balance;
        w.ShowLevel7Won();
        w.Seconds(ResultsWorld.resultsLength + 0.1f);
        // The tally raises the counter by 68 but leaves the saved coins alone, so from here on the
        // counter is 68 ahead of the save.
        w.SecondsUntil(() => w.hud.coinsCount == balance + 68);   // the tally of the total is in
        Assert.Empty(w.hud.coinCollectedImages);
        return w;
    }

    [Fact]
    public void A_watched_advert_pays_the_total_once_more_saves_and_disables_its_button()
    {
        var w = AtTheOffer(LocalAdvertOutcome.AlwaysFinish);
        Assert.True(w.addButtonWidget.IsInteractable());
        // Runs the button's click handler directly, so no pointer position or hit test is
        // involved.
        w.addButtonWidget.OnClick.Invoke(w.addButtonWidget);
        Assert.Equal(200, SaveSystem.playerData.coins);   // the result comes in a later frame
        w.Frames(2);

        Assert.Equal(268, SaveSystem.playerData.coins);
        Assert.Equal(1, w.cloud.pushes);
        // Reads the saved data back, which shows that the reward was written out and not just
        // added in memory.
        SaveSystem.loadPlayer();
        Assert.Equal(268, SaveSystem.playerData.coins);
        Assert.False(w.addButtonWidget.IsInteractable());
        Assert.True(w.ads.rewardSound!.IsPlaying);

        // The reward flies from the advert button's coin point.
        At(0.5f, w.SecondsUntil(() => w.hud.coinCollectedImages.Count > 0));
        // The icons have to start near the first child of the amount's label, not at the total's
        // label where the first tally began.
        var coinPoint = w.menu.addCoinsText!.Transform.GetChild(0).Position2;
        Assert.True(Vector2.Distance(coinPoint, w.hud.coinCollectedImages[0].image.Transform.Position2) < 10f);
        w.SecondsUntil(() => w.hud.coinCollectedImages.Count == 0);
        Assert.Equal(200 + 68 + 68, w.hud.coinsCount);   // the counter: old balance, the total, the reward

        // Only once: another press or a repeated result pays nothing.
        w.menu.watchAd();
        // Hands in a second finished result past the disabled button, so the rule of paying once
        // has to hold in the result handling too.
        w.menu.checkForCompletion(ShowResult.Finished);
        w.Frames(4);
        Assert.Equal(268, SaveSystem.playerData.coins);
        Assert.Equal(1, w.adverts.ShownCount);
    }

    [Theory]
    [InlineData(LocalAdvertOutcome.AlwaysSkip)]
    [InlineData(LocalAdvertOutcome.AlwaysFail)]
    [InlineData(LocalAdvertOutcome.NeverReady)]
    public void An_advert_that_is_skipped_fails_or_is_not_ready_grants_nothing_and_the_button_stays_usable(LocalAdvertOutcome outcome)
    {
        var w = AtTheOffer(outcome);
        // The advert is withdrawn only after the offer has been reached, so the button is there
        // and usable but has nothing to show.
        if (outcome == LocalAdvertOutcome.NeverReady) w.adverts.Ready = false;
        w.addButtonWidget.OnClick.Invoke(w.addButtonWidget);
        w.Seconds(1f);

        Assert.Equal(200, SaveSystem.playerData.coins);
        // Without a reward nothing is pushed to the cloud either.
        Assert.Equal(0, w.cloud.pushes);
        Assert.True(w.addButtonWidget.IsInteractable());
        Assert.False(w.ads.rewardSound!.IsPlaying);
        Assert.Empty(w.hud.coinCollectedImages);
        // A skipped or failed advert still counts as shown; one that was never ready does not.
        Assert.Equal(outcome == LocalAdvertOutcome.NeverReady ? 0 : 1, w.adverts.ShownCount);

        // A later advert watched to its end still pays.
        w.adverts.Ready = true;
        // The same service and the same panel are used again, so the earlier attempt must not have
        // used up the offer.
        w.adverts.Outcome = LocalAdvertOutcome.AlwaysFinish;
        w.addButtonWidget.OnClick.Invoke(w.addButtonWidget);
        w.Frames(2);
        Assert.Equal(268, SaveSystem.playerData.coins);
        Assert.False(w.addButtonWidget.IsInteractable());
    }

    [Fact]
    public void A_skipped_countdown_advert_pays_nothing()
    {
        var w = AtTheOffer(LocalAdvertOutcome.Countdown);
        w.menu.watchAd();
        w.Seconds(0.5f);
        // Confirms that the advert is open, since skipping would otherwise prove nothing.
        Assert.True(w.adverts.IsShowing);
        w.adverts.Skip();
        w.Frames(2);
        Assert.Equal(ShowResult.Skipped, w.adverts.LastResult);
        Assert.Equal(200, SaveSystem.playerData.coins);
        Assert.True(w.addButtonWidget.IsInteractable());
    }

    [Fact]
    public void Disabling_a_button_halves_its_label_alpha_and_keeps_its_colour()
    {
        var w = World();
        var b = w.menu.restartButton!;
        var label = b.GetComponentInChildren<Chunkfall.Engine.UI.Text>(true)!;
        Assert.False(b.IsInteractable());   // disabled when the panel was created
        // Only the alpha is halved, from 1 to 0.5; the three colour parts stay as they were.
        Assert.Equal(new ColorF(1f, 0.9f, 0.2f, 0.5f), label.Color);
        w.menu.enableDisableButton(b, true);
        Assert.True(b.IsInteractable());
        // Enabling sets the alpha back to 1, so switching a button off and on does not darken it
        // step by step.
        Assert.Equal(new ColorF(1f, 0.9f, 0.2f, 1f), label.Color);
    }

    [Fact]
    public void A_panel_saved_hidden_sets_itself_up_when_the_HUD_shows_it()
    {
        var w = world = new ResultsWorld(panelSavedHidden: true);
        // While the panel has not been active, its set-up has not run and it has no link to the
        // HUD yet.
        Assert.Null(w.menu.canvas);
        w.menu.GameObject.SetActive(true);   // as the HUD does, just before it fills the panel
        // No frame runs between activating and filling, so the set-up has to be complete as soon
        // as SetActive returns.
        w.ShowLevel7Won();
        Assert.Same(w.hud, w.menu.canvas);
        Assert.Equal("68", w.Value(3).Value);
        Assert.Equal(0, w.RowsShown);
        Assert.False(w.menu.continueButton!.IsInteractable());
        // The sequence takes as long as on a panel that was visible from the start, counted from
        // the moment it is filled.
        At(ResultsWorld.resultsLength, w.SecondsUntil(() => w.menu.continueButton.IsInteractable()));
        Assert.Equal(4, w.RowsShown);
    }

    [Fact]
    public void The_panel_finds_the_HUD_on_its_parent_and_hides_its_parts_when_created()
    {
        var w = World();
        Assert.Same(w.hud, w.menu.canvas);
        Assert.False(w.menu.line!.ActiveSelf);
        Assert.False(w.menu.addRect!.GameObject.ActiveSelf);
        Assert.False(w.menu.addButton!.GameObject.ActiveSelf);
        // The fourth text the panel holds is the value label of the total's row, which is also
        // where the tally's icons start.
        Assert.Same(w.Value(3), w.menu.texts[3]);
    }
}
