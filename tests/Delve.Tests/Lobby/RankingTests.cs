/*
 * Checks the lobby's rank label and the ranking window against boards and answers chosen by each
 * test. Start builds the services, lets the test alter them, starts the lobby and steps two
 * frames, so a load that is not held back has been answered before the first assertion. The row
 * helpers then look up row objects by name, and RowMedal folds a row's two medal pictures into one
 * comparable value. The refresh flags and the clock are static, so they reach beyond a single game
 * instance.
 */
namespace Delve.Tests.Lobby;

/// <summary>The ranking as a player meets it: the rank on the lobby screen, the window, its states and its pages.</summary>
public class RankingTests
{
    /// <summary>
    /// Runs from 12,000 (i = 0) down to 1,000 (i = 11). It must descend, because Board gives places
    /// by position: place p has the gold at index p - 1. Twelve scores fill pages of 5, 5 and 2, so
    /// the last page is only partly used.
    /// </summary>
    private static readonly long[] Twelve = Enumerable.Range(0, 12).Select(i => 12_000L - i * 1_000).ToArray();

    /// <summary>
    /// The caller has to dispose the returned game.
    /// </summary>
    private static (RouletteLobby game, RankingServices services) Start(long[] golds, int myPlace,
        Action<RankingServices>? setUp = null)
    {
        // setUp runs before the lobby starts because the first sign-in and score load happen
        // during that start. LoadScores picks up Scores when it is called, so a later change would
        // only reach the next load.
        var services = new RankingServices { Scores = RankingServices.Board(golds, myPlace) };
        setUp?.Invoke(services);
        var game = RouletteLobby.Start(services: services);
        game.Driver.Step(2);
        return (game, services);
    }

    /// <summary>
    /// r is the row on the visible page, from 0, not the place: on page 2, row 1 is the seventh
    /// place.
    /// </summary>
    private static Transform Row(int r) => GameObject.Find("RankSlot" + r)!.Transform;
    private static string RowText(int r, string part) => Row(r).Find(part)!.GameObject.GetComponent<Text>()!.Content;
    private static Image RowImage(int r, string part) => Row(r).Find(part)!.GameObject.GetComponent<Image>()!;

    /// <summary>Which medal a row shows, on which of its two pictures; null when it shows none.</summary>
    private static (bool top, int medal)? RowMedal(LobbyController main, int r)
    {
        // Both pictures exist in every row and are told apart by alpha, so hiding one means alpha
        // 0 rather than an inactive object.
        var ranker = RowImage(r, "RankSlotRankerMedal");
        var normal = RowImage(r, "RankSlotNormalMedal");
        // Array.IndexOf gives -1 for a sprite outside medalSprites, so a wrong picture fails the
        // caller's comparison instead of passing as "no medal".
        if (ranker.Color.A == 1 && normal.Color.A == 0) return (true, Array.IndexOf(main.medalSprites, ranker.Sprite));
        if (normal.Color.A == 1 && ranker.Color.A == 0) return (false, Array.IndexOf(main.medalSprites, normal.Sprite));
        // Reached when neither picture is alone at full alpha. Two visible medals, or one half
        // faded, fail here, so null can only mean that both are fully hidden.
        Assert.True(ranker.Color.A == 0 && normal.Color.A == 0, $"row {r} shows two medals");
        return null;
    }

