namespace Delve;

/// <summary>
/// One line on a plate telling the player that the last save could not be written and where the log is. It
/// shows itself while the failure lasts and hides again after a save succeeds; it is read every frame, so it
/// works on a paused screen too.
/// </summary>
public sealed class SaveFailureLine : Behaviour
{
    public const string ElementName = "SaveFailureLine";

    public GameObject plate = null!;
    public Text text = null!;

    /// <summary>Builds the (hidden) line under a parent, centred at a height of the parent's space.</summary>
    public static SaveFailureLine Build(Transform parent, float y, float width = 1180)
    {
        var holder = Ui.Element(ElementName, parent, width, 44, 0, y);
        var line = holder.AddComponent<SaveFailureLine>();
        line.plate = Ui.Frame(ElementName + "Plate", holder.Transform, width, 44, face: UiStyle.Windows.AlarmFace);
        line.text = Ui.Label(ElementName + "Text", line.plate.Transform, "", UiStyle.Windows.Text, width - 16, 36);
        line.plate.SetActive(false);
        return line;
    }

    protected override void Update()
    {
        var notice = GameData.SaveFailureNotice;
        bool show = notice != null;
        if (plate.ActiveSelf != show) plate.SetActive(show);
        if (show && text.Content != notice) text.Content = notice!;
    }
}
