namespace Delve.Server;

/// <summary>
/// The SQLite store's folder and files are the server's alone: the folder is made 0700 and the database
/// 0600 before SQLite opens it, and SQLite gives its -wal and -shm files the database's own mode. Folders and
/// files that already exist keep the mode their operator gave them; a database others can read is reported.
/// </summary>
public static class OwnerOnly
{
    public const UnixFileMode Folder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode File = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode Others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite;

    public static void PrepareDatabase(string folder, string fileName, ILogger log)
    {
        if (OperatingSystem.IsWindows())
        {
            // ProgramData's own access rules apply there.
            Directory.CreateDirectory(folder);
            return;
        }
        if (!Directory.Exists(folder)) Directory.CreateDirectory(folder, Folder);
        var path = Path.Combine(folder, fileName);
        try
        {
            using var created = new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = File,
            });
        }
        catch (IOException) when (System.IO.File.Exists(path))
        {
            var mode = System.IO.File.GetUnixFileMode(path);
            if ((mode & Others) != 0)
                log.LogWarning("{Path} can be read by other users (mode {Mode}); chmod 600 it and its -wal and -shm files",
                    path, Convert.ToString((int)mode, 8));
        }
    }
}
