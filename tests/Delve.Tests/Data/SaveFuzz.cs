using System.Text;
using System.Text.Json.Nodes;

namespace Delve.Tests.Data;

/// <summary>
/// Mutated save files and the start of the real game on each. A case is a valid save of a long-played game,
/// written as the file and again as its backup one save older, then damaged by one mutation of a class; the
/// game starts on it. A case passes when the start throws nothing, the loaded record meets every range, and
/// every file that was on the disk before the start is still there, as itself or as a kept-aside copy.
/// The save-fuzz bench runs the same cases by the ten thousand.
/// </summary>
public static class SaveFuzz
{
    public delegate byte[] Mutation(Random r, byte[] good);

    /// <summary>
    /// The mutation classes, by name. For a class marked <c>BackupWins</c> the damaged file can never be taken
    /// for a whole save, so the whole backup must load exactly, and still be what the backup holds two saves
    /// later.
    /// </summary>
    public static readonly (string Name, Mutation Mutate, bool BackupWins)[] Classes =
    [
        ("truncation", (r, g) => g[..r.Next(0, g.Length)], false),
        ("random bytes", RandomBytes, false),
        ("wrong types", (r, g) => ReplaceMember(r, g, _ => WrongValue(r)), false),
        ("huge, negative and NaN numbers", NumberText, false),
        ("short and long arrays", ArrayLengths, false),
        ("empty object", (r, _) => Encoding.UTF8.GetBytes(r.Next(3) switch { 0 => "{}", 1 => "{ }", _ => "{\"Gold\":5,\"version\":2}" }), false),
        ("wrong element types", WrongElements, false),
        ("non-UTF-8", NonUtf8, false),
        ("damaged member names", MemberName, true),
    ];

    /// <summary>What went wrong in one case; all false is a pass. <c>Progress</c> names fields that did not load as the backup held them.</summary>
    public sealed record Outcome(string? Crash, List<string> OutOfRange, List<string> Lost, List<string> Progress)
    {
        public bool Passed => Crash == null && OutOfRange.Count == 0 && Lost.Count == 0 && Progress.Count == 0;
        public override string ToString() => Crash ?? string.Join("; ", OutOfRange.Concat(Lost).Concat(Progress));
    }

    /// <summary>A save of a long-played game: every field somewhere inside its range.</summary>
    public static SaveData ValidSave(Random r, DateTime savedAt)
    {
        var d = new SaveData
        {
            gold = r.NextInt64(0, long.MaxValue), exp = r.Next(), ticketNum = r.Next(0, 3), ticketTime = r.Next(0, 900),
            rouletteTime = r.Next(0, 5000), savedDate = savedAt.Ticks, rank = r.Next(0, 500), medalType = r.Next(0, 10),
            rankGold = r.NextInt64(0, 1L << 40), nextGold = r.NextInt64(-1, 1000), previousGold = r.NextInt64(-1, 1000),
            isReviewOn = r.Next(2) == 0, isTutorial = false, hasReinforceOre = r.Next(0, 10000),
        };
        for (int i = 0; i < d.hasItemNums.Length; i++) d.hasItemNums[i] = r.Next(0, 100000);
        for (int i = 1; i < 5; i++) d.hasPicks[i] = r.Next(2) == 0;
        for (int i = 0; i < 5; i++) { d.hasHats[i] = r.Next(2) == 0; d.hasRings[i] = r.Next(2) == 0; d.hasPendants[i] = r.Next(2) == 0; }
        d.equipPick = Owned(r, d.hasPicks, 0);
        d.equipHat = Owned(r, d.hasHats, -1);
        d.equipRing = Owned(r, d.hasRings, -1);
        d.equipPendant = Owned(r, d.hasPendants, -1);
        for (int i = 4; i < 12; i++)
            if (r.Next(3) == 0) { d.hasIcons[i] = true; d.iconsTime[i] = r.Next(1, 1801); }
        d.pick1Upgrades = r.Next(0, 26); d.pick2Upgrades = r.Next(0, 26); d.hat1Upgrades = r.Next(0, 26); d.hat2Upgrades = r.Next(0, 26);
        d.ring1Upgrades = r.Next(0, 26); d.ring2Upgrades = r.Next(0, 26); d.pendant1Upgrades = r.Next(0, 26); d.pendant2Upgrades = r.Next(0, 26);
        foreach (var a in new[] { d.pickReinforces, d.hatReinforces, d.ringReinforces, d.pendantReinforces })
            for (int i = 0; i < a.Length; i++) a[i] = r.Next(0, 21);
        foreach (var a in new[] { d.isPickReinforceDestroy, d.isHatReinforceDestroy, d.isRingReinforceDestroy, d.isPendantReinforceDestroy })
            for (int i = 0; i < a.Length; i++) a[i] = r.Next(4) == 0;
        int[] perLevel = [6, 8, 8, 8, 8];
        for (int s = 0; s < 4; s++)
        {
            int level = r.Next(0, 5), k = r.Next(0, perLevel[level]);
            d.questLevels[s] = level; d.questLists[s] = k;
            d.questGoals[s] = r.Next(0, GameData.quests[level][k].goal + 1);
            d.questSuccesses[s] = r.Next(2) == 0;
        }
        d.pickLevel = Array.LastIndexOf(d.hasPicks, true);
        return d;
    }

