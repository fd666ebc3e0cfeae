/*
 * Checks the PNG encoder and the art sheet by decoding their output here. ReadPng walks the
 * chunks, joins and inflates the IDAT data, and returns scanlines of one filter byte plus four
 * bytes per pixel. It checks chunks with PngWriter.Crc32 itself, so the test that pins that
 * function to a known value is what gives those checks their weight.
 */
using System.IO.Compression;
using Delve;

namespace Delve.Tests.Art;

[Collection(NoHost.Name)]
public class ArtSheetTests
{
    /// <summary>Reads a PNG back chunk by chunk, checking every CRC, and returns its size and raw scanlines.</summary>
    private static (int W, int H, byte[] Raw) ReadPng(byte[] file)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, file[..8]);
        int at = 8, w = 0, h = 0;
        using var idat = new MemoryStream();
        bool ended = false;
        while (at < file.Length)
        {
            int len = (file[at] << 24) | (file[at + 1] << 16) | (file[at + 2] << 8) | file[at + 3];
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            // The CRC covers the type and the data but not the length field, hence 4 + len bytes
            // starting at the type.
            var body = file.AsSpan(at + 4, 4 + len);
            uint crc = (uint)((file[at + 8 + len] << 24) | (file[at + 9 + len] << 16) | (file[at + 10 + len] << 8) | file[at + 11 + len]);
            Assert.Equal(crc, PngWriter.Crc32(body));
            var data = file.AsSpan(at + 8, len);
            if (type == "IHDR")
            {
                w = (data[0] << 24) | (data[1] << 16) | (data[2] << 8) | data[3];
                h = (data[4] << 24) | (data[5] << 16) | (data[6] << 8) | data[7];
                // Eight bits per channel and colour type 6 (RGBA) give the four bytes per pixel
                // that the length checks count on.
                Assert.Equal(8, data[8]);
                Assert.Equal(6, data[9]);
            }
            // One zlib stream may be split across several IDAT chunks, so they are joined before
            // inflating.
            if (type == "IDAT") idat.Write(data);
            if (type == "IEND") ended = true;
            at += 12 + len;
        }
        Assert.True(ended, "no IEND chunk");
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return (w, h, raw.ToArray());
    }

    [Fact]
    public void The_crc_is_the_standard_one()
    {
        // the check value every CRC-32 implementation publishes
        Assert.Equal(0xCBF43926u, PngWriter.Crc32("123456789"u8));
    }

    [Fact]
    public void A_png_round_trips_its_pixels()
    {
        // Red is the low byte. The last pixel has four different bytes (R 4, G 3, B 2, A 1), so
        // swapped channels would show.
        uint[] px = [0xFF0000FFu, 0x8000FF00u, 0x00000000u, 0xFFFFFFFFu, 0xFF123456u, 0x01020304u];
        var (w, h, raw) = ReadPng(PngWriter.Encode(3, 2, px));
        Assert.Equal((3, 2), (w, h));
        Assert.Equal(2 * (1 + 3 * 4), raw.Length);
        for (int y = 0; y < 2; y++)
        {
            // Filter type 0 leaves the row's bytes as plain pixel values, so they can be compared
            // without undoing a filter.
            Assert.Equal(0, raw[y * 13]);
            for (int x = 0; x < 3; x++)
            {
                uint p = px[y * 3 + x];
                var o = y * 13 + 1 + x * 4;
                Assert.Equal(p, (uint)(raw[o] | raw[o + 1] << 8 | raw[o + 2] << 16 | raw[o + 3] << 24));
            }
        }
    }

    [Fact]
    public void The_art_sheet_is_a_readable_png_of_the_whole_set()
    {
        // The program's --art-sheet option writes one to look at; the test's own copy goes when it is read.
        var path = Path.Combine(Path.GetTempPath(), "delve-art-sheet-" + Guid.NewGuid().ToString("N") + ".png");
        byte[] png;
        // File.Delete accepts a missing file, so a Write that fails early still reports its own
        // exception.
        try
        {
            ArtSheet.Write(path);
            png = File.ReadAllBytes(path);
        }
        finally { File.Delete(path); }
        var (w, h, raw) = ReadPng(png);
        Assert.True(w >= 1000 && h >= 1000, $"sheet is only {w} x {h}");
        Assert.Equal(h * (1 + w * 4), raw.Length);
        Assert.NotEmpty(ArtSheet.AnimationRows());
        Assert.All(ArtSheet.AnimationRows(), row => Assert.NotEmpty(row.Frames));
    }
}
