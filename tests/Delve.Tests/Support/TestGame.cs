namespace Delve.Tests;

/// <summary>
/// A game for one test: a fresh temporary data folder, a fixed seed, the real scenes, driven headless.
/// Dispose removes the folder.
/// </summary>
public sealed class TestGame : GameHarness
{
    /// <summary>Starts the game in the lobby.</summary>
    public static TestGame Start(ulong seed = 1, int width = 1280, int height = 720) =>
        Starting(new TestGame(), g => g.Boot(seed, width: width, height: height, writeLog: true));

    /// <summary>A bare host with no scenes, for tests of the engine itself; the builder makes scene 0.</summary>
    public static TestGame Bare(Action buildScene, ulong seed = 1) =>
        Starting(new TestGame(), g => g.BootBare(buildScene, seed));
}
