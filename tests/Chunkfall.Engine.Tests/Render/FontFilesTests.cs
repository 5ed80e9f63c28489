/*
 * Checks that the regular text font can be found and read as a TrueType file, and that asking for
 * a missing font throws an error naming it.
 */
using Chunkfall.Engine.Backend;

namespace Chunkfall.Engine.Tests.Render;

public class FontFilesTests
{
    [Fact]
    public void The_text_font_is_found_and_is_a_truetype_file_and_a_missing_one_is_named()
    {
        var path = FontFiles.Find(FontFiles.Regular);
        // Checked before Read, so a machine without the font fails with this message.
        Assert.True(path != null, "DejaVuSans.ttf is neither installed beside the game nor on the system (package fonts-dejavu-core)");
        var bytes = FontFiles.Read(FontFiles.Regular);
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, bytes[..4]); // TrueType outlines
        var e = Assert.Throws<FileNotFoundException>(() => FontFiles.Read("NoSuchFont.ttf"));
        Assert.Contains("NoSuchFont.ttf", e.Message);
    }
}
