/*
 * Tests LocalGameServices directly, without a game host, on a data folder that holds the player's
 * id and an SQLite leaderboard. A new service object over the same folder plays the part of the
 * next run of the game, which is how the tests show what is kept. The helpers SignedIn, Load and
 * Report turn the callbacks into return values and rely on the callback running before the request
 * returns. Later tests damage, lock or remove the files and check that the service logs the
 * trouble and, where it can, starts afresh.
 */
using Microsoft.Data.Sqlite;

namespace Delve.Tests.Flow;

/// <summary>The desktop's game services: the local player, and the leaderboard file beside the save.</summary>
[Collection(NoHost.Name)]
public sealed class LocalGameServicesTests : IDisposable
{
    private const string Board = "delve_gold";
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no two tests share a folder.
    /// </summary>
    private readonly string _dir = TestGame.NewDataPath();
    private readonly GameLog _log = new(null);

    public LocalGameServicesTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Pooled connections keep the database file open, and Windows refuses to delete an open
        // file.
        SqliteConnection.ClearAllPools();
        // Two tests delete the folder themselves; the exception for a missing directory is an
        // IOException and is ignored here.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private LocalGameServices SignedIn(string name = "광부")
    {
        var s = new LocalGameServices(_dir, name, _log, fallbackName: "플레이어");
        // Stays null if the callback never runs, and the assertion fails on null as well as on
        // false.
        bool? ok = null;
        s.Authenticate(r => ok = r);
        Assert.True(ok);
        return s;
    }

    private static ScoreEntry[]? Load(LocalGameServices s)
    {
        ScoreEntry[]? got = null;
        // Tells a load that answered null, meaning failure, from one that never answered.
        bool called = false;
        s.LoadScores(Board, r => { got = r; called = true; });
        Assert.True(called);
        return got;
    }

    private static bool Report(LocalGameServices s, long score)
    {
        bool? ok = null;
        s.ReportScore(score, Board, r => ok = r);
        // Throws if the callback has not run by now.
        return ok!.Value;
    }

    [Fact]
    public void The_board_keeps_each_players_best_score_across_restarts()
    {
        var first = SignedIn();
        Assert.True(Report(first, 5000));
        Assert.True(Report(first, 1200)); // spent gold: the best stays
        var id = first.LocalUserId;

        var again = SignedIn(); // the next run of the game
        Assert.Equal(id, again.LocalUserId);
        Assert.Equal([new ScoreEntry(id, 5000, 1)], Load(again)!);

        Assert.True(Report(again, 9000));
        // A third service object reads the file, so the 9000 was stored and not just remembered.
        Assert.Equal(9000, Load(SignedIn())!.Single().Value);
    }

    [Fact]
    public void Scores_come_best_first_with_ranks_and_one_name_per_id()
    {
        var me = SignedIn("나");
        me.Board.Report(Board, "a", "알파", 300);
        me.Board.Report(Board, "b", "베타", 900);
        me.Board.Report(Board, "c", "감마", 300); // ties: whoever got there first stays ahead
        me.Board.Report("other_board", "z", "제타", 99999);
        Report(me, 500);

        var scores = Load(me)!;
        // The order is 900, 500, 300, 300, with a before c because it was reported first. The
        // 99999 belongs to another board and must not appear.
        Assert.Equal(["b", me.LocalUserId, "a", "c"], scores.Select(s => s.UserId));
        Assert.Equal([1, 2, 3, 4], scores.Select(s => s.Rank));

        UserProfile[]? names = null;
        me.LoadUsers(["c", me.LocalUserId, "nobody"], p => names = p);
        // Names come back in the order asked for, and an unknown id gets an empty name instead of
        // being left out.
        Assert.Equal(["감마", "나", ""], names!.Select(p => p.Name));
    }

    [Fact]
    public void The_name_comes_from_the_settings_else_the_account()
    {
        Assert.Equal("광부", SignedIn("  광부 ").LocalUserName);
        var fromAccount = SignedIn("").LocalUserName;
        // Repeats the service's rule, since the account name differs between machines: the trimmed
        // name if anything is left of it, else the fallback.
        Assert.Equal(Environment.UserName.Trim() is { Length: > 0 } u ? u : "플레이어", fromAccount);
    }

    [Fact]
    public void Signed_out_requests_fail_without_touching_the_board()
    {
        var s = new LocalGameServices(_dir, "x", _log);
        Assert.False(s.IsAuthenticated);
        Assert.False(Report(s, 10));
        Assert.Null(Load(s));
        var me = SignedIn();
        me.SignOut();
        Assert.False(me.IsAuthenticated);
        Assert.Null(Load(me));
        // Signing in alone does not create the database either; that waits for the first request
        // made while signed in.
        Assert.False(File.Exists(Path.Combine(_dir, LocalGameServices.DatabaseFileName)));
    }

    [Fact]
    public void A_locked_database_is_a_logged_failure_and_works_again_when_released()
    {
        var me = SignedIn();
        // Creates the database first, so that there is a working board to lock.
        Assert.True(Report(me, 10));
        using (var other = new SqliteConnection($"Data Source={Path.Combine(_dir, LocalGameServices.DatabaseFileName)};Pooling=False"))
        {
            other.Open();
            using var cmd = other.CreateCommand();
            cmd.CommandText = "BEGIN EXCLUSIVE";
            cmd.ExecuteNonQuery();
            Assert.False(Report(me, 20));
            Assert.Null(Load(me));
        }
        Assert.Contains(_log.Lines, l => l.Contains("WARN") && l.Contains("leaderboard") && l.Contains("locked"));
        // Closing the other connection ended its transaction, and the same service object carries
        // on without a new sign-in.
        Assert.True(Report(me, 20));
        Assert.Equal(20, Load(me)!.Single().Value);
    }

