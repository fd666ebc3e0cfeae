using System.Diagnostics;
using System.Reflection;
using System.Text.RegularExpressions;
using Delve.Tests.Window;

namespace Delve.Tests.Release;

/// <summary>
/// A copy of the repository's sources (no bin or obj folders, no git) in a folder of its own, where the release
/// tests build and package as a developer would, starting clean: what they build and publish there can never
/// change the build this test run or a developer's `dotnet run` is using. Also the X display their programs
/// run on. Removed when the tests are done.
/// </summary>
public sealed partial class ReleaseWorkspace : IDisposable
{
    private static readonly string[] Copied = ["src", "build", "assets", "Directory.Build.props", "Directory.Build.targets", "Directory.Packages.props", ".editorconfig"];

    private readonly Lazy<XServer> _x = new(() => XServer.Start());

    public string Root { get; }

    /// <summary>The version in the copy's Directory.Build.props.</summary>
    public string Version { get; }

    public string Display => _x.Value.Display;

    public ReleaseWorkspace()
    {
        string repo = typeof(ReleaseWorkspace).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .First(a => a.Key == "RepositoryRoot").Value ?? throw new InvalidOperationException("the test project names no repository");
        Root = Path.Combine(Path.GetTempPath(), "delve-release-" + Guid.NewGuid().ToString("N"));
        foreach (var name in Copied)
        {
            string from = Path.Combine(repo, name), to = Path.Combine(Root, name);
            if (Directory.Exists(from)) CopyFolder(from, to);
            else if (File.Exists(from)) { Directory.CreateDirectory(Root); File.Copy(from, to); }
        }
        Version = VersionPattern().Match(File.ReadAllText(Path.Combine(Root, "Directory.Build.props"))).Groups[1].Value;
        if (Version == "") throw new InvalidOperationException("Directory.Build.props holds no <Version>");
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.EnumerateDirectories(from))
            if (Path.GetFileName(dir) is not ("bin" or "obj")) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    [GeneratedRegex(@"<Version>\s*([^<\s]+)\s*</Version>")]
    private static partial Regex VersionPattern();

    /// <summary>
    /// Runs a command in the copy with this process's environment, less what `dotnet test` sets for its own
    /// build, at a lower priority, and with no build servers left running afterwards; a program it starts opens its window on the
    /// workspace's display when one is asked for.
    /// </summary>
    public ProgramRun Build(string file, IEnumerable<string> args, bool display = false)
    {
        var env = new Dictionary<string, string?>();
        foreach (var key in Environment.GetEnvironmentVariables().Keys.Cast<string>())
            if (key.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || key.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase))
                env[key] = null;
        env["MSBUILDDISABLENODEREUSE"] = "1";
        env["DOTNET_CLI_USE_MSBUILD_SERVER"] = "0";
        env["UseSharedCompilation"] = "false";
        env["DOTNET_NOLOGO"] = "1";
        env["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (display) env["DISPLAY"] = Display;
        // Below the other tests' priority (its children inherit it): the compilers take every core they are
        // given, and the game's tests beside them measure frames and time-outs.
        return Run("nice", ["-n", "10", file, .. args], Root, env, cleanEnvironment: false, timeoutSeconds: 20 * 60);
    }

    /// <summary>Runs a program; with a clean environment it gets only what is given, as a player's fresh session would.</summary>
    public static ProgramRun Run(string file, IEnumerable<string> args, string workingDirectory, IDictionary<string, string?> environment,
        bool cleanEnvironment, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo(file)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = workingDirectory,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (cleanEnvironment) psi.Environment.Clear();
        foreach (var (k, v) in environment)
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {file}");
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"{file} {string.Join(' ', args)} did not end within {timeoutSeconds} s\n{stdout.Result}\n{stderr.Result}");
        }
        p.WaitForExit();
        return new ProgramRun(p.ExitCode, stdout.Result, stderr.Result);
    }

    public void Dispose()
    {
        if (_x.IsValueCreated) _x.Value.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
