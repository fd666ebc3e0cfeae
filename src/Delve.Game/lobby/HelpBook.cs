namespace Delve;

/// <summary>
/// The help book: four chapter buttons on the left, the page in the middle, the arrows and the page counter
/// under it. Its twelve pages teach the game with its own numbers; a chapter holds 7, 3, 1 and 1 pages.
/// </summary>
internal static class HelpBook
{
    public static readonly ImmutableArray<string> Chapters = ["광산 탐험", "장비", "룰렛", "퀘스트 · 랭킹"];

    /// <summary>Title and text of each page, chapter by chapter.</summary>
    public static readonly ImmutableArray<(string Title, string Text)> Pages =
    [
        ("로비와 입장권",
            "로비는 모든 탐험이 시작되고 끝나는 곳입니다. 오른쪽 광산 입구를 누르면 입장권 1장을 쓰고 광산으로 내려갑니다.\n" +
            "입장권은 최대 3장까지 모입니다. 3장보다 적으면 15분마다 1장씩 채워지고, 위쪽의 '충전' 시간이 다음 입장권까지 남은 시간입니다. 게임을 꺼 둔 동안에도 시간은 흐릅니다.\n" +
            "입장권이 없을 때는 광고를 보고 들어갈 수 있습니다.\n" +
            "첫 입장은 입장권을 쓰지 않는 튜토리얼입니다.\n" +
            "왼쪽 상점에서는 광석을 팔고 장비를 사며, 가운데 대장간에서는 장비를 끼고 업그레이드와 강화를 합니다."),
        // The keys are written in when the page is shown (ControlsText): they follow the settings.
        (ControlsTitle, ""),
        ("채광과 곡괭이",
            "곡괭이질 한 번에 내구도가 1 닳습니다. 블록은 네 번 금이 간 뒤 다섯 번째에 부서집니다.\n" +
            "땅은 깊이에 따라 다섯 층입니다: 1층 -10까지, 2층 -30까지, 3층 -60까지, 4층 -100까지, 5층 -150까지. 그 아래는 부술 수 없는 바닥입니다.\n" +
            "나무 곡괭이는 1층, 돌은 2층, 철은 3층, 금은 4층, 다이아 곡괭이는 5층까지 캡니다. 약한 곡괭이로 때리면 금도 가지 않고 내구도만 닳습니다.\n" +
            "깊은 층일수록 한 번 캐는 데 오래 걸립니다. 한 칸 너비로 판 구멍에서는 점프를 누르고 있으면 벽을 짚고 올라갑니다.\n" +
            "내구도: 나무 1000, 돌 1500, 철 2000, 금 3000, 다이아 5000"),
        ("광석과 등급",
            "광석이 박힌 블록을 부수면 광석이 튀어나오고, 닿으면 주워집니다. 주운 것은 그 자리에서 저장됩니다.\n" +
            "광석은 26가지이고 등급은 노멀 · 레어 · 에픽 · 유니크 · 레전드리입니다. 깊이 내려갈수록 비싼 광석이 나옵니다: 석탄 100 원부터 다이아몬드 1억 원까지.\n" +
            "레어 이상의 광석은 곡괭이의 강화 등급이 그 광석의 등급 이상이어야 캘 수 있습니다. 강화 4성이 레어, 8성이 에픽, 12성이 유니크, 16성이 레전드리입니다.\n" +
            "광석을 캐면 강화석이 함께 나오기도 합니다: 노멀 1%, 레어 10%, 에픽 20%, 유니크 40%, 레전드리 70%.\n" +
            "목걸이를 끼면 광석을 여러 개 얻을 수 있습니다."),
        ("몬스터",
            "광산에는 슬라임이 삽니다. 흙 슬라임은 광부를 쫓아오고, 버려진 광산의 슬라임은 제자리에서 탄을 쏩니다.\n" +
            "슬라임에 닿거나 탄에 맞으면 곡괭이 내구도가 깎입니다. 색이 등급을 나타내며, 닿으면 노멀 100부터 레전드리 1000까지 깎입니다. 맞은 뒤 깜빡이는 약 1.6초 동안은 다치지 않습니다.\n" +
            "위에서 머리를 밟으면 슬라임을 물리치고 경험치 1을 얻습니다. 밟을 때는 내구도가 닳지 않습니다.\n" +
            "모자를 쓰면 일정 확률로 피해가 줄어듭니다. 모자는 자기 강화 등급 이하의 슬라임에게만 듣습니다."),
        ("던전 상자",
            "아주 드물게 버려진 광산을 만납니다. 벽으로 둘러싸인 통로 바닥에 던전 상자가 놓여 있고, 탄을 쏘는 슬라임이 지킵니다.\n" +
            "상자에 닿으면 열리면서 경험치 5를 주고 광석과 강화석을 쏟아냅니다. 아무것도 나오지 않아도 경험치는 받습니다.\n" +
            "상자의 등급은 놓인 층을 따르므로, 깊은 층의 상자일수록 좋은 것이 나옵니다.\n" +
            "던전 상자를 여는 퀘스트도 있습니다."),
        ("내구도와 귀환",
            "곡괭이 내구도가 0 아래로 떨어지면 탐험이 끝납니다.\n" +
            "탐험마다 한 번, 광고를 보고 내구도를 다시 채워 이어서 캘 수 있습니다.\n" +
            "일시정지 창이나 끝난 화면의 로비 버튼으로 돌아옵니다. 광석, 강화석, 경험치는 줍는 순간 저장되므로 어떻게 돌아와도 잃는 것은 없습니다.\n" +
            "업그레이드와 강화로 내구도를 늘리면 더 오래, 더 깊이 캘 수 있습니다."),
        ("상점과 판매",
            "상점에서는 광석을 골드로 바꾸고 곡괭이, 모자, 반지, 목걸이를 삽니다.\n" +
            "광석을 고르고 슬라이더로 팔 개수를 정하거나, 모두 팔기로 한 번에 팝니다.\n" +
            "반지를 끼고 팔면 반지 효과가 기본 50% 확률로 발동해 판매금이 늘어납니다: 나무 반지 10%부터 다이아 반지 250%까지. 반지는 자기 강화 등급 이하의 광석에만 듣습니다.\n" +
            "'거래 효율' 버프가 켜져 있으면 모든 광물이 25% (2단계 50%) 더 비싸게 팔립니다.\n" +
            "곡괭이 값: 돌 3만 원, 철 500만 원, 금 3억 원, 다이아 200억 원"),
        ("업그레이드",
            "대장간에서는 가진 장비를 끼고, 경험치(EXP)로 업그레이드를 삽니다. 장비마다 두 가지씩 모두 여덟 가지입니다.\n" +
            "곡괭이: 내구도 +5%, 채광 속도 +5%\n" +
            "모자: 피해 감소 +3%, 발동 확률 +5%\n" +
            "반지: 판매금 +10%, 발동 확률 +5%\n" +
            "목걸이: 추가 광물 +1개, 발동 확률 +5%\n" +
            "첫 단계는 100 EXP이고 단계마다 두 배가 됩니다 (100, 200, 400, ...). 장비를 바꿔 껴도 업그레이드는 남습니다.\n" +
            "경험치는 슬라임을 밟아 1, 던전 상자를 열어 5, 그리고 퀘스트로 얻습니다."),
        ("강화와 파괴",
            "강화석과 골드를 내고 장비를 0성에서 20성까지 강화합니다. 성이 오를수록 장비가 강해지고, 4성마다 등급이 오릅니다.\n" +
            "성공 확률은 0성에서 90%이고 점점 낮아져 19성에서는 10%입니다. 실패하면 1성 내려가지만, 4성 · 8성처럼 등급이 막 오른 성에서는 내려가지 않습니다.\n" +
            "8성부터는 파괴될 수 있습니다 (8성 1%부터 19성 20%까지). 파괴된 장비는 낄 수 없고, 광고를 보고 수리하면 한 등급 아래의 첫 성으로 돌아옵니다 (예: 9성 → 4성). 나무 곡괭이는 파괴되지 않습니다.\n" +
            "강화석은 등급마다 1 · 3 · 5 · 7 · 10개가 듭니다."),
        ("룰렛과 버프",
            "룰렛은 20분마다 한 번, 광고를 보고 돌립니다. 두 판이 함께 돌아 골드 판에서 강화석 5 · 10 · 20 · 30개 중 하나, 능력 판에서 버프 하나를 얻습니다.\n" +
            "버프는 30분 동안 이어지고 로비와 광산 화면에 아이콘으로 뜹니다. 아이콘을 누르면 남은 시간이 보입니다.\n" +
            "광석 행운: 광석 1개 더 · 거래 효율: 판매금 25% 증가\n" +
            "채광 속도: 25% 빠르게 · 방어력: 몬스터 피해 25% 감소\n" +
            "2단계 버프는 효과가 두 배입니다. 1단계와 2단계는 따로 켜지고 함께 켜지면 더해집니다. 켜진 버프를 또 얻으면 30분부터 다시 셉니다."),
        ("퀘스트와 랭킹",
            "매일 퀘스트 4개가 새로 주어집니다: 광석 캐기, 슬라임 물리치기, 던전 상자 열기, 강화석 줍기. 좋은 곡괭이를 가질수록 높은 단계의 퀘스트도 나옵니다.\n" +
            "보상은 차례로 경험치 15, 경험치 30, 강화석 5개, 강화석 10개입니다. 다 채운 퀘스트를 눌러 받으세요. 받을 보상이 있으면 퀘스트 버튼에 빨간 점이 뜹니다. 광고를 보고 4개를 모두 새로 받을 수도 있습니다 (진행도는 사라집니다).\n" +
            "랭킹은 가진 골드로 매깁니다. 1 · 2 · 3위는 금 · 은 · 동 메달이고, 그 아래는 순위 구간마다 메달이 다릅니다. 오른쪽 위 순위를 누르면 랭킹 창이 열립니다."),
    ];

