using Chunkfall.Level;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Level;

/// <summary>The coin images that fly to the counter are made ready when the level starts, not when coins pour in.</summary>
public sealed class HudCoinImagesReadyTests : IDisposable
{
    private readonly HudWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void A_wreck_s_worth_of_coins_picked_up_at_once_copies_no_image_and_every_one_flies()
    {
        w.hud.setUpLifesAndAbilities(3, -1, -1);
        int objects = w.hud.Transform.ChildCount, counted = w.hud.coinsCount;
        for (int i = 0; i < CanvasUI.coinImagesReady; i++) w.hud.addCoin(i % 4 == 0, new Vector2(300 + 20 * i, 400), false);
        Assert.Equal(objects, w.hud.Transform.ChildCount);
        Assert.Equal(CanvasUI.coinImagesReady, w.hud.coinCollectedImages.Count);
        Assert.True(w.hud.coinCollectedImages.All(c => c.image.GameObject.ActiveInHierarchy));
        // A second set-up (the second chance) makes none on top of those.
        w.hud.setUpLifesAndAbilities(1, -1, -1);
        Assert.Equal(objects, w.hud.Transform.ChildCount);
        w.Seconds(3f);
        Assert.Empty(w.hud.coinCollectedImages);
        int gold = CanvasUI.coinImagesReady / 4;
        Assert.Equal(counted + gold * w.hud.coinGoldValue + (CanvasUI.coinImagesReady - gold) * w.hud.coinSilverValue, w.hud.coinsCount);
    }
}
