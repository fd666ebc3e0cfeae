using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Delve.Tests.Window;

namespace Delve.Tests.Release;

/// <summary>
/// The release packages as build/package.sh makes them and as a player gets them: the Linux one unpacked and
/// started without .NET in a clean session; the Windows and macOS ones opened and their programs read as those
/// systems' loaders read them, after a normal build, which must still be what `dotnet run` plays. They build
/// in a copy of the sources (see <see cref="ReleaseWorkspace"/>) and take a minute or two each.
/// </summary>
[Collection(ReleasePackages.Name)]
public sealed class ReleasePackageTests : ScratchFolderTest
{
    private readonly ReleaseWorkspace _ws;

    public ReleasePackageTests(ReleaseWorkspace ws) : base("release")
    {
        _ws = ws;
    }

    private string Package(params string[] targets)
    {
        string output = Path.Combine(_dir, "packages");
        var run = _ws.Build("bash", ["build/package.sh", "--out", output, .. targets]);
        Assert.True(run.ExitCode == 0, $"package.sh {string.Join(' ', targets)} failed with status {run.ExitCode}\n{run.StdOut}\n{run.StdErr}");
        return output;
    }

    private static readonly string[] Launchers = ["Delve.Desktop.dll", "Delve.Game.dll", "Delve.Platform.dll", "MonoGame.Framework.dll"];

    /// <summary>Every managed image inside the program is plain IL or precompiled for the target, and the game's own are precompiled.</summary>
    private static void AssertPrecompiledFor(string rid, Dictionary<string, byte[]> bundled)
    {
        ushort want = Executables.ReadyToRunMachine(rid);
        foreach (var (name, data) in bundled.Where(f => f.Key.EndsWith(".dll", StringComparison.Ordinal)))
        {
            ushort machine = Executables.PeMachine(data);
            Assert.True(machine == want || machine == Executables.PeIntel386,
                $"{rid}: {name} is precompiled for machine {machine:x4}, not this target's {want:x4}");
        }
        foreach (var name in Launchers)
        {
            Assert.True(bundled.ContainsKey(name), $"{rid}: {name} is not inside the program");
            Assert.True(Executables.PeMachine(bundled[name]) == want, $"{rid}: {name} is not precompiled for the target (machine {Executables.PeMachine(bundled[name]):x4})");
        }
    }

