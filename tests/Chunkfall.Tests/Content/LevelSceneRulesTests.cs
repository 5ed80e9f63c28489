/*
 * Checks LevelSceneRules against small scenes built in memory, each holding named objects that
 * also serve as their own tags. Build indices choose the case: 0 and 1 need no objects, 2 and 3
 * need the full set, and 14 passes without "Confine". Every case starts from the same complete set
 * and spoils or drops one part of it, so a reported problem can be traced to that change.
 */
using Chunkfall.Engine.Scenes;

namespace Chunkfall.Tests.Content;

public class LevelSceneRulesTests
{
    private static SceneDefinition Level(int index, params (string tag, bool active)[] objects)
    {
        var def = new SceneDefinition { Name = "L", BuildIndex = index };
        foreach (var (tag, active) in objects) def.Objects.Add(new ObjectDefinition { Name = tag, Tag = tag, Active = active });
        return def;
    }

    private static readonly (string, bool)[] Complete =
        { ("Player", true), ("Canvas", true), ("SceneManager", true), ("FreeNodes", true), ("MainCamera", true), ("Confine", true) };

    [Fact]
    public void A_complete_platform_level_passes_and_menus_need_nothing()
    {
        Assert.Empty(LevelSceneRules.Check(Level(2, Complete)));
        Assert.Empty(LevelSceneRules.Check(Level(0)));
        Assert.Empty(LevelSceneRules.Check(Level(1)));
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Canvas")]
    [InlineData("Confine")]
    public void A_missing_tag_is_named(string missing)
    {
        var problems = LevelSceneRules.Check(Level(2, Complete.Where(o => o.Item1 != missing).ToArray())).ToList();
        Assert.Equal($"level scene 'L' has no active object tagged \"{missing}\"", Assert.Single(problems));
    }

    [Fact]
    public void An_inactive_or_doubled_object_does_not_count_as_one()
    {
        // Switches the only Player off and adds a second active Canvas, so the active counts are 0
        // and 2 where the rule wants exactly 1.
        var objs = Complete.Select(o => o.Item1 == "Player" ? (o.Item1, false) : o).Append(("Canvas", true)).ToArray();
        var problems = LevelSceneRules.Check(Level(3, objs)).ToList();
        Assert.Contains(problems, p => p.Contains("no active object tagged \"Player\""));
        Assert.Contains(problems, p => p.Contains("2 active objects tagged \"Canvas\""));
    }

    [Fact]
    public void Ship_levels_need_no_confinement()
        => Assert.Empty(LevelSceneRules.Check(Level(14, Complete.Where(o => o.Item1 != "Confine").ToArray())));
}
