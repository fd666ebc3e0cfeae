namespace Delve;

/// <summary>The tutorial panel's parts, handed over by the scene: the HUD takes them when the run starts.</summary>
public sealed class TutorialPanel : Behaviour
{
    public Text text = null!;
    public Button button = null!;
}
