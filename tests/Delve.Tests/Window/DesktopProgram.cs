using System.Diagnostics;
using System.Reflection;

namespace Delve.Tests.Window;

/// <summary>What a run of the desktop program did.</summary>
public sealed record ProgramRun(int ExitCode, string StdOut, string StdErr)
{
    public string[] ErrorLines => StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}

/// <summary>
/// Runs the real desktop program, as built next to this test assembly (the test project builds it first),
/// through the same dotnet host that runs the tests.
/// </summary>
public static class DesktopProgram
{
    public static string DllPath
    {
        get
        {
            var baked = typeof(DesktopProgram).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .FirstOrDefault(a => a.Key == "DesktopProgram")?.Value;
            if (baked != null && File.Exists(baked)) return baked;
            throw new FileNotFoundException($"the desktop program is not built where the test project put it: {baked}");
        }
    }

    private static string DotnetHost
    {
        get
        {
            var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
            var self = Environment.ProcessPath;
            if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
            return "dotnet";
        }
    }

    /// <summary>Starts the program and returns at once, its output redirected (the caller waits and reads).</summary>
    public static Process Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        var psi = StartInfo(args, environment, null);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the desktop program");
        p.StandardInput.Close();
        return p;
    }

    // A test run started under nohup, or in the background of a script, hands its children SIGHUP (or SIGINT)
    // ignored, and an ignored signal stays ignored across exec: the program would then never see the quit
    // signals its tests send. On Linux the program is started through env, which puts the three quit signals
    // back to their default disposition for the program alone (and then becomes it: the same process id).
    private const string Env = "/usr/bin/env";

    private static ProcessStartInfo StartInfo(IEnumerable<string> args, IDictionary<string, string?>? environment, string? dllPath)
    {
        bool reset = OperatingSystem.IsLinux() && File.Exists(Env);
        var psi = new ProcessStartInfo(reset ? Env : DotnetHost)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        if (reset)
        {
            psi.ArgumentList.Add("--default-signal=HUP,INT,TERM");
            psi.ArgumentList.Add(DotnetHost);
        }
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(dllPath ?? DllPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (k, v) in environment)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        return psi;
    }

    /// <summary>Runs the program and waits; a run that hangs is killed and fails the test.</summary>
    public static ProgramRun Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, string? dllPath = null, int timeoutSeconds = 120)
    {
        var psi = StartInfo(args, environment, dllPath);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the desktop program");
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"the desktop program did not end within {timeoutSeconds} s: {string.Join(' ', psi.ArgumentList)}\n{stderr.Result}");
        }
        p.WaitForExit();
        return new ProgramRun(p.ExitCode, stdout.Result, stderr.Result);
    }
}
