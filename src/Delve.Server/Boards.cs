using System.ComponentModel.DataAnnotations;
using System.Globalization;

namespace Delve.Server;

/// <summary>The three spans every board keeps: the best ever, this week's (ISO weeks) and today's, in UTC.</summary>
public enum BoardSpan { All, Week, Day }

/// <summary>One span's answer to a submitted score.</summary>
public sealed record SpanResult(long Best, bool IsNewBest, long Rank);

/// <summary>A submit's answer, per span.</summary>
public sealed record SubmitResult(SpanResult All, SpanResult Week, SpanResult Day)
{
    public SpanResult this[BoardSpan span] => span switch { BoardSpan.Week => Week, BoardSpan.Day => Day, _ => All };
}

public sealed record BoardEntry(long Rank, string PlayerId, string Name, long Score, DateTimeOffset At);

/// <summary>A run of a board, best first: how many players the span holds, and the entries asked for.</summary>
public sealed record BoardPage(long Total, IReadOnlyList<BoardEntry> Entries);

/// <summary>A player as the store knows them; a banned player's scores are kept out of every board.</summary>
public sealed record PlayerRecord(string Id, string Name, bool Banned = false);

/// <summary>What became of a new player or a new name.</summary>
public enum NameOutcome
{
    Done,
    /// <summary>Another player holds a name with the same key; nothing was changed.</summary>
    Taken,
    /// <summary>No such player (a rename only).</summary>
    NoSuchPlayer,
}

/// <summary>Where a page continues: after the entry that had this rank and player on the page before.</summary>
public readonly record struct PageCursor(long Rank, string PlayerId);

/// <summary>
/// The store's settings: how many finished days and weeks stay readable, and how long a server may serve a
/// top page it read from a store other servers write to (Redis) before reading it again.
/// </summary>
public sealed record BoardStoreOptions
{
    public int PastDays { get; init; } = 7;
    public int PastWeeks { get; init; } = 4;
    public TimeSpan PageCacheTime { get; init; } = TimeSpan.FromSeconds(1);

    public static readonly BoardStoreOptions Default = new();

}

/// <summary>The store's settings on the command line and in the configuration ("--Board:PastDays=7").</summary>
[SettingsSection("Board")]
public sealed class BoardSettings
{
    [Setting("finished days whose final board stays readable (at least a day)"), Range(0, 366)]
    public int PastDays { get; set; } = BoardStoreOptions.Default.PastDays;

    [Setting("finished weeks whose final board stays readable"), Range(0, 53)]
    public int PastWeeks { get; set; } = BoardStoreOptions.Default.PastWeeks;

    [Setting("with Redis, how long a server serves a top page it read before reading it again (0: not kept)"), Range(0, 60_000)]
    public int PageCacheMilliseconds { get; set; } = (int)BoardStoreOptions.Default.PageCacheTime.TotalMilliseconds;

    public BoardStoreOptions ToOptions() =>
        new() { PastDays = PastDays, PastWeeks = PastWeeks, PageCacheTime = TimeSpan.FromMilliseconds(PageCacheMilliseconds) };
}

/// <summary>
/// Dated spans: each period has its own key ("week:2026-W52", "day:2026-12-25"), so a new week or day starts
/// an empty board without deleting anything. A finished period's final board stays readable for the last
/// <see cref="BoardStoreOptions.PastDays"/> days and <see cref="BoardStoreOptions.PastWeeks"/> weeks, then
/// the store drops it.
/// </summary>
public static class SpanPeriods
{
    public static readonly BoardSpan[] All = [BoardSpan.All, BoardSpan.Week, BoardSpan.Day];

    public static string Name(BoardSpan span) => span switch { BoardSpan.Week => "week", BoardSpan.Day => "day", _ => "all" };

    public static bool TryParse(string? text, out BoardSpan span)
    {
        switch (text)
        {
            case null or "" or "all": span = BoardSpan.All; return true;
            case "week": span = BoardSpan.Week; return true;
            case "day": span = BoardSpan.Day; return true;
            default: span = BoardSpan.All; return false;
        }
    }

    /// <summary>The key of the period that holds <paramref name="now"/>.</summary>
    public static string Key(BoardSpan span, DateTimeOffset now)
    {
        var utc = now.UtcDateTime;
        return span switch
        {
            BoardSpan.Week => string.Create(CultureInfo.InvariantCulture,
                $"week:{ISOWeek.GetYear(utc):D4}-W{ISOWeek.GetWeekOfYear(utc):D2}"),
            BoardSpan.Day => "day:" + utc.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            _ => "all",
        };
    }

    /// <summary>When the period that holds <paramref name="now"/> ends (null: never, for the all-time board).</summary>
    public static DateTimeOffset? EndsAt(BoardSpan span, DateTimeOffset now)
    {
        var day = now.UtcDateTime.Date;
        return span switch
        {
            // ISO weeks start on Monday.
            BoardSpan.Week => new DateTimeOffset(day.AddDays(7 - ((int)day.DayOfWeek + 6) % 7), TimeSpan.Zero),
            BoardSpan.Day => new DateTimeOffset(day.AddDays(1), TimeSpan.Zero),
            _ => null,
        };
    }

    /// <summary>
    /// When the period's board may be dropped (null: never): once it is no longer one of the last
    /// PastDays days (PastWeeks weeks), and never before a day after it ended.
    /// </summary>
    public static DateTimeOffset? ExpiresAt(BoardSpan span, DateTimeOffset now, BoardStoreOptions options)
    {
        var end = EndsAt(span, now);
        if (end == null) return null;
        var kept = span == BoardSpan.Week ? TimeSpan.FromDays(7 * options.PastWeeks) : TimeSpan.FromDays(options.PastDays);
        return end.Value + (kept < TimeSpan.FromDays(1) ? TimeSpan.FromDays(1) : kept);
    }

