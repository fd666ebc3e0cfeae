/*
 * Checks which store addresses OutsideServices.OpenStorePage passes on, and that the shipped
 * settings hold a usable one; a recording opener stands in for the browser.
 */
namespace Delve.Tests.Flow;

public class StorePageTests
{
    [Theory]
    [InlineData("https://delve.example.com/store", true)]
    [InlineData("http://delve.example.com/store", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("delve.example.com; rm -rf ~", false)]
    [InlineData("", false)]
    public void Only_an_https_store_address_is_opened_and_a_refusal_is_logged(string address, bool opened)
    {
        using var game = FlowHost.Start(() => { });
        game.Host.Services.Settings.StoreUrl = address;
        Assert.Equal(opened, OutsideServices.OpenStorePage());

        var opener = (RecordingUrlOpener)game.Host.App.UrlOpener;
        // A refused address must never reach the opener, so its list stays empty.
        Assert.Equal(opened ? [new Uri(address)] : Array.Empty<Uri>(), opener.Opened);
        // An empty address is logged with its own message, so either wording counts.
        if (!opened) Assert.Contains(game.Host.Log.Lines, l => l.Contains("WARN") && (l.Contains("refused") || l.Contains("no store page address")));
    }

    [Fact]
    public void The_shipped_settings_give_an_https_store_page_and_the_boards_id()
    {
        using var game = FlowHost.Start(() => { });
        var settings = game.Host.Services.Settings;
        Assert.StartsWith("https://", settings.StoreUrl);
        Assert.Equal("delve_gold", settings.LeaderboardId);
        Assert.False(settings.AdTestMode);
        // A log line about the settings would mean they did not load cleanly.
        Assert.DoesNotContain(game.Host.Log.Lines, l => l.Contains("settings"));
    }
}
