namespace Delve.Desktop;

/// <summary>
/// Which of the fast paths a run is to try (see <see cref="DrawingPaths"/>), from the renderer's name and the
/// command line alone, before any of them is made; <see cref="Why"/> says why those left out are.
/// </summary>
internal readonly record struct DrawingPlan(bool ChangedTiles, bool OpaqueCopy, bool PlainShader, string? Why)
{
    /// <summary>True for the names Mesa gives its software renderers.</summary>
    public static bool IsMesaSoftware(string? renderer) =>
        renderer is { } name && (name.Contains("llvmpipe") || name.Contains("softpipe") || name.Contains("swrast"));

    /// <param name="renderer">GL_RENDERER of the window's context, null when it could not be asked.</param>
    /// <param name="noFastPaths"><c>--no-fast-paths</c>: the general path whatever the driver.</param>
    /// <param name="wholeFrames"><c>--whole-frames</c>: every frame drawn and presented whole.</param>
    /// <param name="checkCulling"><c>--check-culling</c>, which compares whole frames drawn twice, so draws them whole.</param>
    public static DrawingPlan Choose(string? renderer, bool noFastPaths, bool wholeFrames, bool checkCulling)
    {
        if (noFastPaths) return new(false, false, false, "as asked (--no-fast-paths)");
        if (!IsMesaSoftware(renderer)) return new(false, false, false, "not one of Mesa's software renderers");
        string? whole = checkCulling ? "the culling check draws whole frames" : wholeFrames ? "as asked (--whole-frames)" : null;
        return new(whole == null, true, true, whole);
    }
}
