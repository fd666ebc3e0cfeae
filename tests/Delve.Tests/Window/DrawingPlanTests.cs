using Delve.Desktop;

namespace Delve.Tests.Window;

/// <summary>Which ways of drawing a run takes, from the renderer the window got and its command line.</summary>
public sealed class DrawingPlanTests
{
    private const string Llvmpipe = "llvmpipe (LLVM 15.0.6, 256 bits)";

    [Theory]
    // Mesa's software renderers take every fast path unless told otherwise.
    [InlineData(Llvmpipe, "", true, true)]
    [InlineData("softpipe", "", true, true)]
    [InlineData("Mesa X11 swrast", "", true, true)]
    // Whole frames (asked for, or for the culling check) leave out the changed tiles alone.
    [InlineData(Llvmpipe, "--whole-frames", false, true)]
    [InlineData(Llvmpipe, "--check-culling", false, true)]
    // The one switch leaves out all of them, with or without the others.
    [InlineData(Llvmpipe, "--no-fast-paths", false, false)]
    [InlineData(Llvmpipe, "--no-fast-paths --whole-frames", false, false)]
    [InlineData(Llvmpipe, "--no-fast-paths --check-culling", false, false)]
    // Any other driver, or none known, draws the general way.
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", "", false, false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", "", false, false)]
    [InlineData(null, "", false, false)]
    public void The_fast_paths_are_taken_together_and_left_out_with_a_reason(string? renderer, string flags, bool changedTiles, bool opaque)
    {
        var plan = DrawingPlan.Choose(renderer, flags.Contains("--no-fast-paths"), flags.Contains("--whole-frames"), flags.Contains("--check-culling"));

        Assert.Equal((changedTiles, opaque, opaque), (plan.ChangedTiles, plan.OpaqueCopy, plan.PlainShader));
        // Whatever is left out is said why in the log's line.
        if (!changedTiles || !opaque) Assert.False(string.IsNullOrEmpty(plan.Why));
        else Assert.Null(plan.Why);
        if (flags.Contains("--no-fast-paths")) Assert.Contains("--no-fast-paths", plan.Why);
    }
}
