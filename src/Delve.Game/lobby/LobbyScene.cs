namespace Delve;

/// <summary>
/// The lobby scene's layout: the surface over the mine, seen from the side, with the mine entrance and the
/// game's title.
/// </summary>
public static class LobbyScene
{
    public static void Build()
    {
        SaveScript.Create();
        AppControllers.Build();

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        cam.BackgroundColor = Color.FromHex("#1a1f33");
        camGo.Transform.Position = new Vector3(0, 0, -10);

        var world = new GameObject("Backdrop");
        var sky = new GameObject("Sky", world.Transform);
        var skyRenderer = sky.AddComponent<SpriteRenderer>();
        skyRenderer.Sprite = LobbyArt.Sky;
        skyRenderer.SortingOrder = -10;
        sky.Transform.LocalScale = new Vector3(120, 1.05f, 1);

        for (int i = -5; i <= 5; i++)
        {
            var g = new GameObject("Ground", world.Transform);
            var sr = g.AddComponent<SpriteRenderer>();
            sr.Sprite = LobbyArt.Ground;
            g.Transform.Position = new Vector3(i * 2, -3.5f, 0);
        }

        var entrance = new GameObject("MineEntrance", world.Transform);
        var er = entrance.AddComponent<SpriteRenderer>();
        er.Sprite = LobbyArt.Entrance;
        er.SortingOrder = 1;
        entrance.Transform.Position = new Vector3(0, -1.33f, 0);

        var canvasGo = GameObject.CreateUI("Canvas");
        canvasGo.AddComponent<Canvas>();
        var title = GameObject.CreateUI("Title", canvasGo.Transform);
        var rt = title.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(800, 72);
        rt.AnchoredPosition = new Vector2(0, -60);
        var t = title.AddComponent<Text>();
        t.Content = "Delve";
        t.FontSize = 72;
        t.Color = Color.FromHex("#ffe9a8");
        t.Outline = Color.FromHex("#2a1a0e");

        var sub = GameObject.CreateUI("Subtitle", canvasGo.Transform);
        var srt = sub.RectTransform!;
        srt.AnchorMin = srt.AnchorMax = new Vector2(0.5f, 1f);
        srt.Pivot = new Vector2(0.5f, 1f);
        srt.SizeDelta = new Vector2(900, 48);
        srt.AnchoredPosition = new Vector2(0, -144);
        var st = sub.AddComponent<Text>();
        st.Content = "곡괭이를 들고 깊은 광산으로!";
        st.FontSize = 36;
        st.Color = Color.White;
        st.Outline = Color.FromHex("#2a1a0e");
    }
}
