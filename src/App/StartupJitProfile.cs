using System.Runtime;

namespace Zovanteer.App;

/// <summary>
/// The runtime's record of the methods a start compiles, kept in the data folder: the next start compiles them
/// ahead on a background thread while its own threads run, instead of each thread stopping to compile what it
/// meets first (the precompiled image cannot hold the framework's collections over the game's own types).
/// The record is written when the process ends; without one, the start records and compiles as it goes.
/// </summary>
internal static class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Starts recording, and replaying what the last start recorded, in an existing data folder.</summary>
    public static void Start(string dataDirectory)
    {
        if (!Directory.Exists(dataDirectory)) return;
        ProfileOptimization.SetProfileRoot(dataDirectory);
        ProfileOptimization.StartProfile(FileName);
    }
}
