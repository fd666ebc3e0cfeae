/*
 * Drives a live test server over HTTP and checks names, tokens, admin calls, dated boards and
 * cursor paging by status code and JSON body. Each test gets a server of its own, so players,
 * limits and the clock are not shared between tests. Start builds the server with its optional
 * Redis and a temporary folder, the test body runs inside try, and Stop takes the three down in
 * finally. The one exception starts the server directly, because it needs tight limits instead of
 * the relaxed ones.
 */
using System.Net;
using System.Text.Json;

namespace Delve.Server.Tests;

/// <summary>
/// Accounts and moderation over HTTP, on both stores: names held once per server, a player's new token, the
/// admin API, past periods and cursor pages.
/// </summary>
public class AccountTests
{
    /// <summary>
    /// Start writes this key to the key file and the tests send it as a bearer token, so both sides
    /// must keep using the same constant.
    /// </summary>
    private const string AdminKeyText = "a-test-admin-key-0123456789";

    /// <summary>
    /// Feeds the theories one store name per run. Where Redis cannot be used, its cases are not
    /// produced at all, so those tests run on SQLite alone instead of failing.
    /// </summary>
    public static TheoryData<string> Stores => RedisServer.Unavailable == null ? new() { "sqlite", "redis" } : new() { "sqlite" };

    /// <summary>A server on the store named, pages read fresh each time, and (when asked) with the admin key in a file.</summary>
    private static async Task<(TestServer server, RedisServer? redis, TempDir keyDir)> Start(string store, bool admin = false, string[]? extra = null)
    {
        // Only the "redis" run starts a Redis server. For any other store name this stays null,
        // and the null address passed below leaves the server without Redis.
        var redis = store == "redis" ? new RedisServer() : null;
        // Made even when no admin key is asked for, so that Stop can dispose it without a check.
        var keyDir = new TempDir();
        // With the page cache at zero, a test can write a score or a ban and see it in the very
        // next read. A cached page could still show the old board.
        var args = new List<string>(TestServer.RelaxedLimits) { "--Board:PageCacheMilliseconds=0" };
        if (admin)
        {
            var file = Path.Combine(keyDir.Path, "admin-key");
            // The file ends in a newline but the tests send the key without one, so the admin
            // tests pass only if the server leaves the line end out of the key.
            File.WriteAllText(file, AdminKeyText + "\n");
            args.AddRange(["--admin-key-file", file]);
        }
        // The caller's arguments go after the relaxed limits, since .NET command-line
        // configuration keeps the last value given for a key. A test can therefore tighten one
        // limit and leave the rest relaxed.
        args.AddRange(extra ?? []);
        return (await TestServer.StartAsync([.. args], redis?.Address), redis, keyDir);
    }

    private static async Task Stop((TestServer server, RedisServer? redis, TempDir keyDir) s)
    {
        // The server goes first, while the Redis it talks to and the folder holding its key file
        // still exist.
        await s.server.DisposeAsync();
        s.redis?.Dispose();
        s.keyDir.Dispose();
    }

    /// <summary>
    /// Returns the raw response without checking it, since callers expect both successes and
    /// conflicts. The serializer does the quoting, so any name makes valid JSON.
    /// </summary>
    private static Task<HttpResponseMessage> Rename(HttpClient http, string token, string name) =>
        http.SendAsync(Api.Authed(HttpMethod.Put, "/v1/players/me", token, Api.Json(JsonSerializer.Serialize(new { name }))));

    /// <summary>
    /// The query must bring its own question mark, as in "?span=day". Left empty, it reads the
    /// board with the server's defaults.
    /// </summary>
    private static async Task<JsonElement> Top(HttpClient http, string query = "") =>
        await Api.Body(await http.GetAsync("/v1/boards/delve_gold/top" + query));

