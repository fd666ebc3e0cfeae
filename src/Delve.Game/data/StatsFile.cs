using System.Text.Json;

namespace Delve;

/// <summary>
/// "stats.json" in the data folder, kept with the save's safe recipe (temporary file, flush, swap with a
/// backup, folder sync). It is read key by key: a key that is missing or holds a bad value (not a number, a
/// negative count) starts from zero and the rest are still read. A file that is not a JSON object at all is
/// damaged: it is set aside, the backup is tried, then the record starts empty; the save is never touched.
/// </summary>
internal sealed class StatsFile : SafeFile<LifetimeStats>
{
    public new const string FileName = "stats.json";
    public const int MaxBytes = 64 * 1024;

    public StatsFile(string folder, ISaveDisk? disk = null)
        : base(folder, FileName, "stats", MaxBytes, Serialize, Parse, disk) { }

    /// <summary>The file's record, or an empty one when no copy can be read.</summary>
    public LifetimeStats Load() => LoadOr(() => new LifetimeStats(), "no readable stats: the lifetime record starts empty");

    private static readonly JsonWriterOptions Indented = new() { Indented = true };

    public static byte[] Serialize(LifetimeStats s)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, Indented))
        {
            w.WriteStartObject();
            w.WriteStartArray("oresByGrade");
            foreach (var n in s.oresByGrade) w.WriteNumberValue(n);
            w.WriteEndArray();
            w.WriteNumber("stonesFound", s.stonesFound);
            w.WriteNumber("expFound", s.expFound);
            w.WriteNumber("goldEarned", s.goldEarned);
            w.WriteNumber("deepestDepth", s.deepestDepth);
            w.WriteNumber("blocksBroken", s.blocksBroken);
            w.WriteNumber("slimesStomped", s.slimesStomped);
            w.WriteNumber("boxesOpened", s.boxesOpened);
            w.WriteNumber("trips", s.trips);
            w.WriteNumber("secondsUnderground", Math.Round(s.secondsUnderground, 2));
            w.WriteNumber("reinforceSuccesses", s.reinforceSuccesses);
            w.WriteNumber("reinforceDestructions", s.reinforceDestructions);
            w.WriteNumber("bestHaulGold", s.bestHaulGold);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>The record in the bytes, key by key; null only when they are not a JSON object.</summary>
    public static LifetimeStats? Parse(byte[] bytes)
    {
        return ReadObject(bytes, root =>
        {
            var s = new LifetimeStats();
            if (root.TryGetProperty("oresByGrade", out var ores))
            {
                if (ores.ValueKind == JsonValueKind.Array && ores.GetArrayLength() == LifetimeStats.OreGrades)
                {
                    int g = 0;
                    foreach (var item in ores.EnumerateArray())
                    {
                        if (item.ValueKind == JsonValueKind.Number && item.TryGetInt64(out long n) && n >= 0) s.oresByGrade[g] = n;
                        else Bad($"oresByGrade[{g}]", item);
                        g++;
                    }
                }
                else Bad("oresByGrade", ores);
            }
            s.stonesFound = Count(root, "stonesFound");
            s.expFound = Count(root, "expFound");
            s.goldEarned = Count(root, "goldEarned");
            s.deepestDepth = (int)Math.Min(int.MaxValue, Count(root, "deepestDepth"));
            s.blocksBroken = Count(root, "blocksBroken");
            s.slimesStomped = Count(root, "slimesStomped");
            s.boxesOpened = Count(root, "boxesOpened");
            s.trips = Count(root, "trips");
            s.secondsUnderground = Seconds(root, "secondsUnderground");
            s.reinforceSuccesses = Count(root, "reinforceSuccesses");
            s.reinforceDestructions = Count(root, "reinforceDestructions");
            s.bestHaulGold = Count(root, "bestHaulGold");
            return s;
        });
    }

    private static long Count(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var v)) return 0;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n) && n >= 0) return n;
        Bad(key, v);
        return 0;
    }

    private static double Seconds(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var v)) return 0;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double n) && double.IsFinite(n) && n >= 0) return n;
        Bad(key, v);
        return 0;
    }

    private static void Bad(string key, JsonElement value)
    {
        var shown = value.GetRawText();
        if (shown.Length > 40) shown = shown[..40] + "…";
        Log.Warn($"stats.json: '{key}' has a bad value {shown}; it starts from 0");
    }
}
