/*
 * Packs the pixels to three bytes each, compresses them in memory, and only then creates the
 * target file and writes the signature and three chunks. Chunk frames each piece with its length
 * and a checksum, which Crc computes from a table built once for the class. A pixel span that is
 * too short is refused before anything touches the disk.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Delve.Desktop;

/// <summary>
/// Writes opaque RGB PNG files from frame pixels. Screenshots are always opaque, whatever alpha the frame's
/// blending left behind, so they look the same in every viewer.
/// </summary>
public static class PngWriter
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Pixels as 0xAABBGGRR, row-major from the top row.</summary>
    public static void Write(string path, int width, int height, ReadOnlySpan<uint> pixels)
    {
        if (pixels.Length < width * height) throw new ArgumentException("not enough pixels for the size");
        // A row is one filter byte plus three bytes a pixel: 2 by 2 pixels take (2 * 3 + 1) * 2 =
        // 14 bytes.
        var raw = new byte[(width * 3 + 1) * height];
        int o = 0;
        for (int y = 0; y < height; y++)
        {
            raw[o++] = 0; // filter: none
            for (int x = 0; x < width; x++)
            {
                uint p = pixels[y * width + x];
                // Red is the lowest byte, so the shifts give R, G, B; alpha in the top byte is
                // dropped.
                raw[o++] = (byte)p;
                raw[o++] = (byte)(p >> 8);
                raw[o++] = (byte)(p >> 16);
            }
        }
        using var compressed = new MemoryStream();
        // The stream must be closed before the length is read below, because closing it writes the
        // last compressed bytes.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);

        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var f = File.Create(path);
        f.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bits per channel
        ihdr[9] = 2; // colour type: RGB
        Chunk(f, "IHDR", ihdr);
        // GetBuffer gives the whole backing array, which can be longer than what was written,
        // hence the slice.
        Chunk(f, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        Chunk(f, "IEND", []);
    }

    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers type and data but not the length; the running value is carried from
        // one to the other and inverted once at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, head[4..]), data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
