namespace Delve;

// A short line in the ore popup's place (the popup's frame, without an ore picture), fading as the popup
// does. A notice ends the popup's ore streak: the next ore counts from one again.
public sealed partial class PrintUI
{
    public static readonly Color NoticeColor = new(1f, 0.78f, 0.55f, 1);

    public void SetNotice(string line)
    {
        jemInfoBackground.GameObject.SetActive(true);
        jemInfoLine.GameObject.SetActive(true);
        jemInfoText.GameObject.SetActive(true);
        jemImage.GameObject.SetActive(false);
        currentJem = null;
        count = 0;
        jemInfoBackground.Color = new Color(0.25f, 0.2f, 0.17f, 1);
        jemInfoLine.Color = NoticeColor;
        jemInfoText.Content = line;
        jemInfoText.Color = NoticeColor;
        currentJemTime = 0;
        isJemInfoStart = true;
    }
}