    /// <summary>
    /// Reads the error code from the body. GetProperty throws when the field is missing, so a
    /// refusal with the right status but another body shape still fails the test.
    /// </summary>
    private static async Task<string> Code(HttpResponseMessage r) => (await Api.Body(r)).GetProperty("code").GetString()!;

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task A_name_is_held_once_per_server_whatever_its_case_width_or_spacing(string store)
    {
        var s = await Start(store);
        try
        {
            var http = s.server.Http;
            var (_, kim) = await Api.Register(http, "Kim Lee");
            // The exact name, two changes of case, a doubled inner space, and a mix with spaces at
            // both ends. Each must collide with the one player registered above.
            foreach (var same in new[] { "Kim Lee", "kim lee", "KIM LEE", "Kim  Lee", " kim   LEE " })
            {
                var r = await http.PostAsync("/v1/players", Api.Json(JsonSerializer.Serialize(new { name = same })));
                Assert.Equal(HttpStatusCode.Conflict, r.StatusCode);
                Assert.Equal("name_taken", await Code(r));
            }
            // One more character makes a different name, so this registration goes through and
            // gives a second player who can try to rename onto the held one.
            var (_, other) = await Api.Register(http, "Kim Lee2");
            var taken = await Rename(http, other, "KIM lee");
            Assert.Equal((HttpStatusCode.Conflict, "name_taken"), (taken.StatusCode, await Code(taken)));
            // A player may change the case of their own name, and a name let go is free again.
            Assert.Equal(HttpStatusCode.OK, (await Rename(http, kim, "KIM LEE")).StatusCode);
            // The order matters: this rename lets "Kim Lee" go, and only then can the other player
            // take it on the next line. The same request was a conflict a few lines up.
            Assert.Equal(HttpStatusCode.OK, (await Rename(http, kim, "광부")).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await Rename(http, other, "kim lee")).StatusCode);
            // Letters typed alone compose: ㄱㅏ reads as 가 and is held by it.
            await Api.Register(http, "가나");
            var jamo = await http.PostAsync("/v1/players", Api.Json(JsonSerializer.Serialize(new { name = "ㄱㅏㄴㅏ" })));
            Assert.Equal(HttpStatusCode.Conflict, jamo.StatusCode);
        }
        finally { await Stop(s); }
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task A_new_token_replaces_the_old_one_and_keeps_the_players_scores(string store)
    {
        var s = await Start(store);
        try
        {
            var http = s.server.Http;
            var (id, token) = await Api.Register(http, "광부");
            Assert.Equal(HttpStatusCode.OK, (await Api.Submit(http, token, "50")).StatusCode);
            var r = await http.SendAsync(Api.Authed(HttpMethod.Post, "/v1/players/me/token", token));
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            var body = await Api.Body(r);
            Assert.Equal(id, body.GetProperty("playerId").GetString());
            var fresh = body.GetProperty("token").GetString()!;
            Assert.NotEqual(token, fresh);
            Assert.Equal(43, fresh.Length);

            // The old token stops working at once, though this server had it in memory.
            Assert.Equal(HttpStatusCode.Unauthorized, (await Api.Submit(http, token, "60")).StatusCode);
            Assert.Equal(HttpStatusCode.Unauthorized, (await http.SendAsync(Api.Authed(HttpMethod.Post, "/v1/players/me/token", token))).StatusCode);
            // Radius 0 asks for the player's own entry. The refused submit was 60, higher than the
            // stored 50, so finding 50 shows both that the score moved to the new token and that
            // the old token wrote nothing.
            var mine = await Api.Body(await http.SendAsync(Api.Authed(HttpMethod.Get, "/v1/boards/delve_gold/around-me?radius=0", fresh)));
            Assert.Equal(50, mine.GetProperty("entries")[0].GetProperty("score").GetInt64());
            Assert.Equal(HttpStatusCode.OK, (await Api.Submit(http, fresh, "70")).StatusCode);
            Assert.Equal(HttpStatusCode.Unauthorized, (await http.SendAsync(Api.Authed(HttpMethod.Post, "/v1/players/me/token", null))).StatusCode);
        }
        finally { await Stop(s); }
    }

    /// <summary>
    /// Asking for a token spends the same allowance as submitting scores. The per-player rate is
    /// set to 1 a second while the other limits are far higher, so a refusal here comes from the
    /// player's own bucket.
    /// </summary>
    [Fact]
    public async Task A_new_token_draws_on_the_players_write_bucket()
    {
        await using var t = await TestServer.StartAsync(
        [
            "--Limits:RegistrationsPerMinute=100", "--Limits:SubmitsPerPlayerPerSecond=1",
            "--Limits:SubmitsPerAddressPerSecond=1000", "--Limits:ReadsPerSecond=100",
        ]);
        var (_, token) = await Api.Register(t.Http, "광부");
        var codes = new List<HttpStatusCode>();
        for (int i = 0; i < 8; i++)
        {
            var r = await t.Http.SendAsync(Api.Authed(HttpMethod.Post, "/v1/players/me/token", token));
            codes.Add(r.StatusCode);
            // Each success ends the token that asked for it, so the next call must use the new one
            // or it would get 401 and not 429. After a refusal the token has not changed and is
            // kept.
            if (r.StatusCode == HttpStatusCode.OK) token = (await Api.Body(r)).GetProperty("token").GetString()!;
        }
        // Of 8 quick calls, 4 or 5 may pass, which leaves room for some refill while the loop
        // runs. The last call must be refused, showing that the bucket did run dry.
        Assert.InRange(codes.Count(c => c == HttpStatusCode.OK), 4, 5);
        Assert.Equal(HttpStatusCode.TooManyRequests, codes[^1]);
    }

