/*
 * Keeps the ore figures in parallel static arrays and copies one index of them into the read-only
 * fields of each ore built. The first construction fills the arrays through Init; later ones reuse
 * them until the reset registered with Statics empties them. An ore already built keeps its
 * figures after that, while its name is looked up on each read.
 */
namespace Delve;

/// <summary>An ore of the catalog: its name, sale price, grade, vein chance and picture, by ore index.</summary>
public sealed class Ore
{
    private static bool isInit;
    private static int[] prices = [];
    private static int[] qualities = [];
    private static float[] createPercents = [];
    private static Sprite[] pictures = [];

    static Ore() => Statics.Register(typeof(Ore), () =>
    {
        // Must be cleared together with the arrays: left true, the next constructor would skip
        // Init and index empty arrays.
        isInit = false;
        prices = [];
        qualities = [];
        createPercents = [];
        pictures = [];
    });

    // Read-only once made: the catalogue is shared by every screen.
    public readonly Sprite? sprite;
    public readonly int itemCode;
    /// <summary>The ore's name in the current language.</summary>
    public string name => Texts.Get($"ore.{itemCode}");
    public readonly int price;
    public readonly int quality;
    public readonly float createPercent;

    public Ore(int _itemCode)
    {
        if (!isInit) Init();
        itemCode = _itemCode;
        price = prices[itemCode];
        quality = qualities[itemCode];
        createPercent = createPercents[itemCode];
        sprite = CatalogPictures.At(pictures, itemCode);
    }

    /// <summary>
    /// Copies an existing ore without touching the tables, so only the new object carries the
    /// changed price and chance.
    /// </summary>
    private Ore(Ore from, int price, float createPercent)
    {
        itemCode = from.itemCode;
        quality = from.quality;
        sprite = from.sprite;
        this.price = price;
        this.createPercent = createPercent;
    }

    /// <summary>This ore at another price or vein chance (the tests' seam into the tables makes these).</summary>
    internal Ore With(int price, float createPercent) => new(this, price, createPercent);

    public static void Init()
    {
        isInit = true;
        int n = GameData.totalItemNum;
        prices = new int[n];
        qualities = new int[n];
        createPercents = new float[n];
        int[] priceTable =
        [
            100, 200, 400, 5000,
            1000, 2000, 4000, 20000, 100000,
            8000, 12000, 15000, 50000, 200000, 1000000,
            30000, 50000, 80000, 400000, 2500000, 15000000,
            200000, 1000000, 5000000, 30000000, 100000000,
        ];
        // Runs parallel to the price table: index 8 is the ore with price 100000, grade 2 and
        // chance 0.005.
        int[] qualityTable =
        [
            0, 0, 0, 1,
            0, 0, 0, 1, 2,
            0, 0, 0, 1, 2, 3,
            0, 0, 0, 2, 3, 4,
            0, 2, 3, 4, 4,
        ];
        float[] percentTable =
        [
            0.15f, 0.1f, 0.05f, 0.01f,
            0.15f, 0.1f, 0.05f, 0.01f, 0.005f,
            0.15f, 0.1f, 0.05f, 0.01f, 0.005f, 0.002f,
            0.15f, 0.1f, 0.05f, 0.005f, 0.003f, 0.002f,
            0.2f, 0.1f, 0.05f, 0.02f, 0.01f,
        ];
        // Stops at the shorter of the two lengths; an index past the tables keeps price, grade and
        // chance 0. Only the price table's length is checked, so the other two must be at least as
        // long.
        for (int i = 0; i < n && i < priceTable.Length; i++)
        {
            prices[i] = priceTable[i];
            qualities[i] = qualityTable[i];
            createPercents[i] = percentTable[i];
        }
        pictures = CatalogPictures.Load("Images/JemImages");
    }
}
