namespace Delve;

/// <summary>
/// Cramped places of the mine played through by a scripted player who uses only the game's controls (the
/// keys, the mouse and the game-over panel's buttons), for the window's <c>--scene</c> option and for the
/// tests, which run the same scripts headless:
/// "tunnel-end" a one-high dead-end tunnel with a soil slime following him in: he shoves it off, digs a
/// pocket upward, climbs into it and drops on the slime as it passes under him, then walks out;
/// "shaft-slime" a one-wide shaft with a soil slime coming along the hall above it: the slime waits at the
/// mouth, he climbs up, shoves it off and jumps on it;
/// "shaft-mouth" a one-wide shaft closed by a block at its top: he climbs, digs his way up through it and
/// walks off onto the rim;
/// "revive" a run ended between two slimes: he revives, looks for a moment and jumps on one, and leaves;
/// "rim" standing off the middle of a cell over solid ground: he holds the dig key and digs a hole straight
/// down, sliding into it as it opens.
/// Each ends with one log line: <c>scene NAME: hits N, stuck frames N</c>, where a stuck frame is one in which
/// the miner stood still on the rim of an open cell under the column he overlaps most for longer than
/// <see cref="RimGrace"/> frames.
/// </summary>
public sealed class TightPlaces
{
    public enum Place { TunnelEnd, ShaftSlime, ShaftMouth, Revive, Rim }

    public static readonly ImmutableArray<string> Names = ["tunnel-end", "shaft-slime", "shaft-mouth", "revive", "rim"];

    /// <summary>How long a script may take, in frames, before it ends as failed.</summary>
    public const int FrameLimit = 60 * 30;

    private readonly Place _place;
    private GameHost _host = null!;
    private MapManager _map = null!;
    private Miner _miner = null!;
    private readonly List<SoilSlime> _slimes = new();
    private int _phase;
    private int _phaseFrames;
    private int _frames;
    private float _lastX;
    private int _hitsBefore;

    public TightPlaces(Place place) => _place = place;

    public string Name => Names[(int)_place];

    /// <summary>The script has ended (reached its goal or run out of time), and its line was logged.</summary>
    public bool Finished { get; private set; }

    /// <summary>It reached its goal: out of the place or past the slime.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>Hits the miner took while the script played (after the revive, in "revive").</summary>
    public int Hits => _miner == null ? 0 : _miner.hitsTaken - _hitsBefore;

    public int StuckFrames { get; private set; }

    /// <summary>The step of its script the player is at (for looking into a run).</summary>
    public int Phase => _phase;

    /// <summary>Times a slime it put there was shoved off (dazed by a blow).</summary>
    public int Shoves { get; private set; }

    private readonly HashSet<SoilSlime> _dazed = new();

    /// <summary>The slimes it put there that were stomped.</summary>
    public int Stomped => _slimes.Count(s => s.isDead);

    /// <summary>The line the scene ends with.</summary>
    public string Line => $"scene {Name}: hits {Hits}, stuck frames {StuckFrames}";

    public void BeforeFrame(GameHost host, int frame)
    {
        _host = host;
        if (frame == 0)
        {
            // The wooden pickaxe of a new player: the places are cut in the first band, which it breaks.
            ScriptedPlay.EnterMine(host, strongPick: false);
            return;
        }
        if (frame < 3 || Finished) return;
        if (frame == 3)
        {
            _map = GameObject.FindObjectOfType<MapManager>()!;
            _miner = _map.player;
            Build();
            _lastX = _miner.Transform.Position.X;
            return;
        }
        _map.isCreating = true; // no timed slimes: the place holds what it was built with
        Reassert();
        _frames++;
        _phaseFrames++;
        CountStuck();
        CountShoves();
        bool done = Step();
        if (done || _frames >= FrameLimit)
        {
            Succeeded = done;
            Finished = true;
            ReleaseAll();
            Log.Info(Line + (done ? "" : " (did not get out)"));
        }
    }

    private void CountShoves()
    {
        foreach (var s in _slimes)
        {
            if (s.IsDazed && _dazed.Add(s)) Shoves++;
            else if (!s.IsDazed) _dazed.Remove(s);
        }
    }

