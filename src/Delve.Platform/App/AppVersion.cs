using System.Reflection;
using System.Runtime.InteropServices;

namespace Delve.Platform;

/// <summary>
/// The version the game and its tools were built as: the one in Directory.Build.props, followed by the
/// commit (after a "+") where the build knew it, e.g. "0.9.0+1e96437". Every assembly of the solution
/// carries the same, so this one's answers for all of them.
/// </summary>
public static class AppVersion
{
    public static string Text { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(AppVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>The version without the commit: what the release packages are named by.</summary>
    public static string Release => Text.Split('+')[0];

    /// <summary>What the game's log opens with: the name, the version and the system it runs on.</summary>
    public static string Banner =>
        $"Delve {Text} ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})";
}
