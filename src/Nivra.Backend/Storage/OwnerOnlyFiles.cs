namespace Nivra.Backend.Storage;

/// <summary>
/// The database holds every player's data and the session-ticket hashes: like the signing key it is
/// readable by its owner only. SQLite gives its log and shared-memory files the database file's mode.
/// </summary>
public static class OwnerOnlyFiles
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Writes a secret (a key) to a new file, owner-only from the moment it exists: set afterwards, it
    /// would be readable by others for a while. Written aside and moved, so a crash leaves no half key.
    /// </summary>
    public static void WriteNew(string path, string text)
    {
        var temp = path + ".tmp";
        var create = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            create.UnixCreateMode = OwnerOnly;
        }
        using (var file = new StreamWriter(temp, create))
        {
            file.Write(text);
        }
        File.Move(temp, path, overwrite: false);
    }

    /// <summary>Creates the empty database file owner-only, or narrows the mode of an existing one and its companions.</summary>
    public static void Prepare(string databasePath)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        if (!File.Exists(databasePath))
        {
            // An empty file is a new database to SQLite; made here, it never exists with a wider mode.
            using var created = new FileStream(databasePath, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = OwnerOnly });
            return;
        }
        foreach (var file in new[] { databasePath, databasePath + "-wal", databasePath + "-shm" })
        {
            if (File.Exists(file) && (File.GetUnixFileMode(file) & ~OwnerOnly) != 0)
            {
                try
                {
                    File.SetUnixFileMode(file, OwnerOnly);
                }
                catch (UnauthorizedAccessException)
                {
                    // Another user's file that we may write: its owner chose the mode.
                }
            }
        }
    }
}
