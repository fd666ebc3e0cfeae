namespace Delve;

/// <summary>
/// The window that asks for the player's name the first time the game goes on the shared leaderboard: a
/// line of typed text (Korean or Latin, from the keyboard and the system's input method), the rules, a
/// message line, and the confirm and cancel buttons.
/// </summary>
internal static class PlayerNameWindow
{
    public static void Build(LobbyController main, Transform place)
    {
        var (root, panel) = Ui.Window("PlayerNameObject", place, Texts.Get("name.title"), 760, 420, main.CancelPlayerName);
        main.playerNameObject = root;
        Ui.Label("PlayerNameQuestion", panel, Texts.Get("name.question"), UiStyle.Lobby.Text, 680, 40, 0, 96);
        var field = Ui.Panel("PlayerNameField", panel, UiArt.PanelInset, 520, 72, 0, 24);
        main.playerNameText = Ui.Label("PlayerNameText", field.Transform, "", UiStyle.Lobby.Figure, 480, 56, 0, 0);
        Ui.Label("PlayerNameRules", panel, LobbyController.PlayerNameRulesText, UiStyle.Lobby.Hint, 680, 40, 0, -44);
        main.playerNameMessage = Ui.Label("PlayerNameMessage", panel, "", UiStyle.Lobby.LeadText, 680, 40, 0, -92);
        Ui.TextButton("PlayerNameOkButton", panel, Texts.Get("common.ok"), 200, 60, 120, -156, UiStyle.Lobby.GreenButton, main.ConfirmPlayerName);
        Ui.TextButton("PlayerNameCancelButton", panel, Texts.Get("common.cancel"), 200, 60, -120, -156, UiStyle.Lobby.Button, main.CancelPlayerName);
        root.SetActive(false);
    }
}