    private static int Owned(Random r, bool[] owned, int none)
    {
        var have = Enumerable.Range(0, owned.Length).Where(i => owned[i]).ToArray();
        return have.Length == 0 || r.Next(4) == 0 ? none : have[r.Next(have.Length)];
    }

    /// <summary>
    /// Starts the game on a folder holding <paramref name="backup"/> as the backup and <paramref name="file"/>
    /// as the save, and judges the start.
    /// </summary>
    /// <param name="play">Also play a little on the loaded record: the upgrade screen, then a few seconds of digging in the mine.</param>
    /// <param name="backupWins">
    /// The file cannot pass for a whole save: the record must load as the backup holds it (the clock stands at
    /// its save time, so nothing is credited), and after two more saves the backup must still hold it.
    /// </param>
    public static Outcome Run(string folder, byte[] backup, byte[] file, DateTime now, bool play = false, bool backupWins = false)
    {
        Directory.CreateDirectory(folder);
        foreach (var f in Directory.GetFiles(folder)) File.Delete(f);
        string save = Path.Combine(folder, "SaveData.json");
        File.WriteAllBytes(save + ".bak", backup);
        File.WriteAllBytes(save, file);

        var outOfRange = new List<string>();
        var lost = new List<string>();
        var progress = new List<string>();
        try
        {
            using var host = DelveGame.CreateHost(new HostOptions { DataPath = folder, Seed = 1, WriteLogFile = false });
            GameData.LocalNow = () => now;
            host.Boot(SceneIndex.Lobby);
            outOfRange.AddRange(SaveInvariants.Broken(GameData.saveData));
            if (backupWins) progress.AddRange(Differences(backup, SaveFile.Serialize(GameData.saveData), "loaded"));
            var driver = new HeadlessDriver(host);
            driver.Step(3); // the lobby draws every count and index of the record
            if (play)
            {
                GameData.saveData.isTutorial = false;
                host.Scenes.Load(SceneIndex.Upgrade);
                driver.Step(30);
                host.Scenes.Load(SceneIndex.Mine);
                driver.Step(10);
                // Dig down and walk: the pickaxe's durability, speed and yield all read the record.
                driver.PointerDown(driver.ScreenOf(new Vector3(0, -1, 0)));
                driver.Press(KeyCode.D);
                driver.Step(120);
            }
        }
        catch (Exception e)
        {
            return new Outcome($"{e.GetType().Name}: {e.Message}", outOfRange, lost, progress);
        }

        var kept = Directory.GetFiles(folder).Select(File.ReadAllBytes).ToList();
        if (!kept.Any(k => k.AsSpan().SequenceEqual(file))) lost.Add($"the save ({file.Length} bytes) is gone without a copy");
        if (!kept.Any(k => k.AsSpan().SequenceEqual(backup))) lost.Add("the backup is gone without a copy");
        if (backupWins && !play && progress.Count == 0) progress.AddRange(BackupAfterTwoSaves(folder, backup, now));
        return new Outcome(null, outOfRange, lost, progress);
    }

