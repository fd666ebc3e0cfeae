using System.Text;
using Microsoft.Xna.Framework.Graphics;

namespace Delve.Desktop;

/// <summary>
/// A sprite effect whose pixel shader does nothing but fetch the texel. For a quad whose colour is white the
/// sprite batch's own shader multiplies by one, which changes no pixel, yet Mesa's software rasteriser runs
/// that multiply for every pixel; a shader that only fetches lets it copy texels straight to the screen
/// (its blit path for axis-aligned quads from a BGRA texture), the cheapest way it has to fill pixels.
/// <para>
/// The effect has a pixel shader only: the sprite batch applies its own effect first, whose vertex shader
/// (and the projection it sets) stays in place, and puts the texture being drawn in slot 0 after every pass.
/// Its bytes are written here in MonoGame's effect format (version 11, OpenGL profile) since the effect
/// compiler needs a Windows shader compiler; the shader's text is GLSL as the OpenGL driver takes it.
/// </para>
/// <para>
/// Details of MonoGame's this relies on (see <see cref="DrawingPaths"/>): its effect reader takes version 11
/// of its MGFX format; its sprite batch applies its own effect's pass before an effect given to Begin, and
/// sets the texture of each batch in slot 0 after every pass of it; its sprite vertex shader, as its GLSL
/// comes out, hands on the texture coordinate as <c>vTexCoord0</c>, and samplers are named <c>ps_s0</c> on.
/// A reader that refuses the bytes or a link that fails (a varying renamed) is told by
/// <see cref="TryCreate"/>; a texture left unbound would change the picture, which the culling check tells.
/// </para>
/// </summary>
internal static class PlainSpriteEffect
{
    private const string PixelShader =
        "uniform sampler2D ps_s0;\n" +
        "varying vec4 vTexCoord0;\n" +
        "\n" +
        "void main()\n" +
        "{\n" +
        "\tgl_FragColor = texture2D(ps_s0, vTexCoord0.xy);\n" +
        "}\n";

    /// <summary>
    /// The effect, its shader compiled and linked with the sprite batch's vertex shader by one draw of a
    /// pixel into the back buffer (the frame drawn next writes every pixel, cleared or covered); null when
    /// the device refuses it, with why in <paramref name="refused"/>, and the stock shader then draws
    /// everything, as it would anyway.
    /// </summary>
    public static Effect? TryCreate(SpriteBatch batch, Texture2D texture, out string? refused)
    {
        refused = null;
        Effect? effect = null;
        try
        {
            effect = new Effect(batch.GraphicsDevice, Build());
            batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone, effect);
            batch.Draw(texture, new Microsoft.Xna.Framework.Rectangle(0, 0, 1, 1), new Microsoft.Xna.Framework.Rectangle(0, 0, 1, 1), Microsoft.Xna.Framework.Color.White);
            batch.End();
            return effect;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            refused = $"MonoGame refused it ({e.GetType().Name}: {e.Message})";
            effect?.Dispose();
            return null;
        }
    }

    /// <summary>The effect's bytes: one pixel shader with one sampler, the texture parameter it reads, one technique of one pass.</summary>
    internal static byte[] Build()
    {
        var code = Encoding.ASCII.GetBytes(PixelShader);
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write("MGFX"u8);
            w.Write((byte)11);               // format version
            w.Write((byte)0);                // profile: OpenGL
            w.Write(CacheKey(code));         // the device caches effects by this key
            w.Write(0);                      // constant buffers
            w.Write(1);                      // shaders
            w.Write(false);                  // a pixel shader
            w.Write("");                     // source file
            w.Write("");                     // entry point
            w.Write(code.Length);
            w.Write(code);
            w.Write((byte)1);                // samplers
            w.Write((byte)0);                // 2D
            w.Write((byte)0);                // texture slot
            w.Write((byte)0);                // sampler slot
            w.Write(false);                  // no sampler state of its own: the batch's point sampling stays
            w.Write("ps_s0");
            w.Write((byte)0);                // the parameter holding its texture
            w.Write((byte)0);                // constant buffers used
            w.Write((byte)0);                // vertex attributes
            w.Write(1);                      // parameters
            w.Write((byte)EffectParameterClass.Object);
            w.Write((byte)EffectParameterType.Texture2D);
            w.Write("Texture");
            w.Write("");                     // semantic
            w.Write(0);                      // annotations
            w.Write((byte)0);                // rows
            w.Write((byte)0);                // columns
            w.Write(0);                      // elements
            w.Write(0);                      // struct members
            w.Write(1);                      // techniques
            w.Write("Plain");
            w.Write(0);                      // annotations
            w.Write(1);                      // passes
            w.Write("");
            w.Write(0);                      // annotations
            w.Write(-1);                     // no vertex shader: the sprite batch's stays
            w.Write(0);                      // pixel shader
            w.Write(false);                  // no blend state of its own
            w.Write(false);                  // no depth-stencil state
            w.Write(false);                  // no rasteriser state
            w.Write("MGFX"u8);               // the reader checks it finished where the writer did
        }
        return stream.ToArray();
    }

    /// <summary>A key of the shader's text, so the device's effect cache never takes this effect for another.</summary>
    private static int CacheKey(byte[] code)
    {
        uint h = 2166136261;
        foreach (byte b in code) h = (h ^ b) * 16777619;
        return (int)(h ^ 0x5EED5EED);
    }
}
