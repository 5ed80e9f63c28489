using Chunkfall.Engine.UI;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.UI;

/// <summary>Text typed in letter by letter: the whole string is laid out once, a count says how much of it is drawn.</summary>
public class TypedTextTests
{
    /// <summary>Visible count, then the characters drawn of each line of "Tap to" / "continue" (wrapped at a space) and of "LEVEL" / "COMPLETED" (a new line).</summary>
    public static IEnumerable<object[]> Counts => new[]
    {
        new object[] { -1, new[] { 6, 8 }, new[] { 5, 9 } },
        new object[] { 0, new[] { 0, 0 }, new[] { 0, 0 } },
        new object[] { 3, new[] { 3, 0 }, new[] { 3, 0 } },
        // The break itself (the space a wrap broke at, the new line) is one character that shows nothing.
        new object[] { 6, new[] { 6, 0 }, new[] { 5, 0 } },
        new object[] { 7, new[] { 6, 0 }, new[] { 5, 1 } },
        new object[] { 8, new[] { 6, 1 }, new[] { 5, 2 } },
        new object[] { 15, new[] { 6, 8 }, new[] { 5, 9 } },
        new object[] { 100, new[] { 6, 8 }, new[] { 5, 9 } },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void The_visible_count_runs_through_the_lines_in_order(int visible, int[] wrapped, int[] broken)
    {
        var ui = new UiWorld(2560, 1440);
        var label = UiObjects.Create("label", ui.Root).AddComponent<Text>();
        label.FontSize = 20;
        label.Value = "Tap to continue";
        float w = label.PreferredWidth;
        label.Wrap = true;
        label.RectTransform.SizeDelta = new Vector2(w * 0.7f, 200);
        label.VisibleCharacters = visible;
        Assert.Equal(new[] { "Tap to", "continue" }, label.Lines);
        Assert.Equal(wrapped, new[] { label.VisibleInLine(0), label.VisibleInLine(1) });

        label.Wrap = false;
        label.Value = "LEVEL\nCOMPLETED";
        Assert.Equal(2, label.Lines.Count);
        Assert.Equal(broken, new[] { label.VisibleInLine(0), label.VisibleInLine(1) });
    }

    [Fact]
    public void Typing_keeps_the_layout_and_nothing_is_drawn_before_the_first_letter()
    {
        var ui = new UiWorld(2560, 1440);
        var label = UiObjects.Create("label", ui.Root).AddComponent<Text>();
        label.Wrap = true;
        label.RectTransform.SizeDelta = new Vector2(120, 200);
        label.Value = "The core is mine and the tower falls";
        var lines = label.Lines.ToArray();
        Assert.True(lines.Length > 1, "the test needs a wrapped text");
        var sink = new RecordingSink();

        label.VisibleCharacters = 0;
        ui.Ui.Draw(sink);
        Assert.Empty(sink.Texts);

        for (int typed = 1; typed <= label.Value.Length; typed += 5)
        {
            label.VisibleCharacters = typed;
            // A word being typed stays on the line it ends up on.
            Assert.Equal(lines, label.Lines);
            sink.Clear();
            ui.Ui.Draw(sink);
            Assert.Same(label, Assert.Single(sink.Texts));
        }
        // A negative count means the whole string.
        label.VisibleCharacters = -5;
        Assert.Equal(-1, label.VisibleCharacters);
    }
}
