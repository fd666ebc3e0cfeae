/*
 * Runs the same list of rule checks against the SQLite store and a real Redis store, so that both
 * answer alike. A rule is a static method that takes an IBoardStore, fills it at moments counted
 * from a fixed Wednesday, and asserts on what comes back; the dictionary gives it the name the
 * theories look it up by. The SQLite run also closes the store and opens the file again to compare
 * the boards before and after. Two further tests cover players stored without a name claim, and a
 * last class checks how period names turn into moments, with no store involved.
 */
using System.Text;
using Microsoft.Extensions.Logging.Abstractions;

namespace Delve.Server.Tests;

/// <summary>
/// The rules both stores keep beyond the basic contract: ties by time, past periods, bans, removed scores,
/// names claimed once, replaced tokens and cursor pages. Each rule runs on the SQLite file and on a real Redis.
/// </summary>
public class StoreRulesTests
{
    private const string Board = "delve_gold";
    /// <summary>
    /// Noon UTC in ISO week 1 of 2030. Adding one day stays in that week and adding seven lands in
    /// week 2, which the expected day and week boards below rely on.
    /// </summary>
    private static readonly DateTimeOffset Wednesday = new(2030, 1, 2, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Adding an entry here is enough to run a rule on both stores, since the two theories read
    /// their cases from the keys. A rule gets a store with no players or scores in it, so rules can
    /// reuse ids such as "a" without meeting one another.
    /// </summary>
    private static readonly Dictionary<string, Func<IBoardStore, Task>> Rules = new()
    {
        ["ties by time"] = TiesListTheEarlierAchieverFirst,
        ["past periods"] = PastDaysAndWeeksStayReadable,
        ["bans"] = BannedPlayersAreHiddenAndTheirSubmitsChangeNothing,
        ["removed scores"] = RemovedScoresAreGoneFromEveryPeriod,
        ["names"] = NamesAreClaimedOncePerServer,
        ["tokens"] = AReplacedTokenStopsWorking,
        ["cursor pages"] = CursorsPageABoardToItsEnd,
    };

    /// <summary>
    /// Hands out names instead of delegates because strings can be serialized, which lets the test
    /// runner list and run a rule as a case of its own.
    /// </summary>
    public static TheoryData<string> RuleNames => new(Rules.Keys);

    [Theory, MemberData(nameof(RuleNames))]
    public async Task Sqlite_keeps(string rule)
    {
        // Declared first so that it is disposed last, after the stores that have their file in it.
        using var dir = new TempDir();
        string before;
        await using (var store = new SqliteBoardStore(dir.Path, NullLogger.Instance))
        {
            await Rules[rule](store);
            // Taken while the first store is still open. The block then disposes that store before
            // the same directory is opened again, so the second snapshot can only come from what
            // reached the file.
            before = await Snapshot(store);
        }
        // The boards in memory are rebuilt from the file: opened again, it shows the same boards.
        await using var again = new SqliteBoardStore(dir.Path, NullLogger.Instance);
        Assert.Equal(before, await Snapshot(again));
    }

    [Fact]
    public async Task Sqlite_players_from_before_name_claims_claim_their_names_when_the_file_is_opened()
    {
        using var dir = new TempDir();
        await using (var old = new SqliteBoardStore(dir.Path, NullLogger.Instance))
        {
            // Created without the fourth argument, the form of the name that is claimed, so "Kim"
            // and "KIM" can both be stored. That is the state the reopening has to sort out.
            await old.CreatePlayerAsync("a", Hash("a"), "Kim");
            await old.CreatePlayerAsync("b", Hash("b"), "KIM");
            await old.CreatePlayerAsync("c", Hash("c"), "Lee");
        }
        await using var store = new SqliteBoardStore(dir.Path, NullLogger.Instance);
        // Here the holder is known beforehand: a was created before b, so a is expected to get
        // "kim".
        await OlderNamesAreClaimed(store, first: "a", second: "b");
    }

    [RedisFact]
    public async Task Redis_players_from_before_name_claims_claim_their_names_when_a_server_connects()
    {
        using var redis = new RedisServer();
        await using (var old = await RedisBoardStore.ConnectAsync(redis.Address))
        {
            await old.CreatePlayerAsync("a", Hash("a"), "Kim");
            await old.CreatePlayerAsync("b", Hash("b"), "KIM");
            await old.CreatePlayerAsync("c", Hash("c"), "Lee");
        }
        // As a Redis written by servers from before the claims.
        using (var raw = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync($"127.0.0.1:{redis.Port}"))
            await raw.GetDatabase().KeyDeleteAsync("delve:{player}:names-claimed");
        // The claims are made while connecting, so this connect has to come after the key is
        // deleted.
        await using var store = await RedisBoardStore.ConnectAsync(redis.Address);
        // Which of the two older players gets the name depends on the hash's order there.
        bool aFirst = await store.RenamePlayerAsync("b", "kim", "kim") == NameOutcome.Taken;
        // If b turns out to be the holder, the probing rename above succeeds and only changes how
        // b's own name is written. The checks that follow don't depend on that spelling.
        await OlderNamesAreClaimed(store, first: aFirst ? "a" : "b", second: aFirst ? "b" : "a");
    }

    /// <summary>
    /// Expects "first" to hold the claim on "kim", "second" to have the same name without a claim,
    /// and a third player to hold "lee". It changes names as it goes, so it can run once per store.
    /// </summary>
    private static async Task OlderNamesAreClaimed(IBoardStore store, string first, string second)
    {
        // Newcomers cannot take a name an older player holds.
        Assert.Equal(NameOutcome.Taken, await store.CreatePlayerAsync("n1", Hash("n1"), "kim", "kim"));
        Assert.Equal(NameOutcome.Taken, await store.CreatePlayerAsync("n2", Hash("n2"), "LEE", "lee"));
        // The later of two same names holds no claim, and cannot take the earlier one's.
        Assert.Equal(NameOutcome.Taken, await store.RenamePlayerAsync(second, "kim", "kim"));
        Assert.Equal(NameOutcome.Done, await store.RenamePlayerAsync(first, "Kim", "kim"));
        // Having no claim doesn't lock a player out: a free name can still be taken. The line
        // after shows the same for a newcomer.
        Assert.Equal(NameOutcome.Done, await store.RenamePlayerAsync(second, "Park", "park"));
        Assert.Equal(NameOutcome.Done, await store.CreatePlayerAsync("n3", Hash("n3"), "Choi", "choi"));
    }

    /// <summary>
    /// Writes the boards as text, one line per entry, so that a difference in rank, order, name,
    /// score or time to the millisecond fails the comparison. Days 0, 1 and 7 are the days on which
    /// the rules submit scores, and 100 entries is more than the 60 players of the largest rule.
    /// </summary>
    private static async Task<string> Snapshot(IBoardStore store)
    {
        var text = new StringBuilder();
        foreach (var day in new[] { 0, 1, 7 })
            foreach (var span in SpanPeriods.All)
                foreach (var e in (await store.TopAsync(Board, span, 0, 100, Wednesday.AddDays(day))).Entries)
                    text.Append($"{day} {span} {e.Rank} {e.PlayerId} {e.Name} {e.Score} {e.At.ToUnixTimeMilliseconds()}\n");
        return text.ToString();
    }

    [RedisTheory, MemberData(nameof(RuleNames))]
    public async Task Redis_keeps(string rule)
    {
        using var redis = new RedisServer();
        // The rules read a board straight after changing it, so pages must not be served from a
        // cache that still holds the earlier state.
        await using var store = await RedisBoardStore.ConnectAsync(redis.Address, new BoardStoreOptions { PageCacheTime = TimeSpan.Zero });
        await Rules[rule](store);
    }

    /// <summary>
    /// Creates players without claiming their names, which keeps the claim rules out of checks that
    /// are about something else.
    /// </summary>
    private static async Task Players(IBoardStore store, params string[] ids)
    {
        foreach (var id in ids) await store.CreatePlayerAsync(id, Hash(id), "광부 " + id);
    }

    /// <summary>
    /// Gives a token hash that can be worked out from a label, so a rule can name a replacement
    /// token as simply as Hash("a2").
    /// </summary>
    private static byte[] Hash(string id) => Encoding.ASCII.GetBytes("hash-" + id);

    /// <summary>
    /// Reduces a board to rank and id in listed order, which is what most rules compare. Without a
    /// moment, or with a null one, it reads the periods that hold Wednesday.
    /// </summary>
    private static async Task<(long rank, string id)[]> Top(IBoardStore store, BoardSpan span = BoardSpan.All, DateTimeOffset? at = null) =>
        (await store.TopAsync(Board, span, 0, 100, at ?? Wednesday)).Entries.Select(e => (e.Rank, e.PlayerId)).ToArray();

    /// <summary>
    /// The ids are chosen so that only time explains the expected order c, a, b: sorting by id
    /// would give a, b, c or c, b, a.
    /// </summary>
    private static async Task TiesListTheEarlierAchieverFirst(IBoardStore store)
    {
        await Players(store, "a", "b", "c", "d", "e", "f");
        await store.SubmitAsync(Board, "c", 50, Wednesday);
        await store.SubmitAsync(Board, "a", 50, Wednesday.AddSeconds(1));
        await store.SubmitAsync(Board, "b", 50, Wednesday.AddSeconds(2));
        await store.SubmitAsync(Board, "d", 60, Wednesday.AddSeconds(3));
        // An equal score later keeps the earlier time.
        var again = await store.SubmitAsync(Board, "c", 50, Wednesday.AddSeconds(4));
        // Only d's 60 is above, so c's rank is 2. Had the repeat moved c's time to second 4, c
        // would be listed after b in the next check.
        Assert.Equal(new SpanResult(50, false, 2), again.All);
        Assert.Equal([(1L, "d"), (2, "c"), (2, "a"), (2, "b")], await Top(store));

        // Raised past the tie, a leaves it; the tie keeps its order and its shared rank.
        Assert.Equal(new SpanResult(55, true, 2), (await store.SubmitAsync(Board, "a", 55, Wednesday.AddSeconds(5))).All);
        // Two scores, 60 and 55, are now above the tie, so c and b share rank 3.
        Assert.Equal([(1L, "d"), (2, "a"), (3, "c"), (3, "b")], await Top(store));
        // Within the same millisecond the larger id goes first, on every store.
        await store.SubmitAsync(Board, "e", 50, Wednesday.AddSeconds(6));
        await store.SubmitAsync(Board, "f", 50, Wednesday.AddSeconds(6));
        Assert.Equal([(1L, "d"), (2, "a"), (3, "c"), (3, "b"), (3, "f"), (3, "e")], await Top(store));
        // Neighbours are counted by place in the list, not by rank: one entry on either side of f,
        // though all three share rank 3.
        Assert.Equal(["b", "f", "e"], (await store.AroundAsync(Board, BoardSpan.All, "f", 1, Wednesday)).Entries.Select(e => e.PlayerId));
        // The day's and the week's boards order their ties the same way.
        Assert.Equal(await Top(store), await Top(store, BoardSpan.Day));
        // This holds because the submits are seconds apart on one day, so the three boards
        // received the same scores.
        Assert.Equal(await Top(store), await Top(store, BoardSpan.Week));
    }

    private static async Task PastDaysAndWeeksStayReadable(IBoardStore store)
    {
        await Players(store, "a", "b");
        // The three submits fall on 2, 3 and 9 January: two days of week 1, then one day of week
        // 2.
        await store.SubmitAsync(Board, "a", 10, Wednesday);
        await store.SubmitAsync(Board, "b", 20, Wednesday.AddDays(1));
        await store.SubmitAsync(Board, "a", 30, Wednesday.AddDays(7));

        // A week on: yesterday's, last Wednesday's and last week's final boards, and the running ones.
        var now = Wednesday.AddDays(7);
        var options = BoardStoreOptions.Default;
        Assert.Equal([(1L, "a")], await Top(store, BoardSpan.Day, SpanPeriods.ParsePeriod(BoardSpan.Day, "2030-01-02", now, options, out _)));
        Assert.Equal([(1L, "b")], await Top(store, BoardSpan.Day, SpanPeriods.ParsePeriod(BoardSpan.Day, "2030-01-03", now, options, out _)));
        // "previous" means 8 January, a day within the kept range on which nobody played. It gives
        // an empty board, not the nearest one with scores.
        Assert.Empty(await Top(store, BoardSpan.Day, SpanPeriods.ParsePeriod(BoardSpan.Day, "previous", now, options, out _)));
        // Week 1 ranks b's 20 over a's 10. Had a's later 30 leaked into it, a would be first.
        Assert.Equal([(1L, "b"), (2, "a")], await Top(store, BoardSpan.Week, SpanPeriods.ParsePeriod(BoardSpan.Week, "previous", now, options, out _)));
        Assert.Equal([(1L, "a")], await Top(store, BoardSpan.Week, now));
        Assert.Equal([(1L, "a")], await Top(store, BoardSpan.Day, now));
        // The past week's answer is its final one: a's 30 went to this week and to all time only.
        Assert.Equal(10, (await store.TopAsync(Board, BoardSpan.Week, 1, 1, Wednesday)).Entries.Single().Score);
        Assert.Equal(30, (await store.TopAsync(Board, BoardSpan.All, 0, 1, now)).Entries.Single().Score);
    }

    private static async Task BannedPlayersAreHiddenAndTheirSubmitsChangeNothing(IBoardStore store)
    {
        await Players(store, "a", "b", "c");
        await store.SubmitAsync(Board, "a", 30, Wednesday);
        await store.SubmitAsync(Board, "b", 20, Wednesday);
        await store.SubmitAsync(Board, "c", 10, Wednesday);

        Assert.True(await store.SetBannedAsync("b", true));
        // The result tells whether the player exists, so an unknown id gives false.
        Assert.False(await store.SetBannedAsync("nobody", true));
        Assert.True((await store.FindPlayerAsync(Hash("b")))!.Banned);
        foreach (var span in SpanPeriods.All)
        {
            Assert.Equal([(1L, "a"), (2, "c")], await Top(store, span));
            // The total leaves the banned player out as well, so it agrees with the entries that
            // can be paged through.
            Assert.Equal(2, (await store.TopAsync(Board, span, 0, 10, Wednesday)).Total);
        }
        Assert.Empty((await store.AroundAsync(Board, BoardSpan.All, "b", 2, Wednesday)).Entries);

        // Acknowledged as if kept, but nothing changes.
        Assert.Equal(new SpanResult(100, true, 1), (await store.SubmitAsync(Board, "b", 100, Wednesday.AddMinutes(1))).All);
        // Compared with the kept 20, not with the 100 acknowledged a minute earlier, so 5 is no
        // new best. Rank 2 counts only a's 30 above it.
        Assert.Equal(new SpanResult(20, false, 2), (await store.SubmitAsync(Board, "b", 5, Wednesday.AddMinutes(2))).Day);
        Assert.Equal([(1L, "a"), (2, "c")], await Top(store));

        // Unbanned, the entries come back as they were before the ban.
        Assert.True(await store.SetBannedAsync("b", false));
        Assert.False((await store.GetPlayerAsync("b"))!.Banned);
        foreach (var span in SpanPeriods.All) Assert.Equal([(1L, "a"), (2, "b"), (3, "c")], await Top(store, span));
        // The time is still that of the original 20, which shows that neither submit made during
        // the ban touched the entry.
        Assert.Equal(Wednesday, (await store.TopAsync(Board, BoardSpan.All, 1, 1, Wednesday)).Entries.Single().At);
        Assert.Equal(new SpanResult(25, true, 2), (await store.SubmitAsync(Board, "b", 25, Wednesday.AddMinutes(3))).All);
    }

    private static async Task RemovedScoresAreGoneFromEveryPeriod(IBoardStore store)
    {
        await Players(store, "a", "b");
        await store.SubmitAsync(Board, "a", 30, Wednesday);
        await store.SubmitAsync(Board, "a", 40, Wednesday.AddDays(1));
        await store.SubmitAsync(Board, "b", 20, Wednesday.AddDays(1));
        await store.SubmitAsync(Board, "b", 20, Wednesday.AddDays(1));
        // All time, the week, and two days.
        Assert.Equal(4, await store.RemoveScoresAsync("a"));
        Assert.Equal(0, await store.RemoveScoresAsync("a"));
        Assert.Equal([(1L, "b")], await Top(store));
        // Top reads Wednesday's board here, where only a had played. b's score is from Thursday.
        Assert.Empty(await Top(store, BoardSpan.Day));
        Assert.Equal([(1L, "b")], await Top(store, BoardSpan.Week));
        // A score after the removal starts again from nothing.
        Assert.Equal(new SpanResult(5, true, 2), (await store.SubmitAsync(Board, "a", 5, Wednesday.AddDays(1))).All);

        // Hidden entries of a banned player go too.
        Assert.True(await store.SetBannedAsync("b", true));
        // All time, the week and Thursday. The repeated 20 added no entry, so the count is 3.
        Assert.Equal(3, await store.RemoveScoresAsync("b"));
        Assert.True(await store.SetBannedAsync("b", false));
        // The ban is lifted first, because a banned b would be missing from the board whether or
        // not the scores were removed.
        Assert.Equal([(1L, "a")], await Top(store));
    }

    /// <summary>
    /// The third argument is the name as shown and the fourth the form that must be unique, so
    /// "Kim" and "KIM" collide through "kim".
    /// </summary>
    private static async Task NamesAreClaimedOncePerServer(IBoardStore store)
    {
        Assert.Equal(NameOutcome.Done, await store.CreatePlayerAsync("a", Hash("a"), "Kim", "kim"));
        Assert.Equal(NameOutcome.Taken, await store.CreatePlayerAsync("b", Hash("b"), "KIM", "kim"));
        // A refused creation leaves nothing behind, neither token nor player, so the same id and
        // hash can be used with a free name just below.
        Assert.Null(await store.FindPlayerAsync(Hash("b")));
        Assert.Null(await store.GetPlayerAsync("b"));
        Assert.Equal(NameOutcome.Done, await store.CreatePlayerAsync("b", Hash("b"), "Lee", "lee"));

        Assert.Equal(NameOutcome.Taken, await store.RenamePlayerAsync("b", "kIm", "kim"));
        Assert.Equal("Lee", (await store.GetPlayerAsync("b"))!.Name);
        // A player may change how their own name is written.
        Assert.Equal(NameOutcome.Done, await store.RenamePlayerAsync("a", "KIM", "kim"));
        // A forced rename lets the old name go: another player can take it.
        Assert.Equal(NameOutcome.Done, await store.RenamePlayerAsync("a", "광부 1", "광부 1"));
        // Taking "kim" also releases b's "lee", which lets c be created with it on the next line.
        Assert.Equal(NameOutcome.Done, await store.RenamePlayerAsync("b", "Kim", "kim"));
        Assert.Equal(NameOutcome.Done, await store.CreatePlayerAsync("c", Hash("c"), "Lee", "lee"));
        Assert.Equal(NameOutcome.NoSuchPlayer, await store.RenamePlayerAsync("nobody", "Park", "park"));
        // The failed rename of an unknown player must not have left a claim on "park", or d would
        // be refused.
        Assert.Equal(NameOutcome.Done, await store.CreatePlayerAsync("d", Hash("d"), "Park", "park"));

        await store.SubmitAsync(Board, "b", 10, Wednesday);
        Assert.Equal("Kim", (await store.TopAsync(Board, BoardSpan.All, 0, 1, Wednesday)).Entries.Single().Name);
    }

    private static async Task AReplacedTokenStopsWorking(IBoardStore store)
    {
        await Players(store, "a", "b");
        // The arguments are the player, the current token's hash and the new one's. The swap needs
        // the current hash to belong to that player and the new one to be unused.
        Assert.True(await store.ReplaceTokenAsync("a", Hash("a"), Hash("a2")));
        Assert.Null(await store.FindPlayerAsync(Hash("a")));
        Assert.Equal("a", (await store.FindPlayerAsync(Hash("a2")))!.Id);
        // Only with the current token, and never onto another player's.
        Assert.False(await store.ReplaceTokenAsync("a", Hash("a"), Hash("a3")));
        // Hash("a2") is a working token, but a's, so it can't be used to change b's.
        Assert.False(await store.ReplaceTokenAsync("b", Hash("a2"), Hash("b2")));
        Assert.False(await store.ReplaceTokenAsync("a", Hash("a2"), Hash("b")));
        // Both tokens still find their own players, so the refused calls above changed nothing.
        Assert.Equal("b", (await store.FindPlayerAsync(Hash("b")))!.Id);
        Assert.Equal("a", (await store.FindPlayerAsync(Hash("a2")))!.Id);
        Assert.False(await store.ReplaceTokenAsync("nobody", Hash("x"), Hash("y")));
    }

    private static async Task CursorsPageABoardToItsEnd(IBoardStore store)
    {
        // 60 players in runs of ties, so pages start and end inside ties.
        var ids = Enumerable.Range(0, 60).Select(i => $"p{i:D2}").ToArray();
        await Players(store, ids);
        // i / 4 gives the scores 0 to 14, four players on each, and i % 7 spreads the times inside
        // a tie so that the listed order differs from the id order. Pages of 7 don't line up with
        // ties of 4.
        for (int i = 0; i < ids.Length; i++) await store.SubmitAsync(Board, ids[i], i / 4, Wednesday.AddSeconds(i % 7));
        var whole = (await store.TopAsync(Board, BoardSpan.All, 0, 100, Wednesday)).Entries;
        Assert.Equal(60, whole.Count);

        var paged = new List<BoardEntry>();
        var page = await store.TopAsync(Board, BoardSpan.All, 0, 7, Wednesday);
        // 60 entries make eight pages of 7 and one of 4, and the cursor on the last entry then
        // gives the empty page that ends the loop. A cursor has to lead strictly past its own
        // entry, or the loop would go on forever.
        while (page.Entries.Count > 0)
        {
            paged.AddRange(page.Entries);
            var last = page.Entries[^1];
            page = await store.TopAfterAsync(Board, BoardSpan.All, new PageCursor(last.Rank, last.PlayerId), 7, Wednesday);
        }
        // Equal to the one-read list in order and content, so no entry was skipped or repeated
        // where a page cut through a tie.
        Assert.Equal(whole, paged);

        // A cursor whose entry moved goes on below its rank on the board as it is now.
        var ninth = whole.First(e => e.Rank == 9);
        await store.SubmitAsync(Board, ninth.PlayerId, 1000, Wednesday);
        var now = (await store.TopAsync(Board, BoardSpan.All, 0, 100, Wednesday)).Entries;
        var after = await store.TopAfterAsync(Board, BoardSpan.All, new PageCursor(ninth.Rank, ninth.PlayerId), 3, Wednesday);
        // With p49 now first at 1000, the other three with score 12 have moved to rank 10. The old
        // cursor at rank 9 therefore goes on with p50, p51 and p48.
        Assert.Equal(now.Where(e => e.Rank > 9).Take(3).Select(e => e.PlayerId), after.Entries.Select(e => e.PlayerId));
        // The lowest rank on this board is 57, so a cursor at 61 has nothing below it, even though
        // its player doesn't exist.
        Assert.Empty((await store.TopAfterAsync(Board, BoardSpan.All, new PageCursor(61, "nobody"), 3, Wednesday)).Entries);
    }
}

/// <summary>
/// Checks the reading of period names against a fixed clock: which names are accepted, which period
/// they mean, and that a refusal comes with a reason.
/// </summary>
public class SpanPeriodTests
{
    /// <summary>
    /// This day is in ISO week 2, so the current week is 2030-W02 and the weeks before it are W01,
    /// then W52, W51 and W50 of 2029.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2030, 1, 9, 8, 0, 0, TimeSpan.Zero);   // a Wednesday

