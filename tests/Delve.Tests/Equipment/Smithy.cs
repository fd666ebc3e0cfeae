namespace Delve.Tests.Equipment;

/// <summary>
/// A game standing in the smithy: the lobby boots (and with it the save keeper, the scene director and the
/// ad controller), the test shapes the save record, and the player walks into the smithy the way the lobby
/// sends them: by its request flag, behind the curtain. Dispose removes the data folder.
/// </summary>
internal sealed class Smithy : IDisposable
{
    public string DataPath { get; }
    public GameHost Host { get; }
    public HeadlessDriver Driver { get; }
    public SaveData Data => SaveScript.saveData;
    public Inventory Screen => Driver.Get<Inventory>();

    // A folder handed in by the test outlives this game (a second start reads it); the test removes it.
    private bool ownsFolder = true;

    private Smithy(string path, GameHost host)
    {
        DataPath = path;
        Host = host;
        Driver = new HeadlessDriver(host);
    }

    public static Smithy Open(Action<SaveData>? setup = null, AdMode ads = AdMode.Reward, ulong seed = 1, string? dataPath = null)
    {
        var path = dataPath ?? TestGame.NewDataPath();
        var host = DelveGame.Start(new HostOptions { DataPath = path, Seed = seed, AdMode = ads, WriteLogFile = false });
        var s = new Smithy(path, host) { ownsFolder = dataPath == null };
        s.Driver.Step();
        setup?.Invoke(SaveScript.saveData);
        MainScript.isGotoUpgradeScene = true;
        Assert.True(s.Driver.StepUntil(() => host.Scenes.ActiveIndex == Delve.SceneIndex.Upgrade && !host.UI.InputBlocked, 10),
            "the director did not bring the player into the smithy");
        return s;
    }

    /// <summary>Clicks a control like a player; fails when something else is on top of it.</summary>
    public void Click(string element) => Assert.True(Driver.Click(element), $"'{element}' is covered or hidden");

    /// <summary>Lets a page slide finish.</summary>
    public void Settle() => Driver.StepSeconds(UpgradeAnimations.SlideLength + 0.1);

    public Text Text(string element) => Driver.FindElement(element).GetComponent<Text>()!;
    public Image Image(string element) => Driver.FindElement(element).GetComponent<Image>()!;
    public bool IsShown(string element) => Driver.Find(element) != null;

    /// <summary>Opens the reinforcement page on one item's detail view.</summary>
    public void OpenReinforce(int kind, int index)
    {
        Click("ReinforceOpenButton");
        Settle();
        Click("ReinforceKind" + kind);
        Click("R_SelectEntry" + index);
        Settle();
    }

    /// <summary>Opens the upgrade page on one kind's menu.</summary>
    public void OpenUpgrade(int menu)
    {
        Click("UpgradeOpenButton");
        Settle();
        Click("UpgradeKind" + menu);
        Settle();
    }

    /// <summary>Presses the start button and waits for the hammer to land and the result panel to come up.</summary>
    public void Hammer()
    {
        Click("R_StartButton");
        Assert.True(Driver.StepUntil(() => IsShown("R_result"), 5), "no result came up");
    }

    /// <summary>
    /// Fixes the next outcome at a level: the chance tables are the game's own, so setting them makes the
    /// rolls certain without touching the random source.
    /// </summary>
    public static void Rig(int level, float success, float destroy)
    {
        SaveScript.reinforceSuccessPercents[level] = success;
        SaveScript.reinforceDestroyPercents[level] = destroy;
    }

    /// <summary>The save record as the file on disk holds it.</summary>
    public SaveData Saved() => SaveFile.Parse(File.ReadAllBytes(Path.Combine(DataPath, "SaveData.json")))!;

    public void Dispose()
    {
        Host.Dispose();
        if (!ownsFolder) return;
        try { if (Directory.Exists(DataPath)) Directory.Delete(DataPath, recursive: true); }
        catch (IOException) { }
    }
}