    /// <summary>
    /// A moment inside the period a reader asks for: "" or "current" is the running one, "previous" the one
    /// before it, a date (2026-12-24) the day or the ISO week that holds it, "2026-W52" that week. Null when
    /// the text is none of these, or names a period that has not started or is no longer kept.
    /// </summary>
    public static DateTimeOffset? ParsePeriod(BoardSpan span, string? text, DateTimeOffset now, BoardStoreOptions options, out string reason)
    {
        reason = "";
        DateTimeOffset at;
        if (string.IsNullOrEmpty(text) || text == "current") return now;
        if (span == BoardSpan.All) { reason = "the all-time board has no past periods"; return null; }
        if (text == "previous") at = now - TimeSpan.FromDays(span == BoardSpan.Week ? 7 : 1);
        else if (DateTime.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
            at = new DateTimeOffset(DateTime.SpecifyKind(date, DateTimeKind.Utc).AddHours(12));
        else if (span == BoardSpan.Week && TryParseWeek(text, out var monday)) at = monday.AddHours(12);
        else { reason = "period must be current, previous, a date (2026-12-24) or, for weeks, 2026-W52"; return null; }

        if (EndsAt(span, at) - TimeSpan.FromDays(span == BoardSpan.Week ? 7 : 1) > now) { reason = "that period has not started"; return null; }
        if (ExpiresAt(span, at, options) <= now) { reason = "that period is no longer kept"; return null; }
        return at;
    }

    private static bool TryParseWeek(string text, out DateTimeOffset monday)
    {
        monday = default;
        if (text.Length != 8 || text[4] != '-' || text[5] != 'W'
            || !int.TryParse(text.AsSpan(0, 4), NumberStyles.None, CultureInfo.InvariantCulture, out int year)
            || !int.TryParse(text.AsSpan(6, 2), NumberStyles.None, CultureInfo.InvariantCulture, out int week)
            || year is < 2000 or > 9998 || week < 1 || week > ISOWeek.GetWeeksInYear(year)) return false;
        monday = new DateTimeOffset(ISOWeek.ToDateTime(year, week, DayOfWeek.Monday), TimeSpan.Zero);
        return true;
    }
}

/// <summary>
/// Where the boards are kept: the embedded SQLite file or a Redis server shared by many servers.
/// Ranks: larger scores first; equal scores share a rank (1, 2, 2, 4) and are listed earliest achiever first
/// (then by player id), so pages never overlap. Every dated read takes a moment inside the period it reads:
/// pass "now" for the running day or week, an earlier moment (see <see cref="SpanPeriods.ParsePeriod"/>) for
/// a past one.
/// </summary>
public interface IBoardStore : IAsyncDisposable
{
    /// <summary>
    /// Adds a player; the token is known only by its hash. With a name key (the name as it is compared, made
    /// by the caller), the name is claimed in the same step: Taken, and no player made, when another player
    /// holds a name with that key.
    /// </summary>
    Task<NameOutcome> CreatePlayerAsync(string playerId, byte[] tokenHash, string name, string? nameKey = null);

    /// <summary>The player whose token has this hash, or null.</summary>
    Task<PlayerRecord?> FindPlayerAsync(byte[] tokenHash);

    /// <summary>The player with this id, or null.</summary>
    Task<PlayerRecord?> GetPlayerAsync(string playerId);

    /// <summary>
    /// A new name, the player's own or one an administrator forces: the old name's key is let go and the
    /// new one claimed in one step (Taken when another player holds it; a player may keep their own key).
    /// </summary>
    Task<NameOutcome> RenamePlayerAsync(string playerId, string name, string? nameKey = null);

    /// <summary>
    /// Replaces the player's token: the old hash stops working at once in this store. False when the player
    /// does not exist or <paramref name="oldTokenHash"/> is not their token. Servers that remember tokens
    /// must forget the old one (another server on the same Redis learns it only when it asks again).
    /// </summary>
    Task<bool> ReplaceTokenAsync(string playerId, byte[] oldTokenHash, byte[] newTokenHash);

    /// <summary>
    /// Bans or unbans a player. A banned player's entries are hidden from every board (kept, and shown again
    /// when they are unbanned); their submits are answered as if kept (the best and the rank the score would
    /// have) but change nothing. False when there is no such player.
    /// </summary>
    Task<bool> SetBannedAsync(string playerId, bool banned);

    /// <summary>Deletes every score of the player, on every board and period (hidden ones too); answers how many.</summary>
    Task<int> RemoveScoresAsync(string playerId);

    /// <summary>Keeps the better of the stored best and this score in every span; answers once it is durable.</summary>
    Task<SubmitResult> SubmitAsync(string board, string playerId, long score, DateTimeOffset now);

    /// <summary>Entries from place <paramref name="offset"/> (0 is the top) of the period that holds <paramref name="at"/>.</summary>
    Task<BoardPage> TopAsync(string board, BoardSpan span, int offset, int limit, DateTimeOffset at);

    /// <summary>
    /// The entries after the cursor's: after that player's entry if it still has the cursor's rank, else
    /// from the first entry ranked below the cursor's rank. Pages any board to its end in log time a page.
    /// </summary>
    Task<BoardPage> TopAfterAsync(string board, BoardSpan span, PageCursor after, int limit, DateTimeOffset at);

    /// <summary>The player's entry with up to <paramref name="radius"/> neighbours on each side; no entries when they have no score.</summary>
    Task<BoardPage> AroundAsync(string board, BoardSpan span, string playerId, int radius, DateTimeOffset at);

    /// <summary>Answers whether the store can be reached.</summary>
    Task<bool> PingAsync();
}
