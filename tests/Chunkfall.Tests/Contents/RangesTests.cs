/*
 * Checks that Ranges turns its local x stretches into world intervals on the first step and keeps
 * those when the object moves later.
 */
using Chunkfall.Contents;
using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Contents;

public class RangesTests
{
    [Fact]
    public void Stretches_become_world_intervals_before_the_first_frame()
    {
        var rt = new Runtime();
        rt.CreateScene("t");
        var parent = new GameObject("arena");
        parent.Transform.Position = new Vector3(4, 0, 0);
        var o = new GameObject("ground", parent.Transform);
        o.Transform.LocalPosition = new Vector3(6, 3, 0); // world x 10
        var ranges = o.AddComponent<Ranges>();
        ranges.ranges = new[] { new Vector2(-3, -1), new Vector2(2, 5) };
        rt.Step(1 / 60f);
        // The object sits at world x 4 + 6 = 10, so (-3, -1) becomes 7 to 9 and (2, 5) becomes 12
        // to 15.
        Assert.Equal(new[] { (7f, 9f), (12f, 15f) }, ranges.globalRanges);

        // Worked out once: moving afterwards does not change them.
        o.Transform.Position = Vector3.Zero;
        rt.Step(1 / 60f);
        Assert.Equal(new[] { (7f, 9f), (12f, 15f) }, ranges.globalRanges);
    }
}
