/*
 * Turns a PNG screenshot into plain RGB bytes that tests can query pixel by pixel. Read walks the
 * file's chunks, gathers the compressed image data, inflates it and undoes each row's filter, with
 * Paeth as one of the predictors. The private constructor then wraps the finished array, which the
 * indexer reads by x and y from the top left.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Delve.Tests.Window;

/// <summary>A decoded 8-bit RGB or RGBA PNG, enough to judge a screenshot.</summary>
public sealed class PngImage
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] _rgb;

    private PngImage(int w, int h, byte[] rgb)
    {
        Width = w;
        Height = h;
        _rgb = rgb;
    }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 3;
            return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
        }
    }

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        Assert.True(data.Length > 8 && data[0] == 0x89 && data[1] == (byte)'P', $"{path} is not a PNG file");
        int pos = 8, w = 0, h = 0, colorType = 0;
        // Image data may be split over several IDAT chunks that form one zlib stream, so the
        // bodies are joined before inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                Assert.Equal(8, body[8]);
                colorType = body[9];
                Assert.True(colorType is 2 or 6, $"colour type {colorType} not handled");
                Assert.Equal(0, body[12]); // not interlaced
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // 12 is the 4-byte length, 4-byte type and 4-byte checksum around the body.
            pos += 12 + len;
        }
        int bpp = colorType == 6 ? 4 : 3, stride = w * bpp;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        // Each row is preceded by one filter byte: 2 RGB pixels make 7 bytes a row.
        var raw = new byte[(stride + 1) * h];
        z.ReadExactly(raw);

        var rgb = new byte[w * h * 3];
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            for (int x = 0; x < stride; x++)
            {
                // Left, above and above-left bytes, already unfiltered; beyond the image's edge
                // they count as 0.
                int a = x >= bpp ? line[x - bpp] : 0, b = prev[x], c = x >= bpp ? prev[x - bpp] : 0;
                int add = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad PNG filter {filter}"),
                };
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 gives 44.
                line[x] = (byte)(line[x] + add);
            }
            for (int x = 0; x < w; x++)
                for (int k = 0; k < 3; k++) rgb[(y * w + x) * 3 + k] = line[x * bpp + k];
            (prev, line) = (line, prev);
        }
        return new PngImage(w, h, rgb);
    }

    private static int Paeth(int a, int b, int c)
    {
        // With a = 10, b = 20, c = 15, p is 15 and c is nearest; ties prefer a, then b.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
