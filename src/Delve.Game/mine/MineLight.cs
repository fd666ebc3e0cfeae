namespace Delve;

/// <summary>
/// The light of the mine: the rock takes less of the miner's lamp the deeper it lies. The shade falls fast
/// near the surface and ever slower below, so each band is a little darker than the one above it without
/// the deepest rock turning black. The glow of valuable ores is not shaded, so it stands out more the
/// deeper the miner goes.
/// </summary>
public static class MineLight
{
    /// <summary>How dark the rock gets far down (the share of the light taken away).</summary>
    public const float DeepestShade = 0.42f;

    /// <summary>Rows over which most of the darkening happens (about two thirds by this depth).</summary>
    public const float ShadeDepth = 120f;

    /// <summary>The brightness (0..1) of row <paramref name="row"/>: 1 at and above the surface row.</summary>
    public static float Brightness(int row)
    {
        if (row >= 0) return 1f;
        return 1f - DeepestShade * (1f - MathF.Exp(row / ShadeDepth));
    }

    /// <summary>The tint of a row for the tile layers of the rock (made once: the renderer calls it every row of every frame).</summary>
    public static readonly Func<int, Color> RowTint = static row =>
    {
        float b = Brightness(row);
        // a touch of blue as the light goes, so deep rock reads as cold rather than muddy
        return new Color(b, b, MathF.Min(1f, b * 1.06f));
    };
}

/// <summary>
/// Draws a one-pixel dark line along every side of a dug cell that meets solid ground, and a dot in the
/// corner where only the diagonal neighbour is solid, so the tunnel's outline reads at a glance. The lines
/// live on a tile layer of their own, kept up to date from the changes of the block and dug layers, so a
/// still frame costs nothing and no rule ever sees them.
/// </summary>
public sealed class TunnelEdges : Behaviour
{
    private Tilemap _block = null!, _broken = null!, _edges = null!;

    /// <summary>The layer the outline is drawn on.</summary>
    public Tilemap Edges => _edges;

    /// <summary>Starts watching the block and dug layers; the outline goes on <paramref name="edges"/>.</summary>
    public void Watch(Tilemap block, Tilemap broken, Tilemap edges)
    {
        _block = block;
        _broken = broken;
        _edges = edges;
        block.CellChanged += OnCellChanged;
        broken.CellChanged += OnCellChanged;
    }

    protected override void OnDestroy()
    {
        if (_block == null) return;
        _block.CellChanged -= OnCellChanged;
        _broken.CellChanged -= OnCellChanged;
    }

    private void OnCellChanged(Vector3Int c)
    {
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                Refresh(c.X + dx, c.Y + dy);
    }

    /// <summary>A dug cell: no block, but the tunnel background (a cell never generated has neither).</summary>
    public bool IsDug(int x, int y) => !_block.HasTile(x, y) && _broken.HasTile(x, y);

    private bool Solid(int x, int y) => _block.HasTile(x, y);

    private void Refresh(int x, int y)
    {
        if (!IsDug(x, y))
        {
            if (_edges.HasTile(x, y)) _edges.SetTile(x, y, null);
            return;
        }
        int mask = 0;
        if (Solid(x, y + 1)) mask |= BlockArt.EdgeUp;
        if (Solid(x + 1, y)) mask |= BlockArt.EdgeRight;
        if (Solid(x, y - 1)) mask |= BlockArt.EdgeDown;
        if (Solid(x - 1, y)) mask |= BlockArt.EdgeLeft;
        if (Solid(x - 1, y + 1)) mask |= BlockArt.EdgeUpLeft;
        if (Solid(x + 1, y + 1)) mask |= BlockArt.EdgeUpRight;
        if (Solid(x + 1, y - 1)) mask |= BlockArt.EdgeDownRight;
        if (Solid(x - 1, y - 1)) mask |= BlockArt.EdgeDownLeft;
        _edges.SetTile(x, y, BlockArt.DugEdgeTile(mask));
    }
}
