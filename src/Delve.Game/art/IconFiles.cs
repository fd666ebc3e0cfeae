namespace Delve;

/// <summary>
/// The icon in the files each system reads: a Windows .ico (16, 32 and 48 pixels as bitmaps, which every
/// reader takes, and 256 as PNG, as Windows stores its large icons), a macOS .icns (PNG entries from 16 to
/// 1024 pixels, the Retina doubles included) and plain PNGs for the Linux icon theme and the .desktop entry.
/// </summary>
public static class IconFiles
{
    public static readonly ImmutableArray<int> IcoSizes = [16, 32, 48, 256];

    /// <summary>The .icns entry types and the pixel size each holds (the "@2x" ones are the Retina doubles).</summary>
    public static readonly ImmutableArray<(string Type, int Size)> IcnsEntries =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512), ("ic10", 1024),
    ];

    /// <summary>The sizes of the hicolor icon theme written as delve-N.png.</summary>
    public static readonly ImmutableArray<int> PngSizes = [16, 32, 48, 64, 128, 256, 512];

    /// <summary>Writes delve.ico, delve.icns, delve-N.png and delve.png (256 pixels) into the folder; returns the paths.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        void Write(string name, byte[] bytes)
        {
            string path = Path.Combine(folder, name);
            File.WriteAllBytes(path, bytes);
            written.Add(path);
        }
        Write("delve.ico", Ico(IcoSizes.Select(AppIconArt.At)));
        Write("delve.icns", Icns(IcnsEntries.Select(e => (e.Type, AppIconArt.At(e.Size)))));
        foreach (int n in PngSizes) Write($"delve-{n}.png", Png(AppIconArt.At(n)));
        Write("delve.png", Png(AppIconArt.At(256)));
        return written;
    }

    public static byte[] Png(PixelCanvas c) => PngWriter.Encode(c.Width, c.Height, c.Pixels);

    /// <summary>
    /// An .ico of the pictures (square, at most 256 pixels): a directory of entries, then each picture, as a
    /// PNG when it is 256 pixels wide and as a 32-bit bitmap with its transparency mask otherwise.
    /// </summary>
    public static byte[] Ico(IEnumerable<PixelCanvas> pictures)
    {
        var images = pictures.Select(p =>
        {
            if (p.Width != p.Height || p.Width is < 1 or > 256) throw new ArgumentException($"an icon picture must be square and at most 256 pixels, not {p.Width}x{p.Height}");
            return (Picture: p, Data: p.Width == 256 ? Png(p) : Dib(p));
        }).ToList();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0); // reserved
        w.Write((ushort)1); // an icon, not a cursor
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (p, data) in images)
        {
            w.Write((byte)(p.Width == 256 ? 0 : p.Width)); // 0 stands for 256
            w.Write((byte)(p.Height == 256 ? 0 : p.Height));
            w.Write((byte)0);    // no palette
            w.Write((byte)0);    // reserved
            w.Write((ushort)1);  // colour planes
            w.Write((ushort)32); // bits per pixel
            w.Write(data.Length);
            w.Write(offset);
            offset += data.Length;
        }
        foreach (var (_, data) in images) w.Write(data);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>The bitmap form of an icon entry: a header, blue-green-red-alpha rows from the bottom up, then the 1-bit mask.</summary>
    private static byte[] Dib(PixelCanvas p)
    {
        int n = p.Width, maskStride = (n + 31) / 32 * 4;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(40);          // header size
        w.Write(n);
        w.Write(n * 2);       // the colour rows and the mask rows, as icons count them
        w.Write((ushort)1);   // planes
        w.Write((ushort)32);  // bits per pixel
        w.Write(0);           // no compression
        w.Write(n * n * 4 + maskStride * n);
        w.Write(0); w.Write(0); w.Write(0); w.Write(0);
        for (int y = n - 1; y >= 0; y--)
            for (int x = 0; x < n; x++)
            {
                uint px = p.Pixels[y * n + x]; // 0xAABBGGRR
                w.Write((byte)(px >> 16)); w.Write((byte)(px >> 8)); w.Write((byte)px); w.Write((byte)(px >> 24));
            }
        for (int y = n - 1; y >= 0; y--)
        {
            var row = new byte[maskStride];
            for (int x = 0; x < n; x++)
                if (p.Pixels[y * n + x] >> 24 == 0) row[x / 8] |= (byte)(0x80 >> (x % 8)); // set: transparent
            w.Write(row);
        }
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>An .icns: "icns" and the file's length, then each entry as its type, its length and its PNG, all lengths big-endian.</summary>
    public static byte[] Icns(IEnumerable<(string Type, PixelCanvas Picture)> entries)
    {
        var parts = entries.Select(e =>
        {
            if (e.Type.Length != 4) throw new ArgumentException($"an icns entry type has four letters, not '{e.Type}'");
            return (e.Type, Data: Png(e.Picture));
        }).ToList();
        using var ms = new MemoryStream();
        void Tag(string type, int length)
        {
            foreach (char ch in type) ms.WriteByte((byte)ch);
            ms.WriteByte((byte)(length >> 24)); ms.WriteByte((byte)(length >> 16));
            ms.WriteByte((byte)(length >> 8)); ms.WriteByte((byte)length);
        }
        Tag("icns", 8 + parts.Sum(p => 8 + p.Data.Length));
        foreach (var (type, data) in parts)
        {
            Tag(type, 8 + data.Length);
            ms.Write(data);
        }
        return ms.ToArray();
    }
}
