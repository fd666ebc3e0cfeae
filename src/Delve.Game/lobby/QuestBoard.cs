namespace Delve;

/// <summary>
/// The quest board's layout: four slot buttons (quest, progress, reward icon and amount), the redraw button
/// and its confirmation panel. The lobby controller fills and serves it.
/// </summary>
internal static class QuestBoard
{
    public const float SlotWidth = 860, SlotHeight = 84;

    public static void Build(MainScript main, Transform ui)
    {
        var (root, panel) = LobbyWidgets.Window("QuastObject", ui, "일일 퀘스트", 960, 620, main.OnOffQuast);

        LobbyWidgets.Label("QuestHint", panel, "매일 새 퀘스트 4개가 주어집니다. 다 채운 퀘스트를 눌러 보상을 받으세요.",
            LobbyWidgets.Body, 880, 32, 0, -96, anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f),
            color: Color.FromHex("#6a4a2a"));

        var content = LobbyWidgets.Element("QuastContent", panel, SlotWidth, 4 * SlotHeight + 3 * 12, 0, -4);
        for (int m = 0; m < 4; m++) Slot(m, content.Transform, main);

        LobbyWidgets.TextButton("ReSetQuastButton", panel, "퀘스트 새로 받기 (광고)", 340, 68, 0, 34, main.ReSetQuastButton,
            UiKit.ButtonRed, new Vector2(0.5f, 0f), LobbyWidgets.Light);

        main.quastObject = root;
        main.quastContent = content;
        main.quastReSetUI = BuildReSet(main, root.Transform);
    }

    /// <summary>One slot: its texts come in the order quest, progress, reward (the controller reads them so).</summary>
    private static void Slot(int m, Transform content, MainScript main)
    {
        float y = -m * (SlotHeight + 12);
        var go = LobbyWidgets.Panel("QuestSlot" + m, content, UiKit.PanelInset, SlotWidth, SlotHeight, 0, y,
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        go.AddComponent<Order>().order = m;
        var button = go.AddComponent<Button>();
        button.AddListener(main.ReceiveQuast);

        var left = new Vector2(0, 0.5f);
        var right = new Vector2(1, 0.5f);
        LobbyWidgets.Label("InfoText", go.Transform, "", LobbyWidgets.Body, 500, 40, 24, 0, TextAnchor.MiddleLeft, anchor: left);
        LobbyWidgets.Label("GoalText", go.Transform, "", LobbyWidgets.Body, 160, 40, -176, 0, TextAnchor.MiddleCenter, anchor: right);
        var icon = LobbyWidgets.Icon(MainScript.ReceiveImageName, go.Transform, null, 48, -120, 0, right);
        icon.Enabled = false;
        LobbyWidgets.Label("ReceiveText", go.Transform, "", LobbyWidgets.Body, 72, 40, -20, 0, TextAnchor.MiddleRight, anchor: right);
    }

    private static GameObject BuildReSet(MainScript main, Transform board)
    {
        var root = LobbyWidgets.Fill("QuastReSetUI", board);
        root.AddComponent<Image>().Color = new Color(0.05f, 0.03f, 0.08f, 0.5f);
        var panel = LobbyWidgets.Panel("Panel", root.Transform, UiKit.Panel, 680, 340);
        LobbyWidgets.Label("ReSetTitle", panel.Transform, "퀘스트 새로 받기", LobbyWidgets.Title, 600, 60, 0, 100);
        LobbyWidgets.Label("ReSetText", panel.Transform,
            "광고를 보면 퀘스트 4개를 새로 받습니다.\n지금 퀘스트의 진행도는 모두 사라집니다.", LobbyWidgets.Body, 600, 80, 0, 16);
        LobbyWidgets.TextButton("ReSetConfirmButton", panel.Transform, "광고 보기", 220, 68, -130, -104, main.OpenReSetQuast,
            UiKit.ButtonGreen);
        LobbyWidgets.TextButton("ReSetCancelButton", panel.Transform, "취소", 220, 68, 130, -104, main.CloseReSetQuast);
        return root;
    }
}