    [XDisplayFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_linux_package_unpacks_and_plays_without_dotnet_in_a_clean_session()
    {
        string packages = Package("linux-x64");
        string name = $"Delve-{_ws.Version}-linux-x64";
        string tarball = Path.Combine(packages, name + ".tar.gz");
        Assert.True(File.Exists(tarball), $"no {tarball}; made: {string.Join(", ", Directory.GetFiles(packages).Select(Path.GetFileName))}");
        // Where a player might unpack it: a folder whose name has spaces and an ampersand.
        string unpacked = Path.Combine(_dir, "My Games & more");
        Directory.CreateDirectory(unpacked);
        var untar = ReleaseWorkspace.Run("tar", ["-xzf", tarball, "-C", unpacked], _dir, new Dictionary<string, string?>(), cleanEnvironment: false);
        Assert.True(untar.ExitCode == 0, untar.StdErr);
        string top = Path.Combine(unpacked, name), program = Path.Combine(top, "Delve");

        // One program file, runnable by everyone, for this machine, carrying the game inside, libraries beside it.
        Assert.True(File.Exists(program), $"no ./Delve in {top}: {string.Join(", ", Directory.GetFileSystemEntries(top).Select(Path.GetFileName))}");
        Assert.True(File.GetUnixFileMode(program).HasFlag(UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute));
        var bytes = File.ReadAllBytes(program);
        Assert.Equal(Executables.ElfX64, Executables.ElfMachine(bytes));
        AssertPrecompiledFor("linux-x64", Executables.BundledFiles(bytes));
        foreach (var beside in new[] { "libSDL2-2.0.so.0", "libopenal.so", "libe_sqlite3.so", "assets/fonts/Galmuri11.ttf", "assets/fonts/ofl.md", "delve.settings.json" })
            Assert.True(File.Exists(Path.Combine(top, beside)), $"the package has no {beside}");
        Assert.False(File.Exists(Path.Combine(top, "Delve.Desktop.dll")), "the managed code is loose beside the program, not inside it");

        // The menu entry and the icons drawn by the game's code.
        var entry = File.ReadAllLines(Path.Combine(top, "delve.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        foreach (var line in new[] { "Type=Application", "Name=Delve", "Exec=Delve", "Icon=delve", "Terminal=false", "StartupWMClass=Delve" })
            Assert.Contains(line, entry);
        foreach (int n in IconFiles.PngSizes)
            Assert.Equal(IconFiles.Png(AppIconArt.At(n)), File.ReadAllBytes(Path.Combine(top, "icons", $"delve-{n}.png")));

        // Started from its folder by a player's session: no .NET on the PATH, no variables but the display and home.
        string home = Path.Combine(_dir, "home"), data = Path.Combine(_dir, "data"), shot = Path.Combine(_dir, "shot.png");
        Directory.CreateDirectory(home);
        var clean = new Dictionary<string, string?> { ["DISPLAY"] = _ws.Display, ["HOME"] = home };
        var run = ReleaseWorkspace.Run(program, ["--data-dir", data, "--frames", "30", "--screenshot", shot], top, clean, cleanEnvironment: true);
        string log = File.Exists(Path.Combine(data, "delve.log")) ? File.ReadAllText(Path.Combine(data, "delve.log")) : "(no log)";
        Assert.True(run.ExitCode == 0, $"./Delve --frames 30 ended with status {run.ExitCode}\n{run.StdErr}\n{log}");
        Assert.Matches(new Regex($@"^\S+ INFO Delve {Regex.Escape(_ws.Version)}(\+[0-9a-f]+)? \(linux-x64, \.NET \d+"), log.Split('\n')[0]);
        Assert.Contains("application quit", log);
        Assert.DoesNotContain(" ERROR ", log);
        var png = PngImage.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // Asked for its version, it says the one the package is named by, and needs no display for it.
        var version = ReleaseWorkspace.Run(program, ["--version"], top, new Dictionary<string, string?> { ["HOME"] = home }, cleanEnvironment: true);
        Assert.True(version.ExitCode == 0, $"./Delve --version ended with status {version.ExitCode}\n{version.StdErr}");
        Assert.Matches(new Regex($@"^Delve {Regex.Escape(_ws.Version)}(\+[0-9a-f]+)?\n$"), version.StdOut);

        // The menu entry installed for this user points at this folder's program and icon.
        string share = Path.Combine(_dir, "share");
        var install = ReleaseWorkspace.Run("sh", [Path.Combine(top, "install-desktop-entry.sh")], _dir,
            new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = share, ["PATH"] = "/usr/bin:/bin" }, cleanEnvironment: true);
        Assert.True(install.ExitCode == 0, install.StdErr);
        var installed = File.ReadAllLines(Path.Combine(share, "applications", "delve.desktop"));
        Assert.Contains($"Exec=\"{program}\"", installed);
        Assert.Equal(IconFiles.Png(AppIconArt.At(256)), File.ReadAllBytes(Path.Combine(share, "icons", "hicolor", "256x256", "apps", "delve.png")));
    }

    [XDisplayFact]
    public void Windows_and_mac_packages_hold_their_own_machine_code_and_leave_the_build_dotnet_run_plays()
    {
        // A developer's normal build first, then the packages for the other systems.
        var build = _ws.Build("dotnet", ["build", "src/Delve.Desktop", "-c", "Release", "-nologo", "-v:quiet"]);
        Assert.True(build.ExitCode == 0, $"the Release build failed\n{build.StdOut}\n{build.StdErr}");
        string output = Path.Combine(_ws.Root, "src", "Delve.Desktop", "bin", "Release", "net10.0");
        var before = BuildFiles(output);
        string packages = Package("win-x64", "osx-arm64");
        // Not one file of that build, nor of the game's libraries it is made from, was touched by the packaging.
        Assert.Equal(before, BuildFiles(output));

        // Windows: Delve.exe, a windowed x64 program with the game's icon, the game precompiled for x64 inside.
        using (var zip = ZipFile.OpenRead(Path.Combine(packages, $"Delve-{_ws.Version}-win-x64.zip")))
        {
            string top = $"Delve-{_ws.Version}-win-x64/";
            var exe = Read(zip, top + "Delve.exe");
            Assert.Equal(Executables.PeAmd64, Executables.PeMachine(exe));
            Assert.Equal(Executables.WindowsGui, Executables.PeSubsystem(exe));
            var resources = Executables.PeResources(exe);
            Assert.Contains(resources, r => r.Type == 14); // an icon group, which the Explorer and the taskbar show
            Assert.Contains(resources, r => r.Type == 3 && r.Data.AsSpan().SequenceEqual(IconFiles.Png(AppIconArt.At(256))));
            AssertPrecompiledFor("win-x64", Executables.BundledFiles(exe));
            foreach (var native in new[] { "SDL2.dll", "e_sqlite3.dll" })
                Assert.Equal(Executables.PeAmd64, Executables.PeMachine(Read(zip, top + native)));
            Assert.NotNull(zip.GetEntry(top + "assets/fonts/ofl.md"));
        }

        // macOS on Apple silicon: Delve.app with its Info.plist and icon, an arm64 program signed as arm64 Macs
        // require (ad hoc), runnable once unzipped, the game precompiled for arm64 inside.
        using (var zip = ZipFile.OpenRead(Path.Combine(packages, $"Delve-{_ws.Version}-osx-arm64.zip")))
        {
            var plist = System.Text.Encoding.UTF8.GetString(Read(zip, "Delve.app/Contents/Info.plist"));
            foreach (var (key, value) in new[] { ("CFBundleExecutable", "Delve"), ("CFBundleIconFile", "delve"), ("CFBundlePackageType", "APPL"), ("CFBundleShortVersionString", _ws.Version) })
                Assert.Matches(new Regex($@"<key>{key}</key>\s*<string>{Regex.Escape(value)}</string>"), plist);
            Assert.Equal(IconFiles.Icns(IconFiles.IcnsEntries.Select(e => (e.Type, AppIconArt.At(e.Size)))), Read(zip, "Delve.app/Contents/Resources/delve.icns"));
            var launcher = zip.GetEntry("Delve.app/Contents/MacOS/Delve")!;
            Assert.True(((launcher.ExternalAttributes >> 16) & 0b001_001_001) == 0b001_001_001, $"Delve.app's program is not runnable once unzipped (mode {Convert.ToString(launcher.ExternalAttributes >> 16, 8)})");
            var program = Read(zip, "Delve.app/Contents/MacOS/Delve");
            Assert.Equal([(Executables.MachOArm64, 2u, true)], Executables.MachO(program)); // 2: an executable
            AssertPrecompiledFor("osx-arm64", Executables.BundledFiles(program));
            foreach (var native in new[] { "libSDL2-2.0.0.dylib", "libopenal.dylib", "libe_sqlite3.dylib" })
                Assert.Contains((Executables.MachOArm64, 6u, true), Executables.MachO(Read(zip, "Delve.app/Contents/MacOS/" + native))); // 6: a library
        }

        // The build `dotnet run` plays is still this machine's, and still starts.
        string rid = RuntimeInformation.RuntimeIdentifier;
        foreach (var name in Launchers)
            Assert.True(Executables.PeMachine(File.ReadAllBytes(Path.Combine(output, name))) == Executables.ReadyToRunMachine(rid),
                $"the Release build's {name} is no longer precompiled for {rid}");
        Assert.Equal(RuntimeInformation.OSArchitecture == Architecture.Arm64 ? Executables.ElfArm64 : Executables.ElfX64,
            Executables.ElfMachine(File.ReadAllBytes(Path.Combine(output, "Delve.Desktop"))));
        string data = Path.Combine(_dir, "data");
        var run = _ws.Build("dotnet", ["run", "--project", "src/Delve.Desktop", "-c", "Release", "--", "--data-dir", data, "--frames", "30"], display: true);
        string log = File.Exists(Path.Combine(data, "delve.log")) ? File.ReadAllText(Path.Combine(data, "delve.log")) : "(no log)";
        Assert.True(run.ExitCode == 0, $"dotnet run after the packages ended with status {run.ExitCode}\n{run.StdOut}\n{run.StdErr}\n{log}");
        Assert.Contains("application quit", log);
    }

    /// <summary>
    /// The files of the Release build, and the libraries' compiled code it copies, each with its size and time
    /// (the folders themselves: each other system's build has a folder of its own below them).
    /// </summary>
    private List<string> BuildFiles(string output) =>
        Directory.GetFiles(output)
            .Concat(new[] { "Delve.Game", "Delve.Platform" }.SelectMany(lib => Directory.GetFiles(Path.Combine(_ws.Root, "src", lib, "bin", "Release", "net10.0"), "*.dll")))
            .Order(StringComparer.Ordinal)
            .Select(f => $"{f} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f):O}")
            .ToList();

    private static byte[] Read(ZipArchive zip, string path)
    {
        var entry = zip.GetEntry(path) ?? throw new Xunit.Sdk.XunitException($"the package has no {path}: {string.Join(", ", zip.Entries.Select(e => e.FullName))}");
        using var s = entry.Open();
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }
}
