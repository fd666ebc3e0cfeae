using System.Text.Json;

namespace Delve;

/// <summary>How the last start-up found the save.</summary>
public enum SaveLoadOutcome
{
    /// <summary>No save existed: a new game started.</summary>
    NewGame,
    /// <summary>The save was read as it was.</summary>
    Loaded,
    /// <summary>The save was damaged or missing and its backup was read instead.</summary>
    RestoredFromBackup,
    /// <summary>Every copy of the save was damaged: a new game started (the damaged files were kept aside).</summary>
    ResetAfterDamage,
    /// <summary>
    /// No whole copy was found, only one with members missing or unknown: what it held was loaded over the
    /// new game's defaults (the copy itself was kept aside).
    /// </summary>
    LoadedPartial,
}

/// <summary>
/// "SaveData.json" in the data folder: one compact JSON object of the record, UTF-8 without a byte-order mark.
/// A save never writes over the file in place: it writes "SaveData.json.tmp", flushes it to the disk, swaps it
/// in keeping the previous file as "SaveData.json.bak", then syncs the folder, so a crash, a kill or a power
/// cut at any moment leaves a whole file behind. A damaged file is never deleted: it is renamed
/// "….corrupt-&lt;time&gt;" and the next copy is tried.
/// </summary>
internal sealed class SaveFile : SafeFile<SaveData>
{
    public new const string FileName = "SaveData.json";

    /// <summary>Larger than any record the game writes by far; a bigger file is not a save.</summary>
    public const int MaxBytes = 1024 * 1024;

    public SaveFile(string folder, ISaveDisk? disk = null)
        : base(folder, FileName, "save", MaxBytes, Serialize, static b => Parse(b), disk, static b => NotWhole(b)) { }

    public static byte[] Serialize(SaveData data) => JsonSerializer.SerializeToUtf8Bytes(data, SaveDataJson.Default.SaveData);

    /// <summary>
    /// Reads a record; null when the bytes are not a save: not JSON, not an object, wrong types, or an object
    /// that holds none of the record's members (an empty <c>{}</c> would otherwise load as a new game and the
    /// next save would write it over the good backup).
    /// </summary>
    public static SaveData? Parse(ReadOnlySpan<byte> bytes)
    {
        // Editors like to put a byte-order mark in front; it is not part of the text.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        try
        {
            var data = JsonSerializer.Deserialize(bytes, SaveDataJson.Default.SaveData);
            return data != null && HoldsAMember(bytes) ? data : null;
        }
        catch (JsonException) { return null; }
    }

    private static readonly HashSet<string> MemberNames =
        SaveDataJson.Default.SaveData.Properties.Select(p => p.Name).ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// Why a readable save is not one this game wrote whole (every member once, no other), or null when it
    /// is. A member name with one byte damaged reads as an unknown member plus a missing one: such a file
    /// must not pass for a save, or the field would load as its default and the next saves would push the
    /// good backup out.
    /// </summary>
    public static string? NotWhole(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var unknown = new List<string>();
        var twice = new List<string>();
        var r = new Utf8JsonReader(bytes);
        try
        {
            if (!r.Read() || r.TokenType != JsonTokenType.StartObject) return "not a JSON object";
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                string name;
                try { name = r.GetString() ?? ""; }
                catch (InvalidOperationException) { name = "(a name that is not UTF-8)"; }
                if (!MemberNames.Contains(name)) unknown.Add(Shown(name));
                else if (!seen.Add(name)) twice.Add(name);
                r.Skip();
            }
        }
        catch (JsonException) { return "not readable JSON"; }
        var missing = MemberNames.Where(n => !seen.Contains(n)).ToList();
        if (unknown.Count == 0 && missing.Count == 0 && twice.Count == 0) return null;
        var parts = new List<string>();
        if (missing.Count > 0) parts.Add("missing " + string.Join(", ", missing));
        if (unknown.Count > 0) parts.Add("unknown " + string.Join(", ", unknown));
        if (twice.Count > 0) parts.Add("given twice " + string.Join(", ", twice));
        return string.Join("; ", parts);
    }

    /// <summary>A member name as the log shows it: quoted, cut short, control characters escaped.</summary>
    private static string Shown(string name) => JsonSerializer.Serialize(name.Length > 40 ? name[..40] + "…" : name);

    /// <summary>Whether the object (already known to be valid JSON) names at least one field of the record.</summary>
    private static bool HoldsAMember(ReadOnlySpan<byte> json)
    {
        var r = new Utf8JsonReader(json);
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject) return false;
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            // A name that is not UTF-8 is no member of the record (the reader skipped it as unknown).
            string? name;
            try { name = r.GetString(); }
            catch (InvalidOperationException) { name = null; }
            if (name != null && MemberNames.Contains(name)) return true;
            r.Skip(); // from the name to the last token of its value
        }
        return false;
    }
}