    /// <summary>Frames he may stand still on a rim before they count: the physics needs a step or two to let him fall.</summary>
    public const int RimGrace = 3;

    private int _stillOnRim;

    private void CountStuck()
    {
        float x = _miner.Transform.Position.X;
        if (_miner.OnRim() && MathF.Abs(x - _lastX) < 0.001f)
        {
            if (++_stillOnRim > RimGrace) StuckFrames++;
        }
        else _stillOnRim = 0;
        _lastX = x;
    }

    // ---- building the places ----

    private void Build()
    {
        switch (_place)
        {
            case Place.TunnelEnd:
                // A tunnel one high along row -3 from a dead end at x = -1 out to x = 12, under solid rock.
                Solid(-6, 14, -7, 2);
                for (int x = 0; x <= 12; x++) Open(x, -3);
                Put(1, -3.05f);
                Slime(2.6f, -3.05f, right: false);
                break;
            case Place.ShaftSlime:
                // A hall two high (rows -1 and 0) from x = -4 to 9; a one-wide shaft at x = 2 down to row -6.
                Solid(-6, 11, -8, 2);
                Hall(-4, 9, -1, 0);
                for (int y = -6; y <= -2; y++) Open(2, y);
                Put(2, -6.05f);
                Slime(7f, -1.05f, right: false);
                break;
            case Place.ShaftMouth:
                // The same shaft with its top still closed by one block at row -2.
                Solid(-6, 11, -8, 2);
                Hall(-4, 9, -1, 0);
                for (int y = -6; y <= -3; y++) Open(2, y);
                Put(2, -6.05f);
                break;
            case Place.Revive:
                // A hall two high, the miner between two slimes that are touching him as the run ends.
                Solid(-10, 10, -4, 2);
                Hall(-8, 8, -1, 0);
                Put(0, -1.05f);
                Slime(-0.6f, -1.05f, right: true);
                Slime(0.6f, -1.05f, right: false);
                _miner.pickHP = -1;
                break;
            case Place.Rim:
                // A room over solid ground; he stands a third of a cell right of column 0's middle.
                Solid(-6, 6, -9, 2);
                Hall(-3, 3, -1, 0);
                Put(0.3f, -1.05f);
                break;
        }
        _hitsBefore = _miner.hitsTaken;
    }

    private void Put(float x, float y)
    {
        _miner.Transform.Position = new Vector3(x, y, 0);
        _miner.rigidbody.Velocity = Vector2.Zero;
        var cam = _map.camera.Transform;
        cam.Position = new Vector3(x, MathF.Min(0, y), cam.Position.Z);
        _map.camera.followPosition = cam.Position;
    }

    private void Slime(float x, float y, bool right)
    {
        var go = GameObject.Instantiate(_map.soilSlime!, new Vector3(x, y, 0), _map.objectTr);
        var s = go.GetComponent<SoilSlime>()!;
        s.type = 0;
        s.isGotoRight = right;
        go.Transform.LocalScale = new Vector3(right ? 1 : -1, 1, 1);
        _slimes.Add(s);
    }

    private void Solid(int x0, int x1, int y0, int y1)
    {
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            {
                _map.blockTileMap.SetTile(x, y, _map.blockTiles[1]);
                _map.brokenTileMap.SetTile(x, y, null);
                _map.oreTileMap.SetTile(x, y, null);
                _map.oreLightTileMap.SetTile(x, y, null);
            }
    }

