/*
 * Runs LocalServices.Install and LocalAdService.TryParseMode to pin down how an ad mode is chosen:
 * a command-line mode is taken as given, else the setting's text is parsed, and text that does not
 * parse gives Watch and a logged warning.
 */
namespace Delve.Tests.Flow;

/// <summary>Which ad mode the local ad service gets: the command line's, else the settings file's.</summary>
public class AdModeSettingTests
{
    [Theory]
    [InlineData("skip", null, AdMode.Skip, false)]
    [InlineData(" Reward ", null, AdMode.Reward, false)]
    [InlineData("skip", AdMode.Fail, AdMode.Fail, false)]
    [InlineData("", null, AdMode.Watch, true)]
    [InlineData("sometimes", AdMode.Watch, AdMode.Watch, false)]
    [InlineData("sometimes", null, AdMode.Watch, true)]
    public void The_command_line_wins_over_the_settings_and_a_bad_setting_watches(string setting, AdMode? commandLine, AdMode expected, bool warned)
    {
        var path = TestGame.NewDataPath();
        using var host = new GameHost(new HostOptions { DataPath = path, WriteLogFile = false });
        try
        {
            // With a command-line mode the bad setting "sometimes" raises no warning; without one,
            // the same text does. " Reward " shows that case and outer spaces do not matter.
            LocalServices.Install(host, new DeploymentSettings { AdMode = setting }, ads: commandLine);
            Assert.Equal(expected, ((LocalAdService)host.Services.Ads!).Mode);
            Assert.Equal(warned, host.Log.Lines.Any(l => l.Contains("unknown ad mode")));
        }
        finally { Directory.Delete(path, recursive: true); }
    }

    [Theory]
    [InlineData("watch", true, AdMode.Watch)]
    [InlineData("FAIL", true, AdMode.Fail)]
    [InlineData("finish", false, AdMode.Watch)]
    [InlineData(null, false, AdMode.Watch)]
    public void Mode_names_read_as_the_command_line_writes_them(string? text, bool ok, AdMode mode)
    {
        Assert.Equal(ok, LocalAdService.TryParseMode(text, out var got));
        // A failed parse still hands back Watch, so the out value is checked in the failing rows
        // too.
        Assert.Equal(mode, got);
    }
}
