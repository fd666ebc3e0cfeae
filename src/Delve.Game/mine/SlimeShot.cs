/*
 * Start turns the side that CreateAttack sets after spawning into a fixed course; Update flies it
 * and destroys the shot at the map's blocks.
 */
namespace Delve;

/// <summary>The shooting slime's shot: it flies straight on until it meets a block or the miner.</summary>
public sealed class SlimeShot : MonsterAttack
{
    public float moveSpeed;
    public bool isRight;
    public Vector3 moveVec;

    protected override void Start()
    {
        SetGrade();
        moveVec = isRight ? new Vector3(1, 0, 0) : new Vector3(-1, 0, 0);
        moveSpeed = 3f;
        Transform.LocalScale = new Vector3(isRight ? 1 : -1, 1, 1);
    }

    protected override void Update()
    {
        Transform.Position += moveVec * moveSpeed * Time.DeltaTime;
        // Half the drawn width, so the ray from the centre ends at the leading edge; Abs because
        // flying left makes the X scale negative.
        float reach = sprite.Sprite != null ? sprite.Sprite.WorldSize.X * MathF.Abs(Transform.LossyScale.X) / 2 : 0.25f;
        var hit = Physics2D.Raycast(Transform.Position.XY(), new Vector2(moveVec.X, moveVec.Y), reach, Miner.MapMask);
        if (hit.Hit) GameObject.Destroy(GameObject);
    }
}
