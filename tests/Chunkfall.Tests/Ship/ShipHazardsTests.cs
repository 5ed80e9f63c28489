using Chunkfall.Engine.Core;
using Chunkfall.Ship;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Ship;

/// <summary>The UFO, the drill ships from the side and the view edge they are warned against.</summary>
public sealed class ShipHazardsTests
{
    private static int signs(ShipWorld w) => w.Hud.Transform.ChildCount;

    [Fact]
    public void A_ufo_calls_three_rows_of_five_warned_asteroids_from_below_then_leaves_to_the_right()
    {
        using var w = new ShipWorld(15);
        w.Flow.isUpdating = false;   // nothing else spawns meanwhile: every pooled spawn is one of its rocks or a rock's warning sign
        w.Ship.colliderBody!.Enabled = false;   // the rows span the view: a rock through the ship would spawn its wreck
        var ufo = w.Spawn("Ufo", new Vector2(ShipWorld.View.MaxX + 1f, 1f)).GetComponent<Ufo>()!;
        int before = signs(w), spawns = w.Rt.Pool.Spawns;
        int mostSigns = 0;
        for (int i = 0; i < 60 * 25 && ufo.Exists(); i++)
        {
            w.Frames(1);
            mostSigns = Math.Max(mostSigns, signs(w) - before);
            foreach (var a in w.Rt.FindAll<Asteroid>()) Assert.Equal(new Vector2(0f, 1f), a.dir);
            if (ufo.Exists()) Assert.InRange(ufo.Transform.Position.X, 0f, ShipWorld.View.MaxX + 2.01f);
        }
        Assert.False(ufo.Exists(), "the UFO never left");
        Assert.Equal(15 + 15, w.Rt.Pool.Spawns - spawns);
        Assert.True(mostSigns >= 5, $"at most {mostSigns} warning signs at once");
    }

    [Fact]
    public void Side_drills_are_warned_at_the_view_edge_then_come_straight_at_where_the_ship_was()
    {
        using var w = new ShipWorld(15);
        var ambush = w.Spawn("DrillAmbush", new Vector2(20f, 0f)).GetComponent<DrillShipFromSideController>()!;
        ambush.numberOfShipsToSpawn = 1;
        w.Seconds(2.05f);
        Assert.Single(ambush.spawnPoints);
        var sign = ambush.warningSigns[0];
        Assert.True(sign.Exists(), "no warning sign: the ray missed the view-edge frame");
        Assert.DoesNotContain(w.Rt.FindAll<DrillShip>(), d => d.direction != null);
        var shipAt = w.Ship.Transform.Position2;
        w.Seconds(1.05f);
        var drill = Assert.Single(w.Rt.FindAll<DrillShip>(), d => d.direction != null);
        var toShip = Vector2.Normalize(shipAt - drill.Transform.Position2);
        Assert.True(Vector2.Dot(toShip, drill.direction!.Value) > 0.99f);
        Assert.False(sign.Exists());
        // Released just outside the frame, on the line to the ship.
        var view = ShipWorld.View;
        var p = drill.Transform.Position2;
        Assert.True(p.X < view.MinX + 0.5f || p.X > view.MaxX - 0.5f || p.Y < view.MinY + 0.5f || p.Y > view.MaxY - 0.5f);
    }

    [Theory]
    [InlineData(1.25f, 6f)]
    [InlineData(16f / 9f, 5.03f)]
    [InlineData(4f / 3f, 5.85f)]
    [InlineData(21f / 9f, 4f)]
    public void The_ship_levels_view_is_fitted_to_the_screen(float aspect, float size)
        => Assert.Equal(size, WarningSignRaycastCollider.orthographicSize(WarningSignRaycastCollider.aspectFactor(aspect)), 2);
}
