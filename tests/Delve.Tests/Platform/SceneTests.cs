/*
 * Checks scene loading and the resetting of static state when a new host starts. A lobby scene
 * builds a Keeper that survives loads and a mine scene builds one panel; the tests move between
 * them and watch which objects remain. Keeper decides in Awake or in Start whether it is the
 * single copy, depending on a static flag set by the lobby builder. Keeper and Tally register a
 * reset of their static fields with Statics, so one test's values do not reach the next host.
 */
namespace Delve.Tests.Platform;

/// <summary>
/// An application-wide controller kept single the usual way: the first copy keeps itself across loads and
/// a copy that arrives with a later load of its scene destroys itself at its start-up.
/// </summary>
public sealed class Keeper : Behaviour
{
    public static Keeper? Instance;
    public static bool CheckInAwake;

    /// <summary>Updates run by a copy that is not the instance (there must be none).</summary>
    public static int StrayUpdates;

    /// <summary>
    /// Runs at the first use of the type and hands Statics the reset, which a new host then runs,
    /// so Instance does not keep pointing at an object of an earlier game.
    /// </summary>
    static Keeper() => Statics.Register(typeof(Keeper), () => { Instance = null; CheckInAwake = false; StrayUpdates = 0; });

    public int Updates;
    public int Copy;

    protected internal override void Awake() { if (CheckInAwake) KeepSingle(); }
    protected internal override void Start() { if (!CheckInAwake) KeepSingle(); }

    private void KeepSingle()
    {
        // The first copy finds Instance null and claims it. A later one finds another Keeper
        // there, asks for its own destruction and returns before it can replace Instance.
        if (Instance != null && Instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected internal override void Update()
    {
        Updates++;
        if (Instance != this) StrayUpdates++;
    }
}

public class SceneTests
{
    private static int _copies;
    private static bool _checkInAwake;

    private static void BuildLobby()
    {
        // The flag is copied here because a new host's reset clears it, and before AddComponent
        // because Awake reads it.
        Keeper.CheckInAwake = _checkInAwake;
        var keeper = new GameObject("Keeper").AddComponent<Keeper>();
        keeper.Copy = ++_copies;
        new GameObject("Music", keeper.Transform);
        new GameObject("LobbyPanel");
    }

    private static void BuildMine() => new GameObject("MinePanel");

    private static TestGame Game(bool checkInAwake = false)
    {
        // Both fields are set before the game is made, since making it runs BuildLobby, which
        // reads them.
        _copies = 0;
        _checkInAwake = checkInAwake;
        var game = TestGame.Bare(BuildLobby);
        game.Host.Scenes.Register(1, "Mine", BuildMine);
        return game;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_load_replaces_the_scene_keeps_the_survivor_and_a_second_copy_destroys_itself(bool checkInAwake)
    {
        using var game = Game(checkInAwake);
        var loaded = new List<int>();
        game.Host.Scenes.Loaded += loaded.Add;
        // When the check sits in Start, Instance is set only once a frame has run.
        game.Driver.Step();
        var original = Keeper.Instance!;
        Assert.NotNull(original);
        var lobbyPanel = GameObject.Find("LobbyPanel")!;

        SceneManager.LoadScene(1);
        Assert.NotNull(GameObject.Find("LobbyPanel")); // the load waits for the end of the frame
        game.Driver.Step();

        Assert.Equal(1, SceneManager.ActiveSceneIndex);
        Assert.True(lobbyPanel.IsDestroyed);
        Assert.NotNull(GameObject.Find("MinePanel"));
        Assert.Same(original, GameObject.FindObjectOfType<Keeper>());
        Assert.NotNull(GameObject.Find("Keeper/Music")); // its children survive with it
        game.Driver.Step();

        int updatesBefore = original.Updates;
        // This loads the lobby and runs one frame; together with the two steps after it, that
        // makes the three updates counted below.
        game.Driver.LoadScene(0); // the lobby again, with its own Keeper
        game.Driver.Step(2);

        Assert.Null(GameObject.Find("MinePanel"));
        Assert.NotNull(GameObject.Find("LobbyPanel"));
        var keepers = GameObject.FindObjectsOfType<Keeper>();
        Assert.Single(keepers);
        Assert.Same(original, keepers[0]);
        Assert.Same(original, Keeper.Instance);
        Assert.Single(game.Host.RootObjects, o => o.Name == "Keeper");
        // The copy destroyed itself before it ran a single Update; the original kept running.
        Assert.Equal(updatesBefore + 3, original.Updates);
        Assert.Equal(0, Keeper.StrayUpdates);
        // The handler was added after the first lobby was built, so only the two later loads are
        // listed.
        Assert.Equal([1, 0], loaded);
        // The lobby builder ran twice, so a second Keeper really was made and the single one found
        // above is not for want of a rival.
        Assert.Equal(2, _copies);
    }

    [Fact]
    public void The_last_load_asked_for_in_a_frame_wins_and_an_unknown_scene_is_refused()
    {
        using var game = Game();
        game.Host.Scenes.Register(2, "Shop", () => new GameObject("ShopPanel"));
        SceneManager.LoadScene(2);
        SceneManager.LoadScene(1);
        game.Driver.Step();
        Assert.Equal(1, SceneManager.ActiveSceneIndex);
        // The shop was asked for first and replaced within the same frame, so its builder must not
        // have left a panel.
        Assert.Null(GameObject.Find("ShopPanel"));
        // Scene 7 was never registered, and the call itself throws, without waiting for the end of
        // the frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(7));
    }

    private static class Tally
    {
        public static int Value;
        public static bool HostWasComplete;
        static Tally() => Statics.Register(typeof(Tally), () =>
        {
            Value = 0;
            // Taken while the reset runs, this records that the world, the UI and the physics
            // already exist then, so a reset may use them.
            HostWasComplete = GameHost.Current is { } h && h.World != null && h.UI != null && h.Physics != null;
        });
        /// <summary>
        /// The body is empty because the call alone makes the static constructor run, and with it
        /// the registration.
        /// </summary>
        public static void Touch() { }
    }

    [Fact]
    public void A_new_host_resets_every_registered_static()
    {
        Tally.Touch();
        Tally.Value = 42;
        using (var first = TestGame.Bare(() => { }))
        {
            Assert.Equal(0, Tally.Value);
            Assert.True(Tally.HostWasComplete);
            Tally.Value = 7;
        }
        Assert.Contains(typeof(Tally), Statics.RegisteredTypes);
        using var second = TestGame.Bare(() => { });
        // The first host left 7 behind, so a 0 here shows that the reset runs for each of the two
        // hosts and not just once.
        Assert.Equal(0, Tally.Value);
    }
}
