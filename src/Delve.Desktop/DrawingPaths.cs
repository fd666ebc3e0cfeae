using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using Sprite = Delve.Platform.Sprite;

namespace Delve.Desktop;

/// <summary>
/// How the window draws, chosen here and nowhere else.
/// <para>
/// Under Mesa's software renderers (llvmpipe, softpipe, swrast) the processor fills every pixel, and three
/// ways of drawing that gain nothing on another driver pay off:
/// <list type="bullet">
/// <item><b>changed tiles</b>: only the tiles of the screen that differ from the frame before are drawn,
/// and only those are copied to the window (<see cref="PartialPresent"/>, <see cref="FrameSink.DamageTracking"/>);</item>
/// <item><b>the opaque copy</b>: opaque quads are drawn from a copy of the atlas's sprite rows kept in the
/// order the rasteriser's rectangle path reads, the tinted ones from copies in their colour below it, in
/// calls cut to suit that path (<see cref="SpriteAtlas.OpaqueCopy"/>, <see cref="BgraStorage"/>);</item>
/// <item><b>the plain-texel shader</b>: those quads drawn with a shader that only fetches the texel
/// (<see cref="PlainSpriteEffect"/>); it draws from the opaque copy, so it needs it.</item>
/// </list>
/// Every other driver takes the general path: every frame drawn whole from the atlas pages with MonoGame's
/// own sprite shader, and swapped whole. <c>--no-fast-paths</c> takes the general path anywhere (to tell
/// whether a fault lies in a fast path, or to measure what they save); <c>--whole-frames</c> and
/// <c>--check-culling</c> leave out the changed tiles alone.
/// </para>
/// <para>
/// The fast paths rest on details that MonoGame, SDL, Xlib and Mesa do not promise. Each is named where it
/// is relied on:
/// <list type="bullet">
/// <item>MonoGame keeps a texture's OpenGL name in its private field <c>Texture.glTexture</c>, and fills a
/// rectangle of a texture with glTexSubImage2D, never giving the level again (<see cref="BgraStorage"/>);</item>
/// <item>Mesa keeps a texture in BGRA order when its level was given with BGRA data, and its rectangle path
/// reads no other (<see cref="BgraStorage"/>);</item>
/// <item>libGL.so.1 called directly (glGetString, glBindTexture, glTexImage2D, glXGetCurrentDisplay...)
/// answers for the context SDL made current for MonoGame on this thread (<see cref="Ask"/>, <see cref="BgraStorage"/>, <see cref="PartialPresent"/>);</item>
/// <item>GLX_MESA_copy_sub_buffer: glXCopySubBufferMESA copies a part of the back buffer to the window and
/// leaves the back buffer as it was (<see cref="PartialPresent"/>);</item>
/// <item>SDL_AddEventWatch, exported by the SDL MonoGame loaded, and SDL_WindowEvent's layout (the type in
/// the first four bytes, 0x200, the event's kind in byte 12) (<see cref="PartialPresent"/>);</item>
/// <item>MonoGame's effect format (MGFX version 11, OpenGL profile); its sprite batch applying its own pass
/// (vertex shader, projection) before an effect's, and putting the drawn texture in slot 0 after every
/// pass; its sprite vertex shader naming the texture coordinate <c>vTexCoord0</c> (<see cref="PlainSpriteEffect"/>);</item>
/// <item>Mesa's rectangle path takes a whole draw call of at most 682 quads, all on the screen
/// (<see cref="FrameSink"/>'s QuadsPerCall).</item>
/// </list>
/// Under a Mesa software renderer, a detail found not to hold is no silent fallback: the path is left out
/// (the window draws on, the general way) and <see cref="Lost"/> names the detail, which the window logs as
/// a warning and the window tests fail on. A detail that would change the picture instead (a texture not
/// bound, a wrong texel order) is caught by the culling and damage checks, which the tests run on both paths.
/// </para>
/// </summary>
internal sealed class DrawingPaths
{
    private readonly DrawingPlan _plan;
    private readonly List<string> _lost = new();

    private DrawingPaths(string? renderer, DrawingPlan plan) => (Renderer, _plan) = (renderer, plan);

    /// <summary>The renderer the window's OpenGL context draws with, when it can be asked.</summary>
    public string? Renderer { get; }

    /// <summary>Presenting only the changed tiles, when it is on (the window drops it should the X server refuse a copy).</summary>
    public PartialPresent? ChangedTiles { get; private set; }

    public bool OpaqueCopy { get; private set; }
    public bool PlainShader { get; private set; }

    /// <summary>The fast paths that were to be taken and were left out, each with the detail that did not hold.</summary>
    public IReadOnlyList<string> Lost => _lost;

    /// <summary>
    /// Asks the renderer of the window's current OpenGL context and opens the changed tiles where they are to
    /// be taken. Called once the window's context exists and is current, before anything is drawn.
    /// </summary>
    public static DrawingPaths Ask(LaunchOptions options)
    {
        var renderer = RendererName();
        var paths = new DrawingPaths(renderer, DrawingPlan.Choose(renderer, options.NoFastPaths, options.WholeFrames, options.CheckCulling));
        if (paths._plan.ChangedTiles)
        {
            paths.ChangedTiles = PartialPresent.TryCreate(out var lost);
            if (lost != null) paths._lost.Add($"changed tiles: {lost}");
        }
        return paths;
    }

    /// <summary>
    /// Once the game's pictures are in the atlas: makes the opaque copy and the plain-texel shader where they
    /// are to be taken, and hands them to the sink.
    /// </summary>
    public void SetUpOpaqueCopy(SpriteAtlas atlas, FrameSink sink, SpriteBatch batch, IEnumerable<Sprite> sprites)
    {
        if (!_plan.OpaqueCopy) return;
        if (!atlas.MakeOpaqueCopy(sprites, out var lost))
        {
            _lost.Add($"opaque copy: {lost}");
            if (_plan.PlainShader) _lost.Add("plain-texel shader: it draws from the opaque copy, which is not there");
            return;
        }
        OpaqueCopy = true;
        Effect? plain = null;
        if (_plan.PlainShader)
        {
            plain = PlainSpriteEffect.TryCreate(batch, atlas.OpaqueCopy!, out var refused);
            if (refused != null) _lost.Add($"plain-texel shader: {refused}");
        }
        PlainShader = plain != null;
        sink.DrawOpaqueFrom(atlas, plain);
    }

    /// <summary>The paths taken, for the log: one line the window tests read.</summary>
    public string Describe()
    {
        string by = $"drawing paths ({Renderer ?? "renderer unknown"})";
        if (!_plan.OpaqueCopy && !_plan.ChangedTiles) return $"{by}: the general path, {_plan.Why}";
        string tiles = ChangedTiles != null ? "on" : _plan.ChangedTiles ? "off (see the warning)" : $"off, {_plan.Why}";
        return $"{by}: changed tiles {tiles}; opaque copy {(OpaqueCopy ? "on" : "off (see the warning)")}; "
            + $"plain-texel shader {(PlainShader ? "on" : "off (see the warning)")}";
    }

    private const uint GlRenderer = 0x1F01;

    /// <summary>
    /// GL_RENDERER of the current context. libGL.so.1 is the library SDL loads for MonoGame's context under X,
    /// so called directly it answers for that context (a detail of SDL's: see the list above).
    /// </summary>
    private static string? RendererName()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var name = glGetString(GlRenderer);
            return name == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libGL.so.1")]
    private static extern IntPtr glGetString(uint name);
}
