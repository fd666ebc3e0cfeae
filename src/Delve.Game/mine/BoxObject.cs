namespace Delve;

/// <summary>
/// A dungeon box on the floor of an abandoned mine. The first touch of the miner opens it for good: five
/// experience, box-quest progress, and a spill of ore pieces and stones rolled by its grade that fans out
/// from left to right, cheap ores first and the stones last. The opened box stays where it stood.
/// </summary>
public sealed class BoxObject : Behaviour
{
    /// <summary>Experience for opening a box, whatever it holds.</summary>
    public const int OpenExp = 5;

    /// <summary>The chance of a roll per ore grade, and how many pieces a successful roll gives.</summary>
    public static readonly ImmutableArray<float> orePercents = [0.7f, 0.3f, 0.1f, 0.03f, 0.01f];
    public static readonly ImmutableArray<(int Min, int Max)> orePieces = [(3, 6), (2, 4), (1, 3), (1, 2), (1, 1)];

    /// <summary>Spread of the pickups: horizontal impulse per place in the fan, and the upward impulse.</summary>
    public const float FanStep = 0.3f, FanUp = 2f;

    /// <summary>Pickups from a box wait this long before they can be taken, so they fan out first.</summary>
    public const float SpillTouchTime = 0.5f;

    public MapManager mapManager = null!;
    public Miner? player;
    public AudioSource? audio;
    public SpriteRenderer sprite = null!;
    public BoxCollider2D? detectCol;
    public int boxType;

    protected override void Start()
    {
        mapManager = GameObject.FindObjectOfType<MapManager>()!;
        player = GameObject.FindObjectOfType<Miner>();
        audio = GetComponent<AudioSource>();
        sprite.Color = Tint();
    }

    private Color Tint() => boxType >= 0 && boxType < GameData.toolColors.Length ? GameData.toolColors[boxType] : Color.White;

    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other);
    protected override void OnTriggerStay2D(Collider2D other) => Touch(other);

    private void Touch(Collider2D other)
    {
        if (detectCol == null || !other.CompareTag("Player")) return;
        Open();
    }

    /// <summary>Opens the box: sound, look, experience, quests and the spill. A box opens once.</summary>
    public void Open()
    {
        if (detectCol == null) return;
        audio.PlayEffect(SoundId.BoxOpen, oneShot: false);
        if (mapManager.mapBlockTiles.Count > 1) sprite.Sprite = mapManager.mapBlockTiles[1].Sprite;
        sprite.Color = Tint();
        if (player != null) player.exp = Saturating.Add(player.exp, OpenExp);
        GameData.saveData.exp = Saturating.Add(GameData.saveData.exp, OpenExp);
        Tally.ExpFound(OpenExp);
        Tally.BoxOpened();
        // Switched off at once, so no later contact of this very step opens it again.
        detectCol.Enabled = false;
        GameObject.Destroy(detectCol);
        detectCol = null;
        QuestProgress.BoxOpened(boxType);
        Spill(RollPieces(boxType), RollStones(boxType));
    }

    /// <summary>
    /// Pieces per catalog ore, up to the last ore of the box's stage: Normal ores only of the box's own stage,
    /// rarer ones of every stage up to it, each by the chance of its grade.
    /// </summary>
    public static int[] RollPieces(int boxType)
    {
        var nums = GameData.stageItemNums;
        int stage = Math.Clamp(boxType, 0, nums.Length - 1);
        int first = 0;
        for (int s = 0; s < stage; s++) first += nums[s];
        int last = first + nums[stage] - 1;

        var pieces = new int[GameData.ores.Length];
        for (int j = 0; j <= last && j < pieces.Length; j++)
        {
            int g = GameData.ores[j].quality;
            if (g >= orePercents.Length) continue;
            // Normal ores of shallower stages never come out of a box.
            if (g == 0 && j < first) continue;
            if (Chance.Roll(orePercents[g])) pieces[j] = GameRandom.Range(orePieces[g].Min, orePieces[g].Max);
        }
        return pieces;
    }

    /// <summary>Stones: a chance of 0.15 per grade step, then 1 up to the grade plus two of them.</summary>
    public static int RollStones(int boxType) =>
        Chance.Roll((boxType + 1) * 0.15f) ? GameRandom.Range(1, boxType + 2) : 0;

    // The fan is centred on the box: the first piece goes furthest left, each next one a step to the right,
    // grade by grade so the cheaper ores land left, the stones at the right end.
    private void Spill(int[] pieces, int stones)
    {
        int total = stones;
        foreach (var n in pieces) total += n;
        float c = -(total / 2);
        var at = Transform.Position;
        var map = mapManager;

        if (map.orePrefab != null)
        {
            for (int g = 0; g < GameData.qualityNum; g++)
            {
                for (int j = 0; j < pieces.Length; j++)
                {
                    if (pieces[j] <= 0 || GameData.ores[j].quality != g) continue;
                    for (int k = 0; k < pieces[j]; k++)
                    {
                        var go = GameObject.Instantiate(map.orePrefab, at, map.objectTr);
                        var ore = go.GetComponent<OrePiece>()!;
                        ore.sprite.Sprite = GameData.ores[j].sprite;
                        ore.oreIndex = j;
                        ore.touchTime = SpillTouchTime;
                        ore.initForceVec = new Vector2(FanStep * c, FanUp);
                        c += 1;
                    }
                }
            }
        }
        if (map.reinforcePrefab != null)
        {
            for (int k = 0; k < stones; k++)
            {
                var go = GameObject.Instantiate(map.reinforcePrefab, at, map.objectTr);
                var stone = go.GetComponent<ReinforceOre>()!;
                stone.touchTime = SpillTouchTime;
                stone.initForceVec = new Vector2(FanStep * c, FanUp);
                c += 1;
            }
        }
    }
}
