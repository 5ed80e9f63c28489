/*
 * Checks the generated art kit by reading its pixels and sprite data: names, sizes, pivots,
 * slicing, animation steps, tiling, outlines, page budgets and the preview files. ArtKitFixture
 * builds every set once and merges them into one atlas, and the tests share that result, so none
 * of them may change it. Most checks find a sprite by name, take its page, and walk its source
 * rectangle through the page's array of four bytes per pixel. Limits on pixel differences are
 * relative to the picture itself where possible, so the art can change without new numbers.
 */
using System.Security.Cryptography;
using System.Text;
using Chunkfall.Content.Art;
using Chunkfall.Engine.Rendering.Raster;
using StbImageSharp;

namespace Chunkfall.Tests.Content;

/// <summary>The kit is built once for the whole class (it takes a fraction of a second).</summary>
public sealed class ArtKitFixture
{
    /// <summary>
    /// Builds the sets first and merges them in the order of SetNames. BuildIsDeterministic
    /// compares this result with ArtKit.Build, page by page, so the order of merging matters.
    /// </summary>
    public ArtKitFixture()
    {
        Sets = ArtKit.SetNames.ToDictionary(s => s, ArtKit.BuildSet);
        Atlas = Atlas.Merge(ArtKit.SetNames.Select(s => Sets[s]));
    }

    /// <summary>Each set as the game draws it.</summary>
    public IReadOnlyDictionary<string, Atlas> Sets { get; }
    /// <summary>The whole kit.</summary>
    public Atlas Atlas { get; }
}

public class ArtKitTests : IClassFixture<ArtKitFixture>
{
    private readonly Atlas _atlas;
    private readonly IReadOnlyDictionary<string, Atlas> _sets;

    /// <summary>
    /// xUnit passes the same fixture to each test instance, so these are shared references and not
    /// copies.
    /// </summary>
    public ArtKitTests(ArtKitFixture fixture) { _atlas = fixture.Atlas; _sets = fixture.Sets; }

    [Fact]
    public void EveryNamedSpriteExistsAndNothingElse()
    {
        // Compares in both directions: a declared name without a picture fails here, and a picture
        // without a declared name fails below.
        var missing = SpriteNames.All.Where(n => !_atlas.Sprites.ContainsKey(n)).ToList();
        Assert.Empty(missing);
        var undeclared = _atlas.Sprites.Keys.Except(SpriteNames.All).ToList();
        Assert.Empty(undeclared);
        // Spot checks of the naming scheme the scenes rely on.
        foreach (var n in new[] { "hero_run_7", "hero_idle_3", "robot_walk_3", "coin_gold_7", "coin_silver_0", "heart_break_3",
                     "checkpoint_raising_2", "explosion_7", "ui_button_green_pressed", "ui_round_button_pressed", "city_near" })
            Assert.True(_atlas.Sprites.ContainsKey(n), n);
    }

    [Fact]
    public void NoSpriteIsEmptyAndEachFitsItsPage()
    {
        foreach (var s in _atlas.Sprites.Values)
        {
            var page = _atlas.Pages[s.Page];
            // Checked before the pixel loops, which index the page directly and would read other
            // data or run off the array if the rectangle stuck out.
            Assert.True(new PixelRect(0, 0, page.Width, page.Height).Contains(s.Source), s.Name);
            int solid = 0; // pixels that show at all (the last smoke frames are faint on purpose)
            for (int y = s.Source.Y; y < s.Source.Bottom; y++)
                for (int x = s.Source.X; x < s.Source.Right; x++)
                    if (page.Pixels[(y * page.Width + x) * 4 + 3] > 24) solid++;
            // Small sprites need a quarter of their area and larger ones a flat 40 pixels: 10 x 10
            // needs 25, while 20 x 20 needs 40 and not 100. The two rules meet at an area of 160.
            Assert.True(solid >= Math.Min(40, s.Source.Area / 4), $"{s.Name} has only {solid} visible pixels");
            Assert.Equal(ArtKit.PixelsPerUnit, s.PixelsPerUnit);
        }
    }

