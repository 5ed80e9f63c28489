using Chunkfall.Engine.Core;
using static Chunkfall.Engine.Tests.Core.TestWorld;

namespace Chunkfall.Engine.Tests.Core;

public class DelayedDestroyRoomTests
{
    // A burst's pieces timed to go, the first ones of the game: queueing them grows nothing, and each goes when due.
    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    public void The_first_timed_removals_of_a_game_allocate_nothing_and_each_goes_when_due(int count)
    {
        var rt = New();
        var pieces = new GameObject[count];
        for (int i = 0; i < count; i++) pieces[i] = new GameObject("piece " + i);
        rt.Step(Dt);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < count; i++) GameObject.Destroy(pieces[i], 0.1f + i * 0.001f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        rt.Step(Dt);
        Assert.All(pieces, p => Assert.True(p.Exists()));
        for (int i = 0; i < 10; i++) rt.Step(Dt);
        Assert.All(pieces, p => Assert.False(p.Exists()));
        Assert.Equal(0, bytes);
    }
}
