using Chunkfall.Contents;
using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Contents;

/// <summary>The climbing section's column: its level table, its layout and the rows it raises.</summary>
public sealed class ClimbingSectionTests
{
    static (RedTargetTemplate section, GameObject row, GameObject bird) Section(int level, float maxHeight, float y = 0f)
    {
        var chunk = ContentsWorld.Node("Chunk", 0f, y);
        var row = new GameObject("Row", chunk.Transform);
        row.SetActive(false);
        var bird = new GameObject("Bird");
        bird.SetActive(false);
        bird.AddComponent<Bird>();
        var s = chunk.AddComponent<RedTargetTemplate>();
        s.level = level;
        s.maxHeight = maxHeight;
        s.waterJaskPref = row;
        s.trampolinePref = row;
        s.birdPref = bird;
        return (s, row, bird);
    }

    public static TheoryData<int, int, int, int, float> Levels => new()
    {
        // level → platforms per row, trampoline rows every, birds every, seconds between rows
        { 1, 2, 3, 4, 2f },
        { 2, 2, 2, 3, 1.8f },
        { 3, 1, 1, 2, 1.6f },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_table_sets_rows_trampolines_birds_and_cadence(int level, int count, int trampoline, int birds, float every)
    {
        var w = new ContentsWorld();
        var (s, _, _) = Section(level, 14f);
        w.Frames(1);
        Assert.Equal((count, trampoline, birds), (s.platformsCount, s.trampolineAgain, s.birdAgainFixed));
        Assert.Equal(every, s.fixedTimeToSpawnNextPlatform, 4);
    }

    [Theory]
    [InlineData(1, 7)]
    [InlineData(3, 11)]
    public void The_column_zig_zags_inside_the_corridor_with_trampoline_rows_in_their_rhythm(int level, int seed)
    {
        var w = new ContentsWorld();
        Rng.Seed(seed);
        var (s, _, _) = Section(level, 20f, y: 5f);
        w.Frames(1);
        var p = s.positions;
        Assert.True(p.Count > 5);
        Assert.Equal(2f, MathF.Abs(p[0].X), 4);       // the first row 2 to the side
        Assert.Equal(0.85f, p[0].Y, 4);                // and 0.85 up
        float half = s.platformsCount * 1f / 2f;
        Assert.All(p, r => Assert.InRange(MathF.Abs(r.X) + half, 0f, 9f));
        Assert.Equal(5f + p[^1].Y, s.topPlatformPosition, 4);
        Assert.True(p[^2].Y < 20f && p[^1].Y >= 20f - 2.5f);
        // With k = 4 − level ordinary rows between, rows k+1, 2k+3, … are trampoline rows (1-based), each 0.7
        // above the row before; the row after one is 2.5 up and 2.5 aside.
        int k = 4 - level;
        for (int i = 0; i < p.Count; i++)
        {
            bool trampoline = s.platformTypes[i].type == RedTargetTemplate.PlatformType.Trampoline;
            Assert.Equal((i - k) % (k + 2) == 0 && i >= k, trampoline);
            float rise = p[i].Y - (i > 0 ? p[i - 1].Y : 0f);
            if (trampoline) Assert.Equal(0.7f, rise, 3);
            else if (i > 0 && s.platformTypes[i - 1].type == RedTargetTemplate.PlatformType.Trampoline)
            {
                Assert.Equal(2.5f, rise, 3);
            }
            else Assert.Equal(0.85f, rise, 3);
        }
    }

    [Fact]
    public void Rows_rise_one_by_one_at_the_cadence_until_the_last_position_which_the_top_group_takes()
    {
        var w = new ContentsWorld();
        Rng.Seed(3);
        var (s, _, _) = Section(1, 6f);
        w.Frames(1);
        s.spawnNextPlatform(); // the chunk manager's first row
        w.Frames(8);
        Assert.Equal(2, s.platforms.Count); // two platforms per row at level 1
        Assert.All(s.platforms, r => Assert.True(r.ActiveInHierarchy));
        s.isUpdating = true;
        int rows = s.positions.Count;
        float done = w.Until(() => !s.isUpdating, 30f);
        Assert.True(done > 0f);
        Assert.Equal(rows - 1, s.currentIndex);           // the last position gets no row
        Assert.InRange(done, 1f + 2f * (rows - 3) - 0.1f, 1f + 2f * (rows - 2) + 0.1f);
        Assert.Empty(w.rt.FindAll<Bird>());               // no bird at level 1
    }
}
