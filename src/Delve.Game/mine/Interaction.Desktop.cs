namespace Delve;

// Aiming without the pad. Holding the left mouse button over the world (not over a HUD control) is the
// knob pushed to the rim toward the pointer; letting go is letting go of the knob. A gamepad's right stick
// is the knob itself: past its dead zone it aims, at 95 % of its range it digs.
public sealed partial class Interaction
{
    /// <summary>Below this deflection the right stick counts as centred.</summary>
    public const float StickDeadZone = 0.3f;

    private bool mouseAiming;
    private bool stickAiming;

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
            var toPointer = Input.PointerPosition - new Vector2(miner.X, miner.Y);
            var dir = toPointer.Normalized();
            var world = cam.ScreenToWorldPoint(new Vector3(Input.PointerPosition.X, Input.PointerPosition.Y, 0));
            pointerWorld = new Vector2(world.X, world.Y);
            if (dir != Vector2.Zero) Aim(dir * radius);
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
}
