namespace Tovra.Engine;

/// <summary>Facts about the device the game runs on.</summary>
public static class SystemInfo
{
    internal const string DeviceIdFileName = "device-id";

    private static readonly Lock Gate = new();
    private static string? deviceId;

    /// <summary>An identifier made once per install and kept in <see cref="Application.persistentDataPath"/>.</summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            lock (Gate)
            {
                return deviceId ??= LoadOrCreateDeviceId();
            }
        }
    }

    internal static void ResetState()
    {
        lock (Gate)
        {
            deviceId = null;
        }
    }

    private static string LoadOrCreateDeviceId()
    {
        var path = Path.Combine(Application.persistentDataPath, DeviceIdFileName);
        try
        {
            if (File.Exists(path) && Guid.TryParse(File.ReadAllText(path).Trim(), out var stored))
            {
                return stored.ToString("N");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Device id file {path} could not be read: {e.Message}");
        }

        var id = Guid.NewGuid().ToString("N");
        try
        {
            AtomicFile.WriteAllText(path, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still usable for this run; the next start makes a new one.
            Log.Warning($"Device id could not be stored in {path}: {e.Message}");
        }
        return id;
    }
}
