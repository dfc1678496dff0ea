using System.Collections.Concurrent;

namespace Zovanteer.Tracker.Dashboard.Security;

/// <summary>
/// Limits failed dashboard logins per client address: after <see cref="MaxFailures"/> failures inside
/// <see cref="Window"/> the address is refused until the oldest failure leaves the window. A successful login
/// clears the address's count. Process-local, which is enough to make guessing a token or password hopeless.
/// </summary>
public sealed class LoginThrottle(TimeProvider time)
{
    public const int MaxFailures = 5;
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(5);
    private const int MaxTrackedAddresses = 10_000;

    private readonly ConcurrentDictionary<string, Queue<DateTimeOffset>> _failures = new();

    /// <summary>How long the address must still wait, or zero when it may try.</summary>
    public TimeSpan RetryAfter(string address)
    {
        if (!_failures.TryGetValue(address, out var failures)) return TimeSpan.Zero;
        lock (failures)
        {
            Expire(failures);
            return failures.Count < MaxFailures ? TimeSpan.Zero : failures.Peek() + Window - time.GetUtcNow();
        }
    }

    public void RecordFailure(string address)
    {
        if (_failures.Count >= MaxTrackedAddresses) Prune();
        var failures = _failures.GetOrAdd(address, _ => new Queue<DateTimeOffset>());
        lock (failures)
        {
            Expire(failures);
            failures.Enqueue(time.GetUtcNow());
        }
    }

    public void RecordSuccess(string address) => _failures.TryRemove(address, out _);

    private void Expire(Queue<DateTimeOffset> failures)
    {
        var oldest = time.GetUtcNow() - Window;
        while (failures.Count > 0 && failures.Peek() <= oldest) failures.Dequeue();
    }

    private void Prune()
    {
        foreach (var (address, failures) in _failures)
        {
            lock (failures)
            {
                Expire(failures);
                if (failures.Count == 0) _failures.TryRemove(address, out _);
            }
        }
    }
}
