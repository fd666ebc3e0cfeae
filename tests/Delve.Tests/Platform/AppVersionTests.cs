using System.Text.RegularExpressions;

namespace Delve.Tests.Platform;

/// <summary>The version every program reports: the one in Directory.Build.props, and the commit in git's short form.</summary>
[Collection(NoHost.Name)]
public sealed class AppVersionTests
{
    [Fact]
    public void The_version_is_the_one_set_for_the_repository_with_the_commit_in_short()
    {
        var repo = typeof(AppVersionTests).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>().First(a => a.Key == "RepositoryRoot").Value!;
        string set = Regex.Match(File.ReadAllText(Path.Combine(repo, "Directory.Build.props")), @"<Version>\s*([^<\s]+)\s*</Version>").Groups[1].Value;
        Assert.NotEqual("", set);
        Assert.Equal(set, AppVersion.Release);
        // Built from a git checkout the commit follows: seven hex digits, as `git rev-parse --short` gives.
        Assert.Matches(new Regex($@"^{Regex.Escape(set)}(\+[0-9a-f]{{7}})?$"), AppVersion.Text);
        if (Directory.Exists(Path.Combine(repo, ".git")) || File.Exists(Path.Combine(repo, ".git")))
            Assert.Contains('+', AppVersion.Text);
        Assert.StartsWith($"Delve {AppVersion.Text} (", AppVersion.Banner);
    }
}
