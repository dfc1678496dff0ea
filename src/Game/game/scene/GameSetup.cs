using Zovanteer.Engine.Storage;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>What the host hands the game: where its content lives and where the player's data is kept.</summary>
public sealed class GameSetup
{
    public required string ContentRoot { get; init; }
    public required IPreferenceStore Preferences { get; init; }

    /// <summary>How the management client meets its tracking server; none runs the client without one.</summary>
    public KesGmConnection? Connection { get; init; }

    /// <summary>The install referrer the game was launched with; none is an organic install.</summary>
    public LaunchReferrer? Referrer { get; init; }

    /// <summary>What the player is told about the saved progress (store damaged, missing, locked, read-only); null for nothing.</summary>
    public string? StorageNotice { get; init; }

    /// <summary>Whether the store keeps what is written; a notice stays on screen while it does not.</summary>
    public bool StorageSaves { get; init; } = true;

    /// <summary>Level names to play instead of the scene's list (tests and tools).</summary>
    public IReadOnlyList<string>? LevelList { get; init; }

    /// <summary>The content folder beside the running program (copied there by the build).</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");
}
