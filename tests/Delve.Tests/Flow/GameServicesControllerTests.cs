/*
 * Drives GameServicesController through sign-in and SetRank, then checks what it leaves in the
 * save, in its static ranking lists and in the LobbyController flags. SetRank needs three answers
 * from the game services: the gold report, the scores and the profiles. Tests that must steer
 * those answers pass ScriptedServices; the others use the local services, whose leaderboard is a
 * file. The flags and lists are static, so a test sets the flags it depends on just before calling
 * SetRank.
 */
namespace Delve.Tests.Flow;

/// <summary>Sign-in, the gold report and the ranking data that the lobby shows.</summary>
public class GameServicesControllerTests
{
    private const string Board = "delve_gold";
    private static SaveData Save => GameData.saveData;

    /// <summary>Game services whose answers the test decides.</summary>
    private sealed class ScriptedServices : IGameServices
    {
        /// <summary>
        /// These are read at the moment of each call, so a test can let one attempt fail, flip the
        /// field and try again in the same game.
        /// </summary>
        public bool SignInWorks = true, ReportWorks = true, ScoresWork = true, ProfilesWork = true;
        public ScoreEntry[] Scores = [];
        /// <summary>
        /// A score is recorded even when ReportWorks makes the answer a failure.
        /// </summary>
        public List<long> Reported = new();
        public bool IsAuthenticated { get; private set; }
        public string LocalUserId => "me";
        public string LocalUserName => "나";
        /// <summary>
        /// The state changes before the callback runs, so the callback already sees the new
        /// IsAuthenticated. This and the other callbacks run before the method returns, which lets
        /// tests assert right after a call without stepping frames.
        /// </summary>
        public void Authenticate(Action<bool> done) { IsAuthenticated = SignInWorks; done(SignInWorks); }
        public void ReportScore(long score, string boardId, Action<bool> done) { Reported.Add(score); done(ReportWorks); }
        /// <summary>
        /// Null means the load failed, while an empty array is a good answer from an empty board.
        /// The controller treats them differently: null leaves the ranking loading, empty sets rank
        /// 0.
        /// </summary>
        public void LoadScores(string boardId, Action<ScoreEntry[]?> done) => done(ScoresWork ? Scores : null);
        public void LoadUsers(string[] userIds, Action<UserProfile[]?> done) =>
            done(ProfilesWork ? userIds.Select(id => new UserProfile(id, "이름" + id)).ToArray() : null);
        public void Rename(string name, Action<NameChange> done) => done(NameChange.Failed);
        public void SignOut() => IsAuthenticated = false;
    }

    /// <summary>
    /// Without services the host keeps its local ones. The single step runs the first frame, by
    /// which time the sign-in attempt has been answered.
    /// </summary>
    private static FlowHost Start(ScriptedServices? services = null)
    {
        var game = FlowHost.StartGame(services: services);
        game.Driver.Step();
        return game;
    }

    /// <summary>
    /// Works only in a game started without scripted services; with them the cast throws.
    /// </summary>
    private static LocalGameServices Local(FlowHost game) => (LocalGameServices)game.Host.Services.GameServices!;

    [Fact]
    public void The_player_is_signed_in_at_start_and_the_lobby_asked_to_load_the_ranking()
    {
        using var game = Start();
        Assert.True(GameServicesController.IsSignedIn);
        // This flag is still on after a successful sign-in; a failed one turns it off, as the next
        // test shows.
        Assert.True(GameServicesController.isSigningIn);
        Assert.True(LobbyController.isRefreshRank);
        Assert.Equal("delve_gold", GameServicesController.goldLeaderBoardID);
    }

    [Fact]
    public void A_failed_sign_in_shows_the_signed_out_state_and_can_be_tried_again()
    {
        var services = new ScriptedServices { SignInWorks = false };
        using var game = Start(services);
        Assert.False(GameServicesController.IsSignedIn);
        Assert.True(LobbyController.isLogOutInfo);
        Assert.False(GameServicesController.isSigningIn);
        Assert.False(LobbyController.isRefreshRank);

        // The same game signs in on the second try, so the failure must not have left anything
        // that blocks a new attempt.
        services.SignInWorks = true;
        GameServicesController.SignInGameServices();
        Assert.True(GameServicesController.IsSignedIn);
        Assert.True(LobbyController.isRefreshRank);
    }

