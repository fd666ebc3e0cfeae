namespace Delve.Tests.Data;

/// <summary>
/// The real game started in the lobby on a given data folder with the local clock held at a given time, so
/// the time away between two starts is exact. Dispose keeps the folder (a test starts the game again on it);
/// <see cref="Folder"/> removes it at the end.
/// </summary>
public sealed class SaveGame : GameHarness
{
    public DateTime Now { get; set; }

    public SaveGame(string dataPath, DateTime now, ulong seed = 1) : base(dataPath)
    {
        Now = now;
        Boot(seed, configure: _ => GameData.LocalNow = () => Now);
    }

    /// <summary>A fresh data folder, removed on dispose.</summary>
    public sealed class Folder : IDisposable
    {
        public string Path { get; } = NewDataPath();
        public Folder() => Directory.CreateDirectory(Path);
        public string Save => System.IO.Path.Combine(Path, "SaveData.json");
        public string Backup => Save + ".bak";
        public string[] Corrupt => Directory.GetFiles(Path, "*.corrupt-*");

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>A date well inside a month, so a day later is the same month.</summary>
    public static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0);
}
