using Chunkfall.Ship;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Ship;

/// <summary>The billboard floats across the top of the view, waits 6 to 11 seconds off screen, and comes again.</summary>
public sealed class BillBoardTests : IDisposable
{
    private readonly ShipWorld world = new(17);

    public void Dispose() => world.Dispose();

    [Fact]
    public void It_crosses_the_view_waits_six_to_eleven_seconds_out_of_sight_and_crosses_again()
    {
        world.Flow.isUpdating = false; // no ship of the level comes: nothing interrupts the long watch
        var board = world.Spawn("BillBoard", Vector2.Zero).GetComponent<BillBoard>()!;
        world.Frames(1);
        float startX = board.Transform.Position.X;
        Assert.True(startX > ShipWorld.View.MaxX, $"it starts in sight at x {startX}");

        for (int pass = 0; pass < 3; pass++)
        {
            // It waits where it starts for the wait it drew (game time), then sets off.
            float wait = board.waitToMoveBack;
            Assert.InRange(wait, 6f, 11f);
            float from = world.Rt.Time.Time;
            int frames = 0;
            while (board.Transform.Position.X == startX && frames++ < 60 * 30) world.Frames(1);
            float waited = world.Rt.Time.Time - from;
            Assert.True(waited >= wait - 0.05f && waited <= wait + 0.1f, $"pass {pass}: set off after {waited} s of its {wait} s wait (scale {world.Rt.Time.TimeScale})");
            // It crosses the view to the left edge and is put back at its start.
            bool seen = false;
            for (int f = 0; f < 60 * 40 && board.Transform.Position.X != startX; f++)
            {
                world.Frames(1);
                seen |= ShipWorld.View.Contains(board.Transform.Position2);
            }
            Assert.True(seen, $"pass {pass}: it never crossed the view");
            Assert.Equal(startX, board.Transform.Position.X);
        }
    }
}