    [Fact]
    public void Twelve_scores_give_three_pages_of_five_with_the_buttons_that_lead_somewhere()
    {
        // Place 7 is index 6, which falls on page 2 (6 / 5 = 1) at row 1 (6 % 5 = 1); that row is
        // checked for the player's own name below.
        var (game, _) = Start(Twelve, myPlace: 7);
        using var _game = game;
        var d = game.Driver;
        var main = game.Main;
        Assert.Equal("7등", game.Content("RankText"));

        Assert.True(d.Click("MainRank"));
        Assert.True(game.IsShown("RankSlotObject"));
        Assert.Equal("[ 1 / 3 ]", game.Content("RankPageText"));
        Assert.False(game.IsShown("RankPreviousButton"));
        Assert.True(game.IsShown("RankNextButton"));
        for (int r = 0; r < 5; r++)
        {
            // On the first page row r holds place r + 1, whose gold is Twelve[r].
            Assert.Equal($"{r + 1}위", RowText(r, "RankSlotRankText"));
            Assert.Equal(RankingServices.NameOf(r + 1), RowText(r, "RankSlotNameText"));
            Assert.Equal(MoneyText.Gold(Twelve[r]), RowText(r, "RankSlotGoldText"));
        }
        // 12 scores: bands of 9/7 places below the first three.
        Assert.Equal([(true, 0), (true, 1), (true, 2), (false, 3), (false, 3)], Enumerable.Range(0, 5).Select(r => RowMedal(main, r)));

        Assert.True(d.Click("RankNextButton"));
        Assert.Equal("[ 2 / 3 ]", game.Content("RankPageText"));
        // The middle page is the only one of the three with neighbours on both sides, so both
        // buttons show.
        Assert.True(game.IsShown("RankPreviousButton") && game.IsShown("RankNextButton"));
        Assert.Equal(RankingServices.MyName, RowText(1, "RankSlotNameText"));

        Assert.True(d.Click("RankNextButton"));
        Assert.Equal("[ 3 / 3 ]", game.Content("RankPageText"));
        Assert.False(game.IsShown("RankNextButton"));
        Assert.True(game.IsShown("RankPreviousButton"));
        // Only places 11 and 12 are left for this page. The other three rows must be blanked, or
        // they would still show places 8 to 10 from the page before.
        Assert.Equal(["11위", "12위", "", "", ""], Enumerable.Range(0, 5).Select(r => RowText(r, "RankSlotRankText")));
        Assert.Equal(MoneyText.Gold(Twelve[11]), RowText(1, "RankSlotGoldText"));
        Assert.Equal("", RowText(2, "RankSlotNameText"));
        // These agree with the 9/7 bands: place 11 is 7 places past the fourth, 7 / (9/7) = 5.4,
        // so band 5 and medal 3 + 5 = 8; place 12 gives 6.2 and medal 9. Empty rows carry no medal
        // at all.
        Assert.Equal([(false, 8), (false, 9), null, null, null], Enumerable.Range(0, 5).Select(r => RowMedal(main, r)));

        Assert.True(d.Click("RankPreviousButton"));
        Assert.Equal("[ 2 / 3 ]", game.Content("RankPageText"));

        // Closing and opening again starts from the first page.
        Assert.True(d.Click("RankObject/Panel/CloseButton"));
        Assert.False(game.IsShown("RankObject"));
        Assert.True(d.Click("MainRank"));
        Assert.Equal("[ 1 / 3 ]", game.Content("RankPageText"));
        Assert.Equal("1위", RowText(0, "RankSlotRankText"));
    }

    /// <summary>
    /// In the second row the gaps are 900 - 500 = 400 and 500 - 200 = 300. An empty text stands for
    /// a neighbour that does not exist, above the first place or below the last. With ten scores
    /// the seven lower medals cover seven places, one each, so the tenth place gets medal 9.
    /// </summary>
    public static TheoryData<long[], int, string, string, string, bool, int> OwnEntries => new()
    {
        // the board, the player's place, rank text, gap to the one above, lead over the one below, top medal picture, medal
        { [900, 500, 200], 1, "1등", "", "- 400 원", true, 0 },
        { [900, 500, 200], 2, "2등", "+ 400 원", "- 300 원", true, 1 },
        { [900, 500, 200], 3, "3등", "+ 300 원", "", true, 2 },
        { [100_000, 90_000, 80_000, 70_000, 60_000, 50_000, 40_000, 30_000, 20_000, 15_000], 10, "10등", "+ 5000 원", "", false, 9 },
    };

    /// <summary>
    /// The same place is checked twice, on the lobby screen first and then in the opened window,
    /// since each has its own pair of medal images.
    /// </summary>
    [Theory]
    [MemberData(nameof(OwnEntries))]
    public void The_own_entry_shows_the_place_the_medal_and_only_the_gaps_that_exist(
        long[] golds, int place, string rank, string next, string previous, bool topMedal, int medal)
    {
        var (game, _) = Start(golds, place);
        using var _game = game;
        var main = game.Main;
        Assert.Equal(rank, game.Content("RankText"));
        // Exactly one of the two lobby images is active: the ranker image for the first three
        // places, the normal one from the fourth on.
        Assert.Equal(topMedal, main.rankerRankImage.GameObject.ActiveSelf);
        Assert.Equal(!topMedal, main.normalRankImage.GameObject.ActiveSelf);
        Assert.Same(main.medalSprites[medal], (topMedal ? main.rankerRankImage : main.normalRankImage).Sprite);

        game.Driver.Click("MainRank");
        Assert.Equal("내 정보", game.Content("MyInfoText"));
        Assert.Equal($"{place}위", game.Content("MyRankText"));
        Assert.Equal(RankingServices.MyName, game.Content("MyNameText"));
        Assert.Equal(MoneyText.Gold(golds[place - 1]), game.Content("MyGoldText"));
        Assert.Equal(next, game.Content("MyNextGoldText"));
        Assert.Equal(previous, game.Content("MyPreviousGoldText"));
        // Each gap is named by the neighbour it is to, and only when it is there.
        Assert.Equal(next != "", main.myNextGoldCaption.GameObject.ActiveInHierarchy);
        // ActiveInHierarchy also depends on the parents, so this holds only because the window was
        // opened above.
        Assert.Equal(previous != "", main.myPreviousGoldCaption.GameObject.ActiveInHierarchy);
        // The wording is checked in every case, even where a caption is hidden: only its
        // visibility follows the gap, not its text.
        Assert.Equal((LobbyController.NextGapCaption, LobbyController.PreviousGapCaption),
            (main.myNextGoldCaption.Content, main.myPreviousGoldCaption.Content));
        Assert.Equal(topMedal, game.IsShown("MyRankerImage"));
        Assert.Equal(!topMedal, game.IsShown("MyNormalImage"));
        Assert.Same(main.medalSprites[medal], (topMedal ? main.myRankerImage : main.myNormalImage).Sprite);

        // The ten-score board is left out here, since it has two pages and fills all five rows.
        if (golds.Length == 3)
        {
            // Exactly three scores: the bands have no width, and the three places keep their own medals.
            Assert.Equal([(true, 0), (true, 1), (true, 2), null, null], Enumerable.Range(0, 5).Select(r => RowMedal(main, r)));
            Assert.Equal("[ 1 / 1 ]", game.Content("RankPageText"));
            Assert.False(game.IsShown("RankNextButton") || game.IsShown("RankPreviousButton"));
        }
    }

