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

public sealed record PlayerRecord(string Id, string Name);

/// <summary>
/// Dated spans: each period has its own key ("week:2026-W52", "day:2026-12-25"), so a new week or day starts
/// an empty board without deleting anything, and the old period's board expires a day after it ends.
/// </summary>
public static class SpanPeriods
{
    public static readonly BoardSpan[] All = [BoardSpan.All, BoardSpan.Week, BoardSpan.Day];

    /// <summary>How long a finished period's board is kept before the store drops it.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromDays(1);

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

    /// <summary>When the period's board may be dropped (null: never, for the all-time board).</summary>
    public static DateTimeOffset? ExpiresAt(BoardSpan span, DateTimeOffset now)
    {
        var day = now.UtcDateTime.Date;
        return span switch
        {
            // ISO weeks start on Monday.
            BoardSpan.Week => new DateTimeOffset(day.AddDays(7 - ((int)day.DayOfWeek + 6) % 7), TimeSpan.Zero) + Grace,
            BoardSpan.Day => new DateTimeOffset(day.AddDays(1), TimeSpan.Zero) + Grace,
            _ => null,
        };
    }
}

/// <summary>Where the boards are kept: the embedded SQLite file or a Redis server shared by many servers.</summary>
public interface IBoardStore : IAsyncDisposable
{
    /// <summary>Adds a player; the token is known only by its hash.</summary>
    Task CreatePlayerAsync(string playerId, byte[] tokenHash, string name);

    Task<PlayerRecord?> FindPlayerAsync(byte[] tokenHash);

    /// <summary>False when there is no such player.</summary>
    Task<bool> RenamePlayerAsync(string playerId, string name);

    /// <summary>Keeps the better of the stored best and this score in every span; answers once it is durable.</summary>
    Task<SubmitResult> SubmitAsync(string board, string playerId, long score, DateTimeOffset now);

    Task<BoardPage> TopAsync(string board, BoardSpan span, int offset, int limit, DateTimeOffset now);

    /// <summary>The player's entry with up to <paramref name="radius"/> neighbours on each side; no entries when they have no score.</summary>
    Task<BoardPage> AroundAsync(string board, BoardSpan span, string playerId, int radius, DateTimeOffset now);

    /// <summary>Answers whether the store can be reached.</summary>
    Task<bool> PingAsync();
}
