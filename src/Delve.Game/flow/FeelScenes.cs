namespace Delve;

/// <summary>
/// Scripted places of the mine for looking at how it plays in the real window (the <c>--scene</c> option):
/// "shaft" a one-wide shaft the miner digs on down; "tunnel" a one-high tunnel with a soil slime coming at
/// him; "weak" a wooden pickaxe held against clay it cannot cut; "deep" a room in band 4, 80 m down. Each
/// carves its place once the mine has built its map, puts the miner in it and then holds the mouse where he
/// digs.
/// </summary>
public sealed class FeelScenes
{
    public enum Place { Shaft, Tunnel, Weak, Deep }

    private readonly Place _place;
    private Vector2 _aim;
    private bool _digging;
    private bool _below;

    public FeelScenes(Place place) => _place = place;

    public void BeforeFrame(GameHost host, int frame)
    {
        if (frame == 0)
        {
            ScriptedPlay.EnterMine(host, strongPick: _place != Place.Weak);
            return;
        }
        var map = GameObject.FindObjectOfType<MapManager>();
        var player = GameObject.FindObjectOfType<Miner>();
        if (map == null || player == null || frame < 3) return;
        map.isCreating = true; // no timed slimes: the place shows what it was set up for
        if (frame == 3) Carve(map, player);
        if (frame == 3 + 120 && _place == Place.Tunnel && map.soilSlime != null)
        {
            var slime = GameObject.Instantiate(map.soilSlime, new Vector3(5, -3, 0), map.objectTr);
            var s = slime.GetComponent<SoilSlime>()!;
            s.type = 1;
            s.isGotoRight = false;
        }
        if (player.pickHP < 100) player.pickHP = 1000;
        var cam = Camera.Main;
        if (!_digging || cam == null) return;
        // Digging down, the pointer is kept a cell under the miner's feet, as a player's hand follows him.
        var aim = _below ? player.Transform.Position.XY() + new Vector2(0, -1) : _aim;
        var at = cam.WorldToScreenPoint(new Vector3(aim.X, aim.Y, 0));
        host.Input.SetPointer(new Vector2(at.X, at.Y), true);
    }

    private void Carve(MapManager map, Miner player)
    {
        switch (_place)
        {
            case Place.Shaft:
                // A shaft at x = 2 from under the start pocket down to row -8, dug down from its bottom.
                Room(map, -1, 2, -1, -1, band: 1);
                for (int y = -8; y <= -2; y++) { Open(map, 2, y); Solid(map, 1, y, 1); Solid(map, 3, y, 1); }
                Solid(map, 2, -9, 1);
                Put(player, 2, -8.05f);
                Dig(2, -9);
                _below = true;
                break;
            case Place.Tunnel:
                // A tunnel one cell high along row -3, its ceiling row -2 and floor row -4.
                for (int x = -8; x <= 8; x++) { Open(map, x, -3); Solid(map, x, -2, 1); Solid(map, x, -4, 1); }
                Solid(map, -9, -3, 1); Solid(map, 9, -3, 1);
                Put(player, 0, -3.05f);
                break;
            case Place.Weak:
                // Clay (band 2) right of the miner: the wooden pickaxe only glances off it.
                Room(map, -3, 1, -1, -1, band: 1);
                for (int y = -2; y <= 0; y++) Solid(map, 2, y, 2);
                Put(player, 1, -1.05f);
                Dig(2, -1);
                break;
            case Place.Deep:
                // A room 80 m down, in band 4, with a vein of ore in its wall.
                Room(map, -3, 3, -81, -79, band: 4);
                Put(player, 2.5f, -81.05f);
                Dig(4, -81);
                break;
        }
    }

    private void Dig(int x, int y)
    {
        _aim = new Vector2(x, y);
        _digging = true;
    }

    private static void Put(Miner player, float x, float y)
    {
        player.Transform.Position = new Vector3(x, y, 0);
        player.rigidbody.Velocity = Vector2.Zero;
    }

    /// <summary>Opens x0..x1 by y0..y1 and walls it all round with band blocks.</summary>
    private static void Room(MapManager map, int x0, int x1, int y0, int y1, int band)
    {
        for (int x = x0 - 1; x <= x1 + 1; x++)
            for (int y = y0 - 1; y <= y1 + 1; y++)
            {
                if (x >= x0 && x <= x1 && y >= y0 && y <= y1) Open(map, x, y);
                else if (map.blockTileMap.GetTile(x, y) == null) Solid(map, x, y, band);
            }
    }

    private static void Open(MapManager map, int x, int y)
    {
        map.blockTileMap.SetTile(x, y, null);
        map.oreTileMap.SetTile(x, y, null);
        map.oreLightTileMap.SetTile(x, y, null);
        map.brokenTileMap.SetTile(x, y, map.brokenTiles[0]);
    }

    private static void Solid(MapManager map, int x, int y, int band)
    {
        map.blockTileMap.SetTile(x, y, map.blockTiles[band]);
        map.brokenTileMap.SetTile(x, y, null);
    }
}
