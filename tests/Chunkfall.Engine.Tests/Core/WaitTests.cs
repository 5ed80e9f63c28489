using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Tests.Core;

public class WaitTests
{
    // Waits are handed out from copies made ahead, then made fresh once those run out: every one must carry the
    // length and the clock it was asked for, the first time and again, on both sides of that limit. A cache of the
    // test's own: filling the shared one would leave other tests' lengths without a kept wait.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_length_asked_for_gets_a_wait_of_that_length_and_clock(bool real)
    {
        var cache = new Wait.Cache(real);
        var asked = new List<(float s, WaitSeconds w)>();
        for (int i = 0; i < 600; i++)
        {
            float s = 1000f + i * 0.37f + (real ? 0.11f : 0f); // lengths no other test uses
            asked.Add((s, cache.Get(s)));
        }
        foreach (var (s, w) in asked)
        {
            Assert.Equal(s, w.Seconds);
            Assert.Equal(real, w.Real);
            var again = cache.Get(s);
            Assert.Equal(s, again.Seconds);
            Assert.Equal(real, again.Real);
        }
    }
}
