[assembly: AssemblyFixture(typeof(Delve.Tests.Data.FreshSave))]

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

    /// <summary>
    /// A whole save as the game writes it (every member, the new game's values, saved at <see cref="Noon"/>)
    /// with the members of each of <paramref name="members"/> (JSON object members, without the braces) put
    /// in their place in turn: the file a test edits, which still reads as whole.
    /// </summary>
    public static string Whole(params string[] members)
    {
        var o = System.Text.Json.Nodes.JsonNode.Parse(FreshSave.Text)!.AsObject();
        foreach (var part in members)
            foreach (var (key, value) in System.Text.Json.Nodes.JsonNode.Parse("{" + part + "}")!.AsObject().ToList())
            {
                if (!o.ContainsKey(key)) throw new ArgumentException($"'{key}' is no member of the save");
                o[key] = value?.DeepClone();
            }
        return o.ToJsonString();
    }

    /// <summary>A date well inside a month, so a day later is the same month.</summary>
    public static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0);
}

/// <summary>
/// The new game's save as the game writes it, made once before the first test runs: making it takes a host of
/// its own, and a host made while a test of another collection runs would reset that test's game under it.
/// </summary>
public sealed class FreshSave
{
    public static string Text { get; private set; } = "";

    public FreshSave()
    {
        using var scratch = new SaveGame.Folder();
        using (DelveGame.CreateHost(new HostOptions { DataPath = scratch.Path, WriteLogFile = false }))
        {
            GameData.FillTables();
            Text = System.Text.Encoding.UTF8.GetString(SaveFile.Serialize(new SaveData { savedDate = SaveGame.Noon.Ticks }));
        }
    }
}
