/*
 * Sends the leaderboard server requests it must turn down, or must count against a limit, and
 * checks the status, the reason code and what is left unchanged. Each test starts its own server
 * through TestServer and disposes it at the end, so no board or bucket carries over to the next.
 * Malformed, chunked, oversized and stalled bodies go through RawHttp as a head and separate body
 * pieces, while the tests of methods, health and rate limits use the client in t.Http. The health
 * test plugs in PingCountingStore and moves t.Clock by hand.
 */
using System.Net;
using System.Text;

namespace Delve.Server.Tests;

/// <summary>
/// Requests a careless or hostile client sends, each refused with its status and reason code and never a 500:
/// the bodies go over a raw socket, so every byte is the test's own.
/// </summary>
public class RefusalTests
{
    public static TheoryData<string, string, byte[], int, string> Bodies => new()
    {
        // what, where, body, status, code
        { "lone high surrogate escape in a name", "/v1/players", Ascii("""{"name":"ab\ud800cd"}"""), 400, "bad_text" },
        { "lone low surrogate escape in a key", "/v1/players", Ascii("""{"name":"광부","\udc00":1}"""), 400, "bad_text" },
        { "bytes that are not UTF-8 in a name", "/v1/players", [.. "{\"name\":\"ab"u8, 0xFF, 0xFE, .. "\"}"u8], 400, "bad_text" },
        { "a UTF-8 sequence cut short in a key", "/scores", [.. "{\"score\":1,\"a"u8, 0xC3, .. "\":1}"u8], 400, "bad_text" },
        { "an overlong UTF-8 encoding", "/v1/players", [.. "{\"name\":\"a"u8, 0xC0, 0xAF, .. "b\"}"u8], 400, "bad_text" },
        { "the score twice, the bad one first", "/scores", Ascii("""{"score":-1,"score":7}"""), 400, "duplicate_key" },
        { "the name twice", "/v1/players", Ascii("""{"name":"광부","name":"관리자"}"""), 400, "duplicate_key" },
        { "a key twice deeper down", "/scores", Ascii("""{"score":1,"x":{"a":1,"a":2}}"""), 400, "duplicate_key" },
        { "a name that is a number", "/v1/players", Ascii("""{"name":5}"""), 400, "bad_name" },
        { "a name that is null", "/v1/players", Ascii("""{"name":null}"""), 400, "bad_name" },
        { "a name that is a list", "/v1/players", Ascii("""{"name":["광부"]}"""), 400, "bad_name" },
        { "a score that is an object", "/scores", Ascii("""{"score":{"value":1}}"""), 400, "bad_score" },
        { "a score that is a list", "/scores", Ascii("""{"score":[1]}"""), 400, "bad_score" },
        { "nesting deeper than 8", "/scores", Ascii("{\"score\":1,\"x\":" + new string('[', 20) + new string(']', 20) + "}"), 400, "bad_request" },
        { "JSON cut short", "/scores", Ascii("""{"score":"""), 400, "bad_request" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task A_malformed_body_is_refused_with_its_status_and_code(string what, string path, byte[] body, int status, string code)
    {
        await using var t = await TestServer.StartAsync();
        // Without a token the score rows would be turned away as unauthenticated before their body
        // was judged. In a row, "/scores" is short for the full path of the delve_gold board.
        var (_, token) = await Api.Register(t.Http, "먼저온사람");
        if (path == "/scores") path = "/v1/boards/delve_gold/scores";
        var answer = await RawHttp.Send(t.Base, [RawHttp.Head("POST", path, token, length: body.Length), body]);
        Assert.True(status == answer.Status && code == answer.Code, $"{what}: {answer.Status} {answer.Body}");
        // Nothing of it reached the board or the players.
        var top = await Api.Body(await t.Http.GetAsync("/v1/boards/delve_gold/top"));
        // The registered player has submitted nothing, so a total above zero would be a score
        // taken from a refused body, such as the 7 that follows -1 under the repeated key.
        Assert.Equal(0, top.GetProperty("total").GetInt64());
    }

    /// <summary>
    /// The limit lies between 4096 and 4097 bytes of joined body. Cut in sevens, 4096 bytes make
    /// 585 full chunks and one of a single byte, and the size lines around those 586 chunks would
    /// push the request far past the limit if they counted.
    /// </summary>
    [Theory]
    [InlineData(4096, 500, 201)]
    [InlineData(4096, 7, 201)]     // many small chunks: their framing is not counted as body
    [InlineData(4029, 500, 201)]
    [InlineData(4097, 500, 413)]
    [InlineData(9000, 4096, 413)]
    public async Task A_chunked_body_is_read_up_to_4_KiB_however_it_is_cut(int size, int chunk, int status)
    {
        await using var t = await TestServer.StartAsync();
        // The 26 is the length without padding: 24 bytes before it, six of them the two Hangul
        // syllables, and 2 for the closing quote and brace. Size 4096 thus gets 4070 letters.
        // Changing the name or a key changes the 26, which the next assertion catches.
        var body = Ascii("{\"name\":\"광부\",\"pad\":\"" + new string('x', size - 26) + "\"}");
        Assert.Equal(size, body.Length);
        var answer = await RawHttp.Send(t.Base, [RawHttp.Head("POST", "/v1/players", chunked: true), .. RawHttp.Chunks(body, chunk)]);
        Assert.Equal(status, answer.Status);
        if (status == 413) Assert.Equal("too_large", answer.Code);
    }

    /// <summary>
    /// Only the head is sent, declaring 1,000,000 bytes that never follow. The 413 must therefore
    /// rest on the declared length, since a server that read the body first would be left waiting
    /// for it.
    /// </summary>
    [Fact]
    public async Task A_body_over_4_KiB_by_its_length_is_refused_before_it_is_read()
    {
        await using var t = await TestServer.StartAsync();
        var answer = await RawHttp.Send(t.Base, [RawHttp.Head("POST", "/v1/players", length: 1_000_000)]);
        Assert.Equal((413, "too_large"), (answer.Status, answer.Code));
    }

    /// <summary>
    /// A pause of two seconds outlasts the one-second body limit and a pause of 200 ms does not, so
    /// the pair shows that it is the time used up, not arrival in pieces, that gets a body refused.
    /// </summary>
    [Fact]
    public async Task A_body_that_stalls_is_refused_with_408_and_not_500()
    {
        await using var t = await TestServer.StartAsync([.. TestServer.RelaxedLimits, "--Limits:BodySeconds=1"]);
        var body = Ascii("""{"name":"느린사람"}""");
        var started = DateTime.UtcNow;
        // Half the body, then nothing: the server gives up after a second.
        var answer = await RawHttp.Send(t.Base, [[.. RawHttp.Head("POST", "/v1/players", length: body.Length), .. body[..5]]],
            pause: TimeSpan.FromSeconds(2));
        Assert.Equal((408, "timeout"), (answer.Status, answer.Code));
        // A body sent in time a piece at a time is read whole.
        var slow = await RawHttp.Send(t.Base, [RawHttp.Head("POST", "/v1/players", length: body.Length), body[..5], body[5..]],
            pause: TimeSpan.FromMilliseconds(200));
        Assert.Equal(201, slow.Status);
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(15));
    }

    /// <summary>
    /// A chunk opens with its size in hexadecimal digits and zz is not such a number, so the
    /// framing fails before there is any JSON to judge.
    /// </summary>
    [Fact]
    public async Task A_chunked_body_with_bad_framing_is_refused_with_400()
    {
        await using var t = await TestServer.StartAsync();
        var answer = await RawHttp.Send(t.Base, [RawHttp.Head("POST", "/v1/players", chunked: true), "zz\r\n{}\r\n0\r\n\r\n"u8.ToArray()]);
        Assert.Equal((400, "bad_request"), (answer.Status, answer.Code));
    }

    /// <summary>
    /// The allowed methods are joined and compared as text, so their order counts too: "HEAD, GET"
    /// would fail the first row. The request for an unknown path shows that a 404 keeps its own
    /// code beside the 405.
    /// </summary>
    [Theory]
    [InlineData("DELETE", "/healthz", "GET, HEAD")]
    [InlineData("GET", "/v1/players", "POST")]
    [InlineData("POST", "/v1/boards/delve_gold/top", "GET")]
    [InlineData("PATCH", "/v1/players/me", "PUT")]
    public async Task A_wrong_method_is_405_method_not_allowed_with_the_allowed_ones(string method, string path, string allowed)
    {
        await using var t = await TestServer.StartAsync();
        var r = await t.Http.SendAsync(new HttpRequestMessage(new HttpMethod(method), path));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, r.StatusCode);
        Assert.Equal("method_not_allowed", (await Api.Body(r)).GetProperty("code").GetString());
        Assert.Equal(allowed, string.Join(", ", r.Content.Headers.Allow));
        var missing = await t.Http.GetAsync("/v1/nothing");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        Assert.Equal("not_found", (await Api.Body(missing)).GetProperty("code").GetString());
    }

