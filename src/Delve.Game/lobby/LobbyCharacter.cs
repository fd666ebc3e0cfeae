namespace Delve;

/// <summary>
/// The lobby character: dressed in the equipped items' tool colours, idling while the player looks around,
/// and walking off through the chosen door. The walk-off animations call the three Goto operations when
/// they end; only then is the scene director asked to change scenes.
/// </summary>
public sealed class LobbyCharacter : Behaviour
{
    /// <summary>Every sprite on the character: 0 the body, 1 the pickaxe, 2 the ring, 3 the hat, 4 the pendant.</summary>
    public SpriteRenderer[] sprites = [];
    public Animator? animator;

    /// <summary>World units a second of the walk toward the mine.</summary>
    public const float MineWalkSpeed = 1.5f;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        var d = GameData.saveData;
        var tools = GameData.toolColors;
        if (sprites.Length < 5) return;
        sprites[1].Color = tools[d.equipPick];
        Dress(sprites[3], d.equipHat, tools);
        Dress(sprites[2], d.equipRing, tools);
        Dress(sprites[4], d.equipPendant, tools);
    }

    private static void Dress(SpriteRenderer piece, int equipped, ImmutableArray<Color> tools)
    {
        if (equipped == -1)
        {
            piece.GameObject.SetActive(false);
            return;
        }
        piece.GameObject.SetActive(true);
        piece.Color = tools[equipped];
    }

    protected override void Update()
    {
        if (animator != null && animator.GetInteger("GotoType") == 1)
            Transform.Translate(new Vector3(MineWalkSpeed * Time.DeltaTime, 0, 0));
    }

    /// <summary>The plain idle ended: pick one of the three idle variations.</summary>
    public void SetIdleAni() => animator?.SetInteger("IdleType", GameRandom.Range(1, 3));

    /// <summary>A variation ended: back to the plain idle.</summary>
    public void EndIdleVariation() => animator?.SetInteger("IdleType", -1);

    public void GotoGameScene() => SceneDirector.Request(SceneRequest.EnterMine);

    public void GotoShopScene() => SceneDirector.Request(SceneRequest.EnterShop);

    public void GotoUpgradeScene() => SceneDirector.Request(SceneRequest.EnterUpgrade);
}
