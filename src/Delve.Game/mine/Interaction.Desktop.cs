namespace Delve;

// Aiming without the pad. Holding the left mouse button over the world (not over a HUD control) is the
// knob pushed to the rim toward the pointer; over a block the miner can reach, toward that block's middle,
// so the block under the pointer is the one struck. A gamepad's right stick is the knob itself: past its
// dead zone it aims, at 95 % of its range it digs. The dig key is the knob at the rim toward the held walk
// and jump keys (or the left stick), straight down when none is held.
public sealed partial class Interaction
{
    /// <summary>Below this deflection the right stick counts as centred.</summary>
    public const float StickDeadZone = 0.3f;

    private bool mouseAiming;
    private bool stickAiming;
    private bool keyAiming;

    private void DesktopAim()
    {
        if (Input.PointerDown && !GameHost.Require().UI.PointerOverUI) mouseAiming = true;
        if (mouseAiming)
        {
            if (!Input.PointerHeld)
            {
                mouseAiming = false;
                pointerWorld = null;
                Release();
                return;
            }
            var cam = Camera.Main;
            if (cam == null) return;
            var miner = cam.WorldToScreenPoint(player.Transform.Position);
            var toPointer = PointedBlockCentre(cam) ?? Input.PointerPosition - new Vector2(miner.X, miner.Y);
            var dir = toPointer.Normalized();
            var world = cam.ScreenToWorldPoint(new Vector3(Input.PointerPosition.X, Input.PointerPosition.Y, 0));
            pointerWorld = new Vector2(world.X, world.Y);
            if (dir != Vector2.Zero) Aim(dir * radius);
            return;
        }

        if (Controls.Held(GameAction.Dig))
        {
            keyAiming = true;
            Aim(KeyDirection() * radius);
            return;
        }
        if (keyAiming)
        {
            keyAiming = false;
            Release();
            return;
        }

        var stick = Input.RightStick;
        float len = stick.Length();
        if (len > StickDeadZone)
        {
            stickAiming = true;
            Aim(GameMath.ClampMagnitude(stick, 1) * radius);
        }
        else if (stickAiming)
        {
            stickAiming = false;
            Release();
        }
    }

    /// <summary>The dig key's direction: the walk keys give left or right, the jump key up, together a diagonal.</summary>
    public static Vector2 KeyDirection()
    {
        float x = Controls.Horizontal, y = Controls.Held(GameAction.Jump) ? 1 : 0;
        var stick = Input.LeftStick;
        if (x == 0 && y == 0 && stick.Length() > StickDeadZone) return stick.Normalized();
        if (x == 0 && y == 0) return new Vector2(0, -1);
        return new Vector2(x, y).Normalized();
    }

    /// <summary>
    /// From the miner to the middle of the block under the pointer, in screen pixels, when that block is
    /// within the pickaxe's reach; null when the pointer is over open ground or too far.
    /// </summary>
    private Vector2? PointedBlockCentre(Camera cam)
    {
        var p = Input.PointerPosition;
        var world = cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0));
        var blocks = mapManager.blockTileMap;
        var cell = blocks.WorldToCell(world);
        if (!blocks.HasTile(cell)) return null;
        var centre = new Vector3(cell.X, cell.Y, 0) + blocks.Transform.Position;
        var from = player.Transform.Position;
        var offset = new Vector2(centre.X - from.X, centre.Y - from.Y);
        if (offset.Length() > detectDis + 0.5f) return null;
        var a = cam.WorldToScreenPoint(from);
        var b = cam.WorldToScreenPoint(centre);
        return new Vector2(b.X - a.X, b.Y - a.Y);
    }
}
