using System.ComponentModel.DataAnnotations;

namespace Delve.Server;

/// <summary>
/// The stores' settings under "Board" (--Board:PastDays=7): how long finished periods stay readable, and how long
/// a server keeps a top page it read before reading it again.
/// </summary>
[SettingsSection("Board")]
public sealed class BoardSettings
{
    [Setting("finished days whose final board stays readable"), Range(0, 366)]
    public int PastDays { get; set; } = 7;

    [Setting("finished weeks whose final board stays readable"), Range(0, 53)]
    public int PastWeeks { get; set; } = 4;

    [Setting("milliseconds a server serves a top page it read before reading it again"), Range(0, 60_000)]
    public int PageCacheMilliseconds { get; set; } = 1000;
}
