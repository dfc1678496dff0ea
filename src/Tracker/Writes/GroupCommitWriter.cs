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
    private readonly int _capacity;
    private readonly object _lock = new();
    private List<Pending> _queue = [];
    private bool _completing;
    private readonly Thread _thread;
    private readonly TaskCompletionSource _stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<Task> _acknowledging = [];

    public GroupCommitWriter(ITrackerStore store, int capacity, ILogger log)
    {
        _store = store;
        _log = log;
        _capacity = capacity;
        // A thread of its own: a queued write wakes it at once, not after the work the thread pool has queued
        // before it, and it applies batches without waiting for the pool (the stores' commands run synchronously).
        _thread = new Thread(Run) { IsBackground = true, Name = "tracker writer" };
        _thread.Start();
    }

    /// <summary>Queues a write and waits until it is committed.</summary>
    /// <exception cref="WriterUnavailableException">The queue is full or the writer is stopping: try again later.</exception>
    /// <exception cref="TrackerStoreException">The database failed.</exception>
    public Task<WriteOutcome> WriteAsync(TrackerWrite write)
    {
        var pending = new Pending(write, new TaskCompletionSource<WriteOutcome>(TaskCreationOptions.RunContinuationsAsynchronously));
        lock (_lock)
        {
            if (_completing) throw new WriterUnavailableException("The tracker is shutting down.");
            if (_queue.Count >= _capacity) throw new WriterUnavailableException("The tracker is busy.");
            _queue.Add(pending);
            if (_queue.Count == 1) Monitor.Pulse(_lock);
        }
        return pending.Done.Task;
    }

    private long _batches;

    /// <summary>Transactions committed or tried so far (each holds one or more writes).</summary>
    public long Batches => Interlocked.Read(ref _batches);

    private void Run()
    {
        try
        {
            var batch = new List<Pending>(MaxBatch);
            var writes = new List<TrackerWrite>(MaxBatch);
            while (TakeBatch(batch))
            {
                writes.Clear();
                foreach (var p in batch) writes.Add(p.Write);
                Interlocked.Increment(ref _batches);
                Commit(batch, writes);
            }
            _stopped.TrySetResult();
        }
        catch (Exception e)
        {
            _stopped.TrySetException(e);
        }
    }

    /// <summary>Waits for writes and takes up to <see cref="MaxBatch"/> of them; false once stopping with nothing left.</summary>
    private bool TakeBatch(List<Pending> batch)
    {
        batch.Clear();
        lock (_lock)
        {
            while (_queue.Count == 0 && !_completing) Monitor.Wait(_lock);
            if (_queue.Count == 0) return false;
            if (_queue.Count <= MaxBatch)
            {
                batch.AddRange(_queue);
                _queue.Clear();
            }
            else
            {
                batch.AddRange(_queue.GetRange(0, MaxBatch));
                _queue.RemoveRange(0, MaxBatch);
            }
            return true;
        }
    }

    private void Commit(List<Pending> batch, List<TrackerWrite> writes)
    {
        try
        {
            // The stores' commands complete synchronously (SQLite) or wait for the database's reply (PostgreSQL):
            // either way nothing else is for this thread to do meanwhile.
            if (_store is IPipelinedTrackerStore pipelined)
            {
                var committed = pipelined.CommitBatchAsync(writes).GetAwaiter().GetResult();
                TrackAcknowledging(AcknowledgeWhenDurable(batch.ToArray(), committed));
            }
            else
            {
                var outcomes = _store.WriteBatchAsync(writes).GetAwaiter().GetResult();
                for (var i = 0; i < batch.Count; i++) batch[i].Done.TrySetResult(outcomes[i]);
            }
        }
        catch (Exception batchFailure) when (batch.Count > 1 || batchFailure is TrackerStoreException { IsConflict: true })
        {
            // One bad write must not fail its neighbours, and a batch that lost a conflict is rolled back whole.
            _log.LogDebug(batchFailure, "A batch of {Count} writes failed; writing them one by one", batch.Count);
            foreach (var p in batch) WriteAloneAsync(p).GetAwaiter().GetResult();
        }
        catch (Exception failure)
        {
            batch[0].Done.TrySetException(failure);
        }
    }

    /// <summary>
    /// Answers the batch's writes once its commit is durable. This runs on the thread that finished the flush, at
    /// once: it only hands each result to its request, whose continuation then runs on the thread pool.
    /// </summary>
    private Task AcknowledgeWhenDurable(Pending[] batch, CommittedBatch committed)
        => committed.Durable.ContinueWith(durable => Acknowledge(batch, committed, durable), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default).Unwrap();

    private Task Acknowledge(Pending[] batch, CommittedBatch committed, Task durable)
    {
        if (durable.IsCompletedSuccessfully)
        {
            for (var i = 0; i < batch.Length; i++) batch[i].Done.TrySetResult(committed.Outcomes[i]);
            return Task.CompletedTask;
        }
        var failure = durable.Exception?.InnerException ?? new TaskCanceledException("The commit was cancelled.");
        if (failure is TrackerStoreException { IsConflict: true })
        {
            // The commit lost a conflict with another tracker's transaction and was rolled back: nothing of it
            // is applied, so each write runs again on its own.
            return Task.Run(async () =>
            {
                foreach (var p in batch) await WriteAloneAsync(p);
            });
        }
        // Committed but perhaps not on disk: the writes fail without a retry, which could apply them twice.
        foreach (var p in batch) p.Done.TrySetException(failure);
        return Task.CompletedTask;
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
        lock (_lock)
        {
            _completing = true;
            Monitor.Pulse(_lock);
        }
        await _stopped.Task;
        Task[] acknowledging;
        lock (_acknowledging) acknowledging = _acknowledging.ToArray();
        await Task.WhenAll(acknowledging);
    }

    private sealed record Pending(TrackerWrite Write, TaskCompletionSource<WriteOutcome> Done);
}

/// <summary>The writer cannot take a write now; the request may be sent again later.</summary>
public sealed class WriterUnavailableException(string message) : Exception(message);
