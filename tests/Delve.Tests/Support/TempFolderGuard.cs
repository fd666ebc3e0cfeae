using System.Runtime.CompilerServices;

[assembly: AssemblyFixture(typeof(Delve.Tests.TempFolderGuard))]

namespace Delve.Tests;

/// <summary>
/// The tests' temporary folder is one of their own, made before the first test (TMPDIR points there, for the
/// tests and the programs they start). When the last test is done, anything named like a test's folder or
/// file ("delve-...") still in it fails the run, naming what was left; then the whole folder goes. So a test
/// that forgets its folder is caught here, whichever test it is, and the machine's temporary folder stays
/// clean even then.
/// </summary>
public sealed class TempFolderGuard : IDisposable
{
    private static readonly string Root = Path.Combine(Path.GetTempPath(), "delve-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Points the temporary folder at the tests' own before any code asks for it. The folder itself is made
    /// with the fixture, when tests run: merely listing the tests makes none.
    /// </summary>
    [ModuleInitializer]
    internal static void Redirect() => Environment.SetEnvironmentVariable("TMPDIR", Root);

    public TempFolderGuard() => Directory.CreateDirectory(Root);

    /// <summary>What the tests left behind, by name (the runtime's own pipes and sockets are not theirs).</summary>
    public static string[] LeftBehind() =>
        Directory.Exists(Root)
            ? Directory.GetFileSystemEntries(Root, "delve-*").Select(p => Path.GetFileName(p)!).Order().ToArray()
            : [];

    public void Dispose()
    {
        var left = LeftBehind();
        try { Directory.Delete(Root, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (left.Length > 0)
            throw new InvalidOperationException($"the tests left {left.Length} entries in the temporary folder: {string.Join(", ", left)}");
    }
}
