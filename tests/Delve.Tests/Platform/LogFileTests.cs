/*
 * Drives a GameLog against a real file in the test's scratch folder, then reads the file back to
 * check which lines reached it. Most tests read without calling Flush, so they also require a line
 * to be on disk once the logging call returns. Flush matters only for repeat counts still pending.
 * One test replaces the log's clock to pass 25 seconds instantly.
 */
namespace Delve.Tests.Platform;

/// <summary>The log file stays small whatever is logged: repeated lines are counted, not written, and the file rotates at 1 MiB.</summary>
public sealed class LogFileTests : ScratchFolderTest
{
    public LogFileTests() : base("log") { }

    private string LogPath => Path.Combine(_dir, "delve.log");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Debug_lines_are_left_out_of_the_log_unless_asked_for(bool asked)
    {
        var log = new GameLog(LogPath) { DebugEnabled = asked };
        log.Debug("에메랄드, 0.02");
        log.Info("scene loaded");
        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(asked ? 2 : 1, lines.Length);
        // With debug off, lines[0] is the INFO line, so the match must be false.
        Assert.Equal(asked, lines[0].EndsWith("DEBUG 에메랄드, 0.02"));
        Assert.EndsWith("INFO scene loaded", lines[^1]);
    }

    [Fact]
    public void A_flood_of_the_same_errors_is_written_once_each_with_its_count()
    {
        var log = new GameLog(LogPath);
        const string a = "PrintUI on 'HUD': System.IndexOutOfRangeException: Index was outside the bounds of the array.";
        const string b = "Interaction on 'Player': System.NullReferenceException";
        for (int i = 0; i < 3000; i++)
        {
            log.Error(a);
            log.Error(b); // two errors taking turns every frame are both recognised
        }
        log.Info("scene loaded");
        log.Flush();

        var lines = File.ReadAllLines(LogPath);
        // Two first occurrences, the INFO line and two counts of 3000 - 1 = 2999. Flush writes the
        // counts, so they come last, and their order is left open.
        Assert.Equal(5, lines.Length);
        Assert.EndsWith(a, lines[0]);
        Assert.EndsWith(b, lines[1]);
        Assert.EndsWith("INFO scene loaded", lines[2]);
        Assert.Contains(lines, l => l.Contains("ERROR (repeated 2999 more times since") && l.EndsWith(a));
        Assert.Contains(lines, l => l.Contains("ERROR (repeated 2999 more times since") && l.EndsWith(b));
    }

    [Fact]
    public void A_flood_that_goes_on_is_counted_every_ten_seconds()
    {
        var now = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        // The lambda captures the variable, so advancing now below moves the log's clock.
        var log = new GameLog(LogPath) { UtcNow = () => now };
        for (int i = 0; i < 60 * 25; i++) // 25 seconds of one error a frame
        {
            log.Error("the same fault");
            now = now.AddSeconds(1.0 / 60);
        }
        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(3, lines.Length); // the line, then a count after 10 s and after 20 s
        // The count dates from the first repeat, one frame (about 0.017 s) in, not from the line
        // itself.
        Assert.Matches(@"\(repeated 60[0-2] more times since 12:00:00.01\dZ\) the same fault$", lines[1]);
    }

    [Fact]
    public void The_file_rotates_to_one_older_file_at_one_mebibyte()
    {
        var log = new GameLog(LogPath);
        string filler = new('x', 1000);
        // The number keeps lines distinct, so none is folded into a count. Some 2.6 MB crosses the
        // cap twice, so the second rotation must replace the older file.
        for (int i = 0; i < 2600; i++) log.Info($"{i} {filler}");

        Assert.InRange(new FileInfo(LogPath).Length, 1, GameLog.MaxFileBytes);
        // Lines are just over 1000 characters, so a file rotated when the next would not fit ends
        // within 2000 bytes of the cap.
        Assert.InRange(new FileInfo(LogPath + ".1").Length, GameLog.MaxFileBytes - 2000, GameLog.MaxFileBytes);
        Assert.Equal(["delve.log", "delve.log.1"], Directory.GetFiles(_dir).Select(f => Path.GetFileName(f)!).Order().ToArray());
        Assert.Contains($" 2599 {filler}", File.ReadAllLines(LogPath).Last());
    }

    [Fact]
    public void An_old_log_larger_than_the_cap_is_rotated_at_the_first_line()
    {
        File.WriteAllBytes(LogPath, new byte[GameLog.MaxFileBytes + 10]);
        new GameLog(LogPath).Info("a new run");
        Assert.Single(File.ReadAllLines(LogPath));
        // The old file is moved whole, still 10 bytes over the cap.
        Assert.Equal(GameLog.MaxFileBytes + 10, new FileInfo(LogPath + ".1").Length);
    }
}
