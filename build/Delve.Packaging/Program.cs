// The steps of build/package.sh that are the game's own code rather than the SDK's:
//   icons FOLDER          writes delve.ico, delve.icns, delve-N.png and delve.png, drawn by the game's art code
//   zip FOLDER ARCHIVE    zips what FOLDER holds, keeping each file's Unix mode (the launchers stay runnable)
using System.IO.Compression;

const string Usage = "usage: Delve.Packaging icons FOLDER | zip FOLDER ARCHIVE";

try
{
    switch (args)
    {
        case ["icons", var folder] when !folder.StartsWith('-'):
            foreach (var path in Delve.IconFiles.WriteAll(Path.GetFullPath(folder))) Console.WriteLine(path);
            return 0;
        case ["zip", var folder, var archive] when Directory.Exists(folder):
            Zip(Path.GetFullPath(folder), Path.GetFullPath(archive));
            Console.WriteLine(Path.GetFullPath(archive));
            return 0;
        case ["zip", var folder, _]:
            Console.Error.WriteLine($"Delve.Packaging: no folder {Path.GetFullPath(folder)} to zip");
            return 1;
        default:
            Console.Error.WriteLine(Usage);
            return 2;
    }
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Delve.Packaging: {e.Message}");
    return 1;
}

// Entries in a fixed order, folders first, each with its mode in the upper half of the external attributes,
// where Unix unzip tools and the macOS Archive Utility read it: a Delve.app whose program lost its run bit
// would not open.
static void Zip(string folder, string archive)
{
    var dir = Path.GetDirectoryName(archive);
    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
    File.Delete(archive);
    using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
    const int RegularFile = 0x8000, Folder = 0x4000;
    foreach (var sub in Directory.EnumerateDirectories(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
    {
        var entry = zip.CreateEntry(Path.GetRelativePath(folder, sub).Replace('\\', '/') + "/");
        entry.ExternalAttributes = (Folder | Mode(sub, 0b111_101_101)) << 16;
        entry.LastWriteTime = Directory.GetLastWriteTime(sub);
    }
    foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
    {
        var entry = zip.CreateEntry(Path.GetRelativePath(folder, file).Replace('\\', '/'), CompressionLevel.SmallestSize);
        entry.ExternalAttributes = (RegularFile | Mode(file, 0b110_100_100)) << 16;
        entry.LastWriteTime = File.GetLastWriteTime(file);
        using var from = File.OpenRead(file);
        using var to = entry.Open();
        from.CopyTo(to);
    }
}

static int Mode(string path, int fallback) => OperatingSystem.IsWindows() ? fallback : (int)File.GetUnixFileMode(path);
