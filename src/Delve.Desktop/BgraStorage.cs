using System.Reflection;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;

namespace Delve.Desktop;

/// <summary>
/// Has the OpenGL driver keep a colour texture in blue, green, red, alpha order. Mesa's software rasteriser
/// draws axis-aligned textured quads through its fast path for rectangles only from such textures (its
/// version in Debian 12 takes no other); MonoGame's DesktopGL refuses to make a texture of that format
/// itself. Level 0 is given again with no pixels and BGRA as the layout of the (absent) data, which makes
/// the driver choose BGRA storage; the pixels then go in through SetData with a rectangle
/// (glTexSubImage2D, which the driver converts). A whole-texture SetData would have the driver choose
/// again, so a texture kept this way is filled by rectangles. Where any of it is missing (another system,
/// another MonoGame), nothing is done and false is answered, with the detail that did not hold.
/// <para>
/// Details of MonoGame's and Mesa's relied on here (see <see cref="DrawingPaths"/>): MonoGame keeps the
/// texture's OpenGL name in its private field <c>Texture.glTexture</c> (an int), and its SetData with a
/// rectangle calls glTexSubImage2D; Mesa takes the layout of the data given with an empty level as the
/// storage it keeps; libGL.so.1 called directly binds in the context SDL made current for MonoGame.
/// </para>
/// </summary>
internal static class BgraStorage
{
    private const int Texture2DTarget = 0x0DE1, TextureBinding2D = 0x8069, Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401;

    // MonoGame's own name for the OpenGL texture: it keeps it to itself.
    private static readonly FieldInfo? GlName = typeof(Texture).GetField("glTexture", BindingFlags.NonPublic | BindingFlags.Instance);
    private static bool _unavailable = !OperatingSystem.IsLinux();

    [DllImport("libGL.so.1")] private static extern void glBindTexture(int target, int texture);
    [DllImport("libGL.so.1")] private static extern void glGetIntegerv(int name, out int value);
    [DllImport("libGL.so.1")] private static extern void glTexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, IntPtr pixels);
    [DllImport("libGL.so.1")] private static extern int glGetError();

    /// <summary>Gives a new, still empty colour texture BGRA storage; true when it has it, else why not in <paramref name="lost"/>.</summary>
    public static bool Keep(Texture2D texture, out string? lost)
    {
        lost = null;
        if (_unavailable)
        {
            lost = OperatingSystem.IsLinux() ? "libGL.so.1 cannot be called" : "only made on Linux";
            return false;
        }
        if (texture.Format != SurfaceFormat.Color || texture.LevelCount != 1)
        {
            lost = $"a {texture.Format} texture of {texture.LevelCount} level(s) is not one colour level";
            return false;
        }
        if (GlName == null || GlName.FieldType != typeof(int))
        {
            lost = "MonoGame's Texture has no private int field glTexture (its OpenGL name) any more";
            return false;
        }
        if (GlName.GetValue(texture) is not int name || name <= 0)
        {
            lost = "MonoGame's private field Texture.glTexture holds no OpenGL name for a new texture";
            return false;
        }
        try
        {
            glGetIntegerv(TextureBinding2D, out int bound);
            glBindTexture(Texture2DTarget, name);
            glTexImage2D(Texture2DTarget, 0, Rgba, texture.Width, texture.Height, 0, Bgra, UnsignedByte, IntPtr.Zero);
            int error = glGetError();
            glBindTexture(Texture2DTarget, bound);
            if (error != 0) lost = $"glTexImage2D with BGRA data gave the OpenGL error 0x{error:X}";
            return error == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            lost = $"{e.GetType().Name}: {e.Message}";
            return false;
        }
    }
}
