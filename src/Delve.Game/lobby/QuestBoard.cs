/*
 * Builds the quest window once as a tree of interface objects and leaves references to its
 * changing parts in the lobby controller's fields. Build makes the window, sizes the lobby's
 * per-slot arrays, has Slot fill one index of each, and then attaches the confirmation panel from
 * BuildReset. No quest state is kept here: the slot texts start empty, and clicks go to methods of
 * the controller.
 */
namespace Delve;

/// <summary>
/// The quest board's layout: four slot buttons (quest, progress, reward icon and amount), the redraw button
/// and its confirmation panel. The lobby controller fills and serves it.
/// </summary>
internal static class QuestBoard
{
    public const float SlotWidth = 860, SlotHeight = 84;

    public static void Build(LobbyController main, Transform ui)
    {
        var (root, panel) = Ui.Window("QuastObject", ui, Texts.Get("quest.title"), 960, 620, main.OnOffQuest);

        Ui.Label("QuestHint", panel, Texts.Get("quest.hint"),
            UiStyle.Lobby.Hint, 880, 36, 0, -94, anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f));

        // The height is four slots and the three gaps between them: 4 * 84 + 3 * 12 = 372. The 4
        // and the 12 are written again as the slot count below and as the gap in Slot, so change
        // them together.
        var content = Ui.Element("QuastContent", panel, SlotWidth, 4 * SlotHeight + 3 * 12, 0, -4);
        const int slots = 4;
        // The arrays must exist before the loop, because Slot stores its parts straight into them
        // by index.
        main.questButtons = new Button[slots];
        main.questInfoTexts = new Text[slots];
        main.questGoalTexts = new Text[slots];
        main.questReceiveTexts = new Text[slots];
        main.questReceiveImages = new Image[slots];
        for (int m = 0; m < slots; m++) Slot(m, content.Transform, main);

        Ui.TextButton("ReSetQuastButton", panel, Texts.Get("quest.redraw"), 340, 68, 0, 34, UiStyle.Lobby.RedButton,
            main.ResetQuestButton, new Vector2(0.5f, 0f));

        main.questObject = root;
        main.questContent = content;
        main.questResetUI = BuildReset(main, root.Transform);
    }

    /// <summary>One slot m: the quest, its progress, the reward's icon and amount, handed to the lobby as slot m's.</summary>
    private static void Slot(int m, Transform content, LobbyController main)
    {
        // Slots hang from the content's top edge, each 96 below the one before: y is 0, -96, -192
        // and -288, so the last ends at -372, the content's height.
        float y = -m * (SlotHeight + 12);
        var go = Ui.Panel("QuestSlot" + m, content, UiArt.PanelInset, SlotWidth, SlotHeight, 0, y,
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        // The four buttons share one listener that is passed no slot number; this component
        // carries the index on the button's own object.
        go.AddComponent<Order>().order = m;
        var button = go.AddComponent<Button>();
        button.AddListener(main.ReceiveQuest);
        main.questButtons[m] = button;

        var left = new Vector2(0, 0.5f);
        var right = new Vector2(1, 0.5f);
        main.questInfoTexts[m] = Ui.Label("InfoText", go.Transform, "", UiStyle.Lobby.Text, 500, 40, 24, 0, TextAnchor.MiddleLeft, anchor: left);
        main.questGoalTexts[m] = Ui.Label("GoalText", go.Transform, "", UiStyle.Lobby.Text, 160, 40, -176, 0, TextAnchor.MiddleCenter, anchor: right);
        // The icon has no picture yet, so it starts disabled.
        var icon = Ui.Icon(LobbyController.ReceiveImageName, go.Transform, null, 48, -120, 0, right);
        icon.Enabled = false;
        main.questReceiveImages[m] = icon;
        main.questReceiveTexts[m] = Ui.Label("ReceiveText", go.Transform, "", UiStyle.Lobby.Text, 72, 40, -20, 0, TextAnchor.MiddleRight, anchor: right);
    }

    /// <summary>
    /// The parent is the window's root, not its inner panel, so the dimming plate is not confined
    /// to that panel.
    /// </summary>
    private static GameObject BuildReset(LobbyController main, Transform board)
    {
        var root = Ui.Fill("QuastReSetUI", board);
        Ui.Plate(root, UiStyle.Lobby.DimInside);
        var panel = Ui.Panel("Panel", root.Transform, UiArt.Panel, 680, 340);
        Ui.Label("ReSetTitle", panel.Transform, Texts.Get("quest.redraw.title"), UiStyle.Lobby.Heading, 600, 60, 0, 100);
        Ui.Label("ReSetText", panel.Transform,
            Texts.Get("quest.redraw.text"), UiStyle.Lobby.Text, 600, 80, 0, 16);
        // Confirming calls OpenResetQuest, while the board's own redraw button calls
        // ResetQuestButton.
        Ui.TextButton("ReSetConfirmButton", panel.Transform, Texts.Get("quest.redraw.watch"), 220, 68, -130, -104, UiStyle.Lobby.GreenButton,
            main.OpenResetQuest);
        var cancel = Ui.TextButton("ReSetCancelButton", panel.Transform, Texts.Get("common.cancel"), 220, 68, 130, -104, UiStyle.Lobby.Button, main.CloseResetQuest);
        Closable.Add(root, cancel);
        return root;
    }
}
