namespace Delve;

// The controller on the shared leaderboard server: the board arrives a page at a time with the server's own
// ranks (ties share a rank, and so a medal), the player's entry and its neighbours come from the server, and
// a board loaded while the server could not be reached is the last one kept, shown with an offline line.
public partial class GameServicesController
{
    /// <summary>Entries fetched per call: five pages of the ranking window.</summary>
    public const int OnlinePageSize = 25;

    // The loaded entries of the board, best first, as the ranking pages show them. Only this controller
    // fills them; the lobby reads them through the read-only views below.
    private static readonly List<string> loadedNames = new();
    private static readonly List<long> loadedGolds = new();
    private static readonly List<int> loadedRanks = new();

    /// <summary>The names of the loaded entries (they arrive after the scores on a local board).</summary>
    public static readonly IReadOnlyList<string> rankerNameTexts = loadedNames.AsReadOnly();

    /// <summary>The scores of the loaded entries, best first.</summary>
    public static readonly IReadOnlyList<long> rankerGolds = loadedGolds.AsReadOnly();

    /// <summary>The ranks of the loaded entries, in the order of <see cref="rankerGolds"/>.</summary>
    public static readonly IReadOnlyList<int> rankerRanks = loadedRanks.AsReadOnly();

    /// <summary>How many players the board holds, and the ranking pages that makes.</summary>
    public static int totalRankNum { get; private set; }
    public static int totalPage { get; private set; }

    /// <summary>Forgets the loaded entries: a new board of <paramref name="total"/> players is coming.</summary>
    private static void ClearBoard(int total, int pages)
    {
        loadedNames.Clear();
        loadedGolds.Clear();
        loadedRanks.Clear();
        totalRankNum = total;
        totalPage = pages;
    }

    /// <summary>The board shown is the last one loaded: the server did not answer.</summary>
    public static bool isOffline;

    /// <summary>When the board shown was sent by the server (UTC); null when it is not known.</summary>
    public static DateTime? boardLoadedAt;

    /// <summary>The lobby asks the player for the name the shared board will show.</summary>
    public static bool isAskPlayerName;

    /// <summary>More entries arrived for the ranking pages.</summary>
    public static bool isRankPageLoaded;

    /// <summary>The lobby shows the offline line (the server did not answer and no board was kept).</summary>
    public static bool isOfflineNotice;

    private static bool isLoadingPage;

    private static void ResetOnline()
    {
        ClearBoard(0, 0);
        isOffline = isAskPlayerName = isRankPageLoaded = isOfflineNotice = isLoadingPage = false;
        boardLoadedAt = null;
    }

    /// <summary>
    /// Sets the player's name on the board: makes the account on the first use of a shared board, else
    /// renames. <paramref name="done"/> runs on the game thread. A new account signs in and loads the board.
    /// </summary>
    public static void ChangePlayerName(string name, Action<NameChange> done)
    {
        var services = OutsideServices.GameServices;
        if (services == null) { done(NameChange.Failed); return; }
        if (services is IOnlineGameServices { NeedsName: true } online)
        {
            online.Register(name, result =>
            {
                if (result == NameChange.Done)
                {
                    isSigningIn = false;
                    SignInGameServices();
                }
                done(result);
            });
            return;
        }
        services.Rename(name, result =>
        {
            // The own entry and the pages show the new name at the next load.
            if (result == NameChange.Done && IsSignedIn) LobbyController.isRefreshRank = true;
            done(result);
        });
    }

    private static void SetOnlineRank(IOnlineGameServices online, string board)
    {
        online.ReportScore(GameData.saveData.gold, board, reported =>
        {
            if (!reported)
            {
                // The server forgot the account: the lobby shows the signed-out state, whose button asks for a name.
                if (!online.IsAuthenticated) SignedOutOnline(online);
                return;
            }
            online.LoadBoard(board, 0, OnlinePageSize, loaded =>
            {
                if (loaded != null) TakeOnlineBoard(loaded);
                else if (!online.IsAuthenticated) SignedOutOnline(online);
                else
                {
                    // Offline with nothing loaded before: the loading state stays, with the offline line.
                    isOffline = isOfflineNotice = true;
                    LobbyController.isRefreshingRank = false;
                }
            });
        });
    }

    private static void SignedOutOnline(IOnlineGameServices online)
    {
        isSigningIn = false;
        isProfileOn = false;
        LobbyController.isRefreshingRank = false;
        LobbyController.isLogOutInfo = true;
        if (online.NeedsName) isAskPlayerName = true;
    }

    private static void TakeOnlineBoard(OnlineBoard loaded)
    {
        var save = GameData.saveData;
        isOffline = loaded.Offline;
        boardLoadedAt = loaded.LoadedAt;
        int n = (int)Math.Min(loaded.Total, int.MaxValue);
        ClearBoard(n, (int)((loaded.Total + 4) / 5));
        AddEntries(loaded.Entries);
        if (n == 0)
        {
            ShowEmptyBoard(save);
            return;
        }
        if (loaded.Me is not { } me)
        {
            LobbyController.isProfileOut = true;
            return;
        }
        isProfileOn = true;
        save.rank = (int)Math.Min(me.Rank, int.MaxValue);
        save.rankGold = me.Value;
        save.medalType = SetMedalType(save.rank, (n - 3) / 7f);
        save.nextGold = loaded.Above is { } above ? above - me.Value : -1;
        save.previousGold = loaded.Below is { } below ? me.Value - below : -1;
        LobbyController.isRankSetInfo = true;
        LobbyController.isRefreshingRank = false;
    }

    private static void AddEntries(OnlineEntry[] entries)
    {
        foreach (var e in entries)
        {
            loadedNames.Add(e.Name);
            loadedGolds.Add(e.Value);
            loadedRanks.Add((int)Math.Min(e.Rank, int.MaxValue));
        }
    }

    /// <summary>
    /// Makes sure the entries of a ranking page are loaded; on a shared board the next entries are asked
    /// for when the page goes past them, and the lobby shows them when they arrive.
    /// </summary>
    public static void LoadRankPage(int page)
    {
        if (OutsideServices.GameServices is not IOnlineGameServices online || isLoadingPage || isOffline) return;
        int loaded = loadedGolds.Count;
        int needed = Math.Min((page + 1) * LobbyController.RankRowsPerPage, totalRankNum);
        if (loaded >= needed) return;
        isLoadingPage = true;
        online.LoadBoard(goldLeaderBoardID, loaded, OnlinePageSize, more =>
        {
            isLoadingPage = false;
            // A reload in between started the list again: these entries belong to the old one.
            if (more == null || more.Offline || loadedGolds.Count != loaded) return;
            AddEntries(more.Entries);
            isRankPageLoaded = true;
        });
    }
}
