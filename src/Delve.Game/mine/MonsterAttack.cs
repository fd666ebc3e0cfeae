namespace Delve;

/// <summary>What a monster's shot shares: its tint and damage by grade.</summary>
public abstract class MonsterAttack : Behaviour
{
    /// <summary>Damage of a shot by grade 0 to 4.</summary>
    public static readonly ImmutableArray<float> shotDamages = [50, 80, 150, 300, 500];

    public SpriteRenderer sprite = null!;
    public float damage;
    public int type;

    protected void SetGrade()
    {
        if (type < 0 || type >= shotDamages.Length) return;
        if (type < GameData.toolColors.Length) sprite.Color = GameData.toolColors[type];
        damage = shotDamages[type];
    }
}
