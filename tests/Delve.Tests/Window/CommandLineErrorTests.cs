/*
 * Runs the built desktop program as a child process and judges it from outside, by its exit
 * status, its output lines and what it leaves on disk. The tests go through DesktopProgram.Run
 * with a time-out and the shared NoDisplay environment, so no X server is needed, and a test that
 * needs files works in its own scratch folder. HelpOptions turns the --help text into an ordered
 * list of names, which the usage and README tests take as the reference. A new option therefore
 * has to appear in the help, the usage line and the README table together.
 */
namespace Delve.Tests.Window;

/// <summary>
/// The program refuses a bad start with one line and an exit status a script can read, before it opens a
/// window: 2 for a bad command line, 1 for a data folder or font it cannot use.
/// </summary>
[Collection(ProgramRuns.Name)]
public sealed class CommandLineErrorTests : ScratchFolderTest
{
    public CommandLineErrorTests() : base("cli") { }

    /// <summary>No display: if an error slipped through, the program would try to open a window and fail differently.</summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = "x11" };

    /// <summary>
    /// Each row is one whole command line and one run of the program. The first argument matters to
    /// the test body, which looks for it in the error line.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "0")]
    [InlineData("--frames")]
    [InlineData("--seed", "-1")]
    [InlineData("--ads", "sometimes")]
    [InlineData("--data-dir", "x", "extra")]
    [InlineData("--art-sheet")]
    [InlineData("--scene", "moon", "--data-dir", "x")]
    [InlineData("--scene", "mine")] // scripted play never runs on the player's own save
    [InlineData("--trace")]
    [InlineData("--timeline", "")]
    [InlineData("--depth", "5")] // only the scripted mine run goes down
    [InlineData("--scene", "crowd", "--data-dir", "x", "--depth", "5")]
    [InlineData("--depth", "deep", "--scene", "mine", "--data-dir", "x")]
    [InlineData("--depth", "1001", "--scene", "mine", "--data-dir", "x")]
    [InlineData("--seed", "1", "--frames", "5", "--seed", "2")]
    [InlineData("--window", "800x600", "--window", "800x600")]
    [InlineData("--frames", "--data-dir", "x")] // the next option is never a value
    [InlineData("--screenshot", "--data-dir", "x")]
    public void A_bad_command_line_prints_one_usage_line_and_exits_2(params string[] args)
    {
        var run = DesktopProgram.Run(args, NoDisplay, timeoutSeconds: 60);
        Assert.Equal(2, run.ExitCode);
        // Single fails on no line as well as on two, so neither a silent exit nor a message
        // followed by a stack trace passes.
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains("usage:", line);
        // In the row "--data-dir x extra" the option and its value are fine and the surplus word
        // is the mistake, so that word is looked for instead of the first argument.
        Assert.Contains(args[0] == "--data-dir" ? "extra" : args[0], line);
    }

    [Fact]
    public void The_usage_line_names_every_option()
    {
        var line = Assert.Single(DesktopProgram.Run(["--bogus"], NoDisplay, timeoutSeconds: 60).ErrorLines);
        // The bracket is left open because a value may follow the name: "[--seed" matches whether
        // or not something stands before the closing bracket.
        foreach (var option in HelpOptions())
            Assert.Contains($"[{option}", line);
    }

    [Fact]
    public void Help_lists_every_option_and_every_scene_and_the_readme_table_matches_it()
    {
        var run = DesktopProgram.Run(["--help"], NoDisplay, timeoutSeconds: 60);
        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.ErrorLines);
        // Parses the output already in hand, which saves starting the program a second time.
        var named = HelpOptions(run.StdOut);
        foreach (var option in new[] { "--check-damage", "--whole-frames", "--depth", "--check-culling", "--timeline", "--help", "--version" })
            Assert.Contains(option, named);
        foreach (var scene in ScriptedPlay.SceneNames) Assert.Contains(scene, run.StdOut);

