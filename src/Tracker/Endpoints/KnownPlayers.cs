using System.Collections.Concurrent;

namespace Zovanteer.Tracker.Endpoints;

/// <summary>
/// Which game each recently seen player belongs to, bounded in size. Kept in two generations: when the newer one is
/// full it becomes the older one and the oldest is dropped, and a player found in the older one moves to the newer.
/// So the players active lately stay known across a rollover; a single table emptied when full would send every
/// request of every player to the database at once after it.
/// </summary>
internal sealed class KnownPlayers(int generationSize)
{
    private readonly object _rollover = new();
    private volatile ConcurrentDictionary<long, int> _newer = new();
    private volatile ConcurrentDictionary<long, int> _older = new();
    private int _newerCount; // counted here: ConcurrentDictionary.Count takes every lock of the table

    public bool TryGetGame(long playerId, out int gameId)
    {
        if (_newer.TryGetValue(playerId, out gameId)) return true;
        if (!_older.TryGetValue(playerId, out gameId)) return false;
        Remember(playerId, gameId);
        return true;
    }

    public void Remember(long playerId, int gameId)
    {
        var newer = _newer;
        if (!newer.TryAdd(playerId, gameId)) return;
        if (Interlocked.Increment(ref _newerCount) < generationSize) return;
        lock (_rollover)
        {
            if (!ReferenceEquals(newer, _newer)) return; // another thread rolled over already
            _older = newer;
            _newer = new ConcurrentDictionary<long, int>();
            Interlocked.Exchange(ref _newerCount, 0);
        }
    }
}
