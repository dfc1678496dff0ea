namespace Zovanteer.App.Play;

/// <summary>
/// One running game per data folder: an exclusive lock on a file in the folder, held for the whole run, so a
/// second game on the same folder cannot write over the first one's progress.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "zovanteer.lock";

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file) => _file = file;

    /// <summary>
    /// Takes the folder's lock. Null when another running game holds it. A folder where the lock file cannot be
    /// made (read-only, full) gives a lock that holds nothing: such a folder cannot be written over anyway.
    /// </summary>
    public static DataFolderLock? TryTake(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            // On Linux and macOS, FileShare.None takes an advisory exclusive lock (flock) that ends with the process.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (IsHeldByAnother(path))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
    }

    public static string InUseMessage(string dataDirectory) =>
        $"the data folder \"{dataDirectory}\" is in use by another running Zovanteer. Close that one first, or give this one its own folder with --data-dir.";

    private static bool IsHeldByAnother(string path)
    {
        if (!File.Exists(path)) return false;
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose() => _file?.Dispose();
}
