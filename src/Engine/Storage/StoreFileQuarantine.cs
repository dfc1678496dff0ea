using System.Globalization;

namespace Zovanteer.Engine.Storage;

/// <summary>
/// Moves an unreadable store file out of the way, keeping it next to the original for a later look. The
/// journal files go with it: left behind, SQLite would replay an old write-ahead log into the fresh file.
/// </summary>
internal static class StoreFileQuarantine
{
    private static readonly string[] SideFileSuffixes = { "-wal", "-shm", "-journal" };

    /// <summary>Returns the new path of the main file.</summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        string stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + ".damaged-" + stamp;
        for (int n = 2; Exists(target); n++) target = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);

        if (File.Exists(path)) File.Move(path, target);
        foreach (var suffix in SideFileSuffixes)
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        }
        return target;
    }

    private static bool Exists(string target)
    {
        if (File.Exists(target)) return true;
        foreach (var suffix in SideFileSuffixes)
        {
            if (File.Exists(target + suffix)) return true;
        }
        return false;
    }
}
