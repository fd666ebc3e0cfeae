namespace Delve;

/// <summary>
/// A hat, ring or pendant. <see cref="itemCode"/> numbers every accessory across the three kinds (hats 0..4,
/// rings 5..9, pendants 10..14); each kind also keeps its index within the kind.
/// </summary>
public abstract class Accessory
{
    // Read-only once made: the catalogue is shared by every screen.
    public readonly Sprite? sprite;
    public readonly int itemCode;
    public readonly long price;
    private readonly int index;

    /// <summary>The item's name in the current language.</summary>
    public string name => this switch
    {
        Hat => Texts.Get($"item.hat{index}"),
        Ring => Texts.Get($"item.ring{index}"),
        _ => Texts.Get($"item.pendant{index}"),
    };

    /// <summary>Hat: damage reduction; ring: extra sale fraction; pendant: most extra ores (whole).</summary>
    public readonly float forcePercent;

    /// <summary>Entry <paramref name="index"/> of its kind; <paramref name="codeOffset"/> counts the accessories of the kinds before it.</summary>
    private protected Accessory(AccessoryKind kind, int index, int codeOffset)
    {
        kind.Init();
        itemCode = index + codeOffset;
        this.index = index;
        price = kind.prices[index];
        forcePercent = kind.forcePercents[index];
        sprite = CatalogPictures.At(kind.pictures, index);
    }
}

/// <summary>A hat: cuts monster damage when its effect fires.</summary>
public sealed class Hat : Accessory
{
    private static readonly AccessoryKind Kind = new(typeof(Hat), "Images/Accessory/HatImage", () => GameData.hatNum,
        [5000L, 20000L, 3000000L, 100000000L, 20000000000L],
        [0.05f, 0.1f, 0.2f, 0.5f, 0.8f]);

    public static Sprite? destroyedSprite => Kind.destroyedSprite;

    public readonly int hatItemCode;

    public Hat(int _itemCode) : base(Kind, _itemCode, 0) => hatItemCode = _itemCode;

}

/// <summary>A ring: pays extra on a sale when its effect fires.</summary>
public sealed class Ring : Accessory
{
    private static readonly AccessoryKind Kind = new(typeof(Ring), "Images/Accessory/RingImage", () => GameData.ringNum,
        [10000L, 50000L, 10000000L, 300000000L, 30000000000L],
        [0.1f, 0.2f, 0.5f, 1f, 2.5f]);

    public static Sprite? destroyedSprite => Kind.destroyedSprite;

    public readonly int ringItemCode;

    public Ring(int _itemCode) : base(Kind, _itemCode, GameData.hatNum) => ringItemCode = _itemCode;

}

/// <summary>A pendant: drops extra ores when its effect fires.</summary>
public sealed class Pendant : Accessory
{
    private static readonly AccessoryKind Kind = new(typeof(Pendant), "Images/Accessory/PendantImage", () => GameData.pendantNum,
        [20000L, 80000L, 20000000L, 500000000L, 50000000000L],
        [2f, 3f, 4f, 6f, 9f]);

    public static Sprite? destroyedSprite => Kind.destroyedSprite;

    public readonly int pendantItemCode;

    public Pendant(int _itemCode) : base(Kind, _itemCode, GameData.hatNum + GameData.ringNum) => pendantItemCode = _itemCode;

}

/// <summary>
/// One kind of accessory's shared columns: its pictures (the one after the last item is the destroyed
/// picture), prices and strengths, sized to the kind's count. Built by the kind's first entry and
/// forgotten when a new host starts, as the pictures belong to the host.
/// </summary>
internal sealed class AccessoryKind
{
    private readonly string folder;
    private readonly Func<int> count;
    private readonly long[] priceColumn;
    private readonly float[] forceColumn;

    public bool isInit;
    public Sprite? destroyedSprite;
    public long[] prices = [];
    public float[] forcePercents = [];
    public Sprite[] pictures = [];

    public AccessoryKind(Type owner, string folder, Func<int> count, long[] prices, float[] forces)
    {
        this.folder = folder;
        this.count = count;
        priceColumn = prices;
        forceColumn = forces;
        Statics.Register(owner, Reset);
    }

    /// <summary>Builds the columns unless the kind's first entry already did.</summary>
    public void Init()
    {
        if (isInit) return;
        isInit = true;
        int n = count();
        pictures = CatalogPictures.Load(folder);
        destroyedSprite = CatalogPictures.At(pictures, n);
        prices = CatalogColumns.Fill(n, priceColumn);
        forcePercents = CatalogColumns.Fill(n, forceColumn);
    }

    private void Reset()
    {
        isInit = false;
        destroyedSprite = null;
        prices = [];
        forcePercents = [];
        pictures = [];
    }
}
