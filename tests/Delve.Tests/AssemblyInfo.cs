// Every game keeps its shared state in statics and exactly one host runs at a time, so the tests of the game
// run one by one, in the assembly's one default collection. A test class that never makes a host nor touches
// the game's statics may name one of the collections below; those run beside the default one.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]

namespace Delve.Tests;

/// <summary>
/// Tests that run the real desktop program in processes of its own. They run one at a time among themselves
/// (they share one X display, and each program wants its share of the machine), beside the game's tests.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ProgramRuns : ICollectionFixture<Window.SharedDisplay>
{
    public const string Name = "desktop program runs";
}

/// <summary>Tests that use no game host and no static of the game: the art's making and the local leaderboard file.</summary>
[CollectionDefinition(Name)]
public sealed class NoHost
{
    public const string Name = "no game host";
}

/// <summary>
/// The release packages, built and packed in a copy of the sources: slow (a minute or two a test), so they run
/// beside everything else, one at a time among themselves.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ReleasePackages : ICollectionFixture<Release.ReleaseWorkspace>
{
    public const string Name = "release packages";
}