    /// <summary>
    /// The HEAD causes ping 1 and the 50 GETs reuse its answer, as the clock has not moved. At 999
    /// ms the kept answer still says OK although the store is already down; at 1000 ms the store is
    /// asked again, which is ping 2, and the answer turns to 503.
    /// </summary>
    [Fact]
    public async Task Healthz_answers_HEAD_and_asks_the_store_at_most_once_a_second()
    {
        var store = new PingCountingStore();
        await using var t = await TestServer.StartAsync(store: () => store);
        var head = await t.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "/healthz"));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());

        var many = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => t.Http.GetAsync("/healthz")));
        Assert.All(many, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        Assert.Equal(1, store.Pings);

        // A second later the store is asked again, and its new answer is the one given.
        store.Up = false;
        t.Clock.Now += TimeSpan.FromMilliseconds(999);
        Assert.Equal(HttpStatusCode.OK, (await t.Http.GetAsync("/healthz")).StatusCode);
        t.Clock.Now += TimeSpan.FromMilliseconds(1);
        var down = await t.Http.GetAsync("/healthz");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, down.StatusCode);
        Assert.Equal(2, store.Pings);
        // A store that throws is unreachable, not a 500.
        store.Throws = true;
        // The kept 503 has to expire first, or the old answer would pass for the new one and the
        // throwing store would never be reached.
        t.Clock.Now += TimeSpan.FromSeconds(1);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await t.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "/healthz"))).StatusCode);
    }

    /// <summary>
    /// The other limits are set to 100 so that just two buckets can run out: submits per address
    /// and failed authentications. Both tokens are sent from the same address, so if failures drew
    /// on the submit bucket, the good player's five submits at the end would be refused.
    /// </summary>
    [Fact]
    public async Task Failed_authentication_has_its_own_bucket_and_leaves_the_addresss_submits_alone()
    {
        await using var t = await TestServer.StartAsync(
        [
            "--Limits:RegistrationsPerMinute=100", "--Limits:SubmitsPerPlayerPerSecond=100",
            "--Limits:SubmitsPerAddressPerSecond=3", "--Limits:ReadsPerSecond=100", "--Limits:AuthFailuresPerMinute=5",
        ]);
        var (_, good) = await Api.Register(t.Http, "성실한광부");
        Assert.Equal(HttpStatusCode.OK, (await Api.Submit(t.Http, good, "10")).StatusCode);

        // A client of the same address with a bad token: five 401s, then 429 without the store being asked.
        var bad = new string('Z', 43);
        // Sent one after another, 30 tries against 5 allowed failures leave 25 answers of 429. The
        // last answer is one of those, so its code and Retry-After are the ones read.
        var answers = new List<HttpResponseMessage>();
        for (int i = 0; i < 30; i++) answers.Add(await Api.Submit(t.Http, bad, "999"));
        Assert.Equal(5, answers.Count(r => r.StatusCode == HttpStatusCode.Unauthorized));
        Assert.Equal(25, answers.Count(r => r.StatusCode == HttpStatusCode.TooManyRequests));
        Assert.Equal("rate_limited", (await Api.Body(answers[^1])).GetProperty("code").GetString());
        Assert.NotNull(answers[^1].Headers.RetryAfter);

        // The address's submit bucket (a burst of 6, one already used) is all still there for the good player.
        var burst = await Task.WhenAll(Enumerable.Range(0, 5).Select(i => Api.Submit(t.Http, good, (20 + i).ToString())));
        Assert.All(burst, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
    }

    /// <summary>
    /// Encodes as UTF-8 despite its name, so a Hangul syllable takes three bytes; the size sum in
    /// the chunked test relies on that.
    /// </summary>
    private static byte[] Ascii(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>A store that only answers pings, and counts them.</summary>
    private sealed class PingCountingStore : IBoardStore
    {
        private int _pings;
        public int Pings => _pings;
        /// <summary>
        /// Volatile, because the test changes these while request threads of the running server
        /// read them.
        /// </summary>
        public volatile bool Up = true, Throws;
        /// <summary>
        /// Counts before it answers, so a ping that throws is counted as well. With Throws set, the
        /// exception leaves the call itself and not a faulted task, so a caller has to guard the
        /// call and not just the await.
        /// </summary>
        public Task<bool> PingAsync()
        {
            Interlocked.Increment(ref _pings);
            return Throws ? throw new InvalidOperationException("down") : Task.FromResult(Up);
        }
        /// <summary>
        /// The one test with this store requests nothing but /healthz, so the members that throw
        /// here are not needed for it.
        /// </summary>
        public Task<NameOutcome> CreatePlayerAsync(string playerId, byte[] tokenHash, string name, string? nameKey) => throw new NotSupportedException();
        public Task<PlayerRecord?> FindPlayerAsync(byte[] tokenHash) => throw new NotSupportedException();
        public Task<PlayerRecord?> GetPlayerAsync(string playerId) => throw new NotSupportedException();
        public Task<NameOutcome> RenamePlayerAsync(string playerId, string name, string? nameKey) => throw new NotSupportedException();
        public Task<bool> ReplaceTokenAsync(string playerId, byte[] oldTokenHash, byte[] newTokenHash) => throw new NotSupportedException();
        public Task<bool> SetBannedAsync(string playerId, bool banned) => throw new NotSupportedException();
        public Task<int> RemoveScoresAsync(string playerId) => throw new NotSupportedException();
        public Task<BoardPage> TopAfterAsync(string board, BoardSpan span, PageCursor after, int limit, DateTimeOffset at) => throw new NotSupportedException();
        public Task<SubmitResult> SubmitAsync(string board, string playerId, long score, DateTimeOffset now) => throw new NotSupportedException();
        public Task<BoardPage> TopAsync(string board, BoardSpan span, int offset, int limit, DateTimeOffset now) => throw new NotSupportedException();
        public Task<BoardPage> AroundAsync(string board, BoardSpan span, string playerId, int radius, DateTimeOffset now) => throw new NotSupportedException();
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