    [Fact]
    public void A_damaged_database_fails_once_is_kept_aside_and_a_new_board_starts()
    {
        var path = Path.Combine(_dir, LocalGameServices.DatabaseFileName);
        // The bytes run 0, 7, 14 and so on, which is not how an SQLite file begins.
        File.WriteAllBytes(path, Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray());
        var me = SignedIn();

        // This request is lost, but it moves the damaged file away, so the next one finds the
        // place free.
        Assert.Null(Load(me));
        Assert.Contains(_log.Lines, l => l.Contains("moved to"));
        Assert.Single(Directory.GetFiles(_dir, LocalGameServices.DatabaseFileName + ".corrupt-*"));

        Assert.True(Report(me, 77));
        Assert.Equal(77, Load(me)!.Single().Value);
    }

    /// <summary>
    /// The cases are a scores table with other columns, a players table without a key, a scores
    /// table whose extra NOT NULL column would refuse the board's rows, and a view and an index
    /// that occupy the names of the board's tables.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE scores (id INTEGER PRIMARY KEY, points INTEGER)")]
    [InlineData("CREATE TABLE players (user_id TEXT, name TEXT)")]
    [InlineData("CREATE TABLE scores (board TEXT, user_id TEXT, value INTEGER, achieved INTEGER, extra TEXT NOT NULL, PRIMARY KEY (board, user_id))")]
    [InlineData("CREATE TABLE t (x); CREATE VIEW scores AS SELECT x FROM t")]
    [InlineData("CREATE TABLE t (x); CREATE INDEX players ON t (x)")]
    public void A_database_with_tables_the_board_cannot_use_is_kept_aside_and_rebuilt(string sql)
    {
        var path = Path.Combine(_dir, LocalGameServices.DatabaseFileName);
        // Without pooling the file is really closed at the end of the block and can be moved.
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        var me = SignedIn();

        // Unlike with the damaged file, the first request already succeeds: the tables are found
        // unusable and replaced within the same call.
        Assert.True(Report(me, 55));
        Assert.Equal(55, Load(me)!.Single().Value);
        var aside = Assert.Single(Directory.GetFiles(_dir, LocalGameServices.DatabaseFileName + ".corrupt-*"));
        // Opened read-only, so that looking at the old file cannot change it.
        using (var c = new SqliteConnection($"Data Source={aside};Mode=ReadOnly;Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT count(*) FROM sqlite_master";
            Assert.True((long)cmd.ExecuteScalar()! >= 1); // the other program's tables are kept as they were
        }
    }

    [Fact]
    public void A_folder_in_the_databases_place_is_kept_aside_and_a_new_board_starts()
    {
        var path = Path.Combine(_dir, LocalGameServices.DatabaseFileName);
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
        var me = SignedIn();

        Assert.True(Report(me, 5));
        Assert.Equal(5, Load(me)!.Single().Value);
        var aside = Assert.Single(Directory.GetDirectories(_dir, LocalGameServices.DatabaseFileName + ".corrupt-*"));
        // The folder was moved together with its contents.
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        Assert.Contains(_log.Lines, l => l.Contains("is not a regular file"));
    }

    [Fact]
    public void A_write_that_cannot_happen_is_a_logged_failure()
    {
        // The board's file is signed in but its folder is gone: nothing can be opened or written there.
        var me = SignedIn();
        // Deleted after the sign-in, so the failure comes from the file and not from a signed-out
        // state.
        Directory.Delete(_dir, recursive: true);
        Assert.False(Report(me, 5));
        Assert.Null(Load(me));
        Assert.Contains(_log.Lines, l => l.Contains("could not report a score"));
    }

    [Fact]
    public void A_damaged_player_id_is_replaced_and_kept_aside()
    {
        File.WriteAllText(Path.Combine(_dir, LocalGameServices.PlayerIdFileName), "not/an id\n\0");
        var me = SignedIn();
        Assert.Matches("^[0-9a-f]{32}$", me.LocalUserId);
        // The second sign-in reads the new id back, which shows that it was stored; the single
        // file set aside below shows that it was accepted as valid.
        Assert.Equal(me.LocalUserId, SignedIn().LocalUserId);
        Assert.Single(Directory.GetFiles(_dir, LocalGameServices.PlayerIdFileName + ".corrupt-*"));
    }

    [Fact]
    public void A_folder_in_the_player_ids_place_is_kept_aside_and_a_new_id_made()
    {
        // A folder cannot be read as an id, so it is moved away like a damaged file.
        Directory.CreateDirectory(Path.Combine(_dir, LocalGameServices.PlayerIdFileName));
        var me = SignedIn();
        Assert.Matches("^[0-9a-f]{32}$", me.LocalUserId);
        Assert.Equal(me.LocalUserId, SignedIn().LocalUserId);
        Assert.Single(Directory.GetDirectories(_dir, LocalGameServices.PlayerIdFileName + ".corrupt-*"));
    }

    [Fact]
    public void A_player_id_that_cannot_be_kept_fails_the_sign_in()
    {
        // The data folder is gone, so no id can be written.
        Directory.Delete(_dir, recursive: true);
        // Built by hand because SignedIn insists on success. The constructor accepts a missing
        // folder; the failure comes in Authenticate.
        var s = new LocalGameServices(_dir, "x", _log);
        bool? ok = null;
        s.Authenticate(r => ok = r);
        Assert.False(ok);
        Assert.False(s.IsAuthenticated);
        Assert.Contains(_log.Lines, l => l.Contains("sign-in failed"));
    }
}
