/*
 * Checks that a boss arena which cannot work is refused with a problem naming the file, object and
 * field, and that a sound one passes. Arena builds the scene text from a list of ground stretches
 * and a list of component overrides for the Boss template. ScratchContent supplies that template,
 * stores the scene and runs the game's check over the folder.
 */
namespace Chunkfall.Tests.Content;

public sealed class BossContentTests : IDisposable
{
    readonly ScratchContent content = new();
    public void Dispose() => content.Dispose();

    /// <summary>A scene with the boss template and an arena; <paramref name="bossFields"/> and <paramref name="ranges"/> are spliced in as written.</summary>
    static string Arena(string ranges, string bossOverrides) => $$"""
        { "name": "Arena", "objects": [
            { "name": "GroundRanges", "components": [ { "type": "Ranges", "fields": { {{ranges}} } } ] },
            { "template": "Boss", "name": "Boss", "overrides": [ {{bossOverrides}} ] } ] }
        """;

    /// <summary>
    /// Points both attacks at the arena's Ranges component. The text ends without a comma, so a
    /// case that appends another override brings its own.
    /// </summary>
    const string Arms = """
        { "type": "BossJumping", "fields": { "groundRanges": { "ref": "GroundRanges", "component": "Ranges" } } },
        { "type": "BossMissiles", "fields": { "groundRanges": { "ref": "GroundRanges", "component": "Ranges" } } }
        """;

    /// <summary>
    /// Indexes in the messages count from 0. In the overlapping case, stretch 1 starts at -4, left
    /// of where stretch 0 ends at -3. In the last case, entry 1 of the sequence is 4, while four
    /// attacks allow only 0 to 3.
    /// </summary>
    public static IEnumerable<object[]> BadArenas => new[]
    {
        // what is wrong, ranges, boss overrides, the problem named (after the file)
        new object[] { "no stretches at all", "\"ranges\": []", Arms, "GroundRanges: Ranges.ranges: an arena needs its ground stretches (there are none)" },
        new object[] { "overlapping", "\"ranges\": [[-9, -3], [-4, 2], [4, 9]]", Arms, "GroundRanges: Ranges.ranges[1]: stretch (-4, 2) overlaps stretch 0 (-9, -3)" },
        new object[] { "reversed", "\"ranges\": [[-9, -3.5], [2.5, -2.5]]", Arms, "GroundRanges: Ranges.ranges[1]: stretch (2.5, -2.5) has no width (its right end must lie right of its left end)" },
        new object[] { "the jumps see no arena", "\"ranges\": [[-9, -3.5]]", """{ "type": "BossMissiles", "fields": { "groundRanges": { "ref": "GroundRanges", "component": "Ranges" } } }""",
            "Boss: BossJumping.groundRanges: the arena's ground stretches are missing" },
        new object[] { "a sequence names a fifth attack", "\"ranges\": [[-9, -3.5], [-2.5, 2.5], [3.5, 9]]",
            Arms + """, { "type": "BossTemplate", "fields": { "componentSeq2": [0, 4, 0, 1] } }""",
            "Boss: BossTemplate.componentSeq2[1]: names attack 4, but the boss carries 4 attacks (0–3, in their order on the object)" },
    };

    [Theory]
    [MemberData(nameof(BadArenas))]
    public void A_boss_scene_that_cannot_fight_is_refused_naming_file_object_and_field(string wrong, string ranges, string boss, string problem)
    {
        var file = content.Scene("arena.json", Arena(ranges, boss));
        var problems = content.Check();
        // The whole problem must match, path included, but other problems may stand beside it.
        Assert.True(problems.Contains($"{file}: {problem}"), $"{wrong}: got\n{string.Join("\n", problems)}");
    }

    [Fact]
    public void A_sound_arena_passes()
    {
        // The stretches run left to right with gaps of 1 between them, from -3.5 to -2.5 and from
        // 2.5 to 3.5.
        content.Scene("arena.json", Arena("\"ranges\": [[-9, -3.5], [-2.5, 2.5], [3.5, 9]]", Arms));
        Assert.Empty(content.Check());
    }
}
