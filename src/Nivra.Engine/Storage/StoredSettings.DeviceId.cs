using System.Text;
using Nivra.Engine.Logging;

namespace Nivra.Engine.Storage;

public sealed partial class StoredSettings
{
    /// <summary>
    /// This installation's identifier: 32 lowercase hex digits, made once per profile and kept in
    /// its own file beside the settings, so deleting every key or losing the settings file keeps it.
    /// A store in memory makes a fresh one each run.
    /// </summary>
    public string DeviceId
    {
        get
        {
            lock (_gate)
                return _deviceId ??= LoadOrCreateDeviceId();
        }
    }

    private string LoadOrCreateDeviceId()
    {
        if (Folder is null)
            return NewDeviceId();
        var path = Path.Combine(Folder, DeviceIdFileName);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (Guid.TryParseExact(text, "N", out _))
                    return text.ToLowerInvariant();
                var aside = AtomicFile.SetAside(path, "corrupt");
                Log.Warning(Channel, $"{path} holds no device identifier; kept it as {aside ?? "(could not move it)"} and made a new one");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Making a new identifier here would change this device's guest account: keep it for this run only.
            Log.Error(Channel, $"could not read {path}: {ex.Message}; using a temporary device identifier this run");
            return NewDeviceId();
        }

        var id = NewDeviceId();
        try
        {
            AtomicFile.Write(path, Encoding.ASCII.GetBytes(id + "\n"));
            Log.Info(Channel, $"made a new device identifier in {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(Channel, $"could not write {path}: {ex.Message}; the device identifier lasts this run only");
        }
        return id;
    }

    private static string NewDeviceId() => Guid.NewGuid().ToString("N");
}
