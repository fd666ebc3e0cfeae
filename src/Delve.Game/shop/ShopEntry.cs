namespace Delve;

/// <summary>
/// One entry of the shop's lists, as its template built it: the tile the shop tints (by the ore's grade or
/// by the menu), the picture on it and the caption (the count of an ore, the name of an item).
/// </summary>
public sealed class ShopEntry : Behaviour
{
    public Image tile = null!;
    public Image picture = null!;
    public Text caption = null!;
    /// <summary>The frame round the entry the player has chosen; hidden on the others.</summary>
    public GameObject? highlight;
    /// <summary>The "보유" chip of an item the player has bought; hidden on ores and items not owned.</summary>
    public GameObject? ownedMark;
}
