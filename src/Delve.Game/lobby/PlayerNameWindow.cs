namespace Delve;

/// <summary>
/// The window that asks for the player's name the first time the game goes on the shared leaderboard: a
/// line of typed text (Korean or Latin, from the keyboard and the system's input method), the rules, a
/// message line, and the confirm and cancel buttons.
/// </summary>
internal static class PlayerNameWindow
{
    public static void Build(MainScript main, Transform place)
    {
        var (root, panel) = LobbyWidgets.Window("PlayerNameObject", place, "랭킹 이름", 760, 420, main.CancelPlayerName);
        main.playerNameObject = root;
        LobbyWidgets.Label("PlayerNameQuestion", panel, "랭킹에 올릴 이름을 정해 주세요.", LobbyWidgets.Body, 680, 40, 0, 96);
        var field = LobbyWidgets.Panel("PlayerNameField", panel, UiKit.PanelInset, 520, 72, 0, 24);
        main.playerNameText = LobbyWidgets.Label("PlayerNameText", field.Transform, "", UiKit.FontLarge, 480, 56, 0, 0);
        LobbyWidgets.Label("PlayerNameRules", panel, MainScript.PlayerNameRulesText, LobbyWidgets.Body, 680, 40, 0, -44);
        main.playerNameMessage = LobbyWidgets.Label("PlayerNameMessage", panel, "", LobbyWidgets.Body, 680, 40, 0, -92,
            color: RankingWindow.LeadColor);
        LobbyWidgets.TextButton("PlayerNameOkButton", panel, "확인", 200, 60, 120, -156, main.ConfirmPlayerName, UiKit.ButtonGreen);
        LobbyWidgets.TextButton("PlayerNameCancelButton", panel, "취소", 200, 60, -120, -156, main.CancelPlayerName);
        root.SetActive(false);
    }
}
