namespace Delve.Tests.Lobby;

/// <summary>
/// Game services whose board and answers the test decides. The player is "me"; a board is a list of golds,
/// best first, with the player's place among them (or none: a private profile). Loads can be held back and
/// answered later, as a slow network would.
/// </summary>
internal sealed class RankingServices : IGameServices
{
    public const string MyName = "나광부";

    public bool SignInWorks = true;
    public bool HoldScores, HoldNames;
    public ScoreEntry[] Scores = [];
    public int ScoreLoads;

    private readonly Queue<Action> held = new();

    public bool IsAuthenticated { get; private set; }
    public string LocalUserId => "me";
    public string LocalUserName => MyName;

    /// <summary>A board of the given golds, best first; the player holds place <paramref name="myPlace"/> (1-based, 0 for none).</summary>
    public static ScoreEntry[] Board(long[] golds, int myPlace) =>
        golds.Select((g, i) => new ScoreEntry(i + 1 == myPlace ? "me" : $"p{i + 1}", g, i + 1)).ToArray();

    public static string NameOf(int place) => $"광부{place}";

    public void Authenticate(Action<bool> done)
    {
        IsAuthenticated = SignInWorks;
        done(SignInWorks);
    }

    public void ReportScore(long score, string boardId, Action<bool> done) => done(true);

    public void LoadScores(string boardId, Action<ScoreEntry[]?> done)
    {
        ScoreLoads++;
        var scores = Scores;
        if (HoldScores) held.Enqueue(() => done(scores));
        else done(scores);
    }

    public void LoadUsers(string[] userIds, Action<UserProfile[]?> done)
    {
        var profiles = userIds.Select(id => new UserProfile(id, id == "me" ? MyName : NameOf(int.Parse(id[1..])))).ToArray();
        if (HoldNames) held.Enqueue(() => done(profiles));
        else done(profiles);
    }

    public void Rename(string name, Action<NameChange> done) => done(NameChange.Failed);
    public void SignOut() => IsAuthenticated = false;

    /// <summary>Answers every held load, in the order they were asked.</summary>
    public void Release()
    {
        HoldScores = HoldNames = false;
        while (held.Count > 0) held.Dequeue()();
    }
}
