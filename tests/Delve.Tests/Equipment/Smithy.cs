namespace Delve.Tests.Equipment;

/// <summary>
/// A game standing in the smithy: the lobby boots (and with it the save keeper, the scene director and the
/// ad controller), the test shapes the save record, and the player walks into the smithy the way the lobby
/// sends them: by its request flag, behind the curtain. Dispose removes the data folder.
/// </summary>
internal sealed class Smithy : GameHarness
{
    public Inventory Screen => Driver.Get<Inventory>();

    private Smithy(string? dataPath) : base(dataPath) { }

    /// <param name="dataPath">A folder the test keeps for a second start; null makes a fresh one.</param>
    public static Smithy Open(Action<SaveData>? setup = null, AdMode ads = AdMode.Reward, ulong seed = 1, string? dataPath = null,
        int width = 1280, int height = 720) =>
        Starting(new Smithy(dataPath), s =>
        {
            s.Boot(seed, ads, frames: 1, width: width, height: height);
            setup?.Invoke(Data);
            SceneDirector.Request(SceneRequest.EnterUpgrade);
            Assert.True(s.Driver.StepUntil(() => s.Host.Scenes.ActiveIndex == SceneIndex.Upgrade && !s.Host.UI.InputBlocked, 10),
                "the director did not bring the player into the smithy");
        });

    /// <summary>Lets a page slide finish.</summary>
    public void Settle() => Driver.StepSeconds(UpgradeAnimations.SlideLength + 0.1);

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
        GameData.TestSeam.ReinforceOdds(level, success, destroy);
    }

    /// <summary>The save record as the file on disk holds it.</summary>
    public SaveData Saved() => SaveFile.Parse(File.ReadAllBytes(Path.Combine(DataPath, "SaveData.json")))!;
}
