/*
 * Checks DeploymentSettings.Load against files written to a scratch folder and against the one
 * lying beside the test assembly. Load returns settings and a list of problems, and the tests look
 * at both, since a fallback must also be reported. A fresh DeploymentSettings serves as the
 * expected value for whatever falls back; the first test ties it to the shipped file.
 */
namespace Delve.Tests.Flow;

/// <summary>
/// The deployment settings file is read key by key: a broken value costs only that key, which then plays as
/// shipped; a missing, empty or broken file plays entirely as shipped, rewarded ads included.
/// </summary>
public sealed class SettingsFileTests : ScratchFolderTest
{
    public SettingsFileTests() : base("settings") { }

    private static string Shipped => Path.Combine(AppContext.BaseDirectory, DeploymentSettings.FileName);

    /// <summary>Every setting as one text, to compare two sets of settings as a whole.</summary>
    private static string All(DeploymentSettings s) =>
        string.Join("|", typeof(DeploymentSettings).GetProperties().OrderBy(p => p.Name).Select(p => $"{p.Name}={p.GetValue(s)}"));

    [Fact]
    public void The_built_in_defaults_are_the_shipped_files_values()
    {
        var shipped = DeploymentSettings.Load(Shipped, out var problems);
        Assert.Empty(problems);
        Assert.Equal(All(shipped), All(new DeploymentSettings()));
        Assert.False(new DeploymentSettings().AdTestMode);
        Assert.Equal("delve-desktop", new DeploymentSettings().AdGameId);
    }

    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "missing", "" },
        { "empty", "\u0000" },
        { "not JSON", "{\"adGameId\": \"x\", oops" },
        { "not an object", "[1, 2]" },
    };

    [Theory, MemberData(nameof(BrokenFiles))]
    public void A_missing_empty_or_broken_file_plays_as_shipped(string name, string text)
    {
        string path = Path.Combine(_dir, DeploymentSettings.FileName);
        // The missing file is told by its name and never written. The null character in the table
        // only marks the empty file, which is written with no text.
        if (name != "missing") File.WriteAllText(path, text == "\u0000" ? "" : text);

        var s = DeploymentSettings.Load(path, out var problems);

        Assert.Equal(All(new DeploymentSettings()), All(s));
        Assert.False(s.AdTestMode);
        Assert.NotEmpty(s.AdGameId);
        // However the file is broken, it is reported once as a whole and not once per key.
        Assert.Single(problems);
    }

    [Fact]
    public void A_mistyped_value_costs_only_its_own_key()
    {
        string path = Path.Combine(_dir, DeploymentSettings.FileName);
        // The comment and the trailing comma must be accepted, or the whole file would fall back
        // and adGameId with it. Three known keys hold a value of the wrong kind and one key is
        // unknown, which makes the four problems counted below.
        File.WriteAllText(path, """
            {
              // edited by hand
              "adGameId": "store-build-7",
              "adTestMode": "yes",
              "adMode": "reward",
              "leaderboardId": 12,
              "storeUrl": null,
              "developerShortcuts": true,
              "colour": "blue",
            }
            """);

        var s = DeploymentSettings.Load(path, out var problems);

        Assert.Equal("store-build-7", s.AdGameId);
        Assert.Equal("reward", s.AdMode);
        Assert.True(s.DeveloperShortcuts);
        var d = new DeploymentSettings();
        Assert.Equal((d.AdTestMode, d.LeaderboardId, d.StoreUrl), (s.AdTestMode, s.LeaderboardId, s.StoreUrl));
        Assert.Equal(4, problems.Count);
        Assert.Contains(problems, p => p.Contains("'adTestMode'") && p.Contains("\"yes\""));
        Assert.Contains(problems, p => p.Contains("'leaderboardId'"));
        Assert.Contains(problems, p => p.Contains("'storeUrl'"));
        Assert.Contains(problems, p => p.Contains("'colour'"));
    }
}
