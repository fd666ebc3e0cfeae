using Delve.Platform;

namespace Delve.Desktop;

/// <summary>One change of the left mouse button as the window system reported it, in window pixels from the top left.</summary>
public readonly record struct MouseButtonEvent(bool Down, int X, int Y);

public static class PointerFeed
{
    /// <summary>
    /// The pointer for one frame: the button's own presses and releases since the last frame in order, so a
    /// click quicker than a frame still goes down and up (the input state latches both edges), then the
    /// polled position. With no event this frame the polled button decides, which also heals a lost event.
    /// Window pixels (origin top left) become drawing-area pixels with the origin at the lower left.
    /// </summary>
    public static void Apply(InputState input, IReadOnlyList<MouseButtonEvent> events, int x, int y, bool held, int screenHeight)
    {
        foreach (var e in events)
            input.SetPointer(new System.Numerics.Vector2(e.X, screenHeight - 1 - e.Y), e.Down);
        if (events.Count > 0) held = events[^1].Down;
        input.SetPointer(new System.Numerics.Vector2(x, screenHeight - 1 - y), held);
    }
}