    /// <summary>
    /// A gap of -1 means there is nobody on that side. In the middle row the board reads 900, 400,
    /// 100, so the player is second, 900 - 400 = 500 short of the first and 400 - 100 = 300 ahead
    /// of the last.
    /// </summary>
    public static TheoryData<string, long[], long, int, long, long> Places => new()
    {
        // where, the others' gold, own gold, rank, gold to the one above, lead over the one below
        { "first", [300, 200], 500, 1, -1, 200 },
        { "middle", [900, 100], 400, 2, 500, 300 },
        { "last", [300, 200], 100, 3, 100, -1 },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void SetRank_reports_the_gold_and_finds_the_players_place(string where, long[] others, long gold, int rank, long next, long previous)
    {
        using var game = Start();
        // The rivals go straight onto the board, but the player's gold is only put in the save:
        // SetRank itself has to report it before it can appear in the ranking.
        for (int i = 0; i < others.Length; i++) Local(game).Board.Report(Board, $"other{i}", $"광부{i}", others[i]);
        Save.gold = gold;
        LobbyController.isRefreshingRank = true;

        GameServicesController.SetRank();
        Assert.True(LobbyController.isRankSetInfo, where);
        Assert.False(LobbyController.isRefreshingRank);
        Assert.True(GameServicesController.isProfileOn);
        // On a board of three, the places 1 to 3 give the medals 0 to 2, hence rank - 1.
        Assert.Equal((rank, gold, next, previous, rank - 1), (Save.rank, Save.rankGold, Save.nextGold, Save.previousGold, Save.medalType));
        Assert.Equal(others.Append(gold).OrderDescending(), GameServicesController.rankerGolds);
        Assert.Equal(3, GameServicesController.totalRankNum);
        Assert.Equal(1, GameServicesController.totalPage);
        Assert.Equal(Local(game).LocalUserName, GameServicesController.rankerNameTexts[rank - 1]);
        Assert.Equal(3, GameServicesController.rankerNameTexts.Count);
    }

    [Fact]
    public void A_bigger_board_gives_pages_of_five_and_a_band_medal()
    {
        // Place r holds 1000 - 10r gold, so the player in place 10 has 900, between 910 and 890,
        // and both gaps are 10. Twelve entries in pages of five need three pages, the last one
        // part full.
        var services = new ScriptedServices
        {
            Scores = Enumerable.Range(1, 12).Select(r => new ScoreEntry(r == 10 ? "me" : $"p{r}", 1000 - r * 10, r)).ToArray(),
        };
        using var game = Start(services);
        GameServicesController.SetRank();
        Assert.Equal(12, GameServicesController.totalRankNum);
        Assert.Equal(3, GameServicesController.totalPage);
        Assert.Equal(10, Save.rank);
        // The first band starts at place 4 with medal 3. The fifth band ends before 4 + 5 * 9/7,
        // about 10.4, so place 10 still falls in it and gets medal 7.
        Assert.Equal(7, Save.medalType); // bands of 9/7 places: 4-5, 6, 7, 8-9, 10, ...
        Assert.Equal((10, 10), (Save.nextGold, Save.previousGold));
        Assert.Equal("이름p1", GameServicesController.rankerNameTexts[0]);
    }

    [Fact]
    public void An_empty_board_gives_rank_0_medal_9_and_no_gaps()
    {
        var services = new ScriptedServices();
        using var game = Start(services);
        Save.gold = 1234;
        // Stale values from an earlier ranking, so the test proves that an empty board overwrites
        // them rather than leaving them alone.
        Save.rank = 5; Save.medalType = 2; Save.rankGold = 99;
        LobbyController.isRefreshingRank = true;

        GameServicesController.SetRank();
        // The gold is reported even though the board then comes back empty.
        Assert.Equal([1234L], services.Reported);
        Assert.Equal((0, 0L, 9, -1L, -1L), (Save.rank, Save.rankGold, Save.medalType, Save.previousGold, Save.nextGold));
        Assert.True(LobbyController.isRankSetInfo);
        Assert.False(LobbyController.isRefreshingRank);
        Assert.Equal((0, 0), (GameServicesController.totalRankNum, GameServicesController.totalPage));
        Assert.Empty(GameServicesController.rankerGolds);
    }

    [Fact]
    public void A_board_without_the_player_flags_the_private_profile()
    {
        // Neither entry has the local user's id "me", though the scores themselves load well.
        var services = new ScriptedServices { Scores = [new("a", 50, 1), new("b", 40, 2)] };
        using var game = Start(services);
        Save.rank = 7;
        GameServicesController.SetRank();
        Assert.True(LobbyController.isProfileOut);
        Assert.False(LobbyController.isRankSetInfo);
        Assert.False(GameServicesController.isProfileOn);
        // The old rank is kept when the player is not found. The golds are already filled in by
        // then, but the names are not.
        Assert.Equal(7, Save.rank);
        Assert.Equal([50L, 40L], GameServicesController.rankerGolds);
        Assert.Empty(GameServicesController.rankerNameTexts);
    }

    [Theory]
    [InlineData("report")]
    [InlineData("scores")]
    [InlineData("profiles")]
    public void A_failure_on_the_way_leaves_the_ranking_loading(string failing)
    {
        // The player is on the board, so the ranking would succeed if the one chosen answer did
        // not fail.
        var services = new ScriptedServices
        {
            Scores = [new("me", 10, 1)],
            ReportWorks = failing != "report", ScoresWork = failing != "scores", ProfilesWork = failing != "profiles",
        };
        using var game = Start(services);
        LobbyController.isRefreshingRank = true;
        GameServicesController.SetRank();
        Assert.False(LobbyController.isRankSetInfo);
        Assert.False(LobbyController.isProfileOut);
        // Still on, because no result arrived: a failure clears neither this flag nor raises one
        // of the result flags.
        Assert.True(LobbyController.isRefreshingRank);
    }

    [Fact]
    public void A_locked_leaderboard_file_reaches_the_game_as_a_failure_not_a_crash()
    {
        using var game = Start();
        // Another program holds the board's file locked for as long as the game waits on it.
        using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Local(game).Board.Path};Pooling=False");
        // Declared after the game, this connection is disposed first. With pooling off, that
        // really closes the file, so the lock is gone before the game's Dispose removes the data
        // folder.
        other.Open();
        using (var cmd = other.CreateCommand())
        {
            // Takes the lock at once and holds it while the transaction stays open; disposing the
            // command does not end it.
            cmd.CommandText = "BEGIN EXCLUSIVE";
            cmd.ExecuteNonQuery();
        }
        LobbyController.isRefreshingRank = true;
        GameServicesController.SetRank();
        Assert.True(LobbyController.isRefreshingRank);
        Assert.False(LobbyController.isRankSetInfo);
        Assert.True(game.Logged("could not report a score"));
    }

