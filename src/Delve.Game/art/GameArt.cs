namespace Delve;

/// <summary>
/// Fills the resource folders with the game's pictures, tiles and sounds, all made in code. The order of the
/// items in each folder is the numbering the game's code relies on (ore by item code, pickaxe wear states,
/// tile kinds by index, sound effects by number).
/// </summary>
public static class GameArt
{
    /// <summary>Every folder and its items, in installation order.</summary>
    public static IReadOnlyList<(string Folder, object[] Items)> Folders => AllFolders.Value;

    private static readonly Lazy<(string, object[])[]> AllFolders = new(() =>
    [
        ("Images/JemImages", OreArt.Images),
        ("Images/Picks", ItemArt.Picks),
        ("Images/Accessory/HatImage", ItemArt.Hats),
        ("Images/Accessory/RingImage", ItemArt.Rings),
        ("Images/Accessory/PendantImage", ItemArt.Pendants),
        ("Images/Icons", IconArt.Icons),
        ("Images/Medals", IconArt.Medals),
        ("Images/Blocks/Blocks", BlockArt.BlockTiles),
        ("Images/Blocks/BrokenBlocks", BlockArt.BrokenTiles),
        ("Images/Blocks/JemBlocks", OreArt.BlockTiles),
        ("Images/Blocks/JemLights", OreArt.LightTiles),
        ("Images/Blocks/MapBlocks", BlockArt.MapBlockTiles),
        ("Images/Blocks/SpecialDungeonBlocks", BlockArt.SpecialDungeonBlockTiles),
        ("Images/Blocks/BlockDetect", new object[] { BlockArt.BlockDetect }),
        ("Images/Lobby", LobbyArt.All),
        ("Sounds/SE", SoundArt.Effects),
        ("Sounds/BGM", MusicArt.Tracks),
    ]);

    public static void Install(ResourceStore store)
    {
        foreach (var (folder, items) in Folders) store.AddRange(folder, items);
    }
}