    [Fact]
    public async Task Without_an_admin_key_the_admin_API_is_off()
    {
        var s = await Start("sqlite");
        try
        {
            var (id, _) = await Api.Register(s.server.Http, "광부");
            // Even the PUT, sent here without a body, must answer admin_off, so the switched-off
            // check has to come before any look at the request's content.
            foreach (var (method, path) in AdminCalls(id))
            {
                var r = await s.server.Http.SendAsync(AdminRequest(method, path, AdminKeyText));
                Assert.Equal((HttpStatusCode.Forbidden, "admin_off"), (r.StatusCode, await Code(r)));
            }
        }
        finally { await Stop(s); }
    }

    /// <summary>
    /// The list that the switched-off test and the wrong-key test both walk. An admin route left
    /// out of it is covered by neither.
    /// </summary>
    private static (HttpMethod, string)[] AdminCalls(string id) =>
    [
        (HttpMethod.Get, $"/v1/admin/players/{id}"),
        (HttpMethod.Post, $"/v1/admin/players/{id}/ban"),
        (HttpMethod.Delete, $"/v1/admin/players/{id}/ban"),
        (HttpMethod.Delete, $"/v1/admin/players/{id}/scores"),
        (HttpMethod.Put, $"/v1/admin/players/{id}/name"),
    ];

    /// <summary>
    /// A null key sends no Authorization header, while an empty one sends "Bearer " with nothing
    /// after it; the wrong-key test uses both. Adding without validation lets such odd values
    /// through unparsed.
    /// </summary>
    private static HttpRequestMessage AdminRequest(HttpMethod method, string path, string? key, string? json = null)
    {
        var m = new HttpRequestMessage(method, path) { Content = json == null ? null : Api.Json(json) };
        if (key != null) m.Headers.TryAddWithoutValidation("Authorization", "Bearer " + key);
        return m;
    }

