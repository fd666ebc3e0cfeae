/*
 * Hashes the art folders and the rendered sheet twice, first through the test's own references and
 * then by reflection in a separate load context, and expects equal strings. FreshLoad decides
 * which assemblies get a second copy. HashFolders reads both copies the same way, while HashSheet
 * needs only plain numbers and arrays. The context is unloaded after both comparisons, even when
 * one fails.
 */
using System.Reflection;
using System.Runtime.Loader;
using System.Security.Cryptography;
using Delve;

namespace Delve.Tests.Art;

/// <summary>
/// The art is made once per process and cached, so a second generation is made in a fresh load of the game's
/// assemblies, with fresh statics, and compared with the first pixel for pixel and sample for sample.
/// </summary>
[Collection(NoHost.Name)]
public class DeterminismTests
{
    private sealed class FreshLoad(string dir) : AssemblyLoadContext(isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name)
        {
            if (name.Name is "Delve.Game" or "Delve.Platform") return LoadFromAssemblyPath(Path.Combine(dir, name.Name + ".dll"));
            // Null hands the name to the default context, so framework types stay shared and casts
            // to string, uint[] or float[] work on objects from either copy.
            return null;
        }
    }

    /// <summary>A hash of every folder's names, pixels and samples, read by reflection so it works across load contexts.</summary>
    private static string HashFolders(IEnumerable<object> folders)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var f in folders)
        {
            var t = f.GetType();
            // Item1 and Item2 are fields of a value tuple; its element names do not exist at run
            // time.
            var name = (string)t.GetField("Item1")!.GetValue(f)!;
            var items = (IEnumerable<object>)t.GetField("Item2")!.GetValue(f)!;
            sha.AppendData(System.Text.Encoding.UTF8.GetBytes(name));
            foreach (var item in items)
            {
                var it = item.GetType();
                // The type is matched by name because the second copy's Tile is a different type
                // from the test's own.
                object? target = it.Name == "Tile" ? it.GetProperty("Sprite")!.GetValue(item) : item;
                var tt = target!.GetType();
                sha.AppendData(System.Text.Encoding.UTF8.GetBytes((string)tt.GetProperty("Name")!.GetValue(target)!));
                // An item without this property yields null and is skipped. Raw bytes are hashed,
                // so even a last-bit difference in a sample counts.
                if (tt.GetProperty("Pixels")?.GetValue(target) is uint[] px) sha.AppendData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(px.AsSpan()));
                if (tt.GetProperty("Samples")?.GetValue(target) is float[] smp) sha.AppendData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(smp.AsSpan()));
            }
        }
        return Convert.ToHexString(sha.GetHashAndReset());
    }

    /// <summary>
    /// The size is appended because the same pixels in a 2 x 8 and a 4 x 4 picture hash alike.
    /// </summary>
    private static string HashSheet(int w, int h, uint[] px) =>
        Convert.ToHexString(SHA256.HashData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(px.AsSpan()))) + $"{w}x{h}";

    [Fact]
    public void Two_generations_of_every_picture_and_sound_are_identical()
    {
        var first = HashFolders(GameArt.Folders.Select(f => (object)(f.Folder, f.Items)));
        var (w1, h1, px1) = ArtSheet.Render();
        var sheet1 = HashSheet(w1, h1, px1);

        var dir = Path.GetDirectoryName(typeof(GameArt).Assembly.Location)!;
        var ctx = new FreshLoad(dir);
        try
        {
            var game = ctx.LoadFromAssemblyName(new AssemblyName("Delve.Game"));
            // Were this the assembly already loaded, the cached art would be compared with itself
            // and always match.
            Assert.NotSame(typeof(GameArt).Assembly, game);
            var art = game.GetType("Delve.GameArt")!;
            var folders = (System.Collections.IEnumerable)art.GetProperty("Folders")!.GetValue(null)!;
            // Value tuples cannot be viewed as IEnumerable<object> by covariance, so Cast boxes
            // them one by one.
            var second = HashFolders(folders.Cast<object>());
            Assert.Equal(first, second);

            var render = game.GetType("Delve.ArtSheet")!.GetMethod("Render")!.Invoke(null, null)!;
            var rt = render.GetType();
            var sheet2 = HashSheet((int)rt.GetField("Item1")!.GetValue(render)!, (int)rt.GetField("Item2")!.GetValue(render)!, (uint[])rt.GetField("Item3")!.GetValue(render)!);
            Assert.Equal(sheet1, sheet2);
        }
        finally
        {
            ctx.Unload();
        }
    }
}
