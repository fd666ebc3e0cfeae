namespace Delve;

/// <summary>
/// Picks a picture by its number in a resource folder. The folders are filled by the art code; a number the
/// folder does not hold gives no picture, so a catalog still builds while a folder is empty or short.
/// </summary>
internal static class CatalogPictures
{
    public static Sprite? At(Sprite[] pictures, int number) =>
        number >= 0 && number < pictures.Length ? pictures[number] : null;

    public static Sprite[] Load(string folder) =>
        GameHost.Current is null ? [] : Resources.LoadAll<Sprite>(folder);
}
