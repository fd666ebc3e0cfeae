namespace Delve;

/// <summary>
/// The help book: four chapter buttons on the left, the page in the middle, the arrows and the page counter
/// under it. Its twelve pages teach the game with its own numbers; a chapter holds 7, 3, 1 and 1 pages.
/// </summary>
internal static class HelpBook
{
    public static ImmutableArray<string> Chapters => [.. Enumerable.Range(0, 4).Select(c => Texts.Get($"help.chapter{c}"))];

    /// <summary>Title and text of each page, chapter by chapter.</summary>
    /// <summary>How many pages the book has.</summary>
    public const int PageCount = 12;

    /// <summary>Title and text of each page, chapter by chapter, in the current language.</summary>
    public static ImmutableArray<(string Title, string Text)> Pages =>
    [
        .. Enumerable.Range(0, PageCount).Select(i => (Texts.Get($"help.page{i}.title"),
            // The keys are written in when the page is shown (ControlsText): they follow the settings.
            i == ControlsPage ? "" : Texts.Get($"help.page{i}.text"))),
    ];

    public static string ControlsTitle => Texts.Get("help.page1.title");

    /// <summary>The page of the controls.</summary>
    public const int ControlsPage = 1;

    /// <summary>
    /// The controls page, from the key bindings of the running settings: a rebound key is named here as it
    /// works in the mine. Each action names its keys and then its gamepad buttons.
    /// </summary>
    public static string ControlsText()
    {
        static string Keys(GameAction a) => KeyNames.Keys(a, gamepad: false);
        static string Pad(GameAction a) => KeyNames.Keys(a, gamepad: true);
        return Texts.Format("help.controls",
            ("left", Keys(GameAction.WalkLeft)), ("right", Keys(GameAction.WalkRight)),
            ("padLeft", Pad(GameAction.WalkLeft)), ("padRight", Pad(GameAction.WalkRight)),
            ("jump", Keys(GameAction.Jump)), ("padJump", Pad(GameAction.Jump)),
            ("dig", Keys(GameAction.Dig)), ("padDig", Pad(GameAction.Dig)),
            ("pause", Keys(GameAction.Pause)), ("padPause", Pad(GameAction.Pause)));
    }

    /// <summary>
    /// Size of the window's panel; the sizes below and the navigation offset are worked out against
    /// it.
    /// </summary>
    public const float Width = 1160, Height = 660;
    /// <summary>
    /// The widths fill the panel exactly: 40 margin + 220 menu + 860 page + 40 margin = 1160.
    /// Widening the menu or the page without widening the panel makes them overlap.
    /// </summary>
    private const float MenuWidth = 220, PageWidth = 860, PageHeight = 430;

    public static void Build(LobbyController main, Transform ui)
    {
        var (root, panel) = Ui.Window("InfoObject", ui, Texts.Get("help.title"), Width, Height, main.OnOffInfo);

        var menu = Ui.Element("InfoMenu", panel, MenuWidth, 4 * 80, 40, -110, new Vector2(0, 1f));
        main.infoMenuButtons = new Button[Chapters.Length];
        main.infoMenuCaptions = new Text[Chapters.Length];
        for (int b = 0; b < Chapters.Length; b++)
        {
            var button = Ui.TextButton("InfoMenuButton" + b, menu.Transform, Chapters[b], MenuWidth, 68, 0, -b * 84,
                UiStyle.Lobby.ChapterButton, main.InfoMenuButton, out var caption, new Vector2(0.5f, 1f));
            button.GameObject.RectTransform!.Pivot = new Vector2(0.5f, 1f);
            button.GameObject.AddComponent<Order>().order = b;
            main.infoMenuButtons[b] = button;
            main.infoMenuCaptions[b] = caption;
        }

        var pages = Ui.Panel("InfoPages", panel, UiArt.PanelInset, PageWidth, PageHeight, -40, -104,
            new Vector2(1f, 1f));
        main.infoPages = new GameObject[Pages.Length];
        for (int i = 0; i < Pages.Length; i++)
        {
            var page = Ui.Fill("InfoPage" + i, pages.Transform);
            page.AddComponent<Order>().order = i;
            main.infoPages[i] = page;
            var (title, text) = Pages[i];
            Ui.Label("PageTitle", page.Transform, title, UiStyle.Lobby.Heading, PageWidth - 48, 72, 0, -20,
                anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f));
            var body = Ui.Label("PageText", page.Transform, text, UiStyle.Lobby.Text, PageWidth - 56, PageHeight - 116, 0, -96,
                TextAnchor.UpperLeft, anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f));
            if (i == ControlsPage) main.infoControlsText = body;
        }

        var bottom = new Vector2(0.5f, 0f);
        float navX = (Width - PageWidth) / 2 - 40; // under the middle of the page
        main.infoPreviousButton = Ui.IconButton("InfoPreviousButton", panel, UiArt.ArrowLeft, 64, navX - 150, 44,
            main.InfoPreviousButton, bottom);
        main.infoPageText = Ui.Label("InfoPageText", panel, "", UiStyle.Lobby.Text, 160, 48, navX, 52, anchor: bottom);
        main.infoNextButton = Ui.IconButton("InfoNextButton", panel, UiArt.ArrowRight, 64, navX + 150, 44,
            main.InfoNextButton, bottom);

        main.infoObject = root;
        main.infoPageObject = pages;
        main.infoMenuObject = menu;
    }
}