    /// <summary>
    /// The last argument is the expected period key, with null for a name that must be refused. The
    /// limits are tested from both sides: 2 January is accepted and 1 January is not, W50 is
    /// accepted and W49 is not. Future, malformed and impossible names are refused, as is any
    /// earlier period of the all-time board.
    /// </summary>
    [Theory]
    [InlineData("day", "", "day:2030-01-09")]
    [InlineData("day", "current", "day:2030-01-09")]
    [InlineData("day", "previous", "day:2030-01-08")]
    [InlineData("day", "2030-01-02", "day:2030-01-02")]           // the last of the seven days kept
    [InlineData("day", "2030-01-01", null)]                       // eight days ago: gone
    [InlineData("day", "2030-01-10", null)]                       // not started
    [InlineData("day", "2030-1-9", null)]
    [InlineData("day", "yesterday", null)]
    [InlineData("week", "previous", "week:2030-W01")]
    [InlineData("week", "2029-12-31", "week:2030-W01")]           // the ISO week holding that date
    [InlineData("week", "2029-W50", "week:2029-W50")]             // the fourth week back
    [InlineData("week", "2029-W49", null)]
    [InlineData("week", "2030-W03", null)]
    [InlineData("week", "2030-W54", null)]
    [InlineData("all", "previous", null)]
    public void Periods_are_read_from_their_names_while_they_are_kept(string span, string text, string? key)
    {
        Assert.True(SpanPeriods.TryParse(span, out var s));
        var at = SpanPeriods.ParsePeriod(s, text, Now, BoardStoreOptions.Default, out var reason);
        // Compares keys instead of moments, because any moment inside the right day or week
        // selects the same board.
        Assert.Equal(key, at is { } moment ? SpanPeriods.Key(s, moment) : null);
        // The reason has text exactly when the period is refused, so a caller can show it without
        // a check of its own.
        Assert.Equal(key == null, reason.Length > 0);
    }
}
