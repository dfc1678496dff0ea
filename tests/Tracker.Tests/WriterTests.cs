/*
 * Drives GroupCommitWriter against stores whose progress the test controls, and checks the A/B
 * assignment by counting. The nested stores replace timing with signals: a test waits until a
 * batch has reached the store, queues more writes while it is held, then releases it and looks at
 * the batches and at how each write's task ended. GatedStore is the base, and can pass batches on
 * to a real SQLite store; the other two change how a batch fails or when its flush ends.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Zovanteer.Tracker.Rules;
using Zovanteer.Tracker.Storage;
using Zovanteer.Tracker.Writes;

namespace Zovanteer.Tracker.Tests;

/// <summary>The group-committing writer and the A/B assignment rule.</summary>
public sealed class WriterTests
{
    [Fact]
    public async Task Writes_that_queue_while_a_transaction_runs_share_the_next_one()
    {
        var store = new GatedStore();
        await using var writer = new GroupCommitWriter(store, 100, NullLogger.Instance);
        var first = writer.WriteAsync(new SetPushTokenWrite(1, "a"));
        // Once the store holds the first batch, later writes can no longer join it. Without this
        // wait all ten might travel together and the sizes below would differ.
        await store.FirstBatchStarted.Task;
        var queued = Enumerable.Range(0, 9).Select(i => writer.WriteAsync(new SetPushTokenWrite(i, "b"))).ToList();
        Assert.False(first.IsCompleted); // not acknowledged before its commit
        // The gate stays open once set, so the second batch passes through without a further
        // signal.
        store.Gate.SetResult();
        await Task.WhenAll(queued.Append(first));

        // The first write went alone; the nine queued behind it shared one transaction.
        Assert.Equal([1, 9], store.BatchSizes);
        Assert.Equal(2, writer.Batches);
    }

    [Fact]
    public async Task A_store_that_flushes_after_its_commit_gets_the_next_batch_before_the_last_one_is_acknowledged()
    {
        // Batches reach this store through CommitBatchAsync. The inherited WriteBatchAsync would
        // wait on a Gate that this test leaves shut.
        var store = new FlushGatedStore();
        await using var writer = new GroupCommitWriter(store, 100, NullLogger.Instance);
        var first = writer.WriteAsync(new SetPushTokenWrite(1, "a"));
        // The first permit shows that write 1 is in a batch of its own, so write 2 has to form
        // another.
        await store.Committed.WaitAsync(TimeSpan.FromSeconds(10));
        var second = writer.WriteAsync(new SetPushTokenWrite(2, "b"));
        await store.Committed.WaitAsync(TimeSpan.FromSeconds(10)); // committed while the first still waits for its flush
        Assert.False(first.IsCompleted);
        Assert.False(second.IsCompleted);

        // Flushes are in commit order: index 0 belongs to write 1. Ending it must acknowledge that
        // write only.
        store.Flushes[0].SetResult();
        await first;
        Assert.False(second.IsCompleted);
        store.Flushes[1].SetException(new TrackerStoreException("the disk failed"));
        await Assert.ThrowsAsync<TrackerStoreException>(() => second);
        Assert.Equal(2, store.Flushes.Count); // a write whose flush failed is not committed again
    }

    [Fact]
    public async Task A_log_that_cannot_be_flushed_fails_the_flush_with_a_store_error()
    {
        var dir = TrackerHarness.NewDirectory();
        try
        {
            // The directory is new and holds no tracker.db-wal, so there is no log to flush.
            using var flusher = new WalFlusher(Path.Combine(dir, "tracker.db-wal"));
            var failure = await Assert.ThrowsAsync<TrackerStoreException>(() => flusher.FlushAsync());
            Assert.Contains("could not be flushed", failure.Message);
        }
        finally
        {
            TrackerHarness.TryDelete(dir);
        }
    }

    [Fact]
    public async Task One_bad_write_fails_alone_and_its_batch_neighbours_commit()
    {
        var dir = TrackerHarness.NewDirectory();
        try
        {
            // The test opens and disposes this store itself, because GatedStore's OpenAsync and
            // DisposeAsync do nothing to the inner one. Declared before the writer, it is disposed
            // after it.
            await using var store = new SqliteTrackerStore(Path.Combine(dir, "tracker.db"));
            await store.OpenAsync();
            // CountAsync(1) below relies on this first game getting id 1.
            await GameAdministration.On(store).AddGameAsync("G");
            var gated = new GatedStore(store);
            await using var writer = new GroupCommitWriter(gated, 100, NullLogger.Instance);
            var device = new DeviceReport("d", 0, "", "", "", "", 0, null);
            // Occupies the writer: while the gate holds this batch, the bad and the good write
            // queue up together and become neighbours in the next one.
            var opener = writer.WriteAsync(new SeenPlayerWrite(1, device, 1, _ => null));
            await gated.FirstBatchStarted.Task;
            var bad = writer.WriteAsync(new SetPushTokenWrite(424242, "t"));   // no such player
            var good = writer.WriteAsync(new SeenPlayerWrite(1, device with { DeviceId = "e" }, 1, _ => null));
            gated.Gate.SetResult();

            await opener;
            await Assert.ThrowsAsync<TrackerWriteRefusedException>(() => bad);
            Assert.NotEqual(0, (await good).Id);
            // Devices d and e; the refused write left no player behind and did not undo its
            // neighbour.
            Assert.Equal(2, (await store.CountAsync(1)).Players);
        }
        finally
        {
            TrackerHarness.TryDelete(dir);
        }
    }

    [Theory]
    [InlineData(true, 3)]   // lost a conflict twice, then committed: the third attempt answers
    [InlineData(false, 1)]  // any other store failure is answered at once, never run again
    public async Task A_write_that_loses_a_conflict_runs_again_and_other_failures_do_not(bool conflict, int attempts)
    {
        // Two failures are set up in both cases. Without a conflict, Attempts must stop at 1; a
        // rerun would raise it to 2 even though it failed as well.
        var store = new FailingStore(failures: 2, conflict);
        await using var writer = new GroupCommitWriter(store, 100, NullLogger.Instance);
        var write = writer.WriteAsync(new SetPushTokenWrite(1, "a"));
        if (conflict) Assert.Equal(WriteOutcome.Done, await write);
        else await Assert.ThrowsAsync<TrackerStoreException>(() => write);
        Assert.Equal(attempts, store.Attempts);
    }

    [Fact]
    public void Ab_assignment_is_deterministic_and_follows_the_weights()
    {
        // The weights sum to 100, so the groups should receive 10, 30 and 60 percent of the
        // players.
        var test = new AbTestDefinition(5, [new AbTestGroup(1, 10), new AbTestGroup(2, 30), new AbTestGroup(3, 60)]);
        const int players = 30_000;
        var counts = new Dictionary<int, int>();
        for (long id = 1; id <= players; id++)
        {
            var (testId, group) = AbTestAssigner.Assign(id, test)!.Value;
            Assert.Equal(5, testId);
            // The same player and test must give the same group again.
            Assert.Equal(group, AbTestAssigner.Assign(id, test)!.Value.Group);
            counts[group] = counts.GetValueOrDefault(group) + 1;
        }
        // Of 30,000 players about 3,000 are expected here, and 2,700 to 3,300 pass. The bounds
        // leave room for uneven spreading but not for swapped weights.
        Assert.InRange(counts[1] / (double)players, 0.09, 0.11);
        Assert.InRange(counts[2] / (double)players, 0.285, 0.315);
        Assert.InRange(counts[3] / (double)players, 0.585, 0.615);
        // Another test id shuffles the players independently.
        var other = test with { AbTestId = 6 };
        // With independent assignments a player keeps the group by chance with 0.01 + 0.09 + 0.36
        // = 0.46, so about 540 of 1,000 should move. If the test id were ignored, none would.
        var moved = Enumerable.Range(1, 1000).Count(id => AbTestAssigner.Assign(id, test)!.Value.Group != AbTestAssigner.Assign(id, other)!.Value.Group);
        Assert.InRange(moved, 300, 700);
        // With a total weight of 0 there is no group to choose, and the result is null.
        Assert.Null(AbTestAssigner.Assign(1, new AbTestDefinition(7, [new AbTestGroup(1, 0)])));
    }

    /// <summary>A store whose first batch waits for the gate; records batch sizes; passes writes on to an inner store.</summary>
    private class GatedStore(ITrackerStore? inner = null) : ITrackerStore
    {
        /// <summary>
        /// Continuations run asynchronously so that completing this does not run the rest of the
        /// test inside WriteBatchAsync, before the batch has reached the gate.
        /// </summary>
        public TaskCompletionSource FirstBatchStarted { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public TaskCompletionSource Gate { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public List<int> BatchSizes { get; } = [];

        public virtual async Task<IReadOnlyList<WriteOutcome>> WriteBatchAsync(IReadOnlyList<TrackerWrite> writes, CancellationToken cancellationToken = default)
        {
            // The size is recorded before the wait, so a batch held at the gate is already
            // counted.
            lock (BatchSizes) BatchSizes.Add(writes.Count);
            // Later batches come through here too; SetResult would throw on the second one,
            // TrySetResult does not.
            FirstBatchStarted.TrySetResult();
            await Gate.Task;
            // Without an inner store each write is answered with Done, one outcome per write.
            return inner is null ? writes.Select(_ => WriteOutcome.Done).ToList() : await inner.WriteBatchAsync(writes, cancellationToken);
        }

        public string Description => "gated";
        public Task OpenAsync(CancellationToken cancellationToken = default) => Task.CompletedTask;
        /// <summary>
        /// The queries throw, so a test has to read its results from the inner store directly.
        /// </summary>
        public Task<GameRecord?> FindGameAsync(int gameId, CancellationToken cancellationToken = default) => throw new NotSupportedException();
        public Task<IReadOnlyList<GameRecord>> ListGamesAsync(CancellationToken cancellationToken = default) => throw new NotSupportedException();
        public Task<PlayerRecord?> FindPlayerAsync(long playerId, CancellationToken cancellationToken = default) => throw new NotSupportedException();
        public Task<PlayerRecord?> FindPlayerByDeviceAsync(int gameId, string deviceId, CancellationToken cancellationToken = default) => throw new NotSupportedException();
        public Task<IReadOnlyList<ProgressTotal>> ListProgressAsync(long playerId, CancellationToken cancellationToken = default) => throw new NotSupportedException();
        public Task<IReadOnlyList<string>> ListSessionKeysAsync(long playerId, CancellationToken cancellationToken = default) => throw new NotSupportedException();
        public Task<IReadOnlyList<string>> ListConfirmedKeysAsync(int gameId, CancellationToken cancellationToken = default) => throw new NotSupportedException();
        public Task<int?> FindQualitySettingAsync(int gameId, string deviceModel, int minimumReports, CancellationToken cancellationToken = default) => throw new NotSupportedException();
        public Task<TrackerCounts> CountAsync(int gameId, CancellationToken cancellationToken = default) => throw new NotSupportedException();
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    /// <summary>A store whose first batches fail, as a deadlock with another tracker (a conflict) or as a broken database.</summary>
    private sealed class FailingStore(int failures, bool conflict) : GatedStore
    {
        /// <summary>
        /// A field, not a property, because Interlocked.Increment needs a reference to it.
        /// </summary>
        public int Attempts;

        /// <summary>
        /// Replaces the gated version entirely, so no test has to open the Gate here. With failures
        /// = 2, calls 1 and 2 throw and call 3 succeeds.
        /// </summary>
        public override Task<IReadOnlyList<WriteOutcome>> WriteBatchAsync(IReadOnlyList<TrackerWrite> writes, CancellationToken cancellationToken = default)
        {
            if (Interlocked.Increment(ref Attempts) <= failures)
                throw new TrackerStoreException("the store failed", isConflict: conflict);
            return Task.FromResult<IReadOnlyList<WriteOutcome>>(writes.Select(_ => WriteOutcome.Done).ToList());
        }
    }

    /// <summary>A store that commits at once and completes each batch's flush when the test says so.</summary>
    private sealed class FlushGatedStore : GatedStore, IPipelinedTrackerStore
    {
        /// <summary>
        /// Gains one permit per committed batch, so a test can wait for commits one at a time.
        /// </summary>
        public SemaphoreSlim Committed { get; } = new(0);
        public List<TaskCompletionSource> Flushes { get; } = [];

        public Task<CommittedBatch> CommitBatchAsync(IReadOnlyList<TrackerWrite> writes, CancellationToken cancellationToken = default)
        {
            var flush = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            // Added before the permit is released, so a test that has got its permit finds the
            // matching entry in Flushes.
            Flushes.Add(flush);
            Committed.Release();
            // The outcomes are ready at once while the flush task is still open: committed, but
            // not yet to be acknowledged.
            return Task.FromResult(new CommittedBatch(writes.Select(_ => WriteOutcome.Done).ToList(), flush.Task));
        }
    }
}
