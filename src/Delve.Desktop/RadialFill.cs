/*
 * Draws the swept part of a picture as triangles that share the rectangle's centre. Build turns
 * the amount into a sorted list of angles, finds where each one meets the rectangle's edge, and
 * fills the vertex array; Draw then sets up the effect and submits the triangles. The angle list
 * and vertex array are reused, so a result of Build holds only until the next call. Draw leaves
 * sampler 0 of the device set to point sampling.
 */
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace Delve.Desktop;

/// <summary>
/// A picture shown as a clock hand sweeps over it (cool-downs): a fan of triangles from the centre to the
/// rectangle's edge, textured from the atlas. Origin 0 starts at the top, then 1 right, 2 bottom, 3 left.
/// </summary>
public sealed class RadialFill
{
    private BasicEffect? _effect;
    private readonly List<float> _angles = new();
    /// <summary>
    /// Only grows, so entries past the count that Build returns may be left from an earlier, larger
    /// fan.
    /// </summary>
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[64];

    public void Draw(GraphicsDevice device, AtlasEntry entry, XRect rect, XColor color, float amount, int origin, bool clockwise)
    {
        var (count, verts) = Build(entry, rect, color, amount, origin, clockwise);
        if (count == 0) return;
        _effect ??= new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        var vp = device.Viewport;
        // Maps vertex positions straight to viewport pixels, origin at the top left, and is set on
        // each draw to follow a changed viewport.
        _effect.Projection = Microsoft.Xna.Framework.Matrix.CreateOrthographicOffCenter(0, vp.Width, vp.Height, 0, 0, 1);
        _effect.View = Microsoft.Xna.Framework.Matrix.Identity;
        _effect.World = Microsoft.Xna.Framework.Matrix.Identity;
        _effect.Texture = entry.Texture;
        device.SamplerStates[0] = SamplerState.PointClamp;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserPrimitives(PrimitiveType.TriangleList, verts, 0, count / 3);
        }
    }

    private (int, VertexPositionColorTexture[]) Build(AtlasEntry entry, XRect rect, XColor color, float amount, int origin, bool clockwise)
    {
        float cx = rect.X + rect.Width / 2f, cy = rect.Y + rect.Height / 2f, hw = rect.Width / 2f, hh = rect.Height / 2f;
        float sweep = Math.Clamp(amount, 0f, 1f) * 360f;
        // An empty rectangle stops here, which also keeps V from dividing by a zero width or
        // height.
        if (sweep <= 0 || hw <= 0 || hh <= 0) return (0, _vertices);
        // The double remainder wraps negative origins too: -1 becomes 3, a start of 270 degrees.
        float start = (((origin % 4) + 4) % 4) * 90f;
        float sign = clockwise ? 1f : -1f;

        // Progress along the sweep, in degrees: regular steps plus the four corners, so edges stay straight.
        _angles.Clear();
        const int Steps = 48;
        for (int i = 0; i <= Steps; i++) _angles.Add(sweep * i / Steps);
        // Angle from straight up to the top right corner, 45 degrees for a square; the other
        // corners follow by symmetry.
        float c = MathF.Atan2(hw, hh) * 180f / MathF.PI;
        foreach (float corner in (ReadOnlySpan<float>)[c, 180 - c, 180 + c, 360 - c])
        {
            // Turns a corner's angle into its distance along the sweep, 0 to 360: from the right
            // (90) counter-clockwise, corner 45 comes at 45 and corner 135 at 315.
            float p = ((sign * (corner - start)) % 360 + 360) % 360;
            if (p < sweep) _angles.Add(p);
        }
        _angles.Sort();

        // Each neighbouring pair of angles makes one triangle: a full sweep has 49 steps and 4
        // corners, so 52 triangles and 156 vertices.
        int n = (_angles.Count - 1) * 3;
        if (_vertices.Length < n) _vertices = new VertexPositionColorTexture[n * 2];
        var tex = entry.Texture;
        var s = entry.Source;
        VertexPositionColorTexture V(float x, float y) =>
            new(new XVector3(x, y, 0), color,
                new XVector2((s.X + (x - rect.X) / rect.Width * s.Width) / tex.Width, (s.Y + (y - rect.Y) / rect.Height * s.Height) / tex.Height));
        XVector2 Edge(float progress)
        {
            float a = (start + sign * progress) * MathF.PI / 180f;
            float dx = MathF.Sin(a), dy = -MathF.Cos(a); // clockwise from straight up, screen y down
            // The ray ends at whichever side it reaches first; a direction nearly parallel to a
            // side skips that side instead of dividing by almost zero.
            float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue);
            return new XVector2(cx + dx * t, cy + dy * t);
        }
        int k = 0;
        var centre = V(cx, cy);
        var prev = Edge(_angles[0]);
        for (int i = 1; i < _angles.Count; i++)
        {
            var next = Edge(_angles[i]);
            _vertices[k++] = centre;
            _vertices[k++] = V(prev.X, prev.Y);
            _vertices[k++] = V(next.X, next.Y);
            prev = next;
        }
        return (k, _vertices);
    }
}
