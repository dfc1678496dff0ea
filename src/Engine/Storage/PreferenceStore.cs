using Zovanteer.Engine.Logging;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Storage;

/// <summary>How hosts get their store.</summary>
public static class PreferenceStore
{
    /// <summary>
    /// The file store at the path; when the location cannot be used at all (no permission, no space), the
    /// error is logged and the game runs with an in-memory store rather than not at all.
    /// </summary>
    public static IPreferenceStore OpenFileOrMemory(string path, EngineLog? log = null)
    {
        try
        {
            return SqlitePreferenceStore.Open(path, log);
        }
        catch (PreferenceStoreException e)
        {
            (log ?? (World.HasCurrent ? World.Current.Log : new EngineLog()))
                .Error(e.Message + " Preferences are kept in memory only and will be lost when the game ends.");
            return new MemoryPreferenceStore();
        }
    }
}