    [Fact]
    public async Task The_admin_key_is_checked_and_its_guesses_are_limited()
    {
        // Three failures a minute are soon used up by the 25 wrong requests below, 5 routes times
        // 5 keys.
        var s = await Start("sqlite", admin: true, extra: ["--Limits:AuthFailuresPerMinute=3"]);
        try
        {
            var http = s.server.Http;
            var (id, player) = await Api.Register(http, "광부");
            foreach (var (method, path) in AdminCalls(id))
                foreach (var wrong in new[] { null, "", AdminKeyText[..^1], AdminKeyText + "x", player })
                {
                    var r = await http.SendAsync(AdminRequest(method, path, wrong));
                    // Either status will do, because the early attempts are refused for the key
                    // and later ones for the limit. What must not appear is a success or another
                    // error. The keys tried include one a character short, one a character long
                    // and a real player's token.
                    Assert.True(r.StatusCode is HttpStatusCode.Unauthorized or HttpStatusCode.TooManyRequests, $"{method} {path} {wrong}: {r.StatusCode}");
                }
            // After three failures even the right key waits: guessing cannot go on at speed.
            var late = await http.SendAsync(AdminRequest(HttpMethod.Get, $"/v1/admin/players/{id}", AdminKeyText));
            Assert.Equal((HttpStatusCode.TooManyRequests, "rate_limited"), (late.StatusCode, await Code(late)));
        }
        finally { await Stop(s); }
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task The_admin_bans_and_unbans_removes_scores_and_forces_a_rename(string store)
    {
        var s = await Start(store, admin: true);
        try
        {
            var http = s.server.Http;
            var (cheat, cheatToken) = await Api.Register(http, "나쁜이름");
            var (_, fair) = await Api.Register(http, "정직한광부");
            Assert.Equal(HttpStatusCode.OK, (await Api.Submit(http, cheatToken, "999999")).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await Api.Submit(http, fair, "100")).StatusCode);

            var ban = await http.SendAsync(AdminRequest(HttpMethod.Post, $"/v1/admin/players/{cheat}/ban", AdminKeyText));
            Assert.Equal(HttpStatusCode.OK, ban.StatusCode);
            Assert.True((await Api.Body(ban)).GetProperty("banned").GetBoolean());
            var top = await Top(http);
            // The banned player held the higher score, so a total of 1 with the fair player on top
            // shows the ban both hides the entry and lowers the count.
            Assert.Equal(1, top.GetProperty("total").GetInt64());
            Assert.Equal("정직한광부", top.GetProperty("entries")[0].GetProperty("name").GetString());
            // A banned player's submit is answered, and changes nothing anyone sees.
            Assert.Equal(HttpStatusCode.OK, (await Api.Submit(http, cheatToken, "5000000")).StatusCode);
            Assert.Equal(1, (await Top(http)).GetProperty("total").GetInt64());

            Assert.Equal(HttpStatusCode.OK, (await http.SendAsync(AdminRequest(HttpMethod.Delete, $"/v1/admin/players/{cheat}/ban", AdminKeyText))).StatusCode);
            // The total returns to 2 without a new submit, so a ban hides scores and does not
            // delete them. Deleting is the separate call that follows.
            Assert.Equal(2, (await Top(http)).GetProperty("total").GetInt64());
            var removed = await http.SendAsync(AdminRequest(HttpMethod.Delete, $"/v1/admin/players/{cheat}/scores", AdminKeyText));
            Assert.Equal(HttpStatusCode.OK, removed.StatusCode);
            Assert.True((await Api.Body(removed)).GetProperty("removed").GetInt32() >= 3);   // all, this week, today
            Assert.Equal(1, (await Top(http)).GetProperty("total").GetInt64());

            // A forced rename keeps to the name rules and to names held once.
            var bad = await http.SendAsync(AdminRequest(HttpMethod.Put, $"/v1/admin/players/{cheat}/name", AdminKeyText, """{"name":"ㅤㅤ"}"""));
            Assert.Equal((HttpStatusCode.BadRequest, "bad_name"), (bad.StatusCode, await Code(bad)));
            var taken = await http.SendAsync(AdminRequest(HttpMethod.Put, $"/v1/admin/players/{cheat}/name", AdminKeyText, """{"name":"정직한광부"}"""));
            Assert.Equal((HttpStatusCode.Conflict, "name_taken"), (taken.StatusCode, await Code(taken)));
            var renamed = await http.SendAsync(AdminRequest(HttpMethod.Put, $"/v1/admin/players/{cheat}/name", AdminKeyText, """{"name":"광부 1234"}"""));
            Assert.Equal(HttpStatusCode.OK, renamed.StatusCode);
            var seen = await Api.Body(await http.SendAsync(AdminRequest(HttpMethod.Get, $"/v1/admin/players/{cheat}", AdminKeyText)));
            Assert.Equal(("광부 1234", false), (seen.GetProperty("name").GetString(), seen.GetProperty("banned").GetBoolean()));
            // The old name is free for anyone.
            await Api.Register(http, "나쁜이름");

            // An unknown id, a malformed one and a real one in upper case must get the same 404,
            // so ids are matched with their case.
            foreach (var unknown in new[] { new string('0', 32), "not-an-id", cheat.ToUpperInvariant() })
            {
                var r = await http.SendAsync(AdminRequest(HttpMethod.Post, $"/v1/admin/players/{unknown}/ban", AdminKeyText));
                Assert.Equal((HttpStatusCode.NotFound, "not_found"), (r.StatusCode, await Code(r)));
            }
        }
        finally { await Stop(s); }
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Yesterdays_and_last_weeks_final_boards_stay_readable(string store)
    {
        var s = await Start(store);
        try
        {
            var http = s.server.Http;
            var clock = s.server.Clock;
            var (_, a) = await Api.Register(http, "어제의왕");
            Assert.Equal(HttpStatusCode.OK, (await Api.Submit(http, a, "300")).StatusCode);
            var day = clock.Now.UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
            // The year comes from ISOWeek too, because the first days of January can belong to
            // week 52 or 53 of the year before. The calendar year would then name the wrong week.
            var week = $"{System.Globalization.ISOWeek.GetYear(clock.Now.UtcDateTime):D4}-W{System.Globalization.ISOWeek.GetWeekOfYear(clock.Now.UtcDateTime):D2}";

            // Seven days move both the day and the ISO week on, by exactly one week. That makes
            // "previous" correct for the week span, but not for the day span, where it would mean
            // six days after the old board.
            clock.Now += TimeSpan.FromDays(7);
            var (_, b) = await Api.Register(http, "오늘의왕");
            Assert.Equal(HttpStatusCode.OK, (await Api.Submit(http, b, "10")).StatusCode);
            // Today and this week hold only today's player; the dated reads find the old boards.
            Assert.Equal("오늘의왕", (await Top(http, "?span=day")).GetProperty("entries")[0].GetProperty("name").GetString());
            Assert.Equal(1, (await Top(http, "?span=week")).GetProperty("total").GetInt64());
            // The old week is asked for in three ways: by word, by week number and by a date
            // inside it. The old day is asked for by its date.
            foreach (var query in new[] { "?span=week&period=previous", $"?span=week&period={week}", $"?span=week&period={day}", $"?span=day&period={day}" })
            {
                var old = await Top(http, query);
                Assert.True(old.GetProperty("total").GetInt64() == 1, query);
                Assert.Equal(("어제의왕", 300L), (old.GetProperty("entries")[0].GetProperty("name").GetString(), old.GetProperty("entries")[0].GetProperty("score").GetInt64()));
            }
            var mine = await Api.Body(await http.SendAsync(Api.Authed(HttpMethod.Get, $"/v1/boards/delve_gold/around-me?span=day&period={day}", a)));
            Assert.Equal(1, mine.GetProperty("entries")[0].GetProperty("rank").GetInt64());

            // An unknown word, a previous period for a span that has none, a month 13, a far-off
            // day and a week 99 must be refused, not answered with an empty board.
            foreach (var bad in new[] { "?span=day&period=tomorrow", "?span=all&period=previous", "?span=day&period=2026-13-01", "?span=day&period=2099-01-01", "?span=week&period=2026-W99" })
            {
                var r = await http.GetAsync("/v1/boards/delve_gold/top" + bad);
                Assert.True(r.StatusCode == HttpStatusCode.BadRequest, bad);
                Assert.Equal("bad_request", await Code(r));
            }
        }
        finally { await Stop(s); }
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Cursor_pages_walk_a_board_to_its_end_without_a_gap_or_a_repeat(string store)
    {
        var s = await Start(store);
        try
        {
            var http = s.server.Http;
            var ids = new List<string>();
            // 23 players, ties among them: scores 0..7 three times over, minus one.
            for (int i = 0; i < 23; i++)
            {
                var (id, token) = await Api.Register(http, $"광부{i:D2}");
                ids.Add(id);
                Assert.Equal(HttpStatusCode.OK, (await Api.Submit(http, token, (i % 8).ToString())).StatusCode);
            }
            var seen = new List<(long rank, string id, long score)>();
            string query = "?limit=5";
            // At 5 a page, 23 players take five pages, the last with 3 entries and no "next",
            // which ends the walk. The cap of 10 stops a cursor that never ends, and the count
            // check then fails.
            for (int pages = 0; pages < 10; pages++)
            {
                var page = await Top(http, query);
                Assert.Equal(23, page.GetProperty("total").GetInt64());
                foreach (var e in page.GetProperty("entries").EnumerateArray())
                    seen.Add((e.GetProperty("rank").GetInt64(), e.GetProperty("playerId").GetString()!, e.GetProperty("score").GetInt64()));
                if (!page.TryGetProperty("next", out var next)) break;
                // The cursor is sent back just as the server gave it, escaped so that none of its
                // characters can be read as part of the query.
                query = "?limit=5&after=" + Uri.EscapeDataString(next.GetString()!);
            }
            Assert.Equal(23, seen.Count);
            // The count alone would pass if one player were missing and another listed twice.
            // Comparing the sorted ids rules that out.
            Assert.Equal(ids.Order(), seen.Select(e => e.id).Order());
            Assert.Equal(seen.OrderByDescending(e => e.score).Select(e => e.score), seen.Select(e => e.score));
            // The same order and ranks as offset paging gives.
            var whole = (await Top(http, "?limit=100")).GetProperty("entries").EnumerateArray()
                .Select(e => (e.GetProperty("rank").GetInt64(), e.GetProperty("playerId").GetString()!, e.GetProperty("score").GetInt64()));
            // Compares rank, id and score in order, so players with equal scores must also come in
            // the same order both ways. The limit of 100 fits all 23 on one page.
            Assert.Equal(whole, seen);

            // Refused cursors: no number, a zero, a number without an id, a cursor combined with
            // an offset, and a negative number.
            foreach (var bad in new[] { "?after=x", "?after=0:" + ids[0], "?after=3", "?after=3:" + ids[0] + "&offset=5", "?after=-1:" + ids[0] })
            {
                var r = await http.GetAsync("/v1/boards/delve_gold/top" + bad);
                Assert.True(r.StatusCode == HttpStatusCode.BadRequest, bad);
            }
        }
        finally { await Stop(s); }
    }
}
