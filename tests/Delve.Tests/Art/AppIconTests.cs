/*
 * Checks the icon drawings pixel by pixel, then parses the bytes of the .ico and .icns files by
 * hand and compares them with those drawings. AppIconArt.At supplies the picture for a size, and
 * IconFiles packs such pictures into a file. The .ico fields are read little-endian through U16
 * and U32, while the .icns and PNG fields are big-endian. The last test writes the files into a
 * temporary folder and removes it.
 */
using System.Buffers.Binary;
using System.Text;

namespace Delve.Tests.Art;

/// <summary>
/// The game's icon and its files: every size a system asks for, drawn on the pixel grid, and the .ico and
/// .icns read back as Windows and macOS read them.
/// </summary>
[Collection(NoHost.Name)]
public sealed class AppIconTests
{
    /// <summary>
    /// The eight bytes that open every PNG; both container tests look for them at the start of an
    /// embedded picture.
    /// </summary>
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    [Fact]
    public void Every_size_is_a_whole_pixel_enlargement_of_its_drawing_with_crisp_rounded_corners()
    {
        var small = AppIconArt.At(16);
        var large = AppIconArt.At(32);
        foreach (int n in AppIconArt.Sizes)
        {
            var icon = AppIconArt.At(n);
            Assert.Equal((n, n), (icon.Width, icon.Height));
            // Multiples of 32 are enlarged from the 32-pixel drawing, the rest from the 16-pixel
            // one: 256 gives k = 8 from large, 48 gives k = 3 from small. Dividing by k maps each
            // k by k block to one source pixel, so at 48 the columns 3 to 5 all come from column
            // 1.
            var (from, k) = n % 32 == 0 ? (large, n / 32) : (small, n / 16);
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                    Assert.True(icon.Get(x, y) == from.Get(x / k, y / k), $"size {n}: pixel ({x}, {y}) is not its drawing's ({x / k}, {y / k})");
            // Pixel art: no half-transparent edge pixels for a system to blur, the corners cut round, the middle solid.
            Assert.All(icon.Pixels, p => Assert.True(p >> 24 is 0 or 255, $"size {n}: a half-transparent pixel {p:x8}"));
            foreach (var (x, y) in new[] { (0, 0), (n - 1, 0), (0, n - 1), (n - 1, n - 1) }) Assert.False(icon.IsSet(x, y), $"size {n}: corner ({x}, {y}) is not cut");
            Assert.True(icon.IsSet(n / 2, 0) && icon.IsSet(0, n / 2) && icon.IsSet(n / 2, n / 2), $"size {n}: the frame or the middle is missing");
            // The transparent value of the cut corners counts as one of the eight.
            Assert.True(icon.Pixels.Distinct().Count() >= 8, $"size {n}: only {icon.Pixels.Distinct().Count()} colours");
        }
        // Done after the loop, because large is the reference for the sizes compared there. Pixel
        // 0 is a cut corner, so a fresh picture must have 0 in it.
        large.Pixels[0] = 0xFFFFFFFF; // the caller's copy: changing it leaves the icon alone
        Assert.Equal(0u, AppIconArt.At(32).Pixels[0]);
    }

