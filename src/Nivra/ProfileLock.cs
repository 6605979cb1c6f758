using Nivra.Engine.Logging;
using Nivra.Engine.Storage;

namespace Nivra;

/// <summary>
/// Holds one profile for this process: an exclusive lock on a file in the profile folder, released
/// when the process ends, however it ends. Two copies on one profile would overwrite each other's
/// settings and interleave their log lines.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    public const string FileName = "nivra.lock";

    private readonly FileStream? _file;

    private ProfileLock(FileStream? file) => _file = file;

    /// <summary>Takes the lock, or throws <see cref="ServiceStartException"/> saying the profile is in use; a folder it cannot write to gets no lock.</summary>
    public static ProfileLock Acquire(ProfilePaths paths)
    {
        var path = Path.Combine(paths.Folder, FileName);
        try
        {
            Directory.CreateDirectory(paths.Folder);
            // FileShare.None takes an advisory exclusive lock on Unix and a sharing lock on Windows.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            file.SetLength(0);
            using (var writer = new StreamWriter(file, leaveOpen: true))
                writer.Write(Environment.ProcessId);
            file.Flush();
            return new ProfileLock(file);
        }
        catch (IOException ex) when (IsHeldByOther(ex))
        {
            throw new ServiceStartException(
                $"the profile '{paths.Name}' is in use by another copy of Nivra; close it, or start this one with another --profile");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // An unusable folder is no reason to stop: the settings then last this run only (the session says so).
            Log.Warning("settings", $"cannot lock the profile folder {paths.Folder} ({ex.Message}); a second copy on this profile would not be stopped");
            return new ProfileLock(null);
        }
    }

    public void Dispose() => _file?.Dispose();

    private static bool IsHeldByOther(IOException ex) =>
        ex is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException) && ex.HResult is 11 or 32 or unchecked((int)0x80070020);
}
