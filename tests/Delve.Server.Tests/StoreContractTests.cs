using Microsoft.Extensions.Logging.Abstractions;

namespace Delve.Server.Tests;

/// <summary>
/// One contract for both stores: the same submits, pages and neighbours give the same answers from the
/// embedded SQLite file and from a real Redis server.
/// </summary>
public class StoreContractTests
{
    private const string Board = "delve_gold";

    // Wednesday of ISO week 1 of 2030; +1 day is still that week; +5 days is Monday of week 2. In the future,
    // because Redis expires the dated keys by its own clock.
    private static readonly DateTimeOffset Wednesday = new(2030, 1, 2, 12, 0, 0, TimeSpan.Zero);

    private readonly record struct Expect(long Best, bool New, long Rank);

    // day, player, score, then what all-time, week and day answer.
    private static readonly (int day, string player, long score, Expect all, Expect week, Expect today)[] Submits =
    [
        (0, "a", 10, new(10, true, 1), new(10, true, 1), new(10, true, 1)),
        (0, "a", 5, new(10, false, 1), new(10, false, 1), new(10, false, 1)),
        (0, "a", 20, new(20, true, 1), new(20, true, 1), new(20, true, 1)),
        (0, "a", 20, new(20, false, 1), new(20, false, 1), new(20, false, 1)),
        (0, "a", 15, new(20, false, 1), new(20, false, 1), new(20, false, 1)),
        (0, "b", 20, new(20, true, 1), new(20, true, 1), new(20, true, 1)),   // a tie shares first place
        (0, "c", 30, new(30, true, 1), new(30, true, 1), new(30, true, 1)),
        (0, "d", 5, new(5, true, 4), new(5, true, 4), new(5, true, 4)),       // 1, 2, 2, 4
        (1, "a", 12, new(20, false, 2), new(20, false, 2), new(12, true, 1)), // a new day, same week
        (5, "d", 1, new(5, false, 4), new(1, true, 1), new(1, true, 1)),      // a new week
    ];

    [Fact]
    public async Task Sqlite_keeps_the_contract()
    {
        using var dir = new TempDir();
        await using var store = new SqliteBoardStore(dir.Path, NullLogger.Instance);
        await RunContract(store);
    }

    [RedisFact]
    public async Task Redis_keeps_the_contract()
    {
        using var redis = new RedisServer();
        await using var store = await RedisBoardStore.ConnectAsync(redis.Address);
        await RunContract(store);
    }

    [Fact]
    public async Task Sqlite_drops_the_boards_of_periods_no_longer_kept_and_keeps_the_rest()
    {
        using var dir = new TempDir();
        await using var store = new SqliteBoardStore(dir.Path, NullLogger.Instance);
        await store.CreatePlayerAsync("a", [1], "광부");
        await store.SubmitAsync(Board, "a", 7, Wednesday);
        // Wednesday's board is one of the last seven days until the next Thursday ends.
        Assert.Equal(0, await store.DropExpiredAsync(Wednesday.AddDays(7)));
        Assert.Equal(7, (await store.TopAsync(Board, BoardSpan.Day, 0, 5, Wednesday)).Entries.Single().Score);
        Assert.Equal(1, await store.DropExpiredAsync(Wednesday.AddDays(8)));
        Assert.Empty((await store.TopAsync(Board, BoardSpan.Day, 0, 5, Wednesday)).Entries);
        // The week (it ends on Monday the 7th) is one of the last four until four weeks after that.
        Assert.Equal(0, await store.DropExpiredAsync(Wednesday.AddDays(32)));
        Assert.Equal(1, await store.DropExpiredAsync(Wednesday.AddDays(33)));
        Assert.Equal(7, (await store.TopAsync(Board, BoardSpan.All, 0, 5, Wednesday.AddDays(60))).Entries.Single().Score);
    }

    [RedisFact]
    public async Task Redis_dated_boards_expire_a_day_after_their_period_and_the_all_time_board_never()
    {
        using var redis = new RedisServer();
        await using var store = await RedisBoardStore.ConnectAsync(redis.Address);
        var now = DateTimeOffset.UtcNow;
        await store.CreatePlayerAsync("a", [1], "광부");
        await store.SubmitAsync(Board, "a", 7, now);
        using var raw = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync($"127.0.0.1:{redis.Port}");
        var db = raw.GetDatabase();
        var dayTtl = await db.KeyTimeToLiveAsync(RedisBoardStore.BoardKey(Board, SpanPeriods.Key(BoardSpan.Day, now)));
        var weekTtl = await db.KeyTimeToLiveAsync(RedisBoardStore.TimesKey(Board, SpanPeriods.Key(BoardSpan.Week, now)));
        // Kept while among the last seven days and four weeks.
        Assert.InRange(dayTtl!.Value, TimeSpan.FromDays(7), TimeSpan.FromDays(8));
        Assert.InRange(weekTtl!.Value, TimeSpan.FromDays(28), TimeSpan.FromDays(35));
        Assert.Null(await db.KeyTimeToLiveAsync(RedisBoardStore.BoardKey(Board, "all")));
    }