    [Fact]
    public void PivotsLieOnTheirSpriteAndSlicesLeaveAStretchableCentre()
    {
        foreach (var s in _atlas.Sprites.Values)
        {
            // Pivots are fractions of the sprite's size, so 0 and 1 are its edges.
            Assert.InRange(s.Pivot.X, 0f, 1f);
            Assert.InRange(s.Pivot.Y, 0f, 1f);
            if (!s.IsSliced) continue;
            // Strictly less, because at least one pixel has to remain between the borders to be
            // stretched. A width of 64 with borders of 32 and 32 would fail.
            Assert.True(s.Borders.Left + s.Borders.Right < s.Source.Width, s.Name);
            Assert.True(s.Borders.Top + s.Borders.Bottom < s.Source.Height, s.Name);
        }
        // The loop above skips sprites that are not sliced, so a panel that lost its borders would
        // pass it unnoticed. These names must be sliced.
        foreach (var n in new[] { SpriteNames.UiPanel, SpriteNames.Platform, SpriteNames.PlatformMoving, SpriteNames.UiButtonBlue + SpriteNames.Pressed })
            Assert.True(_atlas[n].IsSliced, n);
    }

    /// <summary>
    /// Reduces each group to its distinct combinations of width, height and pivot, and asks for
    /// exactly one. The raising, raised and lowered checkpoint pictures form one group, so they
    /// must match one another and not just their own animation.
    /// </summary>
    [Fact]
    public void AnimationFramesShareTheirSizeWhereTheyMustLineUp()
    {
        // Untrimmed sets keep one frame size so the renderer can swap frames in place.
        foreach (var set in new[] { SpriteNames.Frames(SpriteNames.CoinGold, SpriteNames.CoinFrames), SpriteNames.Frames(SpriteNames.Explosion, SpriteNames.ExplosionFrames),
                     SpriteNames.Frames(SpriteNames.HeartBreak, SpriteNames.HeartBreakFrames),
                     SpriteNames.Frames(SpriteNames.CheckpointRaising, SpriteNames.CheckpointRaisingFrames).Concat(SpriteNames.Frames(SpriteNames.CheckpointRaised, SpriteNames.CheckpointRaisedFrames)).Append(SpriteNames.CheckpointLowered).ToArray(),
                     SpriteNames.Frames(SpriteNames.FinishFlag, SpriteNames.FinishFlagFrames) })
            Assert.Single(set.Select(n => (_atlas[n].Source.Width, _atlas[n].Source.Height, _atlas[n].Pivot)).Distinct());
        // The button's pressed state has the same slicing as its normal state.
        var normal = _atlas[SpriteNames.UiButtonGreen];
        var pressed = _atlas[SpriteNames.UiButtonGreen + SpriteNames.Pressed];
        // Equal borders and equal size together mean that pressing the button leaves its layout as
        // it was.
        Assert.Equal(normal.Borders, pressed.Borders);
        Assert.Equal((normal.Source.Width, normal.Source.Height), (pressed.Source.Width, pressed.Source.Height));
    }

    [Fact]
    public void RobotStandingAndExplodingFramesKeepTheFirstWalkingFramesSizeAndPivot()
    {
        // The robot sizes its ground and wall probes from the picture it shows when it starts: robot_walk_0 in
        // its template, or the first standing frame once its animator has run.
        var first = _atlas[SpriteNames.RobotWalk + 0];
        foreach (var name in SpriteNames.Frames(SpriteNames.RobotIdle, SpriteNames.RobotIdleFrames).Concat(SpriteNames.Frames(SpriteNames.RobotExplode, SpriteNames.RobotExplodeFrames)))
        {
            var s = _atlas[name];
            // Compares tuples inside Assert.True, so that the message can name the frame and its
            // size.
            Assert.True((first.Source.Width, first.Source.Height) == (s.Source.Width, s.Source.Height), $"{name} is {s.Source.Width}x{s.Source.Height}");
            Assert.Equal(first.Pivot.X, s.Pivot.X, 5);
            Assert.Equal(first.Pivot.Y, s.Pivot.Y, 5);
        }
    }

