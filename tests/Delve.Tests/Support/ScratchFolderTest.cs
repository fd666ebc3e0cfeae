namespace Delve.Tests;

/// <summary>
/// A test class whose every test gets a folder of its own under the system's temporary folder (the data
/// folder of a program it runs, files it damages on purpose), made before the test and removed after it.
/// </summary>
public abstract class ScratchFolderTest : IDisposable
{
    /// <summary>The test's own folder; it exists when the test starts.</summary>
    protected readonly string _dir;

    /// <param name="name">Part of the folder's name, so a folder left behind says which tests made it.</param>
    protected ScratchFolderTest(string name)
    {
        _dir = Path.Combine(Path.GetTempPath(), $"delve-{name}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        // A program the test ran may still be letting go of a file: the folder is then left to the system.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
