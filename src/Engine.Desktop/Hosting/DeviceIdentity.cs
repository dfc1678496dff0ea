using Zovanteer.Engine.Logging;

namespace Zovanteer.Engine.Desktop.Hosting;

/// <summary>A stable identifier of this installation, kept as a small file in the user's data folder.</summary>
public static class DeviceIdentity
{
    public const string FileName = "device-id";

    /// <summary>The stored identifier, or a new one written there; a fresh one per run when the folder is not usable.</summary>
    public static string LoadOrCreate(string? dataDirectory, EngineLog log)
    {
        if (string.IsNullOrEmpty(dataDirectory)) return Guid.NewGuid().ToString("N");
        string file = Path.Combine(dataDirectory, FileName);
        try
        {
            if (File.Exists(file))
            {
                string stored = File.ReadAllText(file).Trim();
                if (Guid.TryParseExact(stored, "N", out _)) return stored;
                log.Warning($"The device identifier in \"{file}\" is damaged; a new one replaces it.");
            }
            Directory.CreateDirectory(dataDirectory);
            string id = Guid.NewGuid().ToString("N");
            File.WriteAllText(file, id);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The data folder \"{dataDirectory}\" cannot be used ({e.Message}); the device identifier lasts this run only.");
            return Guid.NewGuid().ToString("N");
        }
    }
}