    /// <summary>
    /// Gives a name prefix and how many frames, counted from the first, make up the loop.
    /// </summary>
    public static TheoryData<string, int> Loops => new()
    {
        { SpriteNames.CheckpointRaised, SpriteNames.CheckpointRaisedFrames },
        { SpriteNames.FinishFlag, SpriteNames.FinishFlagFrames },
        { SpriteNames.RobotIdle, SpriteNames.RobotIdleFrames - 1 }, // one breath; the blink is cut in
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void LoopingFramesMoveEvenlyAndCloseTheLoop(string prefix, int count)
    {
        // Every step, including the one from the last frame back to the first, changes the picture by about
        // as much as the others: no frame repeats, none jumps.
        var frames = SpriteNames.Frames(prefix, count);
        // The remainder closes the circle: with 4 frames the pairs are 0-1, 1-2, 2-3 and 3-0.
        var steps = Enumerable.Range(0, count).Select(i => Difference(_atlas[frames[i]], _atlas[frames[(i + 1) % count]])).ToList();
        string all = string.Join(", ", steps.Select(d => d.ToString("0.0000")));
        Assert.True(steps.Min() > 0.001, $"{prefix}: a step shows no change ({all})");
        // The smallest step must reach 40 % of the largest: if the largest is 0.010, the smallest
        // may not be below 0.004. The limit follows the amount of movement in the loop, so calm
        // and lively loops are judged alike.
        Assert.True(steps.Min() >= steps.Max() * 0.4, $"{prefix}: uneven steps ({all})");
    }

    /// <summary>Mean absolute difference of two same-sized sprites' pixels, 0..1.</summary>
    private double Difference(Sprite a, Sprite b)
    {
        // The loops below use the size of a for both sprites, so a different size would compare
        // the wrong pixels.
        Assert.Equal((a.Source.Width, a.Source.Height), (b.Source.Width, b.Source.Height));
        var pa = _atlas.Pages[a.Page].Pixels;
        var pb = _atlas.Pages[b.Page].Pixels;
        // The sprites may lie on different pages, so each index is computed with the width of its
        // own page.
        int wa = _atlas.Pages[a.Page].Width, wb = _atlas.Pages[b.Page].Width;
        long sum = 0;
        for (int y = 0; y < a.Source.Height; y++)
            for (int x = 0; x < a.Source.Width; x++)
            {
                int ia = ((a.Source.Y + y) * wa + a.Source.X + x) * 4, ib = ((b.Source.Y + y) * wb + b.Source.X + x) * 4;
                // Bytes are widened to int before the subtraction, so a negative difference does
                // not wrap around. Alpha counts like the colours.
                for (int k = 0; k < 4; k++) sum += Math.Abs(pa[ia + k] - pb[ib + k]);
            }
        // Divides by the largest possible sum, 255 for each of four channels of every pixel.
        // Identical sprites give 0.
        return sum / (255.0 * 4 * a.Source.Width * a.Source.Height);
    }

    [Theory]
    [InlineData("hero_idle_0")]
    [InlineData("hero_idle_2")]
    [InlineData("hero_power_up")]
    [InlineData("hero_crouch")]       // shorter than the others: its own centre is well above its feet
    [InlineData("hero_land_squash")]
    [InlineData("hero_jump_squash")]
    [InlineData("hero_run_0")]
    [InlineData("hero_run_3")]
    [InlineData("hero_run_6")]
    public void TheHeroStandsOnItsFeetBelowThePivot(string name)
    {
        // Every frame keeps the pivot on the body centre, so the lowest drawn row of a grounded pose (the
        // sole's outline) sits the published distance below it.
        var s = _atlas[name];
        var page = _atlas.Pages[s.Page];
        int lowest = -1; // rows counted up from the sprite's bottom edge
        // Stops at the first row from the bottom that holds a visible pixel, since lowest is then
        // no longer negative.
        for (int row = 0; row < s.Source.Height && lowest < 0; row++)
        {
            // Page rows run downwards, so row 0 is the last line of the source rectangle.
            int y = s.Source.Y + s.Source.Height - 1 - row;
            for (int x = s.Source.X; x < s.Source.X + s.Source.Width; x++)
                if (page.Pixels[(y * page.Width + x) * 4 + 3] > 8) { lowest = row; break; }
        }
        Assert.True(lowest >= 0, $"{name} is empty");
        // The pivot's Y is measured from the bottom edge. With a height of 100, a pivot at 0.5 and
        // 4 empty rows below the sole, the result is 50 - 4 = 46.
        float pivotAboveSole = s.Pivot.Y * s.Source.Height - lowest;
        float feet = ArtKit.HeroFeetBelowPivot * ArtKit.PixelsPerUnit;
        // HeroFeetBelowPivot is in world units and is turned into pixels first. The outline may
        // reach 1 to 4 pixels below that distance.
        Assert.InRange(pivotAboveSole, feet + 1f, feet + 4f);
    }

    [Theory]
    [InlineData("ground_tile", true, false)]
    [InlineData("ground_fill", true, true)]
    [InlineData("city_far", true, false)]
    [InlineData("city_mid", true, false)]
    [InlineData("city_near", true, false)]
    public void TilingSpritesWrapWithoutASeam(string name, bool sideways, bool upward)
    {
        var s = _atlas[name];
        var page = _atlas.Pages[s.Page];
        // Takes coordinates relative to the sprite and returns one channel as 0 to 1, so the
        // checks below need not know where the sprite lies on its page.
        float Px(int x, int y, int c) => page.Pixels[((s.Source.Y + y) * page.Width + s.Source.X + x) * 4 + c] / 255f;
        // The step across the seam must look like an ordinary step between neighbouring pixels.
        double Step(Func<int, (int, int, int, int)> pair, int count)
        {
            double sum = 0;
            for (int i = 0; i < count; i++)
            {
                // The pair function chooses the two pixels to compare for position i, which lets
                // one helper measure both columns and rows, at the seam or inside.
                var (x0, y0, x1, y1) = pair(i);
                for (int c = 0; c < 4; c++) sum += Math.Abs(Px(x0, y0, c) - Px(x1, y1, c));
            }
            // The mean over the pixel pairs of four summed channel differences, so it can lie
            // between 0 and 4.
            return sum / count;
        }
        int w = s.Source.Width, h = s.Source.Height;
        if (sideways)
        {
            // When the sprite repeats, its last column stands next to its first.
            double seam = Step(y => (w - 1, y, 0, y), h);
            // Averages eight places spread over the width. With a width of 90 these are columns 10
            // and 11, 20 and 21, up to 80 and 81.
            double inside = Enumerable.Range(1, 8).Average(k => Step(y => (k * w / 9, y, k * w / 9 + 1, y), h));
            // The seam may be three times as strong as an ordinary step. The added 0.02 matters
            // for flat art, where the inside step is close to zero and any rounding at the seam
            // would otherwise fail.
            Assert.True(seam <= inside * 3 + 0.02, $"{name}: seam step {seam:0.000} vs inside {inside:0.000}");
        }
        if (upward)
        {
            // The same measurement turned by a quarter: the last row against the first.
            double seam = Step(x => (x, h - 1, x, 0), w);
            double inside = Enumerable.Range(1, 8).Average(k => Step(x => (x, k * h / 9, x, k * h / 9 + 1), w));
            Assert.True(seam <= inside * 3 + 0.02, $"{name}: seam step {seam:0.000} vs inside {inside:0.000}");
        }
    }

    [Theory]
    [InlineData("hero_idle_0")]
    [InlineData("hero_run_3")]
    [InlineData("robot_walk_0")]
    [InlineData("heart")]
    [InlineData("ui_star")]
    public void CharactersAndPickUpsAreOutlinedInNavy(string name)
    {
        // The opaque pixels that touch the clear background are the silhouette's rim: nearly all dark navy.
        var s = _atlas[name];
        var page = _atlas.Pages[s.Page];
        // Positions outside the sprite count as clear. A silhouette that touches the edge of its
        // rectangle therefore still has a rim there, and pixels of neighbouring sprites on the
        // page are not read.
        int A(int x, int y) => x < 0 || y < 0 || x >= s.Source.Width || y >= s.Source.Height ? 0
            : page.Pixels[((s.Source.Y + y) * page.Width + s.Source.X + x) * 4 + 3];
        int rim = 0, dark = 0;
        for (int y = 0; y < s.Source.Height; y++)
            for (int x = 0; x < s.Source.Width; x++)
            {
                // Leaves out half-transparent pixels, whose blended colour says little about the
                // outline.
                if (A(x, y) < 250) continue;
                bool edge = false;
                // Looks 1 and then 2 pixels away in the four straight directions, so the rim is up
                // to two pixels thick.
                for (int d = 1; d <= 2 && !edge; d++)
                    edge = A(x - d, y) < 128 || A(x + d, y) < 128 || A(x, y - d) < 128 || A(x, y + d) < 128;
                if (!edge) continue;
                rim++;
                int i = ((s.Source.Y + y) * page.Width + s.Source.X + x) * 4;
                float luma = (0.3f * page.Pixels[i] + 0.59f * page.Pixels[i + 1] + 0.11f * page.Pixels[i + 2]) / 255f;
                // Navy means dark, with blue at least as strong as red. A pixel of 20, 30, 80 has
                // a luma of 32.5 / 255, about 0.13, and counts, while a dark brown fails the
                // second condition.
                if (luma < 0.3f && page.Pixels[i + 2] >= page.Pixels[i]) dark++;
            }
        // Without this a sprite with hardly any opaque pixels could pass the share below, because
        // 0 of 0 satisfies it.
        Assert.True(rim > 50, $"{name}: rim of {rim} pixels");
        // Allows 15 % for details that reach the edge: a rim of 200 pixels needs 170 navy ones.
        Assert.True(dark >= rim * 0.85, $"{name}: {dark} of {rim} rim pixels are navy");
    }

    [Fact]
    public void BuildIsDeterministic()
    {
        // Compares a fresh build of the whole kit with the fixture's merged sets, so it also fails
        // if building by sets gives something other than building at once.
        Assert.Equal(Hash(_atlas), Hash(ArtKit.Build()));
    }

    [Fact]
    public void EverySetFitsItsPageBudgetAndEveryRecipeHasASet()
    {
        foreach (var set in ArtKit.SetNames)
        {
            var atlas = _sets[set];
            Assert.True(atlas.Pages.Count <= ArtKit.PagesPerSet, $"art set '{set}' needs {atlas.Pages.Count} pages (budget {ArtKit.PagesPerSet})");
            Assert.All(atlas.Pages, p => Assert.True(p.Width <= ArtKit.PageSize && p.Height <= ArtKit.PageSize));
            // Both lists are sorted the same way first, so the names must agree while their order
            // does not matter.
            Assert.Equal(ArtKit.SpriteNamesOf(set).Order(StringComparer.Ordinal), atlas.Sprites.Keys.Order(StringComparer.Ordinal));
        }
        Assert.All(ArtKit.SetNames, s => Assert.Contains(s, ArtSets.All));
        // The sets split the kit: every sprite is in exactly one.
        Assert.Equal(_atlas.Sprites.Count, ArtKit.SetNames.Sum(s => ArtKit.SpriteNamesOf(s).Count));
    }

    /// <summary>
    /// Covers the named scenes, some further build indexes between them, and -1 for developer
    /// scenes.
    /// </summary>
    public static TheoryData<int> SceneKinds => new() { ArtSets.MainMenuScene, ArtSets.MapScene, ArtSets.FirstCityScene, 13, ArtSets.FirstSpaceScene, 25, ArtSets.FirstFortressScene, 37, ArtSets.BossScene, -1 };

    [Theory]
    [MemberData(nameof(SceneKinds))]
    public void A_scene_of_each_kind_loads_at_most_its_texture_budget(int buildIndex)
    {
        var sets = ArtSets.ForScene(buildIndex);
        Assert.Contains(ArtSets.Common, sets);
        // The budget does not apply to a negative index, but the check for the common set above
        // still does.
        if (buildIndex < 0) return; // developer scenes show everything
        // Four bytes for each pixel of every page the scene loads: a 2048 x 2048 page is 16 MB.
        // The cast to long comes before the multiplication, so the product cannot overflow an int.
        long bytes = sets.Sum(s => _sets[s].Pages.Sum(p => (long)p.Width * p.Height * 4));
        // The comparison uses exact bytes. The shift by 20 rounds down to whole megabytes for the
        // message, so a scene just over the limit may print two equal numbers.
        Assert.True(bytes <= ArtKit.SceneTextureBudget, $"scene {buildIndex} loads {bytes >> 20} MB of textures ({string.Join(", ", sets)}), budget {ArtKit.SceneTextureBudget >> 20} MB");
    }
    [Fact]
    public void PreviewWritesDecodablePages()
    {
        // A folder of its own for each run, so that files from an earlier run cannot satisfy the
        // checks.
        var dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "chunkfall-art-" + Guid.NewGuid().ToString("N"));
        try
        {
            ArtKit.WritePreview(dir);
            var png = File.ReadAllBytes(System.IO.Path.Combine(dir, "atlas_page0.png"));
            var img = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
            Assert.Equal(_atlas.Pages[0].Width, img.Width);
            Assert.Equal(_atlas.Pages[0].Height, img.Height);
            // Compares with straight alpha, the form in which PNG stores its colours, so the page
            // is converted before its bytes are matched with the decoded ones.
            Assert.Equal(_atlas.Pages[0].ToStraightAlpha(), img.Data);
            Assert.True(File.Exists(System.IO.Path.Combine(dir, "sheet_hero.png")));
        }
        finally
        {
            // Runs after a failed assertion too. The folder may be missing if WritePreview threw
            // before creating it, and Delete would then throw and hide the first error.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Reduces an atlas to one string that covers the pixels of its pages, in page order, and the
    /// table of its sprites, so two atlases can be compared with a single equality check.
    /// </summary>
    private static string Hash(Atlas a)
    {
        using var sha = SHA256.Create();
        foreach (var p in a.Pages) sha.TransformBlock(p.Pixels, 0, p.Pixels.Length, null, 0);
        // Sorted by name, so the order in which sprites were added does not affect the hash. The R
        // format writes floats without losing digits, so even a tiny shift of a pivot changes the
        // result.
        var table = string.Join("\n", a.Sprites.Values.OrderBy(s => s.Name, StringComparer.Ordinal)
            .Select(s => $"{s.Name} {s.Page} {s.Source} {s.Pivot.X:R} {s.Pivot.Y:R} {s.Borders}"));
        var bytes = Encoding.UTF8.GetBytes(table);
        // Closes the hash. The Hash property can be read only after this final block.
        sha.TransformFinalBlock(bytes, 0, bytes.Length);
        return Convert.ToHexString(sha.Hash!);
    }
}
