namespace Delve.Tests.Mine;

/// <summary>
/// A new game that has pressed the mine door: the director has taken it to the tutorial mine and the first
/// step is on the panel. The helpers do what a player does there: press the panel's button, walk with the
/// keys, jump with the on-screen button, dig with the aiming pad.
/// </summary>
public sealed class TutorialGame : MineGame
{
    public static TutorialGame Start(ulong seed = 1, Action<SaveData>? setup = null, int width = 1280, int height = 720) =>
        Starting(new TutorialGame(), t =>
        {
            t.Boot(seed, writeLog: true, width: width, height: height);
            Assert.True(Data.isTutorial, $"gold {Data.gold}");
            setup?.Invoke(Data);
            SceneDirector.Request(SceneRequest.EnterMine);
            bool ok = t.Driver.StepUntil(() => GameObject.FindObjectOfType<TutorialMap>() != null && t.Message == RunHud.TutorialMessages[0], 6);
            Assert.True(ok, $"scene {t.Host.Scenes.ActiveIndex} map {GameObject.FindObjectOfType<TutorialMap>() != null} msg '{(GameObject.FindObjectOfType<RunHud>() is { } h ? h.tutorialText?.Content + h.tutorialInfo?.ActiveInHierarchy : "no hud")}' step {MapManager.tutorialIndex}");
            // The curtain catches the pointer until it has opened.
            t.Driver.StepSeconds(1.2);
        });

    public int Step => MapManager.tutorialIndex;
    public float X => Player.Transform.Position.X;

    /// <summary>The panel's text, or null while the panel is hidden.</summary>
    public string? Message => Hud.tutorialInfo is { ActiveInHierarchy: true } ? Hud.tutorialText?.Content : null;

    public bool ButtonShown => Hud.tutorialButton is { GameObject.ActiveInHierarchy: true };

    /// <summary>Presses the panel's button and lets the next step come up.</summary>
    public void Next()
    {
        Assert.True(Driver.Click(TutorialScene.ButtonName));
        Driver.Step();
    }

    /// <summary>Holds the walking keys: -1 left, +1 right, 0 stand.</summary>
    public void Walk(float dir) => Driver.SetAxis(dir);

    /// <summary>One press of the right jump button.</summary>
    public void Jump() => Driver.Click(MineScene.JumpRightName);

    /// <summary>Pushes the aiming pad's knob to its rim in a direction and holds it there.</summary>
    public void Aim(Vector2 dir)
    {
        var c = Driver.ScreenOf(MineScene.AimPadName);
        float r = Dig.radius * Dig.canvas.ScaleFactor;
        Driver.PressAt(c);
        Driver.DragTo(c + dir.Normalized() * r);
    }

    public void LetGo() => Driver.ReleasePointer();
}
