using System.Runtime.InteropServices;

namespace Delve;

/// <summary>
/// The art's made pictures, tiles and clips are handed out read-only: every screen shares one set, and none
/// may write into it. The view wraps the made array without copying it (nothing writes the array once made),
/// so reading a frame costs what it did.
/// </summary>
internal static class ArtViews
{
    public static ImmutableArray<T> ReadOnly<T>(T[] made) => ImmutableCollectionsMarshal.AsImmutableArray(made);
}
