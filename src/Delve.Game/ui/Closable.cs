namespace Delve;

/// <summary>
/// A window or panel that the back key (Escape, the gamepad's B or Back) closes, as its own close button
/// would. Of all that are open, the one opened last is closed first; only with none open does the back
/// key's double press open the quit panel. A window whose close button is greyed out at the moment (a
/// wheel still spinning) stays open, and the press is used up on it.
/// <para>A screen's own way back (the shop's and the smithy's walk back to the village) is a fallback: it
/// counts only when no window is open, so the back key first puts away what is on top, as a desktop
/// player expects, and then leaves the screen instead of asking to quit.</para>
/// </summary>
public sealed class Closable : Behaviour
{
    public Button? closeButton;
    public Action? close;
    /// <summary>The screen's way back: closed by the back key only when nothing else is open.</summary>
    public bool fallback;
    private long openedAt;
    private static long opened;

    static Closable() => Statics.Register(typeof(Closable), static () => opened = 0);

    /// <summary>Makes <paramref name="window"/> closable by the back key through its close button.</summary>
    public static Closable Add(GameObject window, Button closeButton)
    {
        var c = window.AddComponent<Closable>();
        c.closeButton = closeButton;
        return c;
    }

    /// <summary>Makes <paramref name="window"/> closable by the back key through an action.</summary>
    public static Closable Add(GameObject window, Action close)
    {
        var c = window.AddComponent<Closable>();
        c.close = close;
        return c;
    }

    /// <summary>Makes the back key run <paramref name="back"/> on a screen with no window open.</summary>
    public static Closable AddScreenBack(GameObject screen, Action back)
    {
        var c = Add(screen, back);
        c.fallback = true;
        return c;
    }

    protected override void OnEnable() => openedAt = ++opened;

    /// <summary>The open window the back key would close now, or null.</summary>
    public static Closable? Topmost()
    {
        Closable? top = null;
        foreach (var c in GameObject.FindObjectsOfType<Closable>())
            if (c.IsActiveAndEnabled && (top == null || Above(c, top))) top = c;
        return top;
    }

    private static bool Above(Closable a, Closable b) =>
        a.fallback != b.fallback ? !a.fallback : a.openedAt > b.openedAt;

    /// <summary>Closes the topmost open window; false when none is open.</summary>
    public static bool CloseTopmost()
    {
        var top = Topmost();
        if (top == null) return false;
        if (top.closeButton != null) top.closeButton.Click();
        else top.close?.Invoke();
        return true;
    }
}
