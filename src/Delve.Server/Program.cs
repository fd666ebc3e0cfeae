using Delve.Server;

// The shared leaderboard of Delve. See docs/leaderboard.md.
try
{
    var commandLine = ServerCommandLine.Parse(args);
    if (commandLine.Help)
    {
        Console.WriteLine(ServerCommandLine.Usage());
        return 0;
    }
    if (commandLine.Version)
    {
        Console.WriteLine($"{ServerCommandLine.Program} {ServerCommandLine.VersionText}");
        return 0;
    }
    await using var server = await LeaderboardServer.CreateAsync(args);
    await server.RunAsync();
    return 0;
}
catch (FormatException e)
{
    // One line saying what is wrong, then how to call it: never a stack trace.
    Console.Error.WriteLine($"{ServerCommandLine.Program}: {e.Message}");
    Console.Error.WriteLine(ServerCommandLine.UsageLine);
    return 2;
}