    private void Hall(int x0, int x1, int y0, int y1)
    {
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++) Open(x, y);
    }

    private void Open(int x, int y)
    {
        _map.blockTileMap.SetTile(x, y, null);
        _map.oreTileMap.SetTile(x, y, null);
        _map.oreLightTileMap.SetTile(x, y, null);
        _map.brokenTileMap.SetTile(x, y, _map.brokenTiles[0]);
    }

    // ---- the player ----

    private Vector2 MinerAt => _miner.Transform.Position.XY();

    private readonly HashSet<KeyCode> _held = new();
    private Vector2? _pointer;
    private bool _pointerHeld;

    private void Key(KeyCode key, bool held)
    {
        if (held) _held.Add(key);
        else _held.Remove(key);
        _host.Input.SetKey(key, held);
    }

    // The window reads the real keyboard and mouse before every frame, which lets go of what the script
    // holds: the script's hand is put back on its keys and the pointer each frame.
    private void Reassert()
    {
        foreach (var k in _held) _host.Input.SetKey(k, true);
        if (_pointer is { } at) _host.Input.SetPointer(at, _pointerHeld);
    }

    private void Pointer(Vector2 at, bool held)
    {
        _pointer = at;
        _pointerHeld = held;
        _host.Input.SetPointer(at, held);
    }

    private void Next()
    {
        _phase++;
        _phaseFrames = 0;
    }

    private void ReleaseAll()
    {
        foreach (var k in new[] { KeyCode.A, KeyCode.D, KeyCode.W, KeyCode.J }) Key(k, false);
        Pointer(_host.Input.PointerPosition, false);
    }

    /// <summary>The mouse held on a world point, as a player points at a slime to strike it.</summary>
    private void PointAt(Vector2 world, bool held)
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var s = cam.WorldToScreenPoint(new Vector3(world.X, world.Y, 0));
        Pointer(new Vector2(s.X, s.Y), held);
    }

    private bool Step() => _place switch
    {
        Place.TunnelEnd => TunnelEnd(),
        Place.ShaftSlime => ShaftSlime(),
        Place.ShaftMouth => ShaftMouth(),
        Place.Revive => Revive(),
        _ => Rim(),
    };

    private bool Grounded => _miner.rigidbody.IsGrounded && _miner.rigidbody.Velocity.Y == 0;

    private bool TunnelEnd()
    {
        var slime = _slimes[0];
        var me = MinerAt;
        switch (_phase)
        {
            case 0:
                // Dig the cell overhead: the dig key with the jump key aims up.
                if (_map.blockTileMap.GetTile(1, -2) == null)
                {
                    Key(KeyCode.J, false);
                    Key(KeyCode.W, false);
                    Next();
                    break;
                }
                bool close = !slime.IsDazed && MathF.Abs(slime.Transform.Position.X - me.X) < 1.6f;
                if (close)
                {
                    // Too close for comfort: point at it and strike, which shoves it off.
                    Key(KeyCode.J, false);
                    PointAt(slime.Transform.Position.XY(), held: true);
                    break;
                }
                PointAt(slime.Transform.Position.XY(), held: false);
                Key(KeyCode.J, true);
                Key(KeyCode.W, true);
                break;
            case 1:
                // Jump into the pocket and hold the jump key: braced between its walls he stays up there.
                Key(KeyCode.W, _phaseFrames > 1);
                if (_phaseFrames > 1 && me.Y > -2.6f && _miner.isClimbing) Next();
                if (_phaseFrames > 90) { _phase = 0; _phaseFrames = 0; }
                break;
            case 2:
                // Wait for the slime to come under him, then let go and drop onto its head.
                bool under = MathF.Abs(slime.Transform.Position.X - me.X) < 0.25f;
                if (slime.isDead || under) { Key(KeyCode.W, false); Next(); }
                break;
            case 3:
                if (_phaseFrames > 120 && !slime.isDead) { _phase = 1; _phaseFrames = 0; break; }
                if (!slime.isDead) break;
                Key(KeyCode.D, true);
                // Out at the tunnel's far end.
                if (me.X > 11) { Key(KeyCode.D, false); return true; }
                break;
        }
        return false;
    }

    private bool ShaftSlime()
    {
        var slime = _slimes[0];
        var me = MinerAt;
        var s = slime.Transform.Position.XY();
        switch (_phase)
        {
            case 0:
                // Let the slime come to the mouth first.
                if (_phaseFrames > 60 * 5) Next();
                break;
            case 1:
                // Climb the shaft holding the jump key until his feet are above the rim.
                Key(KeyCode.W, true);
                if (me.Y - MineScene.MinerSize.Y / 2 > -1.5f) { Key(KeyCode.W, false); Next(); }
                break;
            case 2:
                // Strike toward the slime beside the mouth: it is shoved off and dazed.
                Key(KeyCode.J, true);
                Key(KeyCode.D, true);
                if (slime.IsDazed) { Key(KeyCode.J, false); Next(); }
                if (_phaseFrames > 60) return Give(false);
                break;
            case 3:
                // After it once it has stopped sliding, and a jump to land on its head.
                Key(KeyCode.D, me.X < s.X - 0.05f);
                if (slime.knockTime <= 0 && s.X - me.X < 1.2f && _phaseFrames > 2 && Grounded) { Key(KeyCode.W, true); Next(); }
                break;
            case 4:
                Key(KeyCode.W, _phaseFrames < 10);
                Key(KeyCode.D, me.X < s.X - 0.05f);
                if (slime.isDead) { Key(KeyCode.D, false); Key(KeyCode.W, false); return true; }
                if (_phaseFrames > 90 && Grounded) { _phase = 3; _phaseFrames = 0; }
                break;
        }
        return false;
    }

    private bool Give(bool result)
    {
        ReleaseAll();
        _phase = 99;
        return result;
    }

    private bool ShaftMouth()
    {
        var me = MinerAt;
        switch (_phase)
        {
            case 0:
                // Jump and dig held: he climbs the shaft and the blows go up into the block that closes it.
                Key(KeyCode.W, true);
                Key(KeyCode.J, _map.blockTileMap.GetTile(2, -2) != null);
                if (me.Y - MineScene.MinerSize.Y / 2 > -1.5f) Next();
                break;
            case 1:
                // Out of the mouth: off onto the rim to the right.
                Key(KeyCode.W, false);
                Key(KeyCode.J, false);
                Key(KeyCode.D, true);
                if (me.X > 3.5f && Grounded) { Key(KeyCode.D, false); return true; }
                break;
        }
        return false;
    }

    private bool Revive()
    {
        var over = GameObject.FindObjectOfType<GameOver>();
        var me = MinerAt;
        switch (_phase)
        {
            case 0:
                // The game-over panel is up: press the revive button (the run is frozen while the ad plays).
                if (over == null || !over.UIObject.ActiveInHierarchy) break;
                _hitsBefore = _miner.hitsTaken;
                if (ClickOn(GameOver.ReviveName)) Next();
                break;
            case 1:
                Pointer(_host.Input.PointerPosition, false);
                if (over != null && over.isReviveOn && !_miner.isEnd) Next();
                break;
            case 2:
                // A moment to see where things stand, as a player coming back from an ad does; then the left
                // slime is the one to jump on: walk to it and jump when close.
                if (_phaseFrames < ReviveLook) break;
                var left = _slimes[0];
                var s = left.Transform.Position.XY();
                Key(KeyCode.A, me.X > s.X + 0.05f);
                if (me.X - s.X < 1.3f && Grounded && _phaseFrames > 2) Key(KeyCode.W, true);
                else if (_phaseFrames % 20 == 0) Key(KeyCode.W, false);
                if (left.isDead) { Key(KeyCode.W, false); Next(); }
                if (_phaseFrames > ReviveLook + 60 * 6) return Give(false);
                break;
            case 3:
                // On out of the hall to the left, away from the other one.
                Key(KeyCode.A, true);
                if (me.X < -6.5f) { Key(KeyCode.A, false); return true; }
                break;
        }
        return false;
    }

    private bool _pressing;

    /// <summary>A click on a button: pressed in one frame, let go in the next; true once let go.</summary>
    /// <summary>Frames the player takes after the revive to look before he moves.</summary>
    public const int ReviveLook = 90;

    private bool ClickOn(string element)
    {
        var go = GameObject.Find(element);
        if (go?.RectTransform == null || !go.ActiveInHierarchy) return false;
        var at = go.RectTransform.ScreenRect.Center;
        _pressing = !_pressing;
        Pointer(at, _pressing);
        return !_pressing;
    }

    private bool Rim()
    {
        // The dig key alone digs straight down; he keeps it held until he is four cells down.
        Key(KeyCode.J, true);
        if (MinerAt.Y < -5f && Grounded) { Key(KeyCode.J, false); return true; }
        return false;
    }
}