    /// <summary>Starts again on the folder, saves twice, and compares what the backup then holds with <paramref name="expected"/>.</summary>
    private static IEnumerable<string> BackupAfterTwoSaves(string folder, byte[] expected, DateTime now)
    {
        using (var host = DelveGame.CreateHost(new HostOptions { DataPath = folder, Seed = 1, WriteLogFile = false }))
        {
            GameData.LocalNow = () => now;
            host.Boot(SceneIndex.Lobby);
            GameData.SaveData();
            GameData.SaveData();
        }
        string bak = Path.Combine(folder, "SaveData.json.bak");
        if (!File.Exists(bak)) return ["no backup after two saves"];
        return Differences(expected, File.ReadAllBytes(bak), "backup after two saves");
    }

    /// <summary>The members whose values differ between two saves (the save time aside).</summary>
    private static IEnumerable<string> Differences(byte[] expected, byte[] actual, string what)
    {
        JsonObject e = Tree(expected), a;
        try { a = Tree(actual); }
        catch (System.Text.Json.JsonException) { return [$"{what}: not a save"]; }
        return e.Where(p => p.Key != "savedDate" && !JsonNode.DeepEquals(p.Value, a[p.Key]))
            .Select(p => $"{what}: {p.Key} {Short(a[p.Key])}, the backup {Short(p.Value)}").Take(4).ToList();
    }

    private static string Short(JsonNode? n)
    {
        var t = n?.ToJsonString() ?? "missing";
        return t.Length > 30 ? t[..30] + "…" : t;
    }

    /// <summary>One member's name damaged the ways a disk or an editor damages it: a letter changed, a byte changed, its case changed, or the member gone.</summary>
    private static byte[] MemberName(Random r, byte[] g)
    {
        var names = Tree(g).Select(p => p.Key).ToArray();
        string name = names[r.Next(names.Length)];
        string text = Encoding.UTF8.GetString(g);
        string quoted = $"\"{name}\":";
        int at = text.IndexOf(quoted, StringComparison.Ordinal) + 1;
        var bytes = g.ToList();
        int k = at + r.Next(name.Length);
        switch (r.Next(4))
        {
            case 0: // another letter
                char c;
                do c = (char)('a' + r.Next(26)); while (c == name[k - at]);
                bytes[k] = (byte)c;
                break;
            case 1: // any other byte that leaves the name a name (no quote, backslash or control character)
                byte b;
                do b = (byte)r.Next(0x20, 0x100); while (b is (byte)'"' or (byte)'\\' or 0x7F || b == bytes[k]);
                bytes[k] = b;
                break;
            case 2: // case
                int letter = Enumerable.Range(0, name.Length).Where(i => char.IsLetter(name[i])).OrderBy(_ => r.Next()).First();
                char ch = name[letter];
                bytes[at + letter] = (byte)(char.IsUpper(ch) ? char.ToLowerInvariant(ch) : char.ToUpperInvariant(ch));
                break;
            default: // deleted
                var o = Tree(g);
                o.Remove(name);
                return Text(o);
        }
        return bytes.ToArray();
    }

    private static byte[] RandomBytes(Random r, byte[] g)
    {
        var b = (byte[])g.Clone();
        int n = r.Next(1, 9);
        for (int i = 0; i < n; i++) b[r.Next(b.Length)] = (byte)r.Next(256);
        return b;
    }

    private static JsonObject Tree(byte[] g) => JsonNode.Parse(g)!.AsObject();

    private static byte[] Text(JsonNode n) => Encoding.UTF8.GetBytes(n.ToJsonString());

