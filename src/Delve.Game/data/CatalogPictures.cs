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

/// <summary>Copies a catalog's value column into an array of the catalog's count.</summary>
internal static class CatalogColumns
{
    public static T[] Fill<T>(int count, T[] values)
    {
        var a = new T[count];
        Array.Copy(values, a, Math.Min(count, values.Length));
        return a;
    }
}
