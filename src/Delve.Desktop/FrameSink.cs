using System.Runtime.CompilerServices;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Delve.Desktop;

/// <summary>
/// Where the renderers send their quads. Drawing, it hands them to the sprite batch; fingerprinting, it
/// only folds every quad (texture, rectangles, colour, turn, scale, flips) into a hash, so the window can
/// tell before rasterising anything whether the frame would be the one already on the screen. A software
/// rasteriser spends most of the machine drawing a still lobby sixty times a second otherwise.
/// </summary>
public sealed class FrameSink(SpriteBatch batch) : IFontStashRenderer
{
    private ulong _hash;

    /// <summary>True while only the fingerprint is taken: nothing reaches the graphics device.</summary>
    public bool Fingerprinting { get; private set; }

    public GraphicsDevice GraphicsDevice => batch.GraphicsDevice;

    /// <summary>
    /// Starts a frame's hash. Drawing folds every quad too, so each frame drawn leaves its fingerprint behind
    /// and a screen that keeps changing is never walked twice; <paramref name="only"/> takes the fingerprint
    /// alone, with nothing reaching the graphics device.
    /// </summary>
    public void BeginFingerprint(bool only)
    {
        Fingerprinting = only;
        _hash = 14695981039346656037UL;
    }

    /// <summary>The fingerprint of everything sent since <see cref="BeginFingerprint"/>; drawing again after.</summary>
    public ulong EndFingerprint()
    {
        Fingerprinting = false;
        return _hash;
    }

    public void Mix(int v) => _hash = (_hash ^ (uint)v) * 1099511628211UL;
    public void Mix(float v) => Mix(BitConverter.SingleToInt32Bits(v));
    public void Mix(XRect r) { Mix(r.X); Mix(r.Y); Mix(r.Width); Mix(r.Height); }
    private void Mix(XColor c) => Mix((int)c.PackedValue);
    private void Mix(XVector2 v) { Mix(v.X); Mix(v.Y); }
    private void Mix(Texture2D t) => Mix(RuntimeHelpers.GetHashCode(t));

    public void Draw(Texture2D texture, XRect destination, XRect source, XColor color)
    {
        Mix(texture); Mix(destination); Mix(source); Mix(color);
        if (!Fingerprinting) batch.Draw(texture, destination, source, color);
    }

    public void Draw(Texture2D texture, XRect destination, XRect source, XColor color, SpriteEffects effects)
    {
        Mix(texture); Mix(destination); Mix(source); Mix(color); Mix((int)effects);
        if (!Fingerprinting) batch.Draw(texture, destination, source, color, 0, XVector2.Zero, effects, 0);
    }

    public void Draw(Texture2D texture, XVector2 position, XRect source, XColor color, float rotation, XVector2 origin, XVector2 scale, SpriteEffects effects)
    {
        Mix(texture); Mix(position); Mix(source); Mix(color); Mix(rotation); Mix(origin); Mix(scale); Mix((int)effects);
        if (!Fingerprinting) batch.Draw(texture, position, source, color, rotation, origin, scale, effects, 0);
    }

    /// <summary>The font's glyphs.</summary>
    public void Draw(Texture2D texture, XVector2 pos, XRect? src, XColor color, float rotation, XVector2 scale, float depth)
    {
        Mix(texture); Mix(pos); Mix(src ?? XRect.Empty); Mix(color); Mix(rotation); Mix(scale);
        if (!Fingerprinting) batch.Draw(texture, pos, src, color, rotation, XVector2.Zero, scale, SpriteEffects.None, depth);
    }
}
