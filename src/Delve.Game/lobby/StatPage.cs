namespace Delve;

/// <summary>
/// The inset pages of the lobby's record windows (the trip summary, the lifetime record): a captioned page and
/// its rows, each a name on the left and a value on the right.
/// </summary>
internal static class StatPage
{
    public const float Width = 440, HeadingHeight = 52;

    public static Transform Page(string name, Transform panel, float x, float y, float height, string heading)
    {
        var page = Ui.Panel(name, panel, UiArt.PanelInset, Width, height, x, y);
        Ui.Label(name + "Heading", page.Transform, heading, UiStyle.Lobby.Caption, Width - 32, 36, 0, -10,
            anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f));
        return page.Transform;
    }

    /// <summary>
    /// A row of a page: its name on the left, its value on the right; the value is handed back, the name too.
    /// The value's box spans the whole row, so a long sum of gold has the room the short name leaves it.
    /// </summary>
    public static Text Line(Transform page, string name, int row, float rowHeight, string caption, out Text captionText, float? height = null)
    {
        float y = -HeadingHeight - row * rowHeight;
        captionText = Ui.Label(name + "Caption", page, caption, UiStyle.Lobby.Text, 200, rowHeight, 16, y, TextAnchor.UpperLeft,
            anchor: new Vector2(0, 1), pivot: new Vector2(0, 1));
        return Ui.Label(name + "Text", page, "", UiStyle.Lobby.Text, Width - 32, height ?? rowHeight, -16, y, TextAnchor.UpperRight,
            anchor: new Vector2(1, 1), pivot: new Vector2(1, 1));
    }

    /// <summary>Writes the grade names beside their rows in the grade colours, from the tables.</summary>
    public static void NameGrades(Text[] captions)
    {
        for (int g = 0; g < captions.Length && g < GameData.qualityNames.Length; g++)
        {
            captions[g].Content = GameData.qualityNames[g];
            Ui.Style(captions[g], UiStyle.Mine.GradeText(GameData.qualityColors[g]));
        }
    }
}
