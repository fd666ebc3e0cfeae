namespace Delve;

/// <summary>
/// The hammering over the item being reinforced: "R_Start" strikes it three times, flashes and calls
/// R_ReinforceResult at its result moment; with "R_Reinforce" back at 0 it returns to "R_Idle".
/// </summary>
public static class ReinforceAnimation
{
    public const float Length = 2.2f, ResultTime = 1.85f;
    public static readonly float[] Strikes = [0.45f, 0.95f, 1.45f];

    public static void AddTo(AnimatorController c, string root)
    {
        c.IntDefaults.TryAdd("R_Reinforce", 0);
        string tool = root + "/Tool", flash = root + "/Flash";
        var start = new AnimationClip("reinforce_start", Length, loop: false).Track((go, t) =>
        {
            if (go.Transform.Find(tool) is RectTransform rt)
            {
                float since = 99f;
                foreach (var s in Strikes) if (s <= t) since = MathF.Min(since, t - s);
                // each blow knocks the item down a little and lets it spring back
                float dip = since < 0.12f ? 10f * (1f - since / 0.12f) : 0f;
                rt.AnchoredPosition = new Vector2(0, 10 - dip);
                rt.LocalRotation = since < 0.08f ? (since < 0.04f ? 6f : -4f) : 0f;
            }
            if (go.Transform.Find(flash)?.GameObject.GetComponent<Image>() is Image f)
            {
                float a = t < 1.5f ? 0 : t < ResultTime ? (t - 1.5f) / (ResultTime - 1.5f) : 1 - (t - ResultTime) / (Length - ResultTime);
                f.Color = f.Color.WithAlpha(Math.Clamp(a, 0f, 1f));
            }
        }).Event(ResultTime, "R_ReinforceResult");
        c.State("R_Idle", new AnimationClip("reinforce_idle", 0.1f, loop: true)).State("R_Start", start);
        c.Transition("R_Start", "R_Idle", a => a.GetInteger("R_Reinforce") == 0);
    }

    /// <summary>True until the hammer has landed and the outcome is decided.</summary>
    public static bool IsHammering(Animator a) => a.IsInState("R_Start") && a.StateTime < ResultTime;

    /// <summary>The animation's pictures under a parent: a dimmed backdrop that keeps presses off the page, the item, the flash.</summary>
    public static GameObject Create(Transform parent, string name = "R_animation")
    {
        var root = GameObject.CreateUI(name, parent);
        root.RectTransform!.Stretch();
        var dim = GameObject.CreateUI("Dim", root.Transform);
        dim.RectTransform!.Stretch();
        dim.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        var anvil = PanelWidgets.Element("Anvil", root.Transform, 220, 60, 0, -70);
        anvil.AddComponent<Image>().Color = Color.FromHex("#4a4e5c");
        var tool = PanelWidgets.Element("Tool", root.Transform, 120, 120, 0, 10);
        var img = tool.AddComponent<Image>();
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        var flash = PanelWidgets.Element("Flash", root.Transform, 260, 260, 0, 10);
        var f = flash.AddComponent<Image>();
        f.Color = new Color(1f, 0.95f, 0.6f, 0f);
        f.RaycastTarget = false;
        return root;
    }
}
