namespace Delve;

/// <summary>
/// Puts the game's words into a newly chosen language at once, without a restart. The lobby, the shop and
/// the smithy are built again where the player stands (their state lives in the save), with the settings
/// screen open again if it was; in the mine, which cannot be built again without ending the run, every label
/// written when its screen was built is looked up in the old table and written from the new one, and the
/// HUD fills its changing lines again.
/// </summary>
internal static class LanguageSwitch
{
    public static void Install(GameHost host)
    {
        // Only while this host runs: a test may change the language after its game has ended.
        Texts.Changed += before =>
        {
            if (GameHost.Current == host) Switch(host, before);
        };
        host.Scenes.Loaded += _ =>
        {
            if (!reopenSettings) return;
            reopenSettings = false;
            SettingsScreen.Open();
        };
    }

    private static bool reopenSettings;

    private static void Switch(GameHost host, string before)
    {
        GameData.NameGrades();
        if (host.Services.Ads is LocalAdService ads) ads.Card = ServiceTexts.Local.AdCard;
        int scene = host.Scenes.ActiveIndex;
        if (scene is SceneIndex.Lobby or SceneIndex.Shop or SceneIndex.Upgrade)
        {
            reopenSettings = SettingsScreen.IsOpen;
            host.Scenes.Load(scene);
            return;
        }
        Rewrite(before);
        GameObject.FindObjectOfType<RunHud>()?.RefreshTexts();
        SettingsScreen.Current?.Refresh();
    }

    /// <summary>Every label, shown or not, that reads a whole text of the old table now reads it in the new.</summary>
    private static void Rewrite(string before)
    {
        foreach (var text in GameObject.FindObjectsOfType<Text>(includeInactive: true))
            if (Texts.KeyOf(before, text.Content) is { } key) text.Content = Texts.Get(key);
    }
}