    public const string ControlsTitle = "광산과 조작";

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
        return "광산은 내려가는 만큼 새로 만들어지는 끝없는 땅입니다.\n" +
            $"걷기: {Keys(GameAction.WalkLeft)} · {Keys(GameAction.WalkRight)}, 게임패드 왼쪽 스틱 또는 {Pad(GameAction.WalkLeft)} · {Pad(GameAction.WalkRight)}, 화면의 이동 버튼\n" +
            $"점프: {Keys(GameAction.Jump)}, 게임패드 {Pad(GameAction.Jump)}, 점프 버튼. 공중에서 한 번 더 뛸 수 있습니다.\n" +
            $"채굴: {KoreanParticles.Attach(Keys(GameAction.Dig), Particle.Object)} 누른 채 걷기 · 점프 키로 방향을 고릅니다 (방향 키가 없으면 아래). " +
            $"마우스는 왼쪽 버튼으로 땅을 누르고 있으면 그쪽을 캡니다. 게임패드는 {KoreanParticles.Attach(Pad(GameAction.Dig), Particle.With)} 방향, 또는 오른쪽 스틱. 화면의 조준 패드를 캐고 싶은 쪽으로 밀고 있어도 됩니다. 닿는 거리는 2칸입니다.\n" +
            $"일시정지: {Keys(GameAction.Pause)}, 게임패드 {Pad(GameAction.Pause)}, 또는 일시정지 버튼. 이번 탐험에서 모은 것과 퀘스트 진행을 보고, 로비로 돌아갈 수 있습니다. 키는 설정에서 바꿀 수 있습니다.";
    }

    public const float Width = 1160, Height = 660;
    private const float MenuWidth = 220, PageWidth = 860, PageHeight = 430;

    public static void Build(LobbyController main, Transform ui)
    {
        var (root, panel) = Ui.Window("InfoObject", ui, "도움말", Width, Height, main.OnOffInfo);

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
