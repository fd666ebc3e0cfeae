using Microsoft.Xna.Framework.Graphics;

namespace Delve.Desktop;

/// <summary>
/// The developer check <c>--check-damage</c>: every frame, drawn as the game draws it (only where it changed
/// since the frame before, over what the back buffer still holds), is drawn a second time whole over a
/// colour no frame has, and the two pictures are compared byte for byte; once the frame is presented (only
/// its changed parts copied to the window), the window's own picture, read back from the X server, is
/// compared with the whole one too. The first pair that differs is written next to the log.
/// </summary>
internal sealed class DamageCheck(string folder)
{
    private uint[] _damaged = [], _whole = [];

    public int FramesCompared { get; private set; }
    public int FramesDiffering { get; private set; }
    public int FramesDrawnInPart { get; private set; }
    public int WindowsCompared { get; private set; }

    /// <summary>Where the first difference was: the frame, a pixel, and the two pictures written.</summary>
    public string? FirstDifference { get; private set; }

    /// <summary>After the frame was drawn as the game draws it: draws the same quads again whole and compares.</summary>
    public void AfterFrame(GraphicsDevice device, FrameSink sink, int frame)
    {
        CullingCheck.Read(device, ref _damaged);
        if (!sink.DrawnWhole) FramesDrawnInPart++;
        device.Clear(ClearOptions.Target, CullingCheck.Unwritten, 1, 0);
        sink.RedrawWhole();
        CullingCheck.Read(device, ref _whole);
        FramesCompared++;
        Differ(frame, _damaged, sink.DrawnWhole ? "drawn whole before" : "drawn where changed", device.PresentationParameters.BackBufferWidth);
    }

    /// <summary>After the frame was presented: the window must show the whole frame.</summary>
    public void AfterPresent(GraphicsDevice device, PartialPresent partial, int frame)
    {
        var pp = device.PresentationParameters;
        var window = partial.ReadWindow(pp.BackBufferWidth, pp.BackBufferHeight);
        if (window == null || _whole.Length != window.Length) return;
        WindowsCompared++;
        Differ(frame, window, "in the window", pp.BackBufferWidth);
    }

    /// <summary>The window refused a part of a frame: that counts as a difference.</summary>
    public void Refused(int frame)
    {
        FramesDiffering++;
        FirstDifference ??= $"frame {frame}: the window refused a part of the frame";
    }

    private void Differ(int frame, uint[] picture, string what, int width)
    {
        // The window has no alpha: only the colours are compared.
        int at = -1;
        for (int i = 0; i < picture.Length; i++)
            if (((picture[i] ^ _whole[i]) & 0x00FFFFFFu) != 0) { at = i; break; }
        if (at < 0) return;
        FramesDiffering++;
        if (FirstDifference != null) return;
        string whole = Path.Combine(folder, "damage-check-whole.png"), other = Path.Combine(folder, "damage-check-other.png");
        FirstDifference = $"frame {frame}, pixel ({at % width}, {at / width}): {_whole[at] & 0xFFFFFF:X6} drawn whole, {picture[at] & 0xFFFFFF:X6} {what}; pictures {whole} and {other}";
        CullingCheck.Write(whole, _whole, width);
        CullingCheck.Write(other, picture, width);
    }
}
