/*
 * Runs the server and exits 0, or turns a FormatException into usage text and exit code 2.
 */
using Delve.Server;

// The shared leaderboard of Delve. See docs/leaderboard.md.
try
{
    // Disposed on leaving the try, even when RunAsync throws, so before any catch body runs.
    await using var server = await LeaderboardServer.CreateAsync(args);
    await server.RunAsync();
    return 0;
}
catch (FormatException e)
{
    Console.Error.WriteLine($"Delve.Server: {e.Message}");
    Console.Error.WriteLine("usage: Delve.Server [--urls http://127.0.0.1:5080] [--data-dir DIR] [--store redis://HOST:PORT] [--boards delve_gold]");
    return 2;
}
