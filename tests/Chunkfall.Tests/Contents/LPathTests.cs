/*
 * Tests a path of straight segments and the component that ties such a path to a game object. The
 * path tests work on plain points: total length, the point at a given distance, and editing. The
 * component tests need a runtime, because the path is only brought to its object when a frame is
 * stepped. Most cases share one L-shaped path whose segments are 3 and 4 long, which keeps the
 * expected numbers easy to check by hand.
 */
using Chunkfall.Contents;
using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Contents;

public class LPathTests
{
    /// <summary>
    /// The constructor gives (0, 0) and (2, 0); moving both points and adding one yields (0, 0),
    /// (3, 0), (3, 4). Each call builds a fresh path, so tests can edit it freely.
    /// </summary>
    static LPath Corner()
    {
        var path = new LPath(new Vector2(1, 0));
        path.MovePoint(0, new Vector2(0, 0));
        path.MovePoint(1, new Vector2(3, 0));
        path.AddSegment(new Vector2(3, 4));
        return path;
    }

    [Fact]
    public void Length_is_the_sum_of_the_segments()
    {
        var path = Corner();
        Assert.Equal(3, path.NumPoints);
        Assert.Equal(2, path.NumSegments);
        Assert.Equal(7f, path.getDistance(), 5);
    }

    /// <summary>
    /// A distance is used up segment by segment: 5 takes the 3 units of the first and leaves 2 up
    /// the second, giving (3, 2).
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 2f)]
    [InlineData(1.5f, 1.5f, 0f)]
    [InlineData(3f, 3f, 0f)]
    [InlineData(7f, 3f, 4f)]
    [InlineData(9f, 3f, 4f)]  // past the end: the last point
    [InlineData(-1f, 0f, 0f)] // before the start: the first point
    public void Point_at_an_arc_length(float distance, float x, float y)
    {
        var p = Corner().getPointOnPath(distance);
        Assert.Equal(x, p.X, 5);
        Assert.Equal(y, p.Y, 5);
    }

    [Fact]
    public void A_zero_length_segment_does_not_break_the_lookup()
    {
        var path = Corner();
        // Repeats the last point, making a segment of length 0, where dividing by the length would
        // give NaN. The total stays 7, so 8 is past the end and gives the last point, while 4
        // still lands 1 unit up the second segment.
        path.AddSegment(new Vector2(3, 4));
        Assert.Equal(new Vector2(3, 4), path.getPointOnPath(8f));
        Assert.Equal(new Vector2(3, 1), path.getPointOnPath(4f));
    }

    [Fact]
    public void A_new_path_is_a_two_unit_segment_around_its_centre()
    {
        var path = new LPath(new Vector2(5, 2));
        Assert.Equal(new[] { new Vector2(4, 2), new Vector2(6, 2) }, path.points);
        Assert.Equal(new[] { new Vector2(4, 2), new Vector2(6, 2) }, path.GetPointsInSegment(0));
        Assert.Equal(0, new LPath().NumSegments);
    }

    [Fact]
    public void Editing_points()
    {
        var path = Corner();
        path.movePointBy(2, new Vector2(1, 1));
        Assert.Equal(new Vector2(4, 5), path[2]);
        // Shifts every point by the same amount, including point 2, which the step before had
        // moved to (4, 5).
        path.moveParent(new Vector2(-1, 0));
        Assert.Equal(new[] { new Vector2(-1, 0), new Vector2(2, 0), new Vector2(3, 5) }, path.points);
        // Removing the middle point joins its neighbours directly.
        path.removePoint(1);
        Assert.Equal(new[] { new Vector2(-1, 0), new Vector2(3, 5) }, path.points);
    }

    /// <summary>
    /// The runtime and scene are created first, because the GameObject constructor is handed
    /// neither. The path is still at the origin on return; only a step moves it to the object.
    /// </summary>
    static (Runtime rt, LPathCreator creator) Creator(Vector2 at)
    {
        var rt = new Runtime();
        rt.CreateScene("t");
        var o = new GameObject("sparks");
        o.Transform.Position = new Vector3(at, 0);
        var creator = o.AddComponent<LPathCreator>();
        creator.path = Corner();
        return (rt, creator);
    }

    [Fact]
    public void An_attached_path_follows_its_object_by_the_first_point()
    {
        var (rt, creator) = Creator(new Vector2(10, 1));
        rt.Step(1 / 60f);
        // The first point lands on the object and the others keep their offsets from it, so the
        // shape is unchanged.
        Assert.Equal(new[] { new Vector2(10, 1), new Vector2(13, 1), new Vector2(13, 5) }, creator.path.points);
        creator.Transform.Position = new Vector3(0, -1, 0);
        rt.Step(1 / 60f);
        Assert.Equal(new[] { new Vector2(0, -1), new Vector2(3, -1), new Vector2(3, 3) }, creator.path.points);
    }

    [Fact]
    public void A_detached_path_stays_where_it_is()
    {
        var (rt, creator) = Creator(new Vector2(10, 1));
        creator.enableTransform = false;
        rt.Step(1 / 60f);
        Assert.Equal(Corner().points, creator.path.points);
    }

    [Fact]
    public void Creating_a_path_puts_it_at_the_object()
    {
        var (_, creator) = Creator(new Vector2(5, 2));
        // Replaces the corner path with a new two-point one centred on the object. No frame is
        // stepped here, since following would then put the first point on the object instead.
        creator.CreatePath();
        Assert.Equal(new[] { new Vector2(4, 2), new Vector2(6, 2) }, creator.path.points);
    }

    [Fact]
    public void Copies_of_a_path_creator_get_their_own_path()
    {
        var (rt, creator) = Creator(Vector2.Zero);
        // With a shared path, both components would drag the same points, and after the step one
        // of the two first points would be wrong.
        var copy = GameObject.Instantiate(creator, new Vector3(20, 0, 0));
        rt.Step(1 / 60f);
        Assert.NotSame(creator.path, copy.path);
        Assert.Equal(new Vector2(0, 0), creator.path[0]);
        Assert.Equal(new Vector2(20, 0), copy.path[0]);
    }
}