    public static TheoryData<string> States => new() { "loading", "signed out", "private", "shown" };

    /// <summary>
    /// One board serves the four states; what differs is how the services answer. Place 0 matches
    /// nobody because Board counts from 1, so the player is missing from the scores, which the
    /// lobby treats as a private profile.
    /// </summary>
    [Theory]
    [MemberData(nameof(States))]
    public void Each_state_of_the_ranking_has_its_texts_and_only_the_shown_one_has_rows(string state)
    {
        var (game, _) = Start(Twelve, myPlace: state == "private" ? 0 : 4, s =>
        {
            s.SignInWorks = state != "signed out";
            // The held load is not released in this test, so the lobby stays in its loading state
            // throughout.
            s.HoldScores = state == "loading";
        });
        using var _game = game;
        var main = game.Main;
        var (rank, info, notice) = state switch
        {
            "loading" => ("로그인 중..", "정보 불러오는 중...", ""),
            "signed out" => ("로그인 실패", "네트워크 오류 발생", "※ 구글 플레이 게임 서비스 로그인을 하셔야 랭킹을 확인할 수 있습니다."),
            "private" => ("비공개", "프로필 비공개 상태", "※ 현재 계정의 프로필이 비공개 상태입니다."),
            _ => ("4등", "내 정보", ""),
        };
        Assert.Equal(rank, game.Content("RankText"));
        // Place 4 uses the normal image, but both are tested so that the other three states prove
        // that neither medal is left on.
        Assert.Equal(state == "shown", main.normalRankImage.GameObject.ActiveSelf || main.rankerRankImage.GameObject.ActiveSelf);

        Assert.True(game.Driver.Click("MainRank"));
        Assert.Equal(info, game.Content("MyInfoText"));
        Assert.Equal(notice, main.signInInfoText.Content);
        Assert.Equal(state == "signed out", game.IsShown("GoogleLoginButton"));
        Assert.Equal(state == "private", game.IsShown("RankProfileOutText"));
        Assert.Equal(state == "shown", game.IsShown("RankSlotObject"));
        Assert.Equal(state == "shown", game.IsShown("MyRankerImage") || game.IsShown("MyNormalImage"));
        // Place 4 of 12 has a neighbour on each side, so both gap texts are filled in the shown
        // state and all five texts can share one rule.
        foreach (var own in new[] { main.myRankText, main.myNameText, main.myGoldText, main.myNextGoldText, main.myPreviousGoldText })
            Assert.Equal(state == "shown", own.Content.Length > 0);
        Assert.Equal(state == "shown", game.IsShown("RankNextButton"));
    }

    [Fact]
    public void The_sign_in_button_tries_again_and_then_shows_the_ranking()
    {
        var (game, services) = Start(Twelve, myPlace: 2, s => s.SignInWorks = false);
        using var _game = game;
        var d = game.Driver;
        d.Click("MainRank");
        Assert.True(game.IsShown("GoogleLoginButton"));

        // Authenticate reads this when it is called, so changing it before the click is enough for
        // the second try to succeed.
        services.SignInWorks = true;
        Assert.True(d.Click("GoogleLoginButton"));
        d.Step(2);
        Assert.Equal("2등", game.Content("RankText"));
        Assert.False(game.IsShown("GoogleLoginButton"));
        Assert.Equal("", game.Main.signInInfoText.Content);
        // The window was open all along: the rows come up with the ranking.
        Assert.True(game.IsShown("RankSlotObject"));
        Assert.Equal("[ 1 / 3 ]", game.Content("RankPageText"));
    }