    [Fact]
    public void Quitting_signs_the_player_out()
    {
        using var game = Start();
        Assert.True(GameServicesController.IsSignedIn);
        game.Host.QuitNow();
        Assert.False(game.Host.Services.GameServices!.IsAuthenticated);
    }

    [Fact]
    public void The_local_board_remembers_the_best_gold_across_runs_of_the_game()
    {
        var path = TestGame.NewDataPath();
        try
        {
            // Three runs share one data folder: 5000 sets the best, 300 leaves it at 5000, and
            // 8000 raises it. The hosts are built by hand because FlowHost's Dispose would remove
            // the folder between runs.
            foreach (var (gold, best) in new[] { (5000L, 5000L), (300L, 5000L), (8000L, 8000L) })
            {
                var host = DelveGame.CreateHost(new HostOptions { DataPath = path, Seed = 1, WriteLogFile = false });
                host.Scenes.Register(SceneIndex.Lobby, "Lobby", () => { GameData.Create(); AppControllers.Build(); });
                host.Boot(SceneIndex.Lobby);
                var driver = new HeadlessDriver(host);
                driver.Step();
                Save.gold = gold;
                GameServicesController.SetRank();
                // rankGold is the board's best, not the gold now in the save, which is why the
                // second run expects 5000 and not 300.
                Assert.Equal((1, best), (Save.rank, Save.rankGold));
                host.QuitNow();
                host.Dispose();
            }
        }
        finally { Directory.Delete(path, recursive: true); }
    }
}
