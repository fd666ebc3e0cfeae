namespace Delve;

/// <summary>
/// The row of running buffs, shared by the lobby and the mine's HUD: each owner builds one with its own
/// refresh request, calls <see cref="InitIconInfo"/> when its screen starts and <see cref="SetIconInfo"/>
/// whenever the timer has raised that request. The panel's object is the owner's icon panel.
/// </summary>
public sealed class BuffPanel : Behaviour
{
    public const float IconSize = 56, Spacing = 64;

    /// <summary>The parent of the icons (this panel's own object).</summary>
    public GameObject iconPanel => GameObject;

    public Prefab iconPrefab = TouchIcon.CreatePrefab();
    public List<TouchIcon> icons = new();

    /// <summary>Clears the owner's refresh request (the lobby's or the mine's flag).</summary>
    public Action? clearRequest;

    /// <summary>
    /// Builds a panel under a parent, its icons laid out from its left edge. <paramref name="bubbleAbove"/>
    /// opens the info bubbles upward, for a panel near the bottom of the screen.
    /// </summary>
    public static BuffPanel Create(Transform parent, string name, Action clearRequest, bool bubbleAbove = false)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = new Vector2(Spacing * 8, IconSize);
        var panel = go.AddComponent<BuffPanel>();
        panel.clearRequest = clearRequest;
        panel.iconPrefab = TouchIcon.CreatePrefab(bubbleAbove);
        return panel;
    }

    /// <summary>Rebuilds the icons: one for every running buff, in buff order.</summary>
    public void InitIconInfo()
    {
        foreach (var old in GetComponentsInChildren<TouchIcon>(includeInactive: true)) GameObject.Destroy(old.GameObject);
        icons.Clear();
        var d = GameData.saveData;
        for (int i = 0; i < GameData.iconNum && i < d.hasIcons.Length; i++)
        {
            if (!d.hasIcons[i]) continue;
            var go = GameObject.Instantiate(iconPrefab, iconPanel.Transform);
            var rt = go.RectTransform!;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 0.5f);
            rt.AnchoredPosition = new Vector2(IconSize / 2 + icons.Count * Spacing, 0);
            var icon = go.GetComponent<TouchIcon>()!;
            icon.iconCode = i;
            var buff = GameData.icons[i];
            icon.images[0].Sprite = buff.sprite;
            icon.images[0].Color = buff.sprite != null ? Color.White : TouchIcon.KindColor(i);
            icon.images[1].Sprite = buff.sprite;
            icon.SetFill();
            icon.texts[0].Content = buff.name;
            icon.texts[1].Content = buff.info;
            icon.SetTimeText();
            icons.Add(icon);
        }
    }

    /// <summary>
    /// The once-a-second refresh: rebuilds the row when a buff ran out, else moves every overlay on and
    /// rewrites the time of an open bubble.
    /// </summary>
    public void SetIconInfo()
    {
        clearRequest?.Invoke();
        if (GameData.isChangedIcons)
        {
            GameData.isChangedIcons = false;
            InitIconInfo();
            return;
        }
        foreach (var icon in icons)
        {
            if (icon.IsDestroying) continue;
            icon.SetFill();
            if (icon.isOpenInfo) icon.SetTimeText();
        }
    }
}
