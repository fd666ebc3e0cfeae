namespace Delve.Tests.Equipment;

/// <summary>
/// A game standing in the smithy: the lobby boots (and with it the save keeper), the test shapes the save
/// record, and the upgrade scene is loaded from it, as the scene director would.
/// </summary>
internal sealed class Smithy : IDisposable
{
    public TestGame Game { get; }
    public HeadlessDriver Driver => Game.Driver;
    public SaveData Data => SaveScript.saveData;
    public Inventory Screen => Driver.Get<Inventory>();

    private Smithy(TestGame game) => Game = game;

    public static Smithy Open(Action<SaveData>? setup = null, ulong seed = 1)
    {
        var game = TestGame.Start(seed);
        setup?.Invoke(SaveScript.saveData);
        game.Driver.LoadScene(Delve.SceneIndex.Upgrade);
        game.Driver.Step();
        return new Smithy(game);
    }

    /// <summary>Clicks a control like a player; fails when something else is on top of it.</summary>
    public void Click(string element)
    {
        Assert.True(Driver.Click(element), $"'{element}' is covered or hidden");
    }

    /// <summary>Lets a page slide finish.</summary>
    public void Settle() => Driver.StepSeconds(UpgradeAnimations.SlideLength + 0.1);

    public string TextOf(string element) => Driver.FindElement(element).GetComponent<Text>()!.Content;

    public Color ColorOfText(string element) => Driver.FindElement(element).GetComponent<Text>()!.Color;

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

    public void Dispose() => Game.Dispose();
}