    private static async Task RunContract(IBoardStore store)
    {
        foreach (var p in new[] { "a", "b", "c", "d", "e" })
            await store.CreatePlayerAsync(p, System.Text.Encoding.ASCII.GetBytes("hash-" + p), "광부 " + p);

        for (int i = 0; i < Submits.Length; i++)
        {
            var (day, player, score, all, week, today) = Submits[i];
            var r = await store.SubmitAsync(Board, player, score, Wednesday.AddDays(day));
            Assert.True(Same(all, r.All) && Same(week, r.Week) && Same(today, r.Day),
                $"submit {i + 1} ({player} {score}): got all {r.All}, week {r.Week}, day {r.Day}");

            if (i == 7) await CheckPagesOnWednesday(store);
        }

        var later = Wednesday.AddDays(5);
        Assert.Equal(4, (await store.TopAsync(Board, BoardSpan.All, 0, 25, later)).Total);
        Assert.Equal([1L], (await store.TopAsync(Board, BoardSpan.Week, 0, 25, later)).Entries.Select(e => e.Score));
        Assert.Equal(0, (await store.TopAsync(Board, BoardSpan.Day, 0, 25, later.AddDays(1))).Total);

        // The largest score every client holds exactly comes back exactly.
        var max = await store.SubmitAsync(Board, "e", Scores.Max, later);
        Assert.Equal(new SpanResult(Scores.Max, true, 1), max.All);
        Assert.Equal(Scores.Max, (await store.TopAsync(Board, BoardSpan.All, 0, 1, later)).Entries[0].Score);

        // Renames show on the board; tokens are found by their hash only.
        Assert.Equal(NameOutcome.Done, await store.RenamePlayerAsync("a", "새 이름"));
        Assert.Equal(NameOutcome.NoSuchPlayer, await store.RenamePlayerAsync("nobody", "새 이름"));
        Assert.Contains((await store.TopAsync(Board, BoardSpan.All, 0, 25, later)).Entries, e => e is { PlayerId: "a", Name: "새 이름" });
        Assert.Equal(new PlayerRecord("b", "광부 b"), await store.FindPlayerAsync(System.Text.Encoding.ASCII.GetBytes("hash-b")));
        Assert.Null(await store.FindPlayerAsync([9, 9, 9]));
    }

    private static async Task CheckPagesOnWednesday(IBoardStore store)
    {
        var top = await store.TopAsync(Board, BoardSpan.All, 0, 25, Wednesday);
        Assert.Equal(4, top.Total);
        Assert.Equal([(1L, "c", 30L), (2, "b", 20), (2, "a", 20), (4, "d", 5)], top.Entries.Select(e => (e.Rank, e.PlayerId, e.Score)));
        Assert.Equal("광부 c", top.Entries[0].Name);
        Assert.Equal(Wednesday, top.Entries[0].At);

        // A page that starts inside a tie still gives the tie its shared rank.
        var second = await store.TopAsync(Board, BoardSpan.All, 2, 2, Wednesday);
        Assert.Equal([(2L, "a"), (4, "d")], second.Entries.Select(e => (e.Rank, e.PlayerId)));
        Assert.Empty((await store.TopAsync(Board, BoardSpan.All, 4, 2, Wednesday)).Entries);

        // Around the top, the bottom, the middle, and a player with no score yet.
        Assert.Equal(["c", "b"], Ids(await store.AroundAsync(Board, BoardSpan.All, "c", 1, Wednesday)));
        Assert.Equal(["a", "d"], Ids(await store.AroundAsync(Board, BoardSpan.All, "d", 1, Wednesday)));
        Assert.Equal(["c", "b", "a", "d"], Ids(await store.AroundAsync(Board, BoardSpan.All, "a", 2, Wednesday)));
        Assert.Equal(["a"], Ids(await store.AroundAsync(Board, BoardSpan.All, "a", 0, Wednesday)));
        var none = await store.AroundAsync(Board, BoardSpan.All, "e", 2, Wednesday);
        Assert.Equal(4, none.Total);
        Assert.Empty(none.Entries);
    }

    private static string[] Ids(BoardPage p) => p.Entries.Select(e => e.PlayerId).ToArray();

    private static bool Same(Expect e, SpanResult r) => e.Best == r.Best && e.New == r.IsNewBest && e.Rank == r.Rank;
}
