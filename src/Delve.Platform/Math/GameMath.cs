namespace Delve.Platform;

/// <summary>
/// The numeric helpers the game's rules are written in. Rounding is always to the nearest whole number with
/// ties to the even neighbour, which is what the rules assume everywhere they round.
/// </summary>
public static class GameMath
{
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);
    public static int FloorToInt(float v) => (int)MathF.Floor(v);
    public static int CeilToInt(float v) => (int)MathF.Ceiling(v);

    /// <summary>The cell whose unit square, centred on the cell's point, holds the world point.</summary>
    public static Vector3Int WorldToCell(Vector3 p) => new(RoundToInt(p.X), RoundToInt(p.Y), 0);

    public static Vector3 CellCenter(Vector3Int c) => new(c.X, c.Y, 0);

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;

    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);

    /// <summary>The vector shortened to at most the given length.</summary>
    public static Vector2 ClampMagnitude(Vector2 v, float max)
    {
        float len = v.Length();
        return len > max && len > 0 ? v * (max / len) : v;
    }

    public static Vector2 Normalized(this Vector2 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector2.Zero;
    }

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