    [Fact]
    public void Refresh_reloads_the_ranking_but_does_nothing_while_a_reload_is_under_way()
    {
        var (game, services) = Start(Twelve, myPlace: 5);
        using var _game = game;
        var d = game.Driver;
        d.Click("MainRank");
        // Start made the only load; opening the window shows what is already there and asks for
        // nothing.
        Assert.Equal(1, services.ScoreLoads);

        // Set only now, after the first load was answered, so that the reload alone hangs.
        services.HoldScores = true;
        int sounds = game.SoundsPlayed.Count;
        Assert.True(d.Click("RankRefreshButton"));
        Assert.Equal(["se_01_mine_door"], game.SoundsPlayed.Skip(sounds));
        Assert.Equal(2, services.ScoreLoads);
        // While the reload runs the former ranking is taken down: the rank label returns to its
        // loading text, and rows and page buttons are cleared.
        Assert.True(LobbyController.isRefreshingRank);
        Assert.Equal("로그인 중..", game.Content("RankText"));
        Assert.Equal("", RowText(0, "RankSlotRankText"));
        Assert.False(game.IsShown("RankNextButton"));

        sounds = game.SoundsPlayed.Count;
        // The click still lands on the button, so it returns true; the refusal shows in the
        // unchanged load and sound counts.
        Assert.True(d.Click("RankRefreshButton"));
        d.Step(2);
        Assert.Equal(2, services.ScoreLoads);
        // Raising this flag requests a reload, as the test of the late names does. The ignored
        // click must not leave one pending.
        Assert.False(LobbyController.isRefreshRank);
        Assert.Equal(sounds, game.SoundsPlayed.Count);

        // Release also switches HoldScores off, so the third load below is answered at once.
        services.Release();
        d.Step(2);
        Assert.False(LobbyController.isRefreshingRank);
        Assert.Equal("5등", game.Content("RankText"));
        Assert.Equal("1위", RowText(0, "RankSlotRankText"));
        Assert.True(d.Click("RankRefreshButton"));
        Assert.Equal(3, services.ScoreLoads);
    }

    [Fact]
    public void A_page_opened_while_the_names_are_still_on_their_way_shows_the_places_without_names()
    {
        var (game, services) = Start(Twelve, myPlace: 3);
        using var _game = game;
        var d = game.Driver;
        // The names were already answered during Start. Holding them and then asking for a reload
        // makes a board whose scores have arrived while its names have not.
        services.HoldNames = true;
        LobbyController.isRefreshRank = true;
        d.Step(2);

        Assert.True(d.Click("MainRank"));
        // Places and golds come from LoadScores and names from LoadUsers, so a row can be filled
        // in two steps.
        Assert.Equal("1위", RowText(0, "RankSlotRankText"));
        Assert.Equal("", RowText(0, "RankSlotNameText"));
        Assert.Equal(MoneyText.Gold(Twelve[0]), RowText(0, "RankSlotGoldText"));

        services.Release();
        d.Step(2);
        // The window stayed open, so the names have to reach the page already on screen.
        Assert.Equal(RankingServices.NameOf(1), RowText(0, "RankSlotNameText"));
    }

    /// <summary>
    /// With the clock fixed at 3 January, a load from that day reads as today with its time, and
    /// one from the day before is given by its date.
    /// </summary>
    [Theory]
    [InlineData(2027, 1, 3, 14, 5, "오프라인 · 오늘 14:05에 불러온 순위입니다")]
    [InlineData(2027, 1, 2, 9, 30, "오프라인 · 1월 2일 09:30에 불러온 순위입니다")]
    public void The_offline_line_says_when_the_board_shown_was_loaded(int y, int mo, int d, int h, int mi, string line)
    {
        // LocalNow is static, so the finally block puts it back even when an assertion fails;
        // otherwise later tests would run on the fixed clock.
        var saved = GameData.LocalNow;
        GameData.LocalNow = () => new DateTime(2027, 1, 3, 18, 0, 0, DateTimeKind.Local);
        try
        {
            // The time is built as local and passed as UTC, so the expected hour comes out the
            // same in whatever time zone the test runs.
            var loaded = new DateTime(y, mo, d, h, mi, 0, DateTimeKind.Local).ToUniversalTime();
            Assert.Equal(line, LobbyController.OfflineLine(loaded));
            Assert.Equal("오프라인 · 마지막으로 불러온 순위입니다", LobbyController.OfflineLine(null)); // a board kept without its time
            Assert.StartsWith(LobbyController.OfflineNotice + " · 서버에", LobbyController.OfflineLine(null, boardShown: false));
        }
        finally { GameData.LocalNow = saved; }
    }
}