    private static byte[] ReplaceMember(Random r, byte[] g, Func<JsonNode?, JsonNode?> with)
    {
        var o = Tree(g);
        var names = o.Select(p => p.Key).ToArray();
        int n = r.Next(1, 4);
        for (int i = 0; i < n; i++)
        {
            string key = names[r.Next(names.Length)];
            o[key] = with(o[key]);
        }
        return Text(o);
    }

    private static JsonNode? WrongValue(Random r) => r.Next(7) switch
    {
        0 => JsonValue.Create("12"),
        1 => JsonValue.Create(true),
        2 => null,
        3 => new JsonObject { ["a"] = 1 },
        4 => new JsonArray(1, 2, 3),
        5 => JsonValue.Create(1.5),
        _ => JsonValue.Create(""),
    };

    private static readonly string[] Numbers =
    [
        "-1", "-2147483648", "2147483647", "2147483648", "-2147483649", "9223372036854775807", "-9223372036854775808",
        "9223372036854775808", "1e309", "-1e309", "NaN", "Infinity", "-0", "1e3", "0.5", "00012", "-", "1" + new string('0', 400),
        "-100", "100000", "21", "26", "999999999",
        // Whole numbers the file can hold but the tables cannot, twice as likely as the rest.
        "-1", "-7", "-2147483648", "2147483647", "21", "26", "40", "-100",
    ];

    /// <summary>Replaces numbers in the text itself, so tokens no serializer would write (NaN, 1e309, 00012) appear.</summary>
    private static byte[] NumberText(Random r, byte[] g)
    {
        string s = Encoding.UTF8.GetString(g);
        var spans = System.Text.RegularExpressions.Regex.Matches(s, "-?[0-9]+").ToArray();
        int n = r.Next(1, 5);
        var sb = new StringBuilder(s);
        foreach (var m in spans.OrderBy(_ => r.Next()).Take(n).OrderByDescending(m => m.Index))
        {
            sb.Remove(m.Index, m.Length);
            sb.Insert(m.Index, Numbers[r.Next(Numbers.Length)]);
        }
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    private static byte[] ArrayLengths(Random r, byte[] g)
    {
        var o = Tree(g);
        var arrays = o.Where(p => p.Value is JsonArray).Select(p => p.Key).ToArray();
        int n = r.Next(1, 4);
        for (int i = 0; i < n; i++)
        {
            var a = o[arrays[r.Next(arrays.Length)]]!.AsArray();
            if (r.Next(2) == 0)
            {
                int keep = r.Next(0, a.Count);
                while (a.Count > keep) a.RemoveAt(a.Count - 1);
            }
            else
            {
                int add = r.Next(1, 40);
                var like = a.Count > 0 ? a[0]!.DeepClone() : JsonValue.Create(0);
                for (int k = 0; k < add; k++) a.Add(like.DeepClone());
            }
        }
        return Text(o);
    }

    private static byte[] WrongElements(Random r, byte[] g)
    {
        var o = Tree(g);
        var arrays = o.Where(p => p.Value is JsonArray { Count: > 0 }).Select(p => p.Key).ToArray();
        var a = o[arrays[r.Next(arrays.Length)]]!.AsArray();
        int n = r.Next(1, 3);
        for (int i = 0; i < n; i++) a[r.Next(a.Count)] = WrongValue(r);
        return Text(o);
    }

    private static byte[] NonUtf8(Random r, byte[] g)
    {
        byte[][] bad = [[0xFF], [0xC3, 0x28], [0xE2, 0x82], [0xF0, 0x28, 0x8C, 0x28], [0xC0, 0xAF], [0xED, 0xA0, 0x80]];
        var list = g.ToList();
        int n = r.Next(1, 3);
        for (int i = 0; i < n; i++)
        {
            // Into a member name (between its quotes) or anywhere at all.
            var quotes = Enumerable.Range(0, list.Count).Where(k => list[k] == (byte)'"').ToArray();
            int at = r.Next(2) == 0 && quotes.Length > 0 ? quotes[r.Next(quotes.Length)] + 1 : r.Next(list.Count + 1);
            list.InsertRange(at, bad[r.Next(bad.Length)]);
        }
        return list.ToArray();
    }
}
