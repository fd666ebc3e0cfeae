namespace Delve.Platform;

/// <summary>
/// Asset folders by path ("Images/JemImages", "Sounds/SE", ...), each holding its items in a fixed order.
/// The game's art code fills them at start-up; loading returns the items of one kind in that order.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, List<object>> _folders = new(StringComparer.Ordinal);

    public void AddRange(string folder, IEnumerable<object> items) => Folder(folder).AddRange(items);

    public void Replace(string folder, IEnumerable<object> items)
    {
        var f = Folder(folder);
        f.Clear();
        f.AddRange(items);
    }

    private List<object> Folder(string folder)
    {
        if (!_folders.TryGetValue(folder, out var list)) _folders[folder] = list = new List<object>();
        return list;
    }

    /// <summary>Every item of kind T in the folder, in its order; an unknown folder is empty.</summary>
    public T[] LoadAll<T>(string folder) where T : class =>
        _folders.TryGetValue(folder, out var list) ? list.OfType<T>().ToArray() : Array.Empty<T>();

    public IEnumerable<string> FolderNames => _folders.Keys;
}

/// <summary>The running host's resource folders, for game code.</summary>
public static class Resources
{
    public static T[] LoadAll<T>(string folder) where T : class => GameHost.Require().Resources.LoadAll<T>(folder);
}
