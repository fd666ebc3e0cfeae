namespace Delve;

/// <summary>
/// The quit window: it darkens the whole screen (nothing underneath can be pressed while it is up) and asks
/// whether to end the game, with a confirm and a cancel button.
/// </summary>
internal static class QuitPanel
{
    public const string Name = "QuitPanel";

    public static GameObject Build(Transform parent, Action onConfirm, Action onCancel)
    {
        var panel = GameObject.CreateUI(Name, parent);
        panel.RectTransform!.Stretch();
        var dim = panel.AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0.6f);

        var window = PanelWidgets.Frame("QuitWindow", panel.Transform, 560, 300);
        PanelWidgets.Label("QuitTitle", window.Transform, "게임 종료", PanelWidgets.TitleSize, 520, 60, 0, 90);
        PanelWidgets.Label("QuitMessage", window.Transform, "게임을 종료하시겠습니까?", PanelWidgets.BodySize, 520, 72, 0, 10);
        PanelWidgets.TextButton("QuitConfirmButton", window.Transform, "종료", 200, 64, -120, -90,
            Color.FromHex("#8c2f2f"), onConfirm);
        PanelWidgets.TextButton("QuitCancelButton", window.Transform, "취소", 200, 64, 120, -90,
            Color.FromHex("#3b4a6b"), onCancel);
        panel.SetActive(false); // a copy that is about to remove itself must never show it
        return panel;
    }
}
