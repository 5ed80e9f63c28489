/*
 * Checks the geometry that trails and lines build, without drawing it. A fresh Runtime and scene
 * stand behind each test, since xUnit makes a new instance of the class per test. Trail tests
 * configure the component while building is suspended, move the object and step the runtime so
 * that points are recorded and age, then read the mesh. Line tests set positions and build at
 * once, with no step in between. In both classes a Pairs helper reduces the mesh's vertex pairs to
 * centre points that can be compared with the path.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Effects;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.Effects;

public class TrailRendererTests
{
    private const float Dt = 1f / 60f;
    private readonly Runtime _rt = new();

    public TrailRendererTests() => _rt.CreateScene("trails");

    /// <summary>
    /// The configure callback runs while building is suspended, so the trail wakes with its test
    /// settings rather than the defaults. The null! placeholder is overwritten inside the callback
    /// before the method returns.
    /// </summary>
    private TrailRenderer Trail(Action<TrailRenderer> configure)
    {
        TrailRenderer trail = null!;
        _rt.BuildSuspended(() =>
        {
            trail = new GameObject("trail").AddComponent<TrailRenderer>();
            configure(trail);
        });
        return trail;
    }

    /// <summary>
    /// The object moves first and the step follows, so each step sees the new position. Speed is
    /// the step divided by Dt: 0.1 units a frame is 6 units per second.
    /// </summary>
    private void Move(TrailRenderer trail, Vector2 step, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            trail.Transform.Position += new Vector3(step, 0);
            _rt.Step(Dt);
        }
    }

    /// <summary>Midpoint of each vertex pair (the ribbon's centre line), head last.</summary>
    private static List<(Vector2 centre, float width, ColorF color, float t)> Pairs(RibbonMesh mesh)
    {
        var v = mesh.Vertices;
        var r = new List<(Vector2, float, ColorF, float)>();
        // Two neighbouring vertices are the two edges of the ribbon at one point, so their
        // midpoint is the path and their distance the width. Colour and T are read from the first
        // vertex of the pair. The bound i + 1 < Length gives an empty list for an empty mesh.
        for (int i = 0; i + 1 < v.Length; i += 2)
            r.Add(((v[i].Position + v[i + 1].Position) / 2, Vector2.Distance(v[i].Position, v[i + 1].Position), v[i].Color, v[i].T));
        return r;
    }

    [Fact]
    public void Points_expire_after_the_trail_time_and_the_tail_sits_where_time_runs_out()
    {
        var trail = Trail(t => { t.Time = 0.5f; t.MinVertexDistance = 0.05f; });
        _rt.Step(Dt);
        Move(trail, new Vector2(0.1f, 0), 60);   // 6 units per second for a second

        var pairs = Pairs(trail.BuildGeometry());
        float length = pairs[^1].centre.X - pairs[0].centre.X;
        // The tolerance of 0.1 is one frame of movement either way.
        Assert.InRange(length, 2.9f, 3.1f);      // 0.5 s at 6 u/s
        Assert.Equal(trail.Transform.Position2.X, pairs[^1].centre.X, 3);
        // Point 0 is left out of the age check: the tail may lie part-way along the first segment,
        // whose older end can be past its time.
        for (int i = 1; i < trail.PointCount; i++) Assert.True(trail.GetPointAge(i) < 0.5f);

        // Stopped: the ribbon shrinks into the object and is gone once its last point is 0.5 s old.
        _rt.Step(Dt);
        int lengthSteps = 0;
        float last = length;
        // With the step before the loop these 29 make 30 resting frames, or 0.5 s, in which the
        // whole ribbon should run out.
        for (int i = 0; i < 29; i++)
        {
            _rt.Step(Dt);
            var p = Pairs(trail.BuildGeometry());
            float now = p.Count == 0 ? 0f : p[^1].centre.X - p[0].centre.X;
            Assert.True(now <= last + 1e-4f);
            // At 6 units per second a frame uses up 0.1 units of ribbon, so 0.2 leaves room for
            // one extra frame but not for a larger jump.
            Assert.True(last - now < 0.2f, "the tail shrinks smoothly, not by whole segments");
            last = now;
            lengthSteps++;
        }
        // Two more frames bring the rest to 32 / 60 = 0.53 s, safely beyond the trail time despite
        // rounding.
        _rt.Step(Dt);
        _rt.Step(Dt);
        // Every point of the path has gone; at most a fresh anchor at the resting object is left.
        Assert.True(trail.BuildGeometry().IsEmpty);
        Assert.InRange(trail.PointCount, 0, 1);
        for (int i = 0; i < trail.PointCount; i++)
        {
            Assert.True(trail.GetPointAge(i) < 0.1f);
            Assert.Equal(trail.Transform.Position2, trail.GetPoint(i));
        }
    }

    /// <summary>
    /// The 5 s trail time outlasts the whole test, so point counts change through recording alone
    /// and not through expiry.
    /// </summary>
    [Fact]
    public void Emitting_off_records_nothing_and_switching_on_starts_a_separate_ribbon()
    {
        var trail = Trail(t => { t.Emitting = false; t.Time = 5f; });
        _rt.Step(Dt);
        Move(trail, new Vector2(0.2f, 0), 20);
        Assert.Equal(0, trail.PointCount);
        Assert.True(trail.BuildGeometry().IsEmpty);

        trail.Emitting = true;
        Move(trail, new Vector2(0.2f, 0), 10);
        int first = trail.PointCount;
        Assert.True(first >= 9);

        trail.Emitting = false;
        // The jump happens while emission is off. The first ribbon ends near x = 6 and the second
        // starts near x = 102, so a segment joining them would be about 96 units long.
        trail.Transform.Position = new Vector3(100, 0, 0);
        Move(trail, new Vector2(0.2f, 0), 10);
        Assert.Equal(first, trail.PointCount);

        trail.Emitting = true;
        Move(trail, new Vector2(0.2f, 0), 10);
        var mesh = trail.BuildGeometry();
        var v = mesh.Vertices;
        var ix = mesh.Indices;
        // Indices come three to a triangle. Inside one ribbon a triangle covers about one 0.2 unit
        // step, far below the limit of 1.
        for (int i = 0; i < ix.Length; i += 3)
        {
            float min = MathF.Min(v[ix[i]].Position.X, MathF.Min(v[ix[i + 1]].Position.X, v[ix[i + 2]].Position.X));
            float max = MathF.Max(v[ix[i]].Position.X, MathF.Max(v[ix[i + 1]].Position.X, v[ix[i + 2]].Position.X));
            Assert.True(max - min < 1f, $"a triangle spans {min}..{max}: the two ribbons are joined");
        }
        // Both ribbons must still be in the mesh; without these two checks the loop above would
        // also pass on an empty one.
        Assert.Contains(Pairs(mesh), p => p.centre.X > 100f);
        Assert.Contains(Pairs(mesh), p => p.centre.X < 10f);
    }

    [Theory]
    // place along the trail (x of a recorded point), expected width and t: head at x = 4, tail at x = 0
    [InlineData(4f, 2f, 0f)]
    [InlineData(3f, 1.5f, 0.25f)]
    [InlineData(2f, 1f, 0.5f)]
    [InlineData(0f, 0f, 1f)]
    public void Width_and_colour_run_from_the_head_to_the_tail_over_the_length(float x, float width, float t)
    {
        var red = new ColorF(1, 0, 0, 1);
        var blue = new ColorF(0, 0, 1, 0);
        // Each 1 unit move exceeds the 0.5 minimum, so points fall at x = 0 to 4, and 10 s keeps
        // them all alive. The ramp is t = (4 - x) / 4: at x = 3, t is 0.25 and the width 2 × 0.75
        // = 1.5.
        var trail = Trail(tr => { tr.Time = 10f; tr.StartWidth = 2f; tr.EndWidth = 0f; tr.StartColor = red; tr.EndColor = blue; tr.MinVertexDistance = 0.5f; });
        _rt.Step(Dt);
        Move(trail, new Vector2(1f, 0), 4);

        // Single fails on a missing point and also on a doubled one, for example a head lying on
        // top of the last recorded point.
        var pair = Pairs(trail.BuildGeometry()).Single(p => MathF.Abs(p.centre.X - x) < 1e-3f);
        Assert.Equal(width, pair.width, 3);
        Assert.Equal(t, pair.t, 3);
        var expected = ColorF.Lerp(red, blue, t);
        Assert.Equal(expected.R, pair.color.R, 3);
        Assert.Equal(expected.B, pair.color.B, 3);
        Assert.Equal(expected.A, pair.color.A, 3);
    }

    [Fact]
    public void A_point_is_recorded_only_after_the_minimum_distance()
    {
        var trail = Trail(t => { t.MinVertexDistance = 0.1f; t.Time = 10f; });
        _rt.Step(Dt);
        // Measured from the last point, 0.04 and 0.08 are too near and 0.12 is enough, so a point
        // comes every third frame: about 10, plus the start and perhaps the head.
        Move(trail, new Vector2(0.04f, 0), 30);   // 1.2 units in steps of 0.04
        Assert.InRange(trail.PointCount, 9, 13);
        for (int i = 1; i < trail.PointCount; i++)
            Assert.True(trail.GetPoint(i).X - trail.GetPoint(i - 1).X >= 0.1f - 1e-4f);
    }

    /// <summary>
    /// Ten moving frames last 0.17 s, less than the 0.3 s trail time, so nothing has expired when
    /// the count is taken.
    /// </summary>
    [Fact]
    public void A_paused_game_keeps_its_trail_and_a_reenabled_trail_starts_empty()
    {
        var trail = Trail(t => t.Time = 0.3f);
        _rt.Step(Dt);
        Move(trail, new Vector2(0.2f, 0), 10);
        int n = trail.PointCount;
        _rt.Time.TimeScale = 0f;
        // Sixty steps are a full second of real time, over three times the trail time. The points
        // survive because their age follows scaled time, which stands still.
        for (int i = 0; i < 60; i++) _rt.Step(Dt);
        Assert.Equal(n, trail.PointCount);

        _rt.Time.TimeScale = 1f;
        trail.GameObject.SetActive(false);
        trail.GameObject.SetActive(true);
        // One fresh point at the object is allowed after enabling; a single point has no length
        // and so gives no ribbon.
        Assert.True(trail.PointCount <= 1);
        Assert.True(trail.BuildGeometry().IsEmpty);
    }
}

public class LineRendererTests
{
    private readonly Runtime _rt = new();

    public LineRendererTests() => _rt.CreateScene("lines");

    private LineRenderer Line() => new GameObject("line").AddComponent<LineRenderer>();

    /// <summary>
    /// The points are unevenly spaced on purpose. By length the middle one is a quarter of the way,
    /// giving 1 - 0.25 × 0.8 = 0.8; a ramp by point index would give 0.6.
    /// </summary>
    [Fact]
    public void A_straight_line_ramps_width_and_colour_over_its_length()
    {
        var line = Line();
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(4, 0, 0)]);
        line.StartWidth = 1f;
        line.EndWidth = 0.2f;
        line.StartColor = ColorF.White;
        line.EndColor = new ColorF(1, 1, 1, 0);
        var v = line.BuildGeometry().Vertices;
        Assert.Equal(6, v.Length);
        Assert.Equal(2 * 2, line.Mesh.TriangleCount);
        // at x = 1 (a quarter of the length): width 0.8, alpha 0.75
        Assert.Equal(0.8f, Vector2.Distance(v[2].Position, v[3].Position), 4);
        Assert.Equal(0.75f, v[2].Color.A, 4);
        // The first vertex of a pair lies left of the line's direction and the second right, each
        // half the local width away: 0.5 at the start, 0.1 at the end.
        Assert.True(Vector2.Distance(new Vector2(0, 0.5f), v[0].Position) < 1e-5f);
        Assert.True(Vector2.Distance(new Vector2(4, -0.1f), v[5].Position) < 1e-5f);
    }

    [Fact]
    public void A_right_angle_corner_is_mitred()
    {
        var line = Line();
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 2, 0)]);
        line.Width = 0.5f;
        var v = line.BuildGeometry().Vertices;
        // The corner's two vertices sit on the diagonal, √2 × half-width out: the ribbon keeps its width on both legs.
        Assert.Equal(0.25f * MathF.Sqrt(2f), Vector2.Distance(v[2].Position, new Vector2(2, 0)), 4);
        Assert.Equal(0.25f * MathF.Sqrt(2f), Vector2.Distance(v[3].Position, new Vector2(2, 0)), 4);
        // The first vertex lies on the inside of this left turn, at (1.75, 0.25), so its x offset
        // from the corner is the negative of its y.
        Assert.Equal(v[2].Position.X - 2f, -(v[2].Position.Y), 4);
    }

    [Fact]
    public void Local_points_follow_the_object_and_world_points_do_not()
    {
        var line = Line();
        line.Transform.Position = new Vector3(10, 0, 0);
        line.Transform.LocalRotation = 90f;
        line.SetPositions([Vector3.Zero, new Vector3(1, 0, 0)]);
        line.Width = 0.2f;

        // The 90 degree turn takes (1, 0) to (0, 1), and the object's position then moves it to
        // (10, 1).
        line.UseWorldSpace = false;
        var local = Pairs(line.BuildGeometry());
        Assert.Equal(new Vector2(10, 0), local[0]);
        Assert.Equal(new Vector2(10, 1), local[1]);

        // The positions are not set again: the flag alone decides how the same stored points are
        // read at the next build.
        line.UseWorldSpace = true;
        var world = Pairs(line.BuildGeometry());
        Assert.Equal(Vector2.Zero, world[0]);
        Assert.Equal(new Vector2(1, 0), world[1]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]   // three copies of one point
    public void Lines_without_two_distinct_points_draw_nothing(int distinct)
    {
        var line = Line();
        // The argument picks a case; 3 falls to the default arm with three equal points, so both
        // segments have zero length.
        var pts = distinct switch
        {
            0 => Array.Empty<Vector3>(),
            1 => [new Vector3(1, 1, 0)],
            _ => [new Vector3(1, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 1, 0)],
        };
        line.SetPositions(pts);
        Assert.True(line.BuildGeometry().IsEmpty);
        // Normalising a zero-length direction gives NaN, which must not reach a vertex. With no
        // vertices at all the check passes trivially.
        Assert.All(line.Mesh.Vertices.ToArray(), v => Assert.False(float.IsNaN(v.Position.X)));
    }

    /// <summary>
    /// Rounding to four places allows exact comparison: a 90 degree rotation in floats leaves tiny
    /// remainders where zero is expected.
    /// </summary>
    private static List<Vector2> Pairs(RibbonMesh mesh)
    {
        var v = mesh.Vertices;
        var r = new List<Vector2>();
        for (int i = 0; i + 1 < v.Length; i += 2)
        {
            var c = (v[i].Position + v[i + 1].Position) / 2;
            r.Add(new Vector2(MathF.Round(c.X, 4), MathF.Round(c.Y, 4)));
        }
        return r;
    }
}
