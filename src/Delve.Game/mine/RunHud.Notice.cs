namespace Delve;

// A short line in the ore popup's place (the popup's frame, without an ore picture), fading as the popup
// does. A notice ends the popup's ore streak: the next ore counts from one again.
public sealed partial class RunHud
{
    public static readonly Color NoticeColor = new(1f, 0.78f, 0.55f, 1);

    public void SetNotice(string line)
    {
        oreInfoBackground.GameObject.SetActive(true);
        oreInfoLine.GameObject.SetActive(true);
        oreInfoText.GameObject.SetActive(true);
        oreImage.GameObject.SetActive(false);
        currentOre = null;
        count = 0;
        oreInfoBackground.Color = new Color(0.25f, 0.2f, 0.17f, 1);
        oreInfoLine.Color = NoticeColor;
        oreInfoText.Content = line;
        oreInfoText.Color = NoticeColor;
        currentOreTime = 0;
        isOreInfoStart = true;
    }
}
