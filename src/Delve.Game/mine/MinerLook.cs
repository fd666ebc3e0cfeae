namespace Delve;

/// <summary>
/// The miner's animation parameters: both controllers carry "isMove", "isJump" and "isJumpDown", the arm's
/// also "isBreakBlock" for the swing while digging.
/// </summary>
public static class MinerLook
{
    public static void Dress(Animator body, Animator hands)
    {
        foreach (var p in new[] { "isMove", "isJump", "isJumpDown" })
        {
            body.SetBool(p, false);
            hands.SetBool(p, false);
        }
        hands.SetBool("isBreakBlock", false);
    }
}
