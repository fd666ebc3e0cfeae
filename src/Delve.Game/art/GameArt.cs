namespace Delve;

/// <summary>
/// Fills the resource folders with the game's pictures, tiles and sounds, all made in code. The order of the
/// items in each folder is the numbering the game's code relies on (ore by item code, pickaxe wear states,
/// tile kinds by index, sound effects by number).
/// </summary>
public static class GameArt
{
    /// <summary>Every folder and its items, in installation order (waits for any still being made).</summary>
    public static ImmutableArray<(string Folder, ImmutableArray<object> Items)> Folders => AllFolders.Value;

    /// <summary>
    /// Starts making every folder's pictures and sounds on worker threads, side by side, and returns at
    /// once: the window calls it first thing, so the art is made while the window and its graphics device
    /// open. Each kind of art is made by its own seeded code, so the pictures are the same whichever thread
    /// makes them.
    /// </summary>
    public static void Prepare() => _ = Started.Value;

    private static readonly Lazy<(string Folder, Task<object[]> Items)[]> Started = new(() =>
    {
        // The music first: its clips only announce their lengths and start their own work, the lobby's piece first.
        _ = MusicArt.Tracks;
        return
        [
            ("Images/JemImages", Make(() => [.. OreArt.Images])),
            ("Images/Picks", Make(() => [.. ItemArt.Picks])),
            ("Images/Accessory/HatImage", Make(() => [.. ItemArt.Hats])),
            ("Images/Accessory/RingImage", Make(() => [.. ItemArt.Rings])),
            ("Images/Accessory/PendantImage", Make(() => [.. ItemArt.Pendants])),
            ("Images/Icons", Make(() => [.. IconArt.Icons])),
            ("Images/Medals", Make(() => [.. IconArt.Medals])),
            ("Images/Blocks/Blocks", Make(() => [.. BlockArt.BlockTiles])),
            ("Images/Blocks/BrokenBlocks", Make(() => [.. BlockArt.BrokenTiles])),
            ("Images/Blocks/JemBlocks", Make(() => [.. OreArt.BlockTiles])),
            ("Images/Blocks/JemLights", Make(() => [.. OreArt.LightTiles])),
            ("Images/Blocks/MapBlocks", Make(() => [.. BlockArt.MapBlockTiles])),
            ("Images/Blocks/SpecialDungeonBlocks", Make(() => [.. BlockArt.SpecialDungeonBlockTiles])),
            ("Images/Blocks/BlockDetect", Make(() => new object[] { BlockArt.BlockDetect })),
            ("Images/Lobby", Make(() => [.. LobbyArt.All])),
            ("Sounds/SE", Make(() => [.. SoundArt.Effects])),
            ("Sounds/BGM", Make(() => [.. MusicArt.Tracks])),
        ];
    });

    private static Task<object[]> Make(Func<object[]> make) => Task.Run(make);

    private static readonly Lazy<ImmutableArray<(string, ImmutableArray<object>)>> AllFolders = new(() =>
        [.. Started.Value.Select(f => (f.Folder, ArtViews.ReadOnly(f.Items.GetAwaiter().GetResult())))]);

    public static void Install(ResourceStore store)
    {
        foreach (var (folder, items) in Folders) store.AddRange(folder, items);
    }
}