    /// <summary>
    /// 8, 24 and 40 are not multiples of 16. 0 does divide evenly, so it needs a refusal of its
    /// own.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(24)]
    [InlineData(40)]
    public void Sizes_off_the_pixel_grid_are_refused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => AppIconArt.At(size));

    [Fact]
    public void The_ico_holds_bitmaps_of_16_32_and_48_and_a_png_of_256_as_windows_reads_them()
    {
        var ico = IconFiles.Ico(IconFiles.IcoSizes.Select(AppIconArt.At));
        // The header: a reserved 0, type 1 for an icon, and the number of pictures.
        Assert.Equal([0, 1, 4], new[] { U16(ico, 0), U16(ico, 2), U16(ico, 4) });
        // The 6-byte header and four 16-byte directory entries put the first picture at byte 70.
        int end = 6 + 16 * 4;
        for (int i = 0; i < 4; i++)
        {
            int e = 6 + 16 * i, n = IconFiles.IcoSizes[i];
            // Width and height have one byte each, which cannot hold 256; the format writes that
            // size as 0.
            Assert.Equal(n == 256 ? 0 : n, ico[e]);
            Assert.Equal(n == 256 ? 0 : n, ico[e + 1]);
            // One colour plane and 32 bits per pixel.
            Assert.Equal((1, 32), (U16(ico, e + 4), U16(ico, e + 6)));
            int size = (int)U32(ico, e + 8), offset = (int)U32(ico, e + 12);
            Assert.Equal(end, offset); // the pictures follow the directory one after another
            end = offset + size;
            var data = ico.AsSpan(offset, size);
            var expected = AppIconArt.At(n);
            if (n == 256)
            {
                Assert.True(data.StartsWith(PngSignature), "the 256-pixel picture is not a PNG");
                // The signature takes 8 bytes and the first chunk's length and type 8 more, so the
                // width is at 16 and the height at 20.
                Assert.Equal((256, 256), (BinaryPrimitives.ReadInt32BigEndian(data[16..]), BinaryPrimitives.ReadInt32BigEndian(data[20..])));
                continue;
            }
            // A bitmap: its header, the colour rows from the bottom up in blue-green-red-alpha, the 1-bit mask.
            Assert.Equal((40u, (uint)n, (uint)(2 * n)), (U32(ico, offset), U32(ico, offset + 4), U32(ico, offset + 8)));
            Assert.Equal(32, U16(ico, offset + 14));
            // A mask row has one bit per pixel, padded to whole groups of 4 bytes: 4 bytes for 16
            // and 32 pixels, 8 for 48.
            int maskStride = (n + 31) / 32 * 4;
            Assert.Equal(40 + n * n * 4 + maskStride * n, size);
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    // Rows are stored bottom up, so y = 0 is the last one in the file.
                    int at = offset + 40 + ((n - 1 - y) * n + x) * 4;
                    uint want = expected.Get(x, y);
                    // The file has blue first, while the drawing's values have red in the lowest
                    // byte, so bytes 0 and 2 trade places before the comparison.
                    uint got = (uint)(ico[at + 2] | ico[at + 1] << 8 | ico[at] << 16 | ico[at + 3] << 24);
                    Assert.True(want == got, $"size {n}: pixel ({x}, {y}) is {got:x8}, not {want:x8}");
                    // The leftmost pixel is the highest bit: x = 10 is bit 0x20 of byte 1. A set
                    // bit marks a transparent pixel, hence the negation below.
                    bool masked = (ico[offset + 40 + n * n * 4 + (n - 1 - y) * maskStride + x / 8] & (0x80 >> (x % 8))) != 0;
                    Assert.Equal(!expected.IsSet(x, y), masked);
                }
        }
        // No bytes may follow the last picture.
        Assert.Equal(ico.Length, end);
    }

    [Fact]
    public void The_icns_holds_a_png_of_every_size_macos_asks_for_including_the_retina_doubles()
    {
        var icns = IconFiles.Icns(IconFiles.IcnsEntries.Select(e => (e.Type, AppIconArt.At(e.Size))));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // The length in the header covers the whole file, its own 8 bytes included.
        Assert.Equal((uint)icns.Length, BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var found = new List<(string, int)>();
        // Entries differ in size, so the step is each entry's own length, which includes its
        // 8-byte type and length fields; the picture is therefore length - 8 bytes long.
        for (int at = 8; at < icns.Length;)
        {
            string type = Encoding.ASCII.GetString(icns, at, 4);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            var png = icns.AsSpan(at + 8, length - 8);
            Assert.True(png.StartsWith(PngSignature), $"entry {type} is not a PNG");
            int w = BinaryPrimitives.ReadInt32BigEndian(png[16..]), h = BinaryPrimitives.ReadInt32BigEndian(png[20..]);
            Assert.Equal(w, h);
            found.Add((type, w));
            at += length;
        }
        // 16 to 1024 pixels: icp4 16, icp5 32, icp6 64, ic07 128, ic08 256, ic09 512, and the doubles ic11 to ic14 and ic10.
        Assert.Equal([("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512), ("ic10", 1024)], found);
        // An entry type must have four characters, and 512 pixels is more than an .ico directory
        // entry can express.
        Assert.Throws<ArgumentException>(() => IconFiles.Icns([("ic7", AppIconArt.At(128))]));
        Assert.Throws<ArgumentException>(() => IconFiles.Ico([AppIconArt.At(512)]));
    }

    [Fact]
    public void The_icon_files_are_written_into_a_folder_for_the_packages()
    {
        string dir = Path.Combine(Path.GetTempPath(), "delve-icons-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Neither the folder nor its icons subfolder exists yet, so WriteAll has to create
            // both.
            var written = IconFiles.WriteAll(Path.Combine(dir, "icons"));
            var names = written.Select(Path.GetFileName).ToHashSet();
            // Superset allows further files; only the absence of one of these fails.
            Assert.Superset(new HashSet<string?> { "delve.ico", "delve.icns", "delve.png", "delve-16.png", "delve-48.png", "delve-256.png", "delve-512.png" }, names);
            Assert.All(written, p => Assert.True(new FileInfo(p).Length > 100, $"{p} is nearly empty"));
            Assert.Equal(IconFiles.Png(AppIconArt.At(48)), File.ReadAllBytes(Path.Combine(dir, "icons", "delve-48.png")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));
    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));
}
