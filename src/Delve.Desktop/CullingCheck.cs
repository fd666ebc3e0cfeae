using Microsoft.Xna.Framework.Graphics;

namespace Delve.Desktop;

/// <summary>
/// The developer check <c>--check-culling</c>: every frame is drawn twice into the back buffer, first with
/// every quad blended in the order sent, then as the game draws it (hidden quads left out, occluders drawn
/// unblended), and the two pictures are compared byte for byte. The first pair that differs is written
/// next to the log, so the quad that went missing can be found.
/// </summary>
public sealed class CullingCheck(string folder)
{
    private uint[] _reference = [], _culled = [];

    public int FramesCompared { get; private set; }
    public int FramesDiffering { get; private set; }

    /// <summary>Where the first difference was: the frame, a pixel, and the two pictures written.</summary>
    public string? FirstDifference { get; private set; }

    /// <summary>Draws the frame without culling and keeps its picture.</summary>
    public void DrawReference(GraphicsDevice device, FrameSink sink, Action render)
    {
        sink.Culling = false;
        try { render(); }
        finally { sink.Culling = true; }
        Read(device, ref _reference);
        // The culled frame is drawn over this picture: a colour no frame has shows any pixel it leaves unwritten.
        device.Clear(ClearOptions.Target, Unwritten, 1, 0);
    }

    internal static readonly Microsoft.Xna.Framework.Color Unwritten = new(255, 0, 255, 77);

    /// <summary>Compares the frame the game drew over the reference with it.</summary>
    public void Compare(GraphicsDevice device, int frame)
    {
        Read(device, ref _culled);
        FramesCompared++;
        if (_culled.AsSpan().SequenceEqual(_reference)) return;
        FramesDiffering++;
        if (FirstDifference != null) return;
        int width = device.PresentationParameters.BackBufferWidth;
        int at = _culled.AsSpan().CommonPrefixLength(_reference);
        string reference = Path.Combine(folder, "culling-check-reference.png"), culled = Path.Combine(folder, "culling-check-culled.png");
        FirstDifference = $"frame {frame}, pixel ({at % width}, {at / width}): {_reference[at]:X8} without culling, {_culled[at]:X8} with; pictures {reference} and {culled}";
        Write(reference, _reference, width);
        Write(culled, _culled, width);
    }

    /// <summary>The back buffer's pixels, into an array kept from frame to frame.</summary>
    internal static void Read(GraphicsDevice device, ref uint[] pixels)
    {
        var pp = device.PresentationParameters;
        int n = pp.BackBufferWidth * pp.BackBufferHeight;
        if (pixels.Length != n) pixels = new uint[n];
        device.GetBackBufferData(pixels);
    }

    /// <summary>A picture as an opaque PNG, for looking at a difference.</summary>
    internal static void Write(string path, uint[] pixels, int width)
    {
        var opaque = (uint[])pixels.Clone();
        for (int i = 0; i < opaque.Length; i++) opaque[i] |= 0xFF000000u;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Delve.PngWriter.Write(path, width, opaque.Length / width, opaque);
    }
}
