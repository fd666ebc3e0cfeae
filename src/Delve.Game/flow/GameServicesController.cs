namespace Delve;

/// <summary>
/// The game-services controller: signs the player in when the game starts, reports the gold as the score of
/// the gold leaderboard and loads the board back (the player's own rank, medal and the gaps to the
/// neighbours, and the names for the ranking pages), and signs out when the game quits. The answers only
/// write the ranking data and raise the lobby's flags; the lobby shows them in its own per-frame code.
/// </summary>
public partial class GameServicesController : Behaviour
{
    public static GameServicesController? instance;
    public static string goldLeaderBoardID = "";
    public static bool isSigningIn;
    public static bool isProfileOn;

    static GameServicesController() => Statics.Register(typeof(GameServicesController), () =>
    {
        instance = null;
        goldLeaderBoardID = "";
        isSigningIn = isProfileOn = false;
        ResetOnline();
    });

    /// <summary>The local player is signed in to the game services.</summary>
    public static bool IsSignedIn => OutsideServices.GameServices?.IsAuthenticated ?? false;

    protected override void Start()
    {
        if (instance != null && instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        // The local services need no client set-up (tokens, debug logging, platform choice): only the board's id.
        goldLeaderBoardID = OutsideServices.Settings.LeaderboardId;
        SignInGameServices();
    }

    protected override void OnApplicationQuit()
    {
        if (instance == this) SignOutGameServices();
    }

    /// <summary>Starts a sign-in unless one is already under way or done.</summary>
    public static void SignInGameServices()
    {
        if (isSigningIn) return;
        var services = OutsideServices.GameServices;
        if (services == null) { Log.Error("no game services are installed"); LobbyController.isLogOutInfo = true; return; }
        isSigningIn = true;
        services.Authenticate(ok =>
        {
            if (ok) LobbyController.isRefreshRank = true;
            else
            {
                LobbyController.isLogOutInfo = true;
                isSigningIn = false;
                // A shared board's first sign-in: the player chooses the name the board will show.
                if (services is IOnlineGameServices { NeedsName: true }) isAskPlayerName = true;
            }
        });
    }

    public static void SignOutGameServices() => OutsideServices.GameServices?.SignOut();

    /// <summary>Reports the gold as the score, then loads the board into the ranking data.</summary>
    public static void SetRank()
    {
        var services = OutsideServices.GameServices;
        if (services == null) return;
        string board = goldLeaderBoardID;
        if (services is IOnlineGameServices online)
        {
            SetOnlineRank(online, board);
            return;
        }
        services.ReportScore(GameData.saveData.gold, board, reported =>
        {
            // A failed report or load leaves the lobby in its loading state until a later reload.
            if (!reported) return;
            services.LoadScores(board, scores =>
            {
                if (scores != null) TakeScores(services, scores);
            });
        });
    }

    private static void TakeScores(IGameServices services, ScoreEntry[] scores)
    {
        var save = GameData.saveData;
        int n = scores.Length;
        ClearBoard(n, (n + 4) / 5);
        if (n == 0)
        {
            ShowEmptyBoard(save);
            return;
        }

        var userIds = new string[n];
        for (int i = 0; i < n; i++)
        {
            var s = scores[i];
            userIds[i] = s.UserId;
            loadedGolds.Add(s.Value);
            loadedRanks.Add(s.Rank);
            if (s.UserId != services.LocalUserId) continue;
            isProfileOn = true;
            save.rankGold = s.Value;
            save.rank = s.Rank;
            save.medalType = SetMedalType(s.Rank, (n - 3) / 7f);
            save.nextGold = i == 0 ? -1 : scores[i - 1].Value - s.Value;
            save.previousGold = i == n - 1 ? -1 : s.Value - scores[i + 1].Value;
        }

        if (!isProfileOn)
        {
            LobbyController.isProfileOut = true;
            return;
        }
        services.LoadUsers(userIds, profiles =>
        {
            if (profiles == null) return;
            // One name per loaded score, so the ranking pages never index past the names.
            for (int k = 0; k < userIds.Length; k++)
                loadedNames.Add(k < profiles.Length ? profiles[k].Name : "");
            LobbyController.isRankSetInfo = true;
            LobbyController.isRefreshingRank = false;
        });
    }

    /// <summary>
    /// The medal of a rank: 0 to 2 for the first three places, 3 to 8 for six bands below them that widen by
    /// <paramref name="standard"/> places each, 9 for everyone else.
    /// </summary>
    public static int SetMedalType(int myRank, float standard)
    {
        if (myRank >= 1 && myRank <= 3) return myRank - 1;
        for (int i = 3; i <= 8; i++)
            if ((int)MathF.Ceiling((i - 2) * standard + 3) >= myRank) return i;
        return 9;
    }

    internal static GameObject Create()
    {
        var go = new GameObject("GooglePlay");
        go.AddComponent<GameServicesController>();
        return go;
    }

    /// <summary>An empty board: no rank, no medal, no neighbours, and the ranking window told it is ready.</summary>
    private static void ShowEmptyBoard(SaveData save)
    {
        save.rank = 0;
        save.rankGold = 0;
        save.medalType = 9;
        save.previousGold = -1;
        save.nextGold = -1;
        LobbyController.isRankSetInfo = true;
        LobbyController.isRefreshingRank = false;
    }
}
