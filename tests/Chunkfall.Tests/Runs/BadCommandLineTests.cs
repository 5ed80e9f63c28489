/*
 * Runs the game through GameBuild with broken command lines, input scripts and displays, and
 * checks the exit code and the error text it leaves. The first class works from tables: each row
 * gives arguments or a DISPLAY value and a fragment the error text must hold. The second class
 * builds command lines at random with CsCheck, so it can only check what holds for good and bad
 * lines alike: an exit code from 0 to 2 and no stack trace. Each class writes its scripts into a
 * scratch folder made with the test object and deleted in Dispose.
 */
using CsCheck;

namespace Chunkfall.Tests.Runs;

/// <summary>Whatever the command line or the input script holds, the game ends with one clear line and a non-zero code, never a stack trace.</summary>
public sealed class BadCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each theory row, so every row gets its own empty folder and
    /// cannot see files left by another.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("cf-cli-").FullName;

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so an IOException
        // during the clean-up is dropped.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The cycle pair and the late pair name each other by bare file name, so they work only when
    /// written side by side. In the late pair the frames add up: 2147483000 + 1000 = 2147484000,
    /// which is 353 past the largest int.
    /// </summary>
    static readonly Dictionary<string, string> Scripts = new()
    {
        ["garbage.input"] = "garbage here\n\u0001\u0002",
        ["unknown.input"] = "0 jump 1 2\n",
        ["badnumber.input"] = "0 tap x 2\n",
        ["nan.input"] = "0 tap NaN 2\n",
        ["short.input"] = "0 pad\n",
        ["screen.input"] = "0 screen 0 720\n",
        ["cycle-a.input"] = "0 include cycle-b.input\n",
        ["cycle-b.input"] = "5 include cycle-a.input\n",
        ["missing-include.input"] = "0 include not-there.input\n",
        ["late.input"] = "2147483000 include later.input\n",
        ["later.input"] = "1000 tap 1 1\n",
    };

    /// <summary>
    /// xUnit reads these rows from a static member, before any instance and its folder exist, hence
    /// the {dir} mark that the test replaces later. The name nothing.input must stay out of
    /// Scripts, since its row needs a file that is not there.
    /// </summary>
    public static TheoryData<string[], string> Cases() => new()
    {
        // arguments ({dir} is a scratch folder holding the scripts above), what the one line says
        { ["--headless", "--scene", "0", "--frames", "5", "--input", "{dir}/garbage.input"], "line 1: 'garbage' is not a whole number" },
        { ["--headless", "--scene", "0", "--frames", "5", "--input", "{dir}/unknown.input"], "unknown event 'jump'" },
        { ["--headless", "--scene", "0", "--frames", "5", "--input", "{dir}/badnumber.input"], "'x' is not a number" },
        { ["--headless", "--scene", "0", "--frames", "5", "--input", "{dir}/nan.input"], "'NaN' is not a number" },
        { ["--headless", "--scene", "0", "--frames", "5", "--input", "{dir}/short.input"], "missing values" },
        { ["--headless", "--scene", "0", "--frames", "5", "--input", "{dir}/screen.input"], "a screen of 0×720 pixels cannot be" },
        { ["--headless", "--scene", "0", "--frames", "5", "--input", "{dir}/cycle-a.input"], "includes itself (cycle-a.input → cycle-b.input → cycle-a.input)" },
        { ["--headless", "--scene", "0", "--frames", "5", "--input", "{dir}/missing-include.input"], "no script 'not-there.input' beside this one" },
        { ["--headless", "--scene", "0", "--frames", "5", "--input", "{dir}/late.input"], "the frame is later than any run goes" },
        { ["--headless", "--scene", "0", "--frames", "5", "--input", "{dir}/nothing.input"], "there is no input script" },
        { ["--headless", "--scene", "0", "--frames", "5", "--input", "{dir}"], "is a folder, not a file" },
        { ["--headless", "--scene", "0", "--frames", "5", "--data-dir", ""], "--data-dir needs a folder" },
        { ["--headless", "--scene", "0", "--frames", "5", "--screenshot", "{dir}/shot.png"], "--screenshot needs the window" },
        { ["--headless", "--scene", "0", "--frames", "5", "--record", "{dir}/rec.input"], "--record needs the window" },
        { ["--art-preview", "{dir}/garbage.input"], "--art-preview: '{dir}/garbage.input' is a file, not a folder" },
        { ["--scene", "0", "--screenshot", "{dir}/shot.png", "--record", "{dir}"], "--record '{dir}' is a folder; give a file name" },
        { ["--scene", "0", "--screenshot", "{dir}"], "--screenshot '{dir}' is a folder; give a file name" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_flag_or_script_is_one_line_and_exit_2(string[] args, string expected)
    {
        foreach (var (name, text) in Scripts) File.WriteAllText(Path.Combine(folder, name), text);
        // The mark is replaced here and again in the expected text, because some messages repeat
        // the path they were given.
        var (code, output, errors) = GameBuild.Run(args.Select(a => a.Replace("{dir}", folder)).ToArray());

        Assert.Equal(2, code);
        Assert.DoesNotContain("Unhandled exception", errors);
        Assert.DoesNotContain("   at ", errors);
        Assert.StartsWith("chunkfall: ", errors);
        // Only the first line of the error text is searched, so a message that comes after other
        // output fails.
        Assert.Contains(expected.Replace("{dir}", folder), errors.Split('\n')[0]);
        Assert.Equal("", output);
    }

    public static TheoryData<string?, string> NoDisplays() => new()
    {
        // DISPLAY, what the line says
        { null, "there is no display to open the window on" },
        { ":97", "the display ':97' does not answer" },
        { "127.0.0.1:97", "the display '127.0.0.1:97' does not answer" },
    };

    [Theory]
    [MemberData(nameof(NoDisplays))]
    public void A_window_with_no_display_says_so_and_ends(string? display, string expected)
    {
        // SDL consults these variables when choosing a video driver, so all three are given here
        // to keep the tester's own desktop from deciding the result.
        var env = new Dictionary<string, string?> { ["SDL_VIDEODRIVER"] = null, ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        var (code, _, errors) = GameBuild.RunWith(env, "--data-dir", folder);

        Assert.NotEqual(0, code);
        // Unlike the table above, this searches the whole error text, so other lines may come
        // before the message.
        Assert.Contains("chunkfall: " + expected, errors);
        Assert.Contains("--headless", errors);
    }
}

/// <summary>Random command lines of real and broken flags: the game ends with 0, 1 or 2 and one clear line, never a stack trace.</summary>
public sealed class CommandLineProbingTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("cf-cli-probe-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Random_command_lines_never_end_in_a_stack_trace()
    {
        File.WriteAllText(Path.Combine(folder, "bad.input"), "0 tap 1\n1 nonsense\n");
        File.WriteAllText(Path.Combine(folder, "good.input"), "0 tap 640 360\n");
        // The JSON is broken twice: half a surrogate pair in the string and no closing brace. A
        // run that draws this folder as its --data-dir finds the file inside.
        File.WriteAllText(Path.Combine(folder, "savedData.lala"), "{\"coins\":\"\\ud800\"");
        string data = Path.Combine(folder, "data");
        // Keeps a flag and its value together as one pick; the bare --frames in the last group
        // below covers a missing value.
        Gen<string[]> Option(string flag, params string[] values) => Gen.OneOf(values).Select(v => new[] { flag, v });
        var options = Gen.OneOf(
            Option("--scene", "0", "1", "2", "14", "26", "-1", "Nope", "Gallery", "Playground"),
            Option("--frames", "3", "0", "20", "-5", "x", "99999999999"),
            Option("--dt", "0.05", "0", "nan", "2"),
            Option("--input", Path.Combine(folder, "bad.input"), Path.Combine(folder, "good.input"), Path.Combine(folder, "none.input"), folder),
            Option("--dump", "@time,@scene", "Foo:Bar.baz,:::,@nope", "Player:PlayerController.lifes", ""),
            Option("--data-dir", data, folder, "", Path.Combine(folder, "savedData.lala")),
            Option("--seed", "7", "x", "-1"),
            Gen.OneOf<string[]>(["--check-content"], ["--unknown"], ["--frames"], ["--screenshot", "x.png"], ["--record", "r.input"]));
        // Mostly well-formed pairs, so that most runs get past the flags into the game itself.
        var lines = options.Array[0, 4].Select(picked => new[] { "--headless", "--frames", "3" }.Concat(picked.SelectMany(o => o)).ToArray());
        // Each line is the fixed three arguments plus up to four picks, so a flag can appear
        // twice: picking --scene 14 and --frames 20 gives --headless --frames 3 --scene 14
        // --frames 20. Empty arguments are printed as "" so that a failing line can be read.
        lines.Sample(args =>
        {
            var (code, _, errors) = GameBuild.Run(args);
            Assert.True(code is 0 or 1 or 2, $"exit {code} for {string.Join(' ', args)}: {errors}");
            Assert.DoesNotContain("Unhandled exception", errors);
            Assert.DoesNotContain("   at ", errors);
        }, iter: 16, threads: 2, print: a => string.Join(' ', a.Select(x => x.Length == 0 ? "\"\"" : x)));
    }
}
