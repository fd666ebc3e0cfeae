namespace Delve.Platform;

/// <summary>
/// The clock of one host. Frame time is clamped (a stalled frame does not run a burst of physics), scaled by
/// <see cref="TimeScale"/>, and fed to a fixed-step accumulator of 0.02 s of scaled time.
/// </summary>
public sealed class GameTime
{
    public const float FixedStep = 0.02f;
    public const double MaxFrameTime = 1.0 / 3.0;

    // The accumulator counts in double; taking away the float 0.02f would leave 2e-8 s too much each second.
    private const double FixedStepExact = 0.02;

    private float _timeScale = 1f;
    internal double Accumulator;

    /// <summary>Game time per real time: 0 pauses. Kept in 0..100 (NaN counts as 0): an infinite scale
    /// would make the fixed-step loop of a frame endless.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value > 0 ? MathF.Min(value, MaxTimeScale) : 0;
    }

    public const float MaxTimeScale = 100f;

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedStep : (float)FrameDelta;
    public float UnscaledDeltaTime => (float)UnscaledFrameDelta;
    public float FixedDeltaTime => FixedStep;
    public float TimeSinceStart => (float)TimeExact;
    public float UnscaledTime => (float)RealtimeExact;
    public long FrameCount { get; internal set; }
    public long FixedStepCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    internal double FrameDelta;
    internal double UnscaledFrameDelta;
    internal double TimeExact;
    internal double RealtimeExact;

    /// <summary>Starts a frame of the given real length; returns the number of fixed steps it runs.</summary>
    internal int BeginFrame(double realDelta)
    {
        FrameCount++;
        UnscaledFrameDelta = Math.Clamp(realDelta, 0, MaxFrameTime);
        FrameDelta = UnscaledFrameDelta * _timeScale;
        RealtimeExact += UnscaledFrameDelta;
        TimeExact += FrameDelta;
        Accumulator += FrameDelta;
        int steps = 0;
        // The small tolerance keeps 60 frames of 1/60 s at exactly 50 steps despite rounding.
        while (Accumulator >= FixedStepExact - 1e-7)
        {
            Accumulator -= FixedStepExact;
            steps++;
        }
        if (Accumulator < 0) Accumulator = 0;
        return steps;
    }
}

/// <summary>The running host's clock, for game code.</summary>
public static class Time
{
    private static GameTime T => GameHost.Require().Time;
    public static float DeltaTime => T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float FixedDeltaTime => GameTime.FixedStep;
    public static float TimeSinceStart => T.TimeSinceStart;
    public static float UnscaledTime => T.UnscaledTime;
    public static long FrameCount => T.FrameCount;
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
}
