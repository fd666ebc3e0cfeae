namespace Delve;

/// <summary>A pickaxe of the catalog: name, price, mining time factor, durability and its three wear pictures.</summary>
public sealed class Pick
{
    /// <summary>Shown in place of a pickaxe that a failed reinforcement destroyed.</summary>
    public static Sprite? destroyedSprite;

    private static bool isInit;
    private static long[] prices = [];
    private static float[] breakTimes = [];
    private static int[] durabilities = [];
    private static Sprite[] pictures = [];

    static Pick() => Statics.Register(typeof(Pick), () =>
    {
        destroyedSprite = null;
        isInit = false;
        prices = [];
        breakTimes = [];
        durabilities = [];
        pictures = [];
    });

    // Read-only once made: the catalogue is shared by every screen.
    /// <summary>Wear states: 0 fresh, 1 worn, 2 nearly broken.</summary>
    public readonly ImmutableArray<Sprite?> sprites;
    /// <summary>The pickaxe's name in the current language.</summary>
    public string name => Texts.Get($"item.pick{itemCode}");
    public readonly int itemCode;
    public readonly long price;
    public readonly float breakTime;
    public readonly int durability;

    public Pick(int _itemCode)
    {
        if (!isInit) Init();
        itemCode = _itemCode;
        price = prices[itemCode];
        breakTime = breakTimes[itemCode];
        durability = durabilities[itemCode];
        int states = GameData.pickStateNum;
        var wear = new Sprite?[states];
        for (int s = 0; s < states; s++) wear[s] = CatalogPictures.At(pictures, itemCode * states + s);
        sprites = [.. wear];
    }

    public static void Init()
    {
        isInit = true;
        pictures = CatalogPictures.Load("Images/Picks");
        // After the wear pictures of every pickaxe comes the destroyed one.
        destroyedSprite = CatalogPictures.At(pictures, GameData.pickNum * GameData.pickStateNum);
        int n = GameData.pickNum;
        prices = new long[n];
        breakTimes = new float[n];
        durabilities = new int[n];
        long[] priceTable = [0, 30000, 5000000, 300000000, 20000000000];
        float[] breakTable = [0.2f, 0.18f, 0.16f, 0.14f, 0.1f];
        int[] durabilityTable = [1000, 1500, 2000, 3000, 5000];
        for (int i = 0; i < n && i < priceTable.Length; i++)
        {
            prices[i] = priceTable[i];
            breakTimes[i] = breakTable[i];
            durabilities[i] = durabilityTable[i];
        }
    }
}
