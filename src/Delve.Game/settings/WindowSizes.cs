namespace Delve;

/// <summary>
/// The window sizes the settings offer, and where a window of a size goes. Only sizes that fit the part of
/// the display a window can take are offered: a 1920 x 1080 window on a 1280 x 720 screen would sit mostly
/// off it. A window is centred on that part whenever its size changes, so it never starts off the screen.
/// </summary>
public static class WindowSizes
{
    /// <summary>Every 16:9 size the settings know, smallest first.</summary>
    public static readonly ImmutableArray<(int W, int H)> All = [(960, 540), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    /// <summary>The sizes of <see cref="All"/> that fit <paramref name="usable"/> (all of them when it is not known), never none.</summary>
    public static ImmutableArray<(int W, int H)> Offered(DisplayArea? usable)
    {
        if (usable is not { } area) return All;
        var fit = All.Where(z => Fits(z, area)).ToImmutableArray();
        return fit.Length > 0 ? fit : [Largest(area)];
    }

    public static bool Fits((int W, int H) size, DisplayArea area) => size.W <= area.Width && size.H <= area.Height;

    /// <summary>The largest 16:9 window, in whole multiples of 16 x 9, that fits a display smaller than every size offered.</summary>
    public static (int W, int H) Largest(DisplayArea area)
    {
        int k = Math.Min(area.Width / 16, area.Height / 9);
        k = Math.Max(k, GameSettings.MinWindowWidth / 16);
        return (16 * k, 9 * k);
    }

    /// <summary>
    /// The size a window asked for <paramref name="size"/> gets: the same when it fits, else the largest
    /// offered size (a window kept from a larger screen shrinks to fit this one).
    /// </summary>
    public static (int W, int H) Fitted((int W, int H) size, DisplayArea? usable)
    {
        if (usable is not { } area || Fits(size, area)) return size;
        return Offered(area)[^1];
    }

    /// <summary>The top-left corner that centres a window of <paramref name="size"/> on <paramref name="area"/>, kept on it.</summary>
    public static (int X, int Y) Centred((int W, int H) size, DisplayArea area) =>
        (area.X + Math.Max(0, (area.Width - size.W) / 2), area.Y + Math.Max(0, (area.Height - size.H) / 2));

    /// <summary>
    /// The next offered size after (or, with a negative step, before) the current one, going round. A size
    /// not on the list (a window resized by hand) steps to the nearest offered one in that direction.
    /// </summary>
    public static (int W, int H) Next((int W, int H) current, int step, DisplayArea? usable)
    {
        var offered = Offered(usable);
        int i = offered.IndexOf(current);
        if (i < 0)
        {
            i = step > 0 ? offered.LastIndexOf(offered.LastOrDefault(z => z.W < current.W)) : offered.IndexOf(offered.FirstOrDefault(z => z.W > current.W));
            if (i < 0) i = step > 0 ? -1 : offered.Length;
        }
        i = ((i + step) % offered.Length + offered.Length) % offered.Length;
        return offered[i];
    }
}
