using Chunkfall.Engine.CameraRig;
using Chunkfall.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.CameraRig;

public class ConfinementTests
{
    // Independent check: every corner of the view inside the outline and no outline corner strictly inside the view.
    // Enough for outlines made of horizontal and vertical edges, which the tests use.
    private static void AssertViewInside(WorldRect view, IReadOnlyList<Vector2> poly, string where)
    {
        const float tol = 2e-3f;
        var shrunk = new WorldRect(view.MinX + tol, view.MinY + tol, view.MaxX - tol, view.MaxY - tol);
        foreach (var c in new[] { shrunk.Min, shrunk.Max, new Vector2(shrunk.MinX, shrunk.MaxY), new Vector2(shrunk.MaxX, shrunk.MinY) })
            Assert.True(PointInPolygon(c, poly), $"{where}: view corner {c} is outside the area");
        foreach (var p in poly)
            Assert.False(p.X > shrunk.MinX && p.X < shrunk.MaxX && p.Y > shrunk.MinY && p.Y < shrunk.MaxY, $"{where}: area corner {p} shows inside the view {view}");
    }

    private static bool PointInPolygon(Vector2 p, IReadOnlyList<Vector2> poly)
    {
        bool inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }

    private static List<Vector2> World(PolygonArea a) { var l = new List<Vector2>(); a.GetWorldPoints(l); return l; }

    [Fact]
    public void A_confined_camera_never_shows_outside_an_area_that_moves_every_frame()
    {
        var s = new RigScene();
        var target = s.AddTarget(Vector2.Zero);
        var v = s.AddVcam("v", Vector2.Zero, target);
        v.Damping = new Vector2(0.2f, 0.2f);
        var area = s.AddArea(new Vector2(-10, -6), PolygonArea.Rectangle(22, 30));
        v.Confiner = area;
        var rng = new Random(7);
        int pushed = 0;
        for (int f = 0; f < 600; f++)
        {
            // The target wanders far outside the area; the area rises and sways.
            target.Position = new Vector3(MathF.Sin(f * 0.05f) * 30f, MathF.Cos(f * 0.031f) * 40f + f * 0.05f, 0) + new Vector3((float)rng.NextDouble(), 0, 0);
            area.Transform.Position = new Vector3(-10 + MathF.Sin(f * 0.02f) * 3f, -6 + f * 0.04f, 0);
            s.Step();
            AssertViewInside(s.Camera.ViewRect, World(area), $"frame {f}");
            if (Vector2.Distance(s.Camera.Transform.Position2, target.Position2) > 1f) pushed++;
        }
        Assert.True(pushed > 100, "the target left the area often enough to test the push");
    }

    [Fact]
    public void Edited_points_and_a_non_convex_outline_are_honoured_on_the_next_frame()
    {
        var s = new RigScene();
        var target = s.AddTarget(Vector2.Zero);
        var v = s.AddVcam("v", Vector2.Zero, target);
        v.Damping = Vector2.Zero;
        // An L: a wide floor and a tall shaft on its right.
        var area = s.AddArea(Vector2.Zero,
            new(0, 0), new(40, 0), new(40, 40), new(20, 40), new(20, 12), new(0, 12));
        v.Confiner = area;
        var half = new Vector2(5f * 16 / 9, 5f);
        foreach (var t in new[] { new Vector2(5, 30), new Vector2(2, 2), new Vector2(30, 50), new Vector2(20, 30), new Vector2(33, 20), new Vector2(12, 6) })
        {
            target.Position = new Vector3(t, 0);
            s.Step();
            AssertViewInside(s.Camera.ViewRect, World(area), $"target {t}");
        }
        // Up the shaft the view is held inside its width.
        target.Position = new Vector3(20, 30, 0);
        s.Step();
        Assert.Equal(20 + half.X, s.Camera.Transform.Position.X, 3);

        // The game edits the outline in place: every point above the floor gets y = 2 × size.
        for (int i = 0; i < area.Points.Length; i++) if (area.Points[i].Y != 0) area.Points[i].Y = 10f;
        target.Position = new Vector3(3, 50, 0);
        s.Step();
        Assert.Equal(5f, s.Camera.Transform.Position.Y, 3); // exactly one view high: pinned to its middle
        AssertViewInside(s.Camera.ViewRect, World(area), "after the edit");
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 5f)]       // wanted inside: unchanged
    [InlineData(-50f, 0f, 8.889f, 5f)]  // pushed off the left wall
    [InlineData(100f, 100f, 31.111f, 15f)] // corner
    [InlineData(20f, -3f, 20f, 5f)]
    public void A_rectangle_area_clamps_the_view_centre(float wx, float wy, float ex, float ey)
    {
        var c = new ViewConfiner();
        var rect = PolygonArea.Rectangle(40, 20);
        var wanted = wx == 0 && wy == 0 ? new Vector2(10, 5) : new Vector2(wx, wy);
        var got = c.Confine(rect, wanted, new Vector2(5f * 16 / 9, 5f));
        Assert.Equal(ex, got.X, 2);
        Assert.Equal(ey, got.Y, 2);
    }

    [Fact]
    public void A_view_larger_than_the_area_is_centred_on_the_axis_that_does_not_fit()
    {
        var c = new ViewConfiner();
        var got = c.Confine(PolygonArea.Rectangle(10, 40), new Vector2(-30, 38), new Vector2(8, 5));
        Assert.Equal(5f, got.X, 3);
        Assert.Equal(35f, got.Y, 3);
    }
}
