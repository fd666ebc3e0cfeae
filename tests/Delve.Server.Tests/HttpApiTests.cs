/*
 * Drives the server's HTTP API from the outside: registration, submits, board reads, renames,
 * refusals and rate limits. Each test starts a server of its own with TestServer.StartAsync, so a
 * case does not lean on requests made by another. Requests go through t.Http, many of them built
 * by the Api helpers, and the checks look at the status and then at the JSON, where a refusal
 * carries a short code and a readable error. Theory tables supply the names and stores to try, and
 * BrokenStore takes the place of a store to make the server fail inside.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace Delve.Server.Tests;

/// <summary>The API on Kestrel at 127.0.0.1:0, spoken to over real HTTP.</summary>
public class HttpApiTests
{
    [Fact]
    public async Task A_player_registers_submits_reads_the_board_and_renames()
    {
        await using var t = await TestServer.StartAsync();
        var (id, token) = await Api.Register(t.Http, "  광부 Kim ");
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(43, token.Length);

        var r = await Api.Submit(t.Http, token, "1500");
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        var spans = (await Api.Body(r)).GetProperty("spans");
        // The first score on an empty board is the best in the three spans at once, so each
        // reports 1500, a new best and rank 1.
        foreach (var span in new[] { "all", "week", "day" })
        {
            Assert.Equal(1500, spans.GetProperty(span).GetProperty("best").GetInt64());
            Assert.True(spans.GetProperty(span).GetProperty("isNewBest").GetBoolean());
            Assert.Equal(1, spans.GetProperty(span).GetProperty("rank").GetInt64());
        }

        var top = await Api.Body(await t.Http.GetAsync("/v1/boards/delve_gold/top?span=week&offset=0&limit=25"));
        Assert.Equal(1, top.GetProperty("total").GetInt64());
        var entry = top.GetProperty("entries")[0];
        Assert.Equal("광부 Kim", entry.GetProperty("name").GetString());
        Assert.Equal(id, entry.GetProperty("playerId").GetString());
        // The time is checked against the test server's own clock, not the machine's, so it can be
        // compared for equality.
        Assert.Equal(t.Clock.Now, entry.GetProperty("at").GetDateTimeOffset());

        var rename = await t.Http.SendAsync(Api.Authed(HttpMethod.Put, "/v1/players/me", token, Api.Json("""{"name":"Kim-2"}""")));
        Assert.Equal(HttpStatusCode.OK, rename.StatusCode);
        // No score is sent after the rename, so this row shows that the board follows the current
        // name instead of the one held at submit time.
        var around = await Api.Body(await t.Http.SendAsync(Api.Authed(HttpMethod.Get, "/v1/boards/delve_gold/around-me?span=all&radius=2", token)));
        Assert.Equal("Kim-2", around.GetProperty("entries")[0].GetProperty("name").GetString());
        Assert.Equal(HttpStatusCode.OK, (await t.Http.GetAsync("/healthz")).StatusCode);
    }

    [Fact]
    public async Task A_missing_malformed_or_unknown_token_is_refused_with_401()
    {
        await using var t = await TestServer.StartAsync();
        var (_, token) = await Api.Register(t.Http, "광부");
        // Same length as an issued token, yet belonging to nobody: this is the unknown case. The
        // variant ending in ! keeps the length and spoils the last character, which is a malformed
        // one.
        var unknown = new string('A', 43);
        // Three endpoints times four tokens. The bodies are well formed, so the token is the only
        // ground for refusal.
        foreach (var (method, path, body) in new[]
                 {
                     (HttpMethod.Post, "/v1/boards/delve_gold/scores", """{"score":1}"""),
                     (HttpMethod.Get, "/v1/boards/delve_gold/around-me", null),
                     (HttpMethod.Put, "/v1/players/me", """{"name":"다른이름"}"""),
                 })
            foreach (var bad in new[] { null, "short", unknown, token[..42] + "!" })
            {
                var r = await t.Http.SendAsync(Api.Authed(method, path, bad, body == null ? null : Api.Json(body)));
                Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
                Assert.Equal("unauthorized", (await Api.Body(r)).GetProperty("code").GetString());
                Assert.Equal("Bearer", r.Headers.WwwAuthenticate.Single().Scheme);
            }
        // Nothing got onto the board.
        Assert.Equal(0, (await Api.Body(await t.Http.GetAsync("/v1/boards/delve_gold/top"))).GetProperty("total").GetInt64());
    }

    /// <summary>
    /// The cases miss the accepted form in different ways: 1e3 equals a whole number but is written
    /// with an exponent, "10" is a string, 9007199254740992 is one over the limit, and
    /// 18446744073709551616 is 2^64, too big even for an unsigned 64-bit integer.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("1.5")]
    [InlineData("1e3")]
    [InlineData("\"10\"")]
    [InlineData("9007199254740992")]
    [InlineData("18446744073709551616")]
    [InlineData("null")]
    [InlineData("true")]
    public async Task A_score_that_is_not_a_whole_number_from_0_to_2_pow_53_minus_1_is_refused_with_a_reason(string score)
    {
        await using var t = await TestServer.StartAsync();
        var (_, token) = await Api.Register(t.Http, "광부");
        var r = await Api.Submit(t.Http, token, score);
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        var body = await Api.Body(r);
        Assert.Equal("bad_score", body.GetProperty("code").GetString());
        Assert.Contains("9007199254740991", body.GetProperty("error").GetString());
        // The upper limit itself is accepted, with the same account, so the bound is inclusive and
        // a refusal leaves the player able to submit.
        Assert.Equal(HttpStatusCode.OK, (await Api.Submit(t.Http, token, "9007199254740991")).StatusCode);
    }

    /// <summary>
    /// Three depths of failure: text that does not parse, JSON that is not an object, and an object
    /// without the field. The reason is matched as a part of the error text, so rewording the
    /// messages breaks these cases.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[1]", "JSON object")]
    [InlineData("{}", "score is missing")]
    public async Task A_body_that_is_not_a_score_object_is_refused_with_a_reason(string body, string reason)
    {
        await using var t = await TestServer.StartAsync();
        var (_, token) = await Api.Register(t.Http, "광부");
        var r = await t.Http.SendAsync(Api.Authed(HttpMethod.Post, "/v1/boards/delve_gold/scores", token, Api.Json(body)));
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        Assert.Contains(reason, (await Api.Body(r)).GetProperty("error").GetString());
    }

    /// <summary>
    /// limit is refused on both sides, at 0 and at 101, and 1x must not be read as 1 with the rest
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("/v1/boards/delve_gold/top?span=month")]
    [InlineData("/v1/boards/delve_gold/top?limit=0")]
    [InlineData("/v1/boards/delve_gold/top?limit=101")]
    [InlineData("/v1/boards/delve_gold/top?offset=-1")]
    [InlineData("/v1/boards/delve_gold/top?offset=1x")]
    public async Task Bad_page_parameters_are_refused_with_400(string path)
    {
        await using var t = await TestServer.StartAsync();
        var r = await t.Http.GetAsync(path);
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        Assert.Equal("bad_request", (await Api.Body(r)).GetProperty("code").GetString());
        // An unknown board is a 404, kept apart from the 400 of a bad parameter.
        Assert.Equal(HttpStatusCode.NotFound, (await t.Http.GetAsync("/v1/boards/other_board/top")).StatusCode);
    }

    [Fact]
    public async Task A_body_over_4_KiB_is_refused_with_413_with_or_without_a_length()
    {
        await using var t = await TestServer.StartAsync();
        var (_, token) = await Api.Register(t.Http, "광부");
        // The JSON around the padding takes 20 bytes, so this body is 4120 bytes, just over the
        // 4096 allowed; justUnder below comes to 4020 and passes.
        var big = $"{{\"score\":1,\"pad\":\"{new string('x', 4100)}\"}}";
        // Refused on its length alone: with 100-continue the client waits for that answer before sending the body.
        var sized = Api.Authed(HttpMethod.Post, "/v1/boards/delve_gold/scores", token, Api.Json(big));
        sized.Headers.ExpectContinue = true;
        var withLength = await t.Http.SendAsync(sized);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, withLength.StatusCode);

        var chunked = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(big)));
        chunked.Headers.ContentType = new("application/json");
        var m = Api.Authed(HttpMethod.Post, "/v1/boards/delve_gold/scores", token, chunked);
        // Chunked encoding sends no Content-Length, so the server can find the excess only by
        // counting what it reads.
        m.Headers.TransferEncodingChunked = true;
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await t.Http.SendAsync(m)).StatusCode);

        var justUnder = $"{{\"score\":1,\"pad\":\"{new string('x', 4000)}\"}}";
        Assert.Equal(HttpStatusCode.OK, (await t.Http.SendAsync(Api.Authed(HttpMethod.Post, "/v1/boards/delve_gold/scores", token, Api.Json(justUnder)))).StatusCode);
    }

    [Theory]
    [InlineData("text/plain")]
    [InlineData("application/x-www-form-urlencoded")]
    [InlineData("application/json; charset=iso-8859-1")]
    [InlineData(null)]
    public async Task A_body_that_is_not_JSON_is_refused_with_415(string? type)
    {
        await using var t = await TestServer.StartAsync();
        // ByteArrayContent sets no Content-Type of its own, which makes the null case a request
        // without the header. The bytes are a valid registration, so the type is the only ground
        // for refusal.
        var content = new ByteArrayContent("""{"name":"광부"}"""u8.ToArray());
        if (type != null) content.Headers.TryAddWithoutValidation("Content-Type", type);
        var r = await t.Http.PostAsync("/v1/players", content);
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, r.StatusCode);
        Assert.Equal("unsupported_media_type", (await Api.Body(r)).GetProperty("code").GetString());
    }

    /// <summary>
    /// Pairs of the name sent and the name the board must show, with null for a refusal. Length is
    /// judged after trimming: "   a   " comes down to one letter and fails as "a" does. Fourteen
    /// Hangul syllables plus ab make 16 characters and pass; with abc they make 17 and fail.
    /// </summary>
    public static TheoryData<string, string?> Names => new()
    {
        { "광부", "광부" },
        { "  Kim-01_ok  ", "Kim-01_ok" },
        { "\u1100\u1161\u11A8\u1100\u1161\u11A8", "각각" },   // typed as separate jamo, kept composed (NFC)
        { "ㅋㅋ", "ㅋㅋ" },
        { "Éva Núñez", "Éva Núñez" },
        { "열여섯글자까지되는이름이에요ab", "열여섯글자까지되는이름이에요ab" },
        { "a", null },
        { "   a   ", null },
        { "열여섯글자까지되는이름이에요abc", null },   // 17: one over
        { "ㄱㅏ", "ㄱㅏ" },           // letters typed alone stay as typed
        { "ㅇㅇ", "ㅇㅇ" },           // among Hangul, ㅇ and ㅣ are what they are
        { "ㅣㅡㅣ", "ㅣㅡㅣ" },
        { "Kim  Lee", "Kim  Lee" },
        { "ab\u202Ecd", null },      // right-to-left override
        { "ab\u200Bcd", null },      // zero-width space
        { "ab\tcd", null },
        { "ab\ncd", null },
        { "광부😀", null },
        { "a.b", null },
        { "аб", null },              // Cyrillic look-alikes
        { "<script>", null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public async Task Names_are_normalised_and_only_the_games_letters_pass(string name, string? kept)
    {
        await using var t = await TestServer.StartAsync();
        // The serializer escapes control and non-ASCII characters, so tabs, line breaks and
        // invisible characters reach the server as JSON escapes and are decoded there.
        var r = await t.Http.PostAsync("/v1/players", Api.Json(JsonSerializer.Serialize(new { name })));
        if (kept == null)
        {
            Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
            Assert.Equal("bad_name", (await Api.Body(r)).GetProperty("code").GetString());
            return;
        }
        Assert.Equal(HttpStatusCode.Created, r.StatusCode);
        var token = (await Api.Body(r)).GetProperty("token").GetString()!;
        // The name is read back from the board, so the player needs a score there first.
        await Api.Submit(t.Http, token, "1");
        var top = await Api.Body(await t.Http.GetAsync("/v1/boards/delve_gold/top"));
        Assert.Equal(kept, top.GetProperty("entries")[0].GetProperty("name").GetString());
        // A rename follows the same rules.
        var rename = await t.Http.SendAsync(Api.Authed(HttpMethod.Put, "/v1/players/me", token, Api.Json("""{"name":"a\u200Bb"}""")));
        Assert.Equal(HttpStatusCode.BadRequest, rename.StatusCode);
    }

    /// <summary>
    /// Pairs of a refused name and a piece of the error text that must explain it. Some letters
    /// depend on their company: ㅇ and ㅣ pass among Hangul in Names, but here "ㅇ0ㅇ" and "adminㅣ" put
    /// them beside a digit or Latin letters and are refused. A change to the name rules has to keep
    /// both tables true together.
    /// </summary>
    public static TheoryData<string, string> HiddenAndLookAlike => new()
    {
        // Fillers: letters that show as nothing.
        { "ㅤㅤ", "U+3164" },
        { "광부ㅤ", "U+3164" },
        { "ㅤ광부", "U+3164" },
        { "광\u115F부", "U+115F" },
        { "광\u1160부", "U+1160" },
        { "광부\uFFA0", "U+FFA0" },
        { "광부\u2800", "U+2800" },
        // Format characters: invisible, or reordering the text.
        { "광\u200B부", "U+200B" },
        { "광\u200D부", "U+200D" },
        { "광\u2060부", "U+2060" },
        { "광\uFEFF부", "U+FEFF" },
        { "광\u00AD부", "U+00AD" },
        { "ab\u2066cd", "U+2066" },
        { "ab\u061Ccd", "U+061C" },
        // Spaces other than the plain one, inside the name (at the ends they are trimmed).
        { "광부\u3000Kim", "U+3000" },
        { "광부\u00A0Kim", "U+00A0" },
        { "광부\u2009Kim", "U+2009" },
        // A combining mark that no letter takes in: it would stack over its neighbours.
        { "ab\u0308\u0308", "U+0308" },
        { "광\u302E부", "U+302E" },
        // Latin letters that read as another letter, a digit or a sign.
        { "admın", "dotless i" },
        { "ſam", "long s" },
        { "adminǀ", "click letter" },
        { "adminǃ", "reads as !" },
        { "ĸim", "kra" },
        { "Ɩee", "reads as l" },
        { "Ʒ00", "reads as 3" },
        { "ƽ00", "reads as 5" },
        { "ǆamir", "two letters" },
        { "ĳssel", "two letters" },
        // Old Hangul letters that read as today's; letters typed alone that read as Latin ones beside them.
        { "ㆁㆁ", "reads as ㅇ" },
        { "ㆀ광부", "reads as ㅇㅇ" },
        { "adminㅣ", "U+3163" },
        { "ㅇ0ㅇ", "U+3147" },
        { "Kimㅡ", "U+3161" },
        // Not the game's scripts at all.
        { "광부×2", "only Korean and Latin" },   // the multiplication sign, amid the accented Latin letters
        { "광부÷2", "only Korean and Latin" },   // and the division sign
        { "аdmin", "only Korean and Latin" },   // Cyrillic a
        { "αdmin", "only Korean and Latin" },   // Greek alpha
        { "ＡＤＭＩＮ", "only Korean and Latin" },  // full-width
    };

    [Theory]
    [MemberData(nameof(HiddenAndLookAlike))]
    public async Task A_name_that_hides_letters_or_passes_for_another_is_refused_saying_why(string name, string why)
    {
        await using var t = await TestServer.StartAsync();
        var r = await t.Http.PostAsync("/v1/players", Api.Json(JsonSerializer.Serialize(new { name })));
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        var body = await Api.Body(r);
        Assert.Equal("bad_name", body.GetProperty("code").GetString());
        // The code is bad_name for the whole table, so the error text alone tells which rule
        // refused the name; without this check a refusal for the wrong reason would pass.
        Assert.Contains(why, body.GetProperty("error").GetString());
    }

    [Theory]
    [InlineData("Bearer")]
    [InlineData("bearer")]
    [InlineData("BEARER")]
    [InlineData("BeArEr")]
    public async Task The_bearer_scheme_is_matched_whatever_its_case(string scheme)
    {
        await using var t = await TestServer.StartAsync();
        var (id, token) = await Api.Register(t.Http, "광부");
        var m = new HttpRequestMessage(HttpMethod.Post, "/v1/boards/delve_gold/scores") { Content = Api.Json("""{"score":5}""") };
        m.Headers.TryAddWithoutValidation("Authorization", $"{scheme} {token}");
        Assert.Equal(HttpStatusCode.OK, (await t.Http.SendAsync(m)).StatusCode);
        var top = await Api.Body(await t.Http.GetAsync("/v1/boards/delve_gold/top"));
        Assert.Equal(id, top.GetProperty("entries")[0].GetProperty("playerId").GetString());
    }

    [Fact]
    public async Task Renames_draw_on_the_players_write_bucket()
    {
        // Only the per-player limit is tight; the others are set high so that the 429s below come
        // from the player's bucket.
        await using var t = await TestServer.StartAsync(
        [
            "--Limits:RegistrationsPerMinute=100", "--Limits:SubmitsPerPlayerPerSecond=1",
            "--Limits:SubmitsPerAddressPerSecond=1000", "--Limits:ReadsPerSecond=100",
        ]);
        var (_, token) = await Api.Register(t.Http, "광부");
        var (_, other) = await Api.Register(t.Http, "다른광부");
        // A burst of 4 (5 if the bucket refills meanwhile), shared by renames and submits, then 429.
        var renames = await Task.WhenAll(Enumerable.Range(0, 8).Select(i =>
            t.Http.SendAsync(Api.Authed(HttpMethod.Put, "/v1/players/me", token, Api.Json($$"""{"name":"광부{{i}}"}""")))));
        // Of the 8 renames sent at once at least 3 must be refused: 4 fit the burst, and a fifth
        // only if the bucket gains one back in the meantime at 1 per second.
        Assert.InRange(renames.Count(r => r.StatusCode == HttpStatusCode.OK), 4, 5);
        Assert.All(renames.Where(r => r.StatusCode != HttpStatusCode.OK), r => Assert.Equal(HttpStatusCode.TooManyRequests, r.StatusCode));
        // This submit is refused although the player has sent none before, which shows that the
        // renames emptied the same bucket.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Api.Submit(t.Http, token, "1")).StatusCode);
        // Another player's bucket is their own.
        Assert.Equal(HttpStatusCode.OK, (await t.Http.SendAsync(Api.Authed(HttpMethod.Put, "/v1/players/me", other, Api.Json("""{"name":"세번째"}""")))).StatusCode);
    }

    [Fact]
    public async Task Registration_submits_and_reads_over_their_limits_get_429_with_Retry_After()
    {
        await using var t = await TestServer.StartAsync(
        [
            "--Limits:RegistrationsPerMinute=3", "--Limits:SubmitsPerPlayerPerSecond=1",
            "--Limits:SubmitsPerAddressPerSecond=1000", "--Limits:ReadsPerSecond=1",
        ]);
        var tokens = new List<string>();
        for (int i = 0; i < 3; i++) tokens.Add((await Api.Register(t.Http, "광부" + i)).token);
        var refused = await t.Http.PostAsync("/v1/players", Api.Json("""{"name":"광부9"}"""));
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // Delta is set only when Retry-After is given in seconds, not as a date. At 3
        // registrations a minute the next one is due within 60 s, which bounds the wait.
        Assert.InRange(refused.Headers.RetryAfter!.Delta!.Value.TotalSeconds, 1, 60);

        // Each player has a bucket of their own: a burst of 4 (one more if the bucket refills during the
        // burst), then 429. The requests go at once, so a slow machine does not refill the bucket between them.
        var burst = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Api.Submit(t.Http, tokens[0], i.ToString())));
        Assert.InRange(burst.Count(r => r.StatusCode == HttpStatusCode.OK), 4, 5);
        Assert.All(burst.Where(r => r.StatusCode != HttpStatusCode.OK), r =>
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, r.StatusCode);
            Assert.NotNull(r.Headers.RetryAfter);
        });
        Assert.Equal(HttpStatusCode.OK, (await Api.Submit(t.Http, tokens[1], "5")).StatusCode);

        var reads = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => t.Http.GetAsync("/v1/boards/delve_gold/top")));
        // Reads have a smaller burst than submits at the same rate of 1 per second: 2 pass, or 3
        // with a refill, and the others are refused.
        Assert.InRange(reads.Count(r => r.StatusCode == HttpStatusCode.OK), 2, 3);
        Assert.Contains(reads, r => r.StatusCode == HttpStatusCode.TooManyRequests && r.Headers.RetryAfter != null);
    }

    /// <summary>
    /// Redis is added only where it is available, so elsewhere the theory runs on SQLite alone
    /// instead of failing.
    /// </summary>
    public static TheoryData<string> Stores => RedisServer.Unavailable == null ? new() { "sqlite", "redis" } : new() { "sqlite" };

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Sixty_four_parallel_submits_of_one_player_end_at_the_maximum(string kind)
    {
        // Declared before the test server and so disposed after it: Redis stays up while the
        // server shuts down. For sqlite it is null, which using accepts.
        using var redis = kind == "redis" ? new RedisServer() : null;
        await using var t = await TestServer.StartAsync(redis: redis?.Address, extraArgs: TestServer.RelaxedLimits);
        var (_, token) = await Api.Register(t.Http, "광부");
        var (_, rival) = await Api.Register(t.Http, "경쟁자");
        Assert.Equal(HttpStatusCode.OK, (await Api.Submit(t.Http, rival, "40")).StatusCode);

        // 37 is odd, so i * 37 mod 64 gives 64 different keys and a fixed shuffle: 64 has key 0
        // and goes first, then 45 (1665 mod 64 = 1), then 26. With the top score sent early, a
        // store that simply kept the last write would be likely to end below 64.
        var scores = Enumerable.Range(1, 64).OrderBy(i => (i * 37) % 64).ToArray();
        var answers = await Task.WhenAll(scores.Select(async s =>
        {
            var r = await Api.Submit(t.Http, token, s.ToString());
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            return (s, all: (await Api.Body(r)).GetProperty("spans").GetProperty("all"));
        }));
        foreach (var (s, all) in answers)
        {
            long best = all.GetProperty("best").GetInt64();
            Assert.InRange(best, s, 64);                             // never below what was just sent
            // The rival stands at 40 and equal scores share a rank, so a best of 39 is second
            // while 40 and 64 are both first. The rank must fit the best in the same answer, even
            // while other submits are changing the board.
            Assert.Equal(best > 40 ? 1 : best == 40 ? 1 : 2, all.GetProperty("rank").GetInt64());
        }
        // 64 is sent once and nothing beats it, so whatever the order of arrival its own answer
        // must report a new best.
        Assert.Contains(answers, a => a.s == 64 && a.all.GetProperty("isNewBest").GetBoolean());
        var top = await Api.Body(await t.Http.GetAsync("/v1/boards/delve_gold/top"));
        Assert.Equal(64, top.GetProperty("entries")[0].GetProperty("score").GetInt64());
        Assert.Equal(2, top.GetProperty("total").GetInt64());
    }

    [Fact]
    public async Task A_failure_inside_the_server_answers_a_plain_500_without_any_trace()
    {
        await using var t = await TestServer.StartAsync(store: () => new BrokenStore());
        var r = await t.Http.GetAsync("/v1/boards/delve_gold/top");
        Assert.Equal(HttpStatusCode.InternalServerError, r.StatusCode);
        var text = await r.Content.ReadAsStringAsync();
        // The body is compared whole, so neither the exception's message nor its type can slip
        // into the answer.
        Assert.Equal("""{"error":"internal error","code":"internal"}""", text);
    }

    /// <summary>
    /// Its data methods throw at the call itself, before a task exists, so the server's error
    /// handling meets a plain exception. PingAsync reports false and DisposeAsync completes instead
    /// of throwing, so disposing this store does not add a failure of its own to the test.
    /// </summary>
    private sealed class BrokenStore : IBoardStore
    {
        private static Exception Boom() => new InvalidOperationException("secret detail at Delve.Server.Store");
        public Task<NameOutcome> CreatePlayerAsync(string playerId, byte[] tokenHash, string name, string? nameKey) => throw Boom();
        public Task<PlayerRecord?> FindPlayerAsync(byte[] tokenHash) => throw Boom();
        public Task<PlayerRecord?> GetPlayerAsync(string playerId) => throw Boom();
        public Task<NameOutcome> RenamePlayerAsync(string playerId, string name, string? nameKey) => throw Boom();
        public Task<bool> ReplaceTokenAsync(string playerId, byte[] oldTokenHash, byte[] newTokenHash) => throw Boom();
        public Task<bool> SetBannedAsync(string playerId, bool banned) => throw Boom();
        public Task<int> RemoveScoresAsync(string playerId) => throw Boom();
        public Task<BoardPage> TopAfterAsync(string board, BoardSpan span, PageCursor after, int limit, DateTimeOffset at) => throw Boom();
        public Task<SubmitResult> SubmitAsync(string board, string playerId, long score, DateTimeOffset now) => throw Boom();
        public Task<BoardPage> TopAsync(string board, BoardSpan span, int offset, int limit, DateTimeOffset now) => throw Boom();
        public Task<BoardPage> AroundAsync(string board, BoardSpan span, string playerId, int radius, DateTimeOffset now) => throw Boom();
        public Task<bool> PingAsync() => Task.FromResult(false);
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
