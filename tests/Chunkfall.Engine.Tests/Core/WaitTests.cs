using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Tests.Core;

public class WaitTests
{
    // Waits are handed out from copies made ahead, then made fresh once those run out: every one must carry the
    // length and the clock it was asked for, the first time and again, on both sides of that limit. A cache of
    // its own, so the game's shared one keeps its room for the other tests.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_length_asked_for_gets_a_wait_of_that_length_and_clock(bool real)
    {
        var cache = new Wait.Cache(real, 8);
        var asked = new List<(float s, WaitSeconds w)>();
        for (int i = 0; i < 20; i++)
        {
            float s = 0.25f + i * 0.37f;
            asked.Add((s, cache.Get(s)));
        }
        for (int i = 0; i < asked.Count; i++)
        {
            var (s, w) = asked[i];
            Assert.Equal(s, w.Seconds);
            Assert.Equal(real, w.Real);
            var again = cache.Get(s);
            Assert.Equal(s, again.Seconds);
            Assert.Equal(real, again.Real);
            if (i < 8) Assert.Same(w, again); // kept: one wait per length
        }
    }
}
