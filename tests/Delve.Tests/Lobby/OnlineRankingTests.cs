/*
 * Plays the lobby's ranking against a leaderboard reached over loopback HTTP, and checks what the
 * player sees along with what the server and the data folder hold. A typical test starts a Server,
 * fills its board, boots an OnlineLobby at its address, gives a name and then reads the screen.
 * The two sides run at once: the server answers in real time while the game moves on just when a
 * test steps a frame, so results that depend on the network are awaited with WaitFor before the
 * assertions that build on them. The last three tests need no server and cover the settings file,
 * the choice of service and the local board's rename.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Delve.Server;

namespace Delve.Tests.Lobby;

/// <summary>
/// The ranking on the shared leaderboard: the real server runs in this process on 127.0.0.1, the game signs
/// in to it from the headless host, and the player names themselves, reads the pages, loses the server and
/// gets it back.
/// </summary>
public class OnlineRankingTests
{
    private const string Board = "delve_gold";

    /// <summary>The server on a port of its own, with its data in a folder that outlives a restart.</summary>
    private sealed class Server : IAsyncDisposable
    {
        /// <summary>
        /// Stays the same for the lifetime of this object, so a Stop followed by a Start finds the
        /// earlier players and scores again. The GUID keeps servers of different tests apart.
        /// </summary>
        public readonly string DataDir = Path.Combine(Path.GetTempPath(), "delve-board-" + Guid.NewGuid().ToString("N"));
        /// <summary>
        /// Fixed once per object, because the game keeps the address it booted with and a restarted
        /// server must answer at that same address.
        /// </summary>
        public readonly int Port = FreePort();
        public LeaderboardServer? Running;
        public string Url => $"http://127.0.0.1:{Port}/";
        public readonly HttpClient Http;

        /// <summary>
        /// Field initialisers run before the constructor body, so Port already has its value when
        /// Url is built from it here.
        /// </summary>
        public Server() => Http = new HttpClient { BaseAddress = new Uri(Url) };

        /// <summary>
        /// Builds a fresh server on the same port and folder, so it also serves as the restart
        /// after Stop. The limits are raised far above what a test sends, since a burst of
        /// registrations and scores from one machine must not be turned away by rate limiting.
        /// </summary>
        public async Task Start()
        {
            Running = await LeaderboardServer.CreateAsync(
            [
                "--urls", Url, "--data-dir", DataDir, "--Limits:RegistrationsPerMinute=1000",
                "--Limits:SubmitsPerPlayerPerSecond=1000", "--Limits:ReadsPerSecond=1000",
            ]);
            await Running.StartAsync();
        }

        /// <summary>
        /// Clearing Running makes a second call do nothing, so a test may stop the server itself
        /// and still leave the final clean-up to DisposeAsync. The data folder is left in place.
        /// </summary>
        public async Task Stop()
        {
            if (Running != null) await Running.DisposeAsync();
            Running = null;
        }

        /// <summary>A player of another machine: registers and reports a score.</summary>
        public async Task<string> AddPlayer(string name, long score)
        {
            // Registration carries no credentials; its answer supplies the token that the score
            // request must then present as a bearer header.
            var r = await Http.PostAsJsonAsync("v1/players", new { name });
            var body = JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement;
            var token = body.GetProperty("token").GetString()!;
            var m = new HttpRequestMessage(HttpMethod.Post, $"v1/boards/{Board}/scores") { Content = JsonContent.Create(new { score }) };
            m.Headers.Authorization = new("Bearer", token);
            // A refused score stops the test here, rather than surfacing later as a puzzling rank.
            Assert.Equal(HttpStatusCode.OK, (await Http.SendAsync(m)).StatusCode);
            return body.GetProperty("playerId").GetString()!;
        }

        /// <summary>
        /// Reads the board straight from the server, past the game and whatever it has cached. The
        /// limit of 100 exceeds the largest board built in these tests, 31 players.
        /// </summary>
        public async Task<JsonElement> Top() =>
            JsonDocument.Parse(await Http.GetStringAsync($"v1/boards/{Board}/top?limit=100")).RootElement;

        public async ValueTask DisposeAsync()
        {
            // The server goes first so that it no longer holds files in the folder about to be
            // deleted. An IOException, which includes a missing folder, is swallowed because
            // left-over temporary files should not fail a test.
            await Stop();
            Http.Dispose();
            try { Directory.Delete(DataDir, true); } catch (IOException) { }
        }

        private static int FreePort()
        {
            // Port 0 asks the system to pick an unused port. The listener is opened just to learn
            // the number and closed again so that the server can bind it.
            var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            l.Start();
            int port = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            return port;
        }
    }

    /// <summary>The game in its lobby with the shared board set in its deployment settings.</summary>
    private sealed class OnlineLobby : GameHarness
    {
        public static OnlineLobby Start(string url, long gold) => Starting(new OnlineLobby(), game =>
            game.Boot(ads: AdMode.Reward, frames: 1, configure: host =>
            {
                // The address has to be set before PickGameServices runs, because the choice
                // between the shared and the local board is made from these settings.
                host.Services.Settings.LeaderboardUrl = url;
                host.Services.GameServices = LocalServices.PickGameServices(host, host.Services.Settings, "");
                game._gold = gold;
            }));

        /// <summary>
        /// Held from boot until ChooseName writes it into the save.
        /// </summary>
        private long _gold;

        public LobbyController Main => GameObject.FindObjectOfType<LobbyController>()!;

        /// <summary>Plays frames until the condition holds; the network answers come in real time.</summary>
        public void WaitFor(Func<bool> condition, string what)
        {
            // The condition is tested before the first frame, so one that already holds costs
            // nothing. Otherwise frames are played until 15 seconds of real time have passed, and
            // the short sleep gives the server and network threads room to answer between frames.
            var clock = Stopwatch.StartNew();
            while (!condition())
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "timed out waiting for " + what);
                Driver.Step();
                Thread.Sleep(2);
            }
        }

        /// <summary>
        /// Waits for the window that asks for the name. The first launch's help book comes first: the question
        /// waits until the player has closed it.
        /// </summary>
        public void WaitForNameWindow()
        {
            if (IsShown("InfoObject"))
            {
                // Thirty frames with the book open give the name window ample chance to appear too
                // early; checking at once would prove little.
                Driver.Step(30);
                Assert.False(IsShown("PlayerNameObject"), "the name window opened over the help book");
                Click("InfoObject/Panel/CloseButton");
            }
            WaitFor(() => IsShown("PlayerNameObject"), "the name window");
        }

        /// <summary>Types a name into the window that asks for it and confirms.</summary>
        public void ChooseName(string name)
        {
            WaitForNameWindow();
            // The gold goes into the save before the name is confirmed, so the first score
            // reported after sign-in is already the one the test asked for.
            Data.gold = _gold;
            Host.Input.AddText(name);
            Driver.Step();
            // Compared by its beginning, so anything the field shows after the typed name does not
            // matter.
            Assert.StartsWith(name, Content("PlayerNameText"));
            Click("PlayerNameObject/Panel/PlayerNameOkButton");
            WaitFor(() => !IsShown("PlayerNameObject"), "the name to be taken");
        }
    }

    /// <summary>
    /// Rows count from 0 on the visible page, so row 1 of page 2 is the seventh entry. A blank row
    /// still exists and gives an empty string; a missing object makes the test fail with a null
    /// reference.
    /// </summary>
    private static string RowText(int r, string part) => GameObject.Find("RankSlot" + r)!.Transform.Find(part)!.GameObject.GetComponent<Text>()!.Content;

    /// <summary>
    /// A row has two medal images, and the one in use is recognised by its full opacity. The result
    /// is the sprite's index in medalSprites, null when neither image is opaque, and -1 for an
    /// opaque image whose sprite is not in that array, so a wrong sprite is not mistaken for no
    /// medal.
    /// </summary>
    private static int? RowMedal(LobbyController main, int r)
    {
        var row = GameObject.Find("RankSlot" + r)!.Transform;
        foreach (var part in new[] { "RankSlotRankerMedal", "RankSlotNormalMedal" })
        {
            var image = row.Find(part)!.GameObject.GetComponent<Image>()!;
            if (image.Color.A == 1) return Array.IndexOf(main.medalSprites, image.Sprite);
        }
        return null;
    }

    [Fact]
    public async Task A_board_of_twelve_players_shows_the_servers_ranks_medals_gaps_and_pages()
    {
        await using var server = new Server();
        await server.Start();
        // Eleven others; two tie at 5000 just below the player's 6000.
        long[] others = [12_000, 11_000, 10_000, 9_000, 8_000, 7_000, 5_000, 5_000, 3_000, 2_000, 1_000];
        for (int i = 0; i < others.Length; i++) await server.AddPlayer("광부" + (i + 1), others[i]);

        using var game = OnlineLobby.Start(server.Url, gold: 6_000);
        game.ChooseName("나 광부");
        // ChooseName returns once the window has closed; the rank comes with a later answer and
        // needs a wait of its own. Six of the others have more than 6,000, which makes the player
        // seventh.
        game.WaitFor(() => game.Content("RankText") == "7등", "the rank");

        Assert.Equal("7위", game.Main.myRankText.Content);
        Assert.Equal("나 광부", game.Main.myNameText.Content);
        Assert.Equal(MoneyText.Gold(6_000), game.Main.myGoldText.Content);
        // The gaps are measured to the neighbours on the board: 7,000 - 6,000 above and 6,000 -
        // 5,000 below, both 1,000.
        Assert.Equal("+ " + MoneyText.Gold(1_000), game.Main.myNextGoldText.Content);
        Assert.Equal("- " + MoneyText.Gold(1_000), game.Main.myPreviousGoldText.Content);
        Assert.Equal("", game.Main.signInInfoText.Content);
        // The board holds the player's name and score, as the server keeps them.
        var top = await server.Top();
        Assert.Equal(12, top.GetProperty("total").GetInt32());
        Assert.Contains(top.GetProperty("entries").EnumerateArray(), e => e.GetProperty("name").GetString() == "나 광부" && e.GetProperty("score").GetInt64() == 6_000);

        var main = game.Main;
        game.Click("MainRank");
        // Five rows to a page: twelve entries fill two pages and leave two on the third.
        Assert.Equal("[ 1 / 3 ]", game.Content("RankPageText"));
        Assert.Equal(["1위", "2위", "3위", "4위", "5위"], Enumerable.Range(0, 5).Select(r => RowText(r, "RankSlotRankText")));
        Assert.Equal(["광부1", "광부2", "광부3", "광부4", "광부5"], Enumerable.Range(0, 5).Select(r => RowText(r, "RankSlotNameText")));
        // Twelve players: bands of 9/7 places under the first three.
        Assert.Equal([0, 1, 2, 3, 3], Enumerable.Range(0, 5).Select(r => RowMedal(main, r)));

        game.Click("RankNextButton");
        Assert.Equal("[ 2 / 3 ]", game.Content("RankPageText"));
        // The tie shares its rank and its medal.
        Assert.Equal(["6위", "7위", "8위", "8위", "10위"], Enumerable.Range(0, 5).Select(r => RowText(r, "RankSlotRankText")));
        // The player is seventh, so row 1 of the second page, which begins at rank 6.
        Assert.Equal("나 광부", RowText(1, "RankSlotNameText"));
        Assert.Equal(RowMedal(main, 2), RowMedal(main, 3));

        game.Click("RankNextButton");
        Assert.Equal("[ 3 / 3 ]", game.Content("RankPageText"));
        Assert.Equal(["11위", "12위", "", "", ""], Enumerable.Range(0, 5).Select(r => RowText(r, "RankSlotRankText")));
        // The nine places after the third share seven medals, 3 to 9. The expected values fit 3 +
        // (rank - 4) * 7 / 9 rounded down: rank 5 gives 3, rank 11 gives 3 + 49 / 9 = 8 and rank
        // 12 gives 3 + 56 / 9 = 9. Blank rows have no medal.
        Assert.Equal([8, 9, null, null, null], Enumerable.Range(0, 5).Select(r => RowMedal(main, r)));
        Assert.False(game.IsShown("RankNextButton"));
    }

    [Fact]
    public async Task Pages_past_the_first_twenty_five_entries_are_loaded_when_the_player_turns_to_them()
    {
        await using var server = new Server();
        await server.Start();
        // The players are written directly to the store, without a request for each. Scores fall
        // by 100 from 9,900 to 7,000, so the number in a name is also its rank, and the player's 5
        // gold comes 31st.
        var store = server.Running!.Store;
        for (int i = 1; i <= 30; i++)
        {
            await store.CreatePlayerAsync("other" + i, System.Text.Encoding.ASCII.GetBytes("token-" + i), "광부" + i);
            await store.SubmitAsync(Board, "other" + i, 10_000 - i * 100, DateTimeOffset.UtcNow);
        }

        using var game = OnlineLobby.Start(server.Url, gold: 5);
        game.ChooseName("꼴찌");
        game.WaitFor(() => game.Content("RankText") == "31등", "the rank");
        Assert.Equal(25, GameServicesController.rankerGolds.Count);   // the first call brings five pages

        game.Click("MainRank");
        // Five clicks lead from page 1 to page 6, whose first entry is the 26th and so lies beyond
        // the 25 already loaded. Its rows are filled when the answer arrives, hence the wait that
        // follows.
        for (int page = 2; page <= 6; page++) game.Click("RankNextButton");
        game.WaitFor(() => RowText(0, "RankSlotRankText") == "26위", "the sixth page");
        Assert.Equal("광부26", RowText(0, "RankSlotNameText"));
        Assert.Equal(MoneyText.Gold(10_000 - 2_600), RowText(0, "RankSlotGoldText"));
        game.Click("RankNextButton");
        Assert.Equal("[ 7 / 7 ]", game.Content("RankPageText"));
        Assert.Equal(["31위", ""], new[] { RowText(0, "RankSlotRankText"), RowText(1, "RankSlotRankText") });
        Assert.Equal("꼴찌", RowText(0, "RankSlotNameText"));
    }

    [Fact]
    public async Task Offline_the_last_board_shows_with_an_offline_line_and_the_unsent_best_goes_up_when_the_server_is_back()
    {
        await using var server = new Server();
        await server.Start();
        await server.AddPlayer("경쟁자", 1_000);

        using var game = OnlineLobby.Start(server.Url, gold: 500);
        game.ChooseName("Kim");
        game.WaitFor(() => game.Content("RankText") == "2등", "the first board");

        await server.Stop();
        // Changed in memory and not saved. With the server down, the refresh below cannot deliver
        // this new best, which is what puts it in the queue.
        GameHarness.Data.gold = 2_000;
        game.Click("MainRank");
        game.Click("RankRefreshButton");
        game.WaitFor(() => game.Main.signInInfoText.Content.StartsWith(LobbyController.OfflineNotice), "the offline line");
        // The line says how old the board shown is: loaded a moment ago, today.
        var loadedAt = GameServicesController.boardLoadedAt!.Value.ToLocalTime();
        Assert.Equal($"오프라인 · 오늘 {loadedAt:HH:mm}에 불러온 순위입니다", game.Main.signInInfoText.Content);
        // The board last loaded, as it was.
        Assert.Equal("2등", game.Content("RankText"));
        Assert.Equal("경쟁자", RowText(0, "RankSlotNameText"));
        Assert.Equal("Kim", RowText(1, "RankSlotNameText"));

        // The game ends without a save; the best that was not sent is kept in the data folder.
        game.Relaunch();
        // Shows that the 2,000 is gone from the save. When it appears on the server later, it can
        // have come just from the queued score in the data folder.
        Assert.NotEqual(2_000, GameHarness.Data.gold);
        game.WaitFor(() => game.Main.signInInfoText.Content.StartsWith(LobbyController.OfflineNotice), "the offline line after a restart");
        Assert.Equal(loadedAt, GameServicesController.boardLoadedAt!.Value.ToLocalTime()); // the kept board's own time
        Assert.False(game.IsShown("PlayerNameObject"));   // the account was kept: no second name asked
        Assert.Equal("2등", game.Content("RankText"));

        // Same port and same folder, so the server still knows Kim's account and the kept token
        // works without a new sign-up.
        await server.Start();
        game.Click("MainRank");
        game.Click("RankRefreshButton");
        game.WaitFor(() => game.Content("RankText") == "1등", "the board with the queued best");
        Assert.Equal("", game.Main.signInInfoText.Content);
        Assert.Equal(MoneyText.Gold(2_000), game.Main.myGoldText.Content);
        var entries = (await server.Top()).GetProperty("entries");
        Assert.Equal(("Kim", 2_000L), (entries[0].GetProperty("name").GetString(), entries[0].GetProperty("score").GetInt64()));
        // The queue file must disappear once its score is delivered.
        Assert.False(File.Exists(Path.Combine(game.DataPath, HttpGameServices.PendingFileName)));
    }

    [Fact]
    public async Task A_refused_name_keeps_the_window_open_with_the_reason_a_rename_goes_to_the_server_and_the_account_file_is_the_players_alone()
    {
        await using var server = new Server();
        await server.Start();
        using var game = OnlineLobby.Start(server.Url, gold: 10);
        game.WaitForNameWindow();
        // U+202E reverses the direction of the text after it, so the name would be displayed
        // differently from how it is stored. It counts as one character, which is why three
        // backspaces clear the field further down.
        game.Host.Input.AddText("a\u202Eb");
        game.Driver.Step();
        game.Click("PlayerNameObject/Panel/PlayerNameOkButton");
        game.WaitFor(() => game.Content("PlayerNameMessage") == LobbyController.PlayerNameRefusedText, "the refusal");
        Assert.True(game.IsShown("PlayerNameObject"));

        // Backspace three times, then a good name.
        game.Host.Input.AddText("\b\b\b광부\r");
        // The carriage return at the end of the typed text confirms the name, with no click on the
        // button.
        game.WaitFor(() => !game.IsShown("PlayerNameObject"), "the name to be taken");
        game.WaitFor(() => game.Content("RankText") == "1등", "the rank");
        // The settings screen's call renames the account; the ranking reloads with the new name.
        NameChange? renamed = null;
        // The answer arrives through the callback during a later frame, so the test steps until
        // the variable is filled.
        GameServicesController.ChangePlayerName("새 이름", r => renamed = r);
        game.WaitFor(() => renamed != null, "the rename");
        Assert.Equal(NameChange.Done, renamed);
        game.WaitFor(() => game.Main.myNameText.Content == "새 이름", "the new name in the own entry");
        Assert.Equal("새 이름", (await server.Top()).GetProperty("entries")[0].GetProperty("name").GetString());
        // Reset first; otherwise the next wait would end at once on the answer to the previous
        // rename. The name tried next hides a zero-width space, U+200B.
        renamed = null;
        GameServicesController.ChangePlayerName("no\u200Bway", r => renamed = r);
        game.WaitFor(() => renamed != null, "the refused rename");
        Assert.Equal(NameChange.Refused, renamed);

        var account = Path.Combine(game.DataPath, HttpGameServices.AccountFileName);
        // Unix file modes cannot be read on Windows, so the check for owner-only read and write is
        // made on other systems.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(account));
        // The token is in the account file and nowhere in the log.
        var token = JsonDocument.Parse(File.ReadAllText(account)).RootElement.GetProperty("Token").GetString()!;
        Assert.DoesNotContain(game.Host.Log.Lines, l => l.Contains(token));
    }

    [Fact]
    public async Task A_name_another_player_holds_is_refused_in_the_window_which_asks_again()
    {
        await using var server = new Server();
        await server.Start();
        await server.AddPlayer("Kim", 500);
        using var game = OnlineLobby.Start(server.Url, gold: 10);
        game.WaitForNameWindow();
        // The server holds names regardless of case: "KIM" is Kim's.
        game.Host.Input.AddText("KIM\r");
        game.WaitFor(() => game.Content("PlayerNameMessage") == LobbyController.PlayerNameTakenText, "the taken name's refusal");
        Assert.True(game.IsShown("PlayerNameObject"));
        Assert.StartsWith("KIM", game.Content("PlayerNameText"));
        // A refused name must not leave an account behind, or the next start would take the player
        // as signed in.
        Assert.False(File.Exists(Path.Combine(game.DataPath, HttpGameServices.AccountFileName)));

        // The typed name stays to be changed; the next one is taken and the board shows both players.
        game.Host.Input.AddText("2\r");
        game.WaitFor(() => !game.IsShown("PlayerNameObject"), "the second name to be taken");
        game.WaitFor(() => game.Content("RankText") == "2등", "the rank under Kim");
        // The 2 was added to the KIM still in the field, giving KIM2. Top lists the best score
        // first, so Kim with 500 leads.
        var names = (await server.Top()).GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("name").GetString()).ToList();
        Assert.Equal(["Kim", "KIM2"], names);
    }

    [Fact]
    public async Task A_server_that_forgot_the_account_signs_the_player_out_and_the_name_is_asked_again()
    {
        await using var first = new Server();
        await first.Start();
        using var game = OnlineLobby.Start(first.Url, gold: 100);
        game.ChooseName("광부");
        game.WaitFor(() => game.Content("RankText") == "1등", "the rank");
        // Frees the port for the second server. Stop also clears the reference, so the disposal at
        // the end of the test has just the client and folder left to clean up.
        await first.Stop();

        // A new server on the same address with an empty store: the kept token means nothing there.
        var blank = await LeaderboardServer.CreateAsync(["--urls", first.Url, "--data-dir", first.DataDir + "-new"]);
        await blank.StartAsync();
        try
        {
            game.Click("MainRank");
            // The refresh sends the kept token to a server that does not know it. That rejection,
            // unlike an unreachable server, has to drop the account: its file goes and the name
            // window returns.
            game.Click("RankRefreshButton");
            game.WaitFor(() => game.IsShown("PlayerNameObject"), "the name to be asked again");
            Assert.Equal(LobbyController.RankSignedOutText, game.Content("RankText"));
            Assert.False(File.Exists(Path.Combine(game.DataPath, HttpGameServices.AccountFileName)));
            // Six backspaces are more than the two characters of the earlier name, so the field is
            // empty before the new name is typed.
            game.Host.Input.AddText("\b\b\b\b\b\b새광부\r");
            game.WaitFor(() => game.Content("RankText") == "1등", "the rank on the new server");
        }
        finally
        {
            // This server was created outside the Server helper, so its shutdown and the removal
            // of its "-new" folder have to be done here, in that order.
            await blank.DisposeAsync();
            try { Directory.Delete(first.DataDir + "-new", true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_server_that_never_answers_costs_no_frame_and_shows_offline_after_the_time_out()
    {
        // Takes connections and never answers them.
        var silent = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        // Keeps a reference to each accepted connection so that it stays open. A closed connection
        // would give the game an immediate error and the time-out would not be tested.
        var held = new List<System.Net.Sockets.TcpClient>();
        var accepting = Task.Run(async () =>
        {
            // Stopping the listener in the finally block makes the pending accept throw, and that
            // ends this loop; the filter lets just those two exceptions pass as a normal end.
            try { while (true) held.Add(await silent.AcceptTcpClientAsync()); }
            catch (Exception e) when (e is ObjectDisposedException or System.Net.Sockets.SocketException) { }
        });
        var url = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/";
        try
        {
            using var game = OnlineLobby.Start(url, gold: 100);
            // An account kept from before: signing in needs no answer, the report does.
            File.WriteAllText(Path.Combine(game.DataPath, HttpGameServices.AccountFileName),
                JsonSerializer.Serialize(new { Server = url, PlayerId = "p1", Token = new string('t', 43), Name = "광부" }));
            // The account file was written after the first start, so the game must start again to
            // find it.
            game.Restart();

            var clock = Stopwatch.StartNew();
            double slowest = 0;
            // No board was ever loaded from this address, so the expected line is the one without
            // a loading time.
            while (game.Main.signInInfoText.Content != LobbyController.OfflineLine(null, boardShown: false))
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "no offline line after the time-out");
                var frame = Stopwatch.StartNew();
                game.Driver.Step();
                // Only the step is timed, not the sleep after it. A frame that blocked on the
                // request would take about the whole three seconds and so break the one-second
                // limit below.
                slowest = Math.Max(slowest, frame.Elapsed.TotalMilliseconds);
                Thread.Sleep(2);
            }
            // The lower bound lies under three seconds because the request may already have been
            // running when the clock started.
            Assert.InRange(clock.Elapsed.TotalSeconds, 2.5, 15);     // it waited for the 3-second time-out...
            Assert.True(slowest < 1000, $"a frame took {slowest} ms"); // ...without any frame waiting for it
            // With an account but no board, the rank stays at its loading text, and no name is
            // asked for.
            Assert.Equal(LobbyController.RankLoadingText, game.Content("RankText"));
            Assert.False(game.IsShown("PlayerNameObject"));
        }
        finally
        {
            silent.Stop();
            foreach (var c in held) c.Dispose();
        }
    }

    [Fact]
    public void The_settings_file_gives_the_server_address()
    {
        var file = Path.Combine(Path.GetTempPath(), "delve-settings-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, """{ "leaderboardId": "delve_gold", "leaderboardUrl": "https://board.example.com/" }""");
        try
        {
            // Checks the problem list as well as the value, so an address that was read but
            // complained about would also fail.
            var settings = DeploymentSettings.Load(file, out var problems);
            Assert.Empty(problems);
            Assert.Equal("https://board.example.com/", settings.LeaderboardUrl);
            // The file shipped with the game leaves it empty: the local board.
            Assert.Equal("", DeploymentSettings.Load(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.FileName), out _).LeaderboardUrl);
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// An https address is accepted for a remote host, plain http just for loopback, with or
    /// without a closing slash. An empty address, another scheme or credentials inside the address
    /// fall back to the local board. The choice is made while the game boots, so no server has to
    /// listen at these addresses.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://localhost:5080/", true)]
    [InlineData("https://board.example.com", true)]
    [InlineData("http://board.example.com", false)]     // a token in clear over the network
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("https://user:pw@board.example.com", false)]
    public void The_shared_board_is_used_only_at_an_https_or_loopback_address(string url, bool online)
    {
        using var game = OnlineLobby.Start(url, gold: 0);
        var services = game.Host.Services.GameServices;
        Assert.Equal(online, services is HttpGameServices);
        if (!online) Assert.IsType<LocalGameServices>(services);
    }

    [Fact]
    public void On_the_local_board_a_rename_is_kept_in_the_data_folder_for_the_next_start()
    {
        var folder = GameHarness.NewDataPath();
        Directory.CreateDirectory(folder);
        try
        {
            var log = new GameLog(null);
            // The local service calls back before Rename returns, which is why the results are
            // checked directly with no frames played in between.
            var services = new LocalGameServices(folder, "설정이름", log, "플레이어");
            services.Authenticate(_ => { });
            NameChange? result = null;
            services.Rename("x", r => result = r);
            Assert.Equal(NameChange.Refused, result);
            // The surrounding spaces are cut off and the one inside the name is kept.
            services.Rename(" 새 이름 ", r => result = r);
            Assert.Equal(NameChange.Done, result);
            Assert.Equal("새 이름", services.LocalUserName);

            // A second instance on the same folder stands for the next start. It gets the same
            // constructor names as the first, so the new name can have come just from the folder.
            var again = new LocalGameServices(folder, "설정이름", log, "플레이어");
            again.Authenticate(_ => { });
            Assert.Equal("새 이름", again.LocalUserName);
        }
        finally { Directory.Delete(folder, true); }
    }
}
