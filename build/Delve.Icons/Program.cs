// Writes the icon files the release packages carry (delve.ico, delve.icns, delve-N.png, delve.png) into the
// folder named on the command line: `dotnet run --project build/Delve.Icons -- FOLDER`.
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: Delve.Icons FOLDER (writes delve.ico, delve.icns and delve-N.png there)");
    return 2;
}
try
{
    foreach (var path in Delve.IconFiles.WriteAll(Path.GetFullPath(args[0]))) Console.WriteLine(path);
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Delve.Icons: cannot write the icons into {Path.GetFullPath(args[0])}: {e.Message}");
    return 1;
}
