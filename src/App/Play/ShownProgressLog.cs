using System.Globalization;
using Zovanteer.Engine.Scene;
using Zovanteer.Game;
using Zovanteer.Plugins.VodStats;

namespace Zovanteer.App.Play;

/// <summary>
/// With --status-file: one line whenever the coins, level or league the player is shown change, with the wall
/// clock in milliseconds, so a fault test can compare what the store kept with what was on screen before a kill.
/// The amounts are the player's data, which the coin bar counts up to: never less than what is drawn.
/// </summary>
internal sealed class ShownProgressLog : Behaviour
{
    private StreamWriter? _writer;
    private (int Coins, int Level, int League, int Position) _last = (-1, -1, -2, -1);

    public string Path { get; init; } = "";

    protected override void OnCreated()
    {
        try
        {
            _writer = new StreamWriter(Path, append: true) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Error($"The status file \"{Path}\" cannot be written: {e.Message}");
        }
    }

    protected override void OnLateFrame()
    {
        if (_writer is null || !PlayerStats.IsInitialized) return;
        var data = PlayerData.Instance;
        var now = (data.CurrencyAmount, data.PlayerLevel, data.LeaderboardLeagueIndex, data.LeaderboardPosition);
        if (now == _last) return;
        _last = now;
        try
        {
            _writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()} coins={now.CurrencyAmount} level={now.PlayerLevel} league={now.LeaderboardLeagueIndex} position={now.LeaderboardPosition}"));
        }
        catch (IOException e)
        {
            World.Log.Error($"The status file \"{Path}\" cannot be written: {e.Message}");
            _writer = null;
        }
    }

    protected override void OnDestroyed() => _writer?.Dispose();
}
