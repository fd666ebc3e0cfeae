namespace Delve;

/// <summary>
/// The upgrade screen's animation controller. The two pages slide in from the right and out again, and each
/// page slides between its two views: "PageType" 1 shows the upgrade page's menu list, 2 one menu, 0 closes
/// it; "R_PageType" 1 shows the reinforcement page's lists, 2 the detail view, 0 closes it. Every slide
/// ends by calling SetIdle, which puts both parameters back to -1 so the same request can come again. The
/// reinforcement hammering ("R_Start", while "R_Reinforce" is 1) is added on the same controller because
/// its result moment calls ReinforceResult on the screen.
/// </summary>
public static class UpgradeAnimations
{
    public const string UpgradePage = "UpgradePage", MenuList = "UpgradePage/MenuList", Menus = "UpgradePage/Menus";
    public const string ReinforcePage = "ReinforcePage", ReinforceLists = "ReinforcePage/R_Lists", ReinforceDetail = "ReinforcePage/R_Detail";
    public const string SlideBlocker = "SlideBlocker";

    /// <summary>Length of one page slide.</summary>
    public const float SlideLength = 0.35f;

    /// <summary>How far off-screen a hidden page or view waits: one screen width to the right.</summary>
    public const float Away = Canvas.ReferenceWidth;

    public static AnimatorController Create()
    {
        var c = new AnimatorController("Upgrade");
        c.IntDefaults["PageType"] = -1;
        c.IntDefaults["R_PageType"] = -1;
        c.IntDefaults["R_Reinforce"] = 0;

        // The screen opens on its main view: both pages away, each showing its first view when it comes.
        var rest = new AnimationClip("upgrade_rest", 0.1f, loop: false).Track((go, _) =>
        {
            SetX(go, UpgradePage, Away); SetX(go, MenuList, 0); SetX(go, Menus, Away);
            SetX(go, ReinforcePage, Away); SetX(go, ReinforceLists, 0); SetX(go, ReinforceDetail, Away);
            go.Transform.Find(SlideBlocker)?.GameObject.SetActive(false);
        });
        c.State("Rest", rest);

        Page(c, "Page_List", "PageType", 1, (UpgradePage, 0), (MenuList, 0), (Menus, Away));
        Page(c, "Page_Menu", "PageType", 2, (UpgradePage, 0), (MenuList, -Away), (Menus, 0));
        Page(c, "Page_Close", "PageType", 0, (UpgradePage, Away));
        Page(c, "R_List", "R_PageType", 1, (ReinforcePage, 0), (ReinforceLists, 0), (ReinforceDetail, Away));
        Page(c, "R_Detail", "R_PageType", 2, (ReinforcePage, 0), (ReinforceLists, -Away), (ReinforceDetail, 0));
        Page(c, "R_Close", "R_PageType", 0, (ReinforcePage, Away));

        ReinforceAnimation.AddTo(c, "R_animation");
        c.DefaultState = "Rest";
        return c;
    }

    /// <summary>
    /// A state that slides the given parts from wherever they are to their places, reached from any state
    /// when the parameter asks for it, except while the hammer is still falling: the outcome must not be
    /// lost to a page change.
    /// </summary>
    private static void Page(AnimatorController c, string state, string parameter, int value, params (string Path, float X)[] targets)
    {
        var from = new float[targets.Length];
        var clip = new AnimationClip(state, SlideLength, loop: false).Track((go, t) =>
        {
            if (t <= 0)
            {
                for (int n = 0; n < targets.Length; n++) from[n] = GetX(go, targets[n].Path);
            }
            float u = Math.Clamp(t / SlideLength, 0f, 1f);
            u = u * u * (3 - 2 * u);
            for (int n = 0; n < targets.Length; n++) SetX(go, targets[n].Path, from[n] + (targets[n].X - from[n]) * u);
            go.Transform.Find(SlideBlocker)?.GameObject.SetActive(t < SlideLength);
        }).Event(SlideLength, "SetIdle");
        c.State(state, clip);
        c.Transition(null, state, a => a.GetInteger(parameter) == value && !ReinforceAnimation.IsHammering(a));

        // A page that closes takes its views back to where the next opening starts from.
        if (value == 0)
        {
            string first = parameter == "PageType" ? MenuList : ReinforceLists;
            string second = parameter == "PageType" ? Menus : ReinforceDetail;
            clip.Track((go, t) =>
            {
                if (t < SlideLength) return;
                SetX(go, first, 0);
                SetX(go, second, Away);
            });
        }
    }

    private static float GetX(GameObject go, string path) =>
        go.Transform.Find(path) is RectTransform rt ? rt.AnchoredPosition.X : 0f;

    private static void SetX(GameObject go, string path, float x)
    {
        if (go.Transform.Find(path) is RectTransform rt) rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
    }
}
