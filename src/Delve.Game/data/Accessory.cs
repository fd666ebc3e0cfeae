namespace Delve;

/// <summary>
/// A hat, ring or pendant. <see cref="itemCode"/> numbers every accessory across the three kinds (hats 0..4,
/// rings 5..9, pendants 10..14); each kind also keeps its index within the kind.
/// </summary>
public abstract class Accessory
{
    public Sprite? sprite;
    public int itemCode;
    public long price;
    public string name = "";

    /// <summary>Hat: damage reduction; ring: extra sale fraction; pendant: most extra ores (whole).</summary>
    public float forcePercent;
}

/// <summary>A hat: cuts monster damage when its effect fires.</summary>
public sealed class Hat : Accessory
{
    public static Sprite? destroyedSprite;
    private static bool isInit;
    private static long[] prices = [];
    private static string[] names = [];
    private static float[] forcePercents = [];
    private static Sprite[] pictures = [];

    static Hat() => Statics.Register(typeof(Hat), () =>
    {
        destroyedSprite = null; isInit = false; prices = []; names = []; forcePercents = []; pictures = [];
    });

    public int hatItemCode;

    public Hat(int _itemCode)
    {
        if (!isInit) Init();
        hatItemCode = _itemCode;
        itemCode = _itemCode;
        name = names[_itemCode];
        price = prices[_itemCode];
        forcePercent = forcePercents[_itemCode];
        sprite = CatalogPictures.At(pictures, _itemCode);
    }

    public static void Init()
    {
        isInit = true;
        pictures = CatalogPictures.Load("Images/Accessory/HatImage");
        destroyedSprite = CatalogPictures.At(pictures, SaveScript.hatNum);
        names = AccessoryTable.Fill(SaveScript.hatNum, ["나무 모자", "돌 모자", "철 모자", "금 모자", "다이아 모자"]);
        prices = AccessoryTable.Fill(SaveScript.hatNum, [5000L, 20000L, 3000000L, 100000000L, 20000000000L]);
        forcePercents = AccessoryTable.Fill(SaveScript.hatNum, [0.05f, 0.1f, 0.2f, 0.5f, 0.8f]);
    }
}

/// <summary>A ring: pays extra on a sale when its effect fires.</summary>
public sealed class Ring : Accessory
{
    public static Sprite? destroyedSprite;
    private static bool isInit;
    private static long[] prices = [];
    private static string[] names = [];
    private static float[] forcePercents = [];
    private static Sprite[] pictures = [];

    static Ring() => Statics.Register(typeof(Ring), () =>
    {
        destroyedSprite = null; isInit = false; prices = []; names = []; forcePercents = []; pictures = [];
    });

    public int ringItemCode;

    public Ring(int _itemCode)
    {
        if (!isInit) Init();
        ringItemCode = _itemCode;
        itemCode = _itemCode + SaveScript.hatNum;
        name = names[_itemCode];
        price = prices[_itemCode];
        forcePercent = forcePercents[_itemCode];
        sprite = CatalogPictures.At(pictures, _itemCode);
    }

    public static void Init()
    {
        isInit = true;
        pictures = CatalogPictures.Load("Images/Accessory/RingImage");
        destroyedSprite = CatalogPictures.At(pictures, SaveScript.RingNum);
        names = AccessoryTable.Fill(SaveScript.RingNum, ["나무 반지", "돌 반지", "철 반지", "금 반지", "다이아 반지"]);
        prices = AccessoryTable.Fill(SaveScript.RingNum, [10000L, 50000L, 10000000L, 300000000L, 30000000000L]);
        forcePercents = AccessoryTable.Fill(SaveScript.RingNum, [0.1f, 0.2f, 0.5f, 1f, 2.5f]);
    }
}

/// <summary>A pendant: drops extra ores when its effect fires.</summary>
public sealed class Pendant : Accessory
{
    public static Sprite? destroyedSprite;
    private static bool isInit;
    private static long[] prices = [];
    private static string[] names = [];
    private static float[] forcePercents = [];
    private static Sprite[] pictures = [];

    static Pendant() => Statics.Register(typeof(Pendant), () =>
    {
        destroyedSprite = null; isInit = false; prices = []; names = []; forcePercents = []; pictures = [];
    });

    public int pendentItemCode;

    public Pendant(int _itemCode)
    {
        if (!isInit) Init();
        pendentItemCode = _itemCode;
        itemCode = _itemCode + SaveScript.hatNum + SaveScript.RingNum;
        name = names[_itemCode];
        price = prices[_itemCode];
        forcePercent = forcePercents[_itemCode];
        sprite = CatalogPictures.At(pictures, _itemCode);
    }

    public static void Init()
    {
        isInit = true;
        pictures = CatalogPictures.Load("Images/Accessory/PendantImage");
        destroyedSprite = CatalogPictures.At(pictures, SaveScript.PendantNum);
        names = AccessoryTable.Fill(SaveScript.PendantNum, ["나무 목걸이", "돌 목걸이", "철 목걸이", "금 목걸이", "다이아 목걸이"]);
        prices = AccessoryTable.Fill(SaveScript.PendantNum, [20000L, 80000L, 20000000L, 500000000L, 50000000000L]);
        forcePercents = AccessoryTable.Fill(SaveScript.PendantNum, [2f, 3f, 4f, 6f, 9f]);
    }
}

/// <summary>Copies a kind's value column into an array of the kind's count.</summary>
internal static class AccessoryTable
{
    public static T[] Fill<T>(int count, T[] values)
    {
        var a = new T[count];
        Array.Copy(values, a, Math.Min(count, values.Length));
        return a;
    }
}
