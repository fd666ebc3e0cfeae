/*
 * Runs the server program the way an operator would and checks what shows from outside: exit
 * codes, printed lines, log, answers and file modes. ServerRun is used for runs that end by
 * themselves, ServerProcess for servers that stay up while their output is searched, and
 * TestServer where the data folder is what matters. Refused starts are all judged by
 * AssertRefusedInOneLine. Some tests skip the process and call ServerCommandLine or DataLocation
 * directly. WaitFor bridges the gap between an answer and the log line it causes.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Text.Json;
using Microsoft.Extensions.Configuration;

namespace Delve.Server.Tests;

/// <summary>The server program as an operator runs it: its command line, its log, its files, its unit.</summary>
public class ServiceTests
{
    /// <summary>
    /// The second column is a fragment of the message, not all of it. Values may follow an equals
    /// sign or stand as the next argument, and -5 in that place is read as a value, not as an
    /// option. Names match in any case, but the message gives the setting's proper spelling, as the
    /// row with limits:readspersecond shows. The row with 99999999999 is also too large for an int,
    /// yet must still be answered with the allowed range.
    /// </summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        // the arguments, and what the one line names
        { ["--Limits:ReadsPerSecond=abc"], "--Limits:ReadsPerSecond must be a whole number" },
        { ["--Limits:ReadsPerSecond=0"], "not '0'" },
        { ["--Limits:ReadsPerSecond", "-5"], "not '-5'" },
        { ["--Limits:SubmitsPerPlayerPerSecond=1.5"], "not '1.5'" },
        { ["--Limits:RegistrationsPerMinute=99999999999"], "from 1 to 100000000" },
        { ["--limits:readspersecond=0"], "--Limits:ReadsPerSecond" },
        { ["--Limits:ReadPerSecond=5"], "unknown option --Limits:ReadPerSecond (did you mean --Limits:ReadsPerSecond?)" },
        { ["--Limit:ReadsPerSecond=5"], "unknown option --Limit:ReadsPerSecond" },
        { ["--port", "80"], "unknown option --port" },
        { ["--data-dir"], "--data-dir needs a value" },
        { ["stray"], "unexpected argument 'stray'" },
        { ["--log-format", "xml"], "--log-format must be text or json" },
        { ["--known-proxies", "10.0.0.300"], "not an IP address" },
        { ["--known-proxies", "10.0.0.0/40"], "not a network" },
        { ["--boards", "Gold!"], "board name 'Gold!'" },
        { ["--urls", "ftp://127.0.0.1:1"], "not an http:// or https:// address" },
        { ["--store", "mysql://x"], "not a Redis address" },
        { ["--admin-key", "0123456789abcdef0123"], "not taken on the command line" },
    };

    /// <summary>
    /// The data folder is added after the row's own arguments. For the row that is just --data-dir,
    /// the program thus sees --data-dir twice and then the path, and must not take the second
    /// option name as the value of the first.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public async Task A_bad_option_prints_one_line_and_the_usage_and_exits_2(string[] args, string says)
    {
        using var dir = new TempDir();
        var run = await ServerRun.Run([.. args, "--data-dir", dir.Path]);
        AssertRefusedInOneLine(run, says);
        Assert.False(File.Exists(Path.Combine(dir.Path, SqliteBoardStore.FileName)), "nothing is opened for a bad command line");
    }

    /// <summary>
    /// .NET configuration reads a double underscore in a variable's name as the colon between
    /// section and key. The message names the setting in its command-line form, whichever way the
    /// value came in.
    /// </summary>
    [Fact]
    public async Task A_bad_value_from_the_environment_is_refused_the_same_way()
    {
        using var dir = new TempDir();
        var run = await ServerRun.Run(["--data-dir", dir.Path], new Dictionary<string, string> { ["Limits__ReadsPerSecond"] = "lots" });
        AssertRefusedInOneLine(run, "--Limits:ReadsPerSecond must be a whole number");
    }

    [Fact]
    public async Task A_port_in_use_prints_one_line_and_the_usage_and_exits_2()
    {
        using var dir = new TempDir();
        // Port 0 lets the system pick a free port, and the listener holds it until the server has
        // tried and failed to bind the same one.
        var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        try
        {
            int port = ((IPEndPoint)taken.LocalEndpoint).Port;
            var run = await ServerRun.Run(["--urls", $"http://127.0.0.1:{port}", "--data-dir", dir.Path]);
            AssertRefusedInOneLine(run, $"127.0.0.1:{port}: address already in use");
        }
        finally { taken.Stop(); }
    }

    [Theory]
    [InlineData("https://127.0.0.1:{0}", "certificate")]      // https without a certificate
    [InlineData("http://192.0.2.1:{0}", "192.0.2.1")]        // an address of another machine
    public async Task An_address_the_server_cannot_listen_on_prints_one_line_and_exits_2(string url, string says)
    {
        using var dir = new TempDir();
        var run = await ServerRun.Run(["--urls", string.Format(System.Globalization.CultureInfo.InvariantCulture, url, RedisServer.FreePort()), "--data-dir", dir.Path]);
        AssertRefusedInOneLine(run, says);
    }

    /// <summary>
    /// Standard error must hold exactly two lines that are not blank, the message and then the
    /// usage. Both streams are searched for stack frames and for the word Exception, so a crash
    /// that happens to exit with 2 does not pass. The context puts the whole output into the
    /// failure.
    /// </summary>
    private static void AssertRefusedInOneLine(ServerRun.Result run, string says)
    {
        var context = $"exit {run.ExitCode}\nstdout:\n{run.Out}\nstderr:\n{run.Err}";
        Assert.True(run.ExitCode == 2, context);
        var lines = run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 2, context);
        Assert.StartsWith("Delve.Server: ", lines[0]);
        Assert.Contains(says, lines[0]);
        Assert.StartsWith("usage: Delve.Server", lines[1]);
        Assert.DoesNotContain("   at ", run.Out + run.Err);
        Assert.DoesNotContain("Exception", run.Out + run.Err);
    }

    [Fact]
    public async Task Help_lists_every_setting_the_server_reads_and_version_gives_the_builds_version()
    {
        var help = await ServerRun.Run(["--help"]);
        Assert.Equal(0, help.ExitCode);
        // The two lookups below keep the loop from passing on an empty or shortened list. The
        // space after each key in the search stops a longer option from standing in for a shorter
        // one that begins the same way.
        var known = ServerCommandLine.Known.Select(k => k.key).ToList();
        Assert.Contains("Limits:ReadsPerSecond", known);
        Assert.Contains("known-proxies", known);
        foreach (var key in known) Assert.Contains($"--{key} ", help.Out);

        var version = await ServerRun.Run(["--version"]);
        Assert.Equal(0, version.ExitCode);
        var expected = typeof(LeaderboardServer).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        Assert.Equal($"Delve.Server {expected}", version.Out.Trim());
    }

    /// <summary>
    /// Follows each marked property through the whole path: parsed from an argument, put into a
    /// configuration, bound to its class and read back. A setting missing from the known options
    /// fails at the parse, and one that is not bound fails at the comparison.
    /// </summary>
    [Fact]
    public void Every_setting_of_every_section_is_a_known_option_and_is_read_back()
    {
        // Each setting given on the command line reaches its class: nothing the server reads is unknown to the check.
        foreach (var (section, type) in ServerCommandLine.Sections)
            foreach (var property in type.GetProperties().Where(p => p.GetCustomAttribute<SettingAttribute>() != null))
            {
                var range = property.GetCustomAttribute<System.ComponentModel.DataAnnotations.RangeAttribute>();
                // The top of the range is a value the check must still accept; a property without
                // a range gets 1.
                var value = range != null ? Convert.ToInt32(range.Maximum, System.Globalization.CultureInfo.InvariantCulture) : 1;
                var line = ServerCommandLine.Parse([$"--{section}:{property.Name}={value}"]);
                var config = new ConfigurationBuilder().AddInMemoryCollection(line.Values.Select(v => new KeyValuePair<string, string?>(v.Key, v.Value))).Build();
                // Bind is generic and the section's type is known only at run time, so the method
                // is closed over it by reflection. It is static, hence the null target in the
                // call.
                var bind = typeof(ServerCommandLine).GetMethod(nameof(ServerCommandLine.Bind))!.MakeGenericMethod(type);
                var bound = bind.Invoke(null, [config, section]);
                Assert.Equal(value, property.GetValue(bound));
            }
        Assert.Contains(ServerCommandLine.Sections, s => s.section == "Limits");
    }

    /// <summary>
    /// With one read a second, eight requests that share a bucket get 2 or 3 answers, and eight
    /// that are told apart all get one. In the last two rows the varying part falls first within a
    /// single /64 and then in the fourth group, which makes each request a /64 of its own.
    /// </summary>
    public static TheoryData<string?, string, int, int, string> Forwarded => new()
    {
        // the known proxies, each request's X-Forwarded-For (request i puts i in for {0}), the fewest and most
        // answered, and the address the log names for request 99
        { null, "203.0.113.{0}", 2, 3, "127.0.0.1" },                          // nobody is believed, the header or not
        { "10.0.0.0/8", "203.0.113.{0}", 2, 3, "127.0.0.1" },                 // a proxy is named, but not this one
        { "127.0.0.1", "203.0.113.{0}", 8, 8, "203.0.113.99" },               // the proxy on the loopback: each client counts alone
        { "127.0.0.0/8,::1", "203.0.113.{0}", 8, 8, "203.0.113.99" },
        { "127.0.0.1", "198.51.100.{0}, 203.0.113.7", 2, 3, "203.0.113.7" },  // what the client wrote before the proxy's entry is not believed
        { "127.0.0.1", "2001:db8::{0}", 2, 3, "2001:db8::99" },               // an IPv6 client counts by its /64, which it is handed whole
        { "127.0.0.1", "2001:db8:0:{0}::1", 8, 8, "2001:db8:0:99::1" },
    };

    [Theory]
    [MemberData(nameof(Forwarded))]
    public async Task X_Forwarded_For_is_believed_only_from_the_known_proxies(string? proxies, string header, int fewest, int most, string logged)
    {
        using var dir = new TempDir();
        string[] args = ["--data-dir", dir.Path, "--Limits:ReadsPerSecond=1"];
        if (proxies != null) args = [.. args, "--known-proxies", proxies];
        // The framework's own switch, which would believe anyone, stays off whatever the environment says.
        using var server = ServerProcess.Start(args, new Dictionary<string, string> { ["ASPNETCORE_FORWARDEDHEADERS_ENABLED"] = "true" });
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        HttpRequestMessage Forwarded(string path, int i)
        {
            var m = new HttpRequestMessage(HttpMethod.Get, path);
            m.Headers.TryAddWithoutValidation("X-Forwarded-For", string.Format(System.Globalization.CultureInfo.InvariantCulture, header, i));
            return m;
        }
        var answers = await Task.WhenAll(Enumerable.Range(1, 8).Select(i => http.SendAsync(Forwarded("/v1/boards/delve_gold/top", i))));
        Assert.InRange(answers.Count(r => r.StatusCode == HttpStatusCode.OK), fewest, most);
        Assert.All(answers, r => Assert.True(r.StatusCode is HttpStatusCode.OK or HttpStatusCode.TooManyRequests));
        // An unknown path gives 404 even when the read bucket has just been emptied, and its
        // refusal is logged with the address the server settled on. The number 99 keeps this
        // request distinct from the eight before it.
        Assert.Equal(HttpStatusCode.NotFound, (await http.SendAsync(Forwarded("/v1/nothing", 99))).StatusCode);
        await WaitFor(() => server.Output.Any(l => l.Contains("/v1/nothing")));
        Assert.EndsWith($"from {logged}: no such endpoint", server.Output.Single(l => l.Contains("/v1/nothing")));
    }

    [Fact]
    public async Task The_json_log_is_one_object_a_line_with_the_version_first_and_the_fields_apart()
    {
        using var dir = new TempDir();
        using (var server = ServerProcess.Start(["--data-dir", dir.Path, "--log-format", "json"]))
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("/v1/boards/no_such/top\nforged")).StatusCode);
            await WaitFor(() => server.Output.Any(l => l.Contains("refused")));
            // Each line is parsed on its own, so if the line break in the requested path reached
            // the log as it is, the piece after it would not be JSON and the parse would throw.
            var lines = server.Output.Select(l => JsonDocument.Parse(l).RootElement).ToList();
            Assert.Contains(ServerCommandLine.VersionText, lines[0].GetProperty("Message").GetString());
            var refused = lines.Single(l => l.GetProperty("Message").GetString()!.StartsWith("refused", StringComparison.Ordinal));
            Assert.Equal("Warning", refused.GetProperty("LogLevel").GetString());
            Assert.Equal(404, refused.GetProperty("State").GetProperty("Status").GetInt32());
            Assert.Equal("127.0.0.1", refused.GetProperty("State").GetProperty("Address").GetString());
        }
        using var text = ServerProcess.Start(["--data-dir", dir.Path]);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z info: Delve\.Server\[0\] Delve\.Server .+ starting$", text.Output[0]);
    }

    /// <summary>
    /// Three keys are tried: the right one, one a character short and one a character long. Just
    /// the exact key may ban the player, so the log must end up with two refusals of 401.
    /// </summary>
    [Fact]
    public async Task The_admin_key_from_the_environment_works_and_never_reaches_the_log()
    {
        using var dir = new TempDir();
        const string key = "env-admin-key-9f8e7d6c5b4a3210";
        string id;
        using (var server = ServerProcess.Start(["--data-dir", dir.Path], new Dictionary<string, string> { [AdminKey.Variable] = key }))
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            (id, _) = await Api.Register(http, "광부");
            foreach (var presented in new[] { key, key[..^1], key + "0" })
            {
                var m = new HttpRequestMessage(HttpMethod.Post, $"/v1/admin/players/{id}/ban");
                m.Headers.TryAddWithoutValidation("Authorization", "Bearer " + presented);
                var r = await http.SendAsync(m);
                Assert.Equal(presented == key ? HttpStatusCode.OK : HttpStatusCode.Unauthorized, r.StatusCode);
            }
            await WaitFor(() => server.Output.Count(l => l.Contains("refused 401")) == 2);
            Assert.Contains(server.Output, l => l.Contains($"player {id} banned"));
            // The key without its last character is contained in all three keys presented, so this
            // one search would find any of them in the log.
            Assert.DoesNotContain(server.Output, l => l.Contains(key[..^1]));
        }
        // A key too short to be safe is refused at start, without being shown.
        var weak = await ServerRun.Run(["--data-dir", dir.Path], new Dictionary<string, string> { [AdminKey.Variable] = "hunter2" });
        AssertRefusedInOneLine(weak, "at least 16 characters");
        Assert.DoesNotContain("hunter2", weak.Out + weak.Err);
    }

    /// <summary>
    /// Polls up to 100 times at 50 ms, about five seconds, because a log line can arrive after the
    /// answer that caused it. The condition is checked once more at the end, and that check
    /// decides.
    /// </summary>
    private static async Task WaitFor(Func<bool> done)
    {
        for (int i = 0; i < 100 && !done(); i++) await Task.Delay(50);
        Assert.True(done());
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task The_sqlite_folder_and_files_are_the_owners_alone()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "Unix file modes");
        using var dir = new TempDir();
        // Neither of the two levels exists yet, so the server has to create the folder and the
        // mode found on it is the server's own choice.
        var data = Path.Combine(dir.Path, "new", "boards");
        await using (var t = await TestServer.StartAsync([.. TestServer.RelaxedLimits, "--data-dir", data]))
        {
            var (_, token) = await Api.Register(t.Http, "광부");
            Assert.Equal(HttpStatusCode.OK, (await Api.Submit(t.Http, token, "7")).StatusCode);
            Assert.Equal(OwnerOnly.Folder, File.GetUnixFileMode(data));
            // The -wal and -shm files belong to SQLite's write-ahead log and are normally removed
            // when the last connection closes, so they are looked at while the server is still
            // running and after a score has been written.
            foreach (var suffix in new[] { "", "-wal", "-shm" })
            {
                var file = Path.Combine(data, SqliteBoardStore.FileName + suffix);
                Assert.True(File.Exists(file), file);
                Assert.Equal(OwnerOnly.File, File.GetUnixFileMode(file));
            }
        }
        // An operator's own folder keeps the mode it was given.
        var own = Path.Combine(dir.Path, "own");
        // Group read is the bit to watch: it is not expected to vanish when the server opens its
        // files in a folder that was there before. The process umask also applies here and must
        // leave that bit in place.
        Directory.CreateDirectory(own, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        await using (var t = await TestServer.StartAsync([.. TestServer.RelaxedLimits, "--data-dir", own]))
            Assert.Equal(OwnerOnly.File, File.GetUnixFileMode(Path.Combine(own, SqliteBoardStore.FileName)));
        Assert.True(File.GetUnixFileMode(own).HasFlag(UnixFileMode.GroupRead));
    }

    /// <summary>
    /// STATE_DIRECTORY comes first, even for root, and of a list separated by colons the first
    /// entry is taken. Without it root gets the folder under /var/lib. Other users get
    /// XDG_DATA_HOME if it is an absolute path, and otherwise .local/share under HOME.
    /// </summary>
    public static TheoryData<string, string?, string?, bool, string> DataFolders => new()
    {
        // HOME, XDG_DATA_HOME, STATE_DIRECTORY, root, the folder
        { "/home/kim", null, null, false, "/home/kim/.local/share/delve-server" },
        { "/home/kim", "/data/kim", null, false, "/data/kim/delve-server" },
        { "/home/kim", "relative", null, false, "/home/kim/.local/share/delve-server" },
        { "/root", null, null, true, "/var/lib/delve-server" },
        { "/root", null, "/var/lib/delve-server", true, "/var/lib/delve-server" },
        { "/", null, "/var/lib/private/delve:/var/lib/other", false, "/var/lib/private/delve" },
    };

    [Theory]
    [MemberData(nameof(DataFolders))]
    public void The_default_data_folder_is_the_systems_place_for_a_services_data(string home, string? xdg, string? state, bool root, string expected)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the Linux rows");
        // The variables are handed over through a lookup function, so the test process's own
        // environment is neither read nor changed, and a name not listed here comes back as null.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = xdg, ["STATE_DIRECTORY"] = state };
        Assert.Equal(expected, DataLocation.Default(k => env.GetValueOrDefault(k), root));
    }

    [Fact]
    public async Task The_systemd_unit_passes_systemd_analyze_verify()
    {
        var tool = new[] { "/usr/bin/systemd-analyze", "/bin/systemd-analyze" }.FirstOrDefault(File.Exists);
        Assert.SkipWhen(tool == null, "systemd-analyze is not installed here: the unit in deploy/ is not checked");
        var unit = File.ReadAllText(Path.Combine(RepositoryRoot(), "deploy", "delve-server.service"));
        // The replacement below would silently do nothing if the unit named another path, and the
        // check would then run against a program that may not be installed.
        Assert.Contains("ExecStart=/opt/delve-server/Delve.Server ", unit);
        // The program where the unit would find it once installed: the one just built.
        var program = Path.Combine(Path.GetDirectoryName(Api.ServerProgram)!, "Delve.Server");
        Assert.SkipUnless(File.Exists(program), "the server was built without its launcher");
        using var dir = new TempDir();
        var copy = Path.Combine(dir.Path, "delve-server.service");
        File.WriteAllText(copy, unit.Replace("/opt/delve-server/Delve.Server", program));
        var psi = new ProcessStartInfo(tool!) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir.Path };
        psi.ArgumentList.Add("verify");
        psi.ArgumentList.Add(copy);
        using var p = Process.Start(psi)!;
        // Both streams are read from before the wait starts. If one were left unread, its pipe
        // could fill up, and the tool would block on writing while the test waited for it to exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        var said = (await output) + (await error);
        Assert.True(p.ExitCode == 0, said);
        // verify warns of unknown or misspelt keys without failing: any word on the unit is a fault.
        Assert.DoesNotContain("delve-server.service", said);
    }

    /// <summary>
    /// Climbs from the folder the tests run in until it finds the one that holds Delve.sln. Past
    /// the root the parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Delve.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no Delve.sln above " + AppContext.BaseDirectory);
    }
}