        // The README's table of options is the same list, in the same order.
        string readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        // A row starting "| `--seed N` |" yields "--seed": the group stops at the first character
        // that is not a small letter or a hyphen. Reading ends at the --urls row, so that row and
        // those after it are not compared.
        var table = System.Text.RegularExpressions.Regex.Matches(readme, @"^\| `(--[a-z-]+)[^`]*` \|", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value).TakeWhile(n => n != "--urls").ToList();
        // List equality depends on order, so moving a row in only one of the two places fails too.
        Assert.Equal(named, table);
    }

    /// <summary>The options <c>--help</c> lists, in its order.</summary>
    private static List<string> HelpOptions(string? help = null)
    {
        help ??= DesktopProgram.Run(["--help"], NoDisplay, timeoutSeconds: 60).StdOut;
        // A line such as "  --seed N  text" is trimmed and cut at its first space, giving
        // "--seed". Lines that do not begin with two hyphens are dropped.
        return help.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("--", StringComparison.Ordinal)).Select(l => l.Split(' ')[0]).ToList();
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries to the nearest folder holding the solution file. Parent is
        // null above the root, which ends the loop and leads to the exception, so the tests must
        // run from inside the repository tree.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Delve.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no Delve.sln above the tests");
    }

    [Fact]
    public void Version_prints_the_stamped_version()
    {
        var run = DesktopProgram.Run(["--version"], NoDisplay, timeoutSeconds: 60);
        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.ErrorLines);
        // Accepts "Delve 1.2" and "Delve 1.2.3-beta", but not "Delve 1" or any further word after
        // the version.
        Assert.Matches(@"^Delve \d+\.\d+\S*$", run.StdOut.Trim());
    }

    [Theory]
    [InlineData("--trace")]
    [InlineData("--timeline")]
    public void A_measurement_file_that_cannot_be_written_is_refused_at_the_start_and_no_folder_is_made(string option)
    {
        // The parent folder is missing on purpose: the program must refuse the path, not create
        // the folder for it.
        string file = Path.Combine(_dir, "no-such-folder", "out.txt");
        var run = DesktopProgram.Run(["--data-dir", Path.Combine(_dir, "data"), "--frames", "5", option, file], NoDisplay, timeoutSeconds: 60);
        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains(file, line);
        Assert.False(Directory.Exists(Path.Combine(_dir, "no-such-folder")));
        Assert.False(Directory.Exists(Path.Combine(_dir, "data")), "refused before anything was started");
    }

    [Fact]
    public void A_data_folder_that_is_a_file_says_so()
    {
        string file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        var run = DesktopProgram.Run(["--data-dir", file, "--frames", "1"], NoDisplay, timeoutSeconds: 60);
        // Status 1, not 2: the command line is well formed and it is the folder that cannot be
        // used.
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("it is a file, not a folder", Assert.Single(run.ErrorLines));
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_refused_at_the_start()
    {
        string file = Path.Combine(_dir, "plain-file");
        File.WriteAllText(file, "");
        string shot = Path.Combine(file, "shot.png"); // under a plain file: no folder can be made there

        // The large frame count puts the end of the run far off, so the refusal has to come before
        // play.
        var run = DesktopProgram.Run(["--data-dir", Path.Combine(_dir, "data"), "--frames", "100000", "--screenshot", shot], NoDisplay, timeoutSeconds: 60);

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains(shot, line);
        Assert.False(Directory.Exists(Path.Combine(_dir, "data")), "refused before anything was started");
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_exits_1_naming_it()
    {
        // A folder under a plain file can never be created, not even by root.
        string file = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(file, "");
        string data = Path.Combine(file, "save");

        var run = DesktopProgram.Run(["--data-dir", data, "--frames", "1"], NoDisplay, timeoutSeconds: 60);

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains(data, line);
        // .NET stack trace lines start with " at ", so this keeps a raw exception dump out of the
        // message.
        Assert.DoesNotContain(" at ", line);
    }

    [Fact]
    public void A_missing_font_exits_1_naming_the_font_file()
    {
        // A copy of the program without its assets folder (the native libraries are not needed to get this far).
        string bin = Path.Combine(_dir, "bin");
        Directory.CreateDirectory(bin);
        // GetFiles does not descend into subfolders, which is what leaves assets out of the copy.
        foreach (var f in Directory.GetFiles(Path.GetDirectoryName(DesktopProgram.DllPath)!))
            File.Copy(f, Path.Combine(bin, Path.GetFileName(f)));

        var run = DesktopProgram.Run(["--data-dir", Path.Combine(_dir, "data"), "--frames", "1"], NoDisplay,
            dllPath: Path.Combine(bin, "Delve.Desktop.dll"), timeoutSeconds: 60);

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        // The expected path lies in the copied folder, which shows that the font is looked for
        // beside the program that runs, not beside the build.
        Assert.Contains(Path.Combine(bin, "assets", "fonts", "Galmuri11.ttf"), line);
    }

    [Fact]
    public void The_art_sheet_is_written_without_a_window()
    {
        // The "sheets" folder does not exist yet, so the program has to make it, unlike the folder
        // of a trace or timeline file.
        string sheet = Path.Combine(_dir, "sheets", "art.png");

        var run = DesktopProgram.Run(["--art-sheet", sheet], NoDisplay, timeoutSeconds: 120);

        Assert.Equal(0, run.ExitCode);
        var png = PngImage.Read(sheet);
        // A lower bound, not an exact size, lets the art grow without breaking the test.
        Assert.True(png.Width >= 640 && png.Height >= 640, $"sheet is only {png.Width}x{png.Height}");
    }
}
