using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Zovanteer.Tracker.Storage;

namespace Zovanteer.Tracker.Writes;

/// <summary>
/// The one writer of this process. Requests queue their writes; the writer takes everything waiting (up to
/// <see cref="MaxBatch"/>) and commits it in one transaction, so many concurrent requests share one flush to disk.
/// A write's task completes only after its transaction committed. When a batch fails as a whole, its writes
/// are retried one by one, so one bad write cannot sink its neighbours. With a store that flushes after its commit
/// (<see cref="IPipelinedTrackerStore"/>) the writer applies the next batch while the last one is being flushed, and
/// acknowledges a batch when its flush finished.
/// </summary>
public sealed class GroupCommitWriter : IAsyncDisposable
{
    public const int MaxBatch = 256;

    private readonly ITrackerStore _store;
    private readonly ILogger _log;
    private readonly Channel<Pending> _queue;
    private readonly Task _loop;
    private readonly List<Task> _acknowledging = [];

    public GroupCommitWriter(ITrackerStore store, int capacity, ILogger log)
    {
        _store = store;
        _log = log;
        _queue = Channel.CreateBounded<Pending>(new BoundedChannelOptions(capacity)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        _loop = Task.Run(RunAsync);
    }

    /// <summary>Queues a write and waits until it is committed.</summary>
    /// <exception cref="WriterUnavailableException">The queue is full or the writer is stopping: try again later.</exception>
    /// <exception cref="TrackerStoreException">The database failed.</exception>
    public Task<WriteOutcome> WriteAsync(TrackerWrite write)
    {
        var pending = new Pending(write, new TaskCompletionSource<WriteOutcome>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_queue.Writer.TryWrite(pending))
            throw new WriterUnavailableException(_queue.Reader.Completion.IsCompleted || IsCompleting
                ? "The tracker is shutting down."
                : "The tracker is busy.");
        return pending.Done.Task;
    }

    private bool IsCompleting { get; set; }

    private long _batches;

    /// <summary>Transactions committed or tried so far (each holds one or more writes).</summary>
    public long Batches => Interlocked.Read(ref _batches);

    private async Task RunAsync()
    {
        var batch = new List<Pending>(MaxBatch);
        var writes = new List<TrackerWrite>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var next)) batch.Add(next);
            writes.Clear();
            foreach (var p in batch) writes.Add(p.Write);
            Interlocked.Increment(ref _batches);
            try
            {
                if (_store is IPipelinedTrackerStore pipelined)
                {
                    var committed = await pipelined.CommitBatchAsync(writes);
                    TrackAcknowledging(AcknowledgeWhenDurableAsync(batch.ToArray(), committed, WriteAloneAsync));
                }
                else
                {
                    var outcomes = await _store.WriteBatchAsync(writes);
                    for (var i = 0; i < batch.Count; i++) batch[i].Done.TrySetResult(outcomes[i]);
                }
            }
            catch (Exception batchFailure) when (batch.Count > 1 || batchFailure is TrackerStoreException { IsConflict: true })
            {
                // One bad write must not fail its neighbours, and a batch that lost a conflict is rolled back whole.
                _log.LogDebug(batchFailure, "A batch of {Count} writes failed; writing them one by one", batch.Count);
                foreach (var p in batch) await WriteAloneAsync(p);
            }
            catch (Exception failure)
            {
                batch[0].Done.TrySetException(failure);
            }
        }
    }

    private static async Task AcknowledgeWhenDurableAsync(Pending[] batch, CommittedBatch committed, Func<Pending, Task> writeAlone)
    {
        try
        {
            await committed.Durable;
        }
        catch (TrackerStoreException e) when (e.IsConflict)
        {
            // The commit lost a conflict with another tracker's transaction and was rolled back: nothing of it
            // is applied, so each write runs again on its own.
            foreach (var p in batch) await writeAlone(p);
            return;
        }
        catch (Exception e)
        {
            // Committed but perhaps not on disk: the writes fail without a retry, which could apply them twice.
            foreach (var p in batch) p.Done.TrySetException(e);
            return;
        }
        for (var i = 0; i < batch.Length; i++) batch[i].Done.TrySetResult(committed.Outcomes[i]);
    }

    private void TrackAcknowledging(Task task)
    {
        lock (_acknowledging)
        {
            _acknowledging.RemoveAll(t => t.IsCompleted);
            _acknowledging.Add(task);
        }
    }

    /// <summary>Times a write alone runs again after losing a conflict with another tracker's transaction.</summary>
    public const int ConflictRetries = 5;

    private async Task WriteAloneAsync(Pending pending)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                var outcomes = await _store.WriteBatchAsync([pending.Write]);
                pending.Done.TrySetResult(outcomes[0]);
                return;
            }
            catch (TrackerStoreException e) when (e.IsConflict && attempt < ConflictRetries)
            {
                // Rolled back whole: safe to run again, after a short, spread-out pause so the two sides part.
                await Task.Delay(Random.Shared.Next(2, 10 + 10 * attempt));
            }
            catch (Exception e)
            {
                pending.Done.TrySetException(e);
                return;
            }
        }
    }

    /// <summary>Stops taking writes, then commits everything already queued.</summary>
    public async ValueTask DisposeAsync()
    {
        IsCompleting = true;
        _queue.Writer.TryComplete();
        await _loop;
        Task[] acknowledging;
        lock (_acknowledging) acknowledging = _acknowledging.ToArray();
        await Task.WhenAll(acknowledging);
    }

    private sealed record Pending(TrackerWrite Write, TaskCompletionSource<WriteOutcome> Done);
}

/// <summary>The writer cannot take a write now; the request may be sent again later.</summary>
public sealed class WriterUnavailableException(string message) : Exception(message);
