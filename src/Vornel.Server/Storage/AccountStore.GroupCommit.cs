using Microsoft.Data.Sqlite;

namespace Vornel.Server.Storage;

// Units of work committed together: one writer thread takes the units waiting for it and, one after another, each
// inside a savepoint of one transaction, runs them (or writes what a unit run beside it made), then commits them with
// a single commit. A unit that throws is rolled back to its savepoint alone; its callers are answered only once the
// commit is done, so a reply never runs ahead of the file.
public sealed partial class AccountStore
{
    /// <summary>Most units in one commit: a batch holds the store for this many units' work, so its size bounds the
    /// wait of a request that arrives just after a batch starts.</summary>
    internal const int MaxBatch = 64;

    private abstract class Pending
    {
        /// <summary>When it joined the queue (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
        public long Queued;

        /// <summary>Runs or writes the unit in the batch's transaction and answers it; throws when it fails, having
        /// left the store's objects as they were.</summary>
        public abstract StoreTransaction Run(AccountStore store, SqliteTransaction tx);

        public abstract void Fail(Exception error);
        public abstract void Complete();
    }

    /// <summary>A unit the writer runs.</summary>
    private class Pending<T>(Func<StoreTransaction, T> work) : Pending
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        protected T Result = default!;

        public Task<T> Task => _done.Task;

        public override StoreTransaction Run(AccountStore store, SqliteTransaction tx)
        {
            var unit = new StoreTransaction(store, store._db, tx);
            try
            {
                Result = work(unit);
                unit.Flush();
                return unit;
            }
            catch
            {
                unit.Discard();
                throw;
            }
        }

        public override void Fail(Exception error) => _done.TrySetException(error);
        public override void Complete() => _done.TrySetResult(Result);
    }

    /// <summary>A unit run beside the writer: the writer keeps what it made when nothing it read has changed since,
    /// and runs the work again itself when something has.</summary>
    private sealed class Checked<T>(Func<StoreTransaction, T> work, StoreTransaction beside, T result, Exception? error)
        : Pending<T>(work)
    {
        public override StoreTransaction Run(AccountStore store, SqliteTransaction tx)
        {
            if (!beside.StillCurrent())
            {
                beside.Untake(forget: true);
                return base.Run(store, tx);
            }
            // What it answered was right for what the store still holds: a refusal keeps nothing.
            if (error != null)
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(error);
            try
            {
                beside.Write(tx);
            }
            catch
            {
                beside.Untake(forget: true);
                throw;
            }
            Result = result;
            return beside;
        }
    }

    private readonly Queue<Pending> _waiting = new();
    private readonly Lock _queueGate = new();
    private readonly SemaphoreSlim _arrived = new(0);
    private Thread? _writer;
    private bool _closing;

    /// <summary>How the group commits have gone, for the benchmarks.</summary>
    public CommitFigures Commits { get; } = new();

    /// <summary>Runs one unit of work in the next group commit and answers its result once that commit is in the file;
    /// when the work throws, nothing it changed is kept and the task fails with its exception. Units of one caller
    /// awaited one after another run in that order.</summary>
    public Task<T> TransactAsync<T>(Func<StoreTransaction, T> work) => Enqueue(new Pending<T>(work));

    /// <summary>Runs one unit of work beside the writer, on the store's objects it can take and copies of the others
    /// (<see cref="StoreTransaction"/>), then has the next group commit keep what it made
    /// (or, when something it read changed meanwhile, run it again) and answers once that commit is in the file. The
    /// work may run twice: it has no effect outside the unit but what it leaves for <see cref="StoreTransaction.AfterCommit"/>.
    /// Work that needs more than profiles, alliances, memberships and rankings goes to the writer at once.</summary>
    public Task<T> TransactBesideAsync<T>(Func<StoreTransaction, T> work)
    {
        var unit = StoreTransaction.Beside(this);
        T result = default!;
        Exception? error = null;
        try
        {
            result = work(unit);
            unit.Flush();
        }
        catch (StoreTransaction.NeedsWriter)
        {
            unit.Untake(forget: false);
            return TransactAsync(work);
        }
        catch (Exception e)
        {
            unit.Untake(forget: false);
            error = e;
        }
        return Enqueue(new Checked<T>(work, unit, result, error));
    }

    private Task<T> Enqueue<T>(Pending<T> pending)
    {
        lock (_queueGate)
        {
            ObjectDisposedException.ThrowIf(_closing, this);
            _writer ??= StartWriter();
            pending.Queued = System.Diagnostics.Stopwatch.GetTimestamp();
            _waiting.Enqueue(pending);
        }
        _arrived.Release();
        return pending.Task;
    }

    private Thread StartWriter()
    {
        var thread = new Thread(WriteAll) { IsBackground = true, Name = "store writer" };
        thread.Start();
        return thread;
    }

    private void WriteAll()
    {
        var batch = new List<Pending>(MaxBatch);
        while (true)
        {
            _arrived.Wait();
            lock (_queueGate)
            {
                if (_waiting.Count == 0 && _closing)
                    return;
                while (batch.Count < MaxBatch && _waiting.TryDequeue(out var next))
                    batch.Add(next);
            }
            if (batch.Count == 0)
                continue;
            // The semaphore counts every arrival: take back those of the units this batch took beyond the first.
            for (var i = 1; i < batch.Count; i++)
                _arrived.Wait();
            Commit(batch);
            batch.Clear();
        }
    }

    /// <summary>Waits for the units already waiting, then lets no more in.</summary>
    private void StopWriter()
    {
        Thread? writer;
        lock (_queueGate)
        {
            _closing = true;
            writer = _writer;
        }
        _arrived.Release();
        writer?.Join();
    }

    private void Commit(List<Pending> batch)
    {
        // Per unit: null once it is kept, else why it failed (every unit fails until it is kept).
        var errors = new Exception?[batch.Count];
        var units = new StoreTransaction?[batch.Count];
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        long committing = started;
        lock (_gate)
        {
            SqliteTransaction? tx = null;
            try
            {
                tx = _db.BeginTransaction();
                _current = tx;
                for (var i = 0; i < batch.Count; i++)
                {
                    StoreTransaction unit;
                    Prepared("SAVEPOINT unit", tx).ExecuteNonQuery();
                    try
                    {
                        unit = batch[i].Run(this, tx);
                    }
                    catch (Exception e)
                    {
                        errors[i] = e;
                        Prepared("ROLLBACK TO unit", tx).ExecuteNonQuery();
                        Prepared("RELEASE unit", tx).ExecuteNonQuery();
                        continue;
                    }
                    Prepared("RELEASE unit", tx).ExecuteNonQuery();
                    // Later units of the batch start from what this one wrote.
                    unit.Committed();
                    units[i] = unit;
                }
                committing = System.Diagnostics.Stopwatch.GetTimestamp();
                tx.Commit();
                LogGrew();
            }
            catch (Exception e)
            {
                // The batch is not in the file: none of it is kept, and every unit not refused fails with the cause.
                try
                {
                    tx?.Rollback();
                }
                catch (SqliteException)
                {
                }
                for (var i = 0; i < batch.Count; i++)
                {
                    units[i]?.Discard();
                    units[i] = null;
                    errors[i] ??= e;
                }
            }
            finally
            {
                _current = null;
                tx?.Dispose();
            }
            // Still under the lock: what follows a commit leaves in commit order.
            for (var i = 0; i < batch.Count; i++)
                try
                {
                    units[i]?.RunAfterCommit();
                }
                catch (Exception e)
                {
                    errors[i] = e;
                }
        }
        Span<long> queued = stackalloc long[batch.Count];
        for (var i = 0; i < batch.Count; i++)
            queued[i] = batch[i].Queued;
        Commits.Batch(batch.Count, started, committing, System.Diagnostics.Stopwatch.GetTimestamp(), queued);
        for (var i = 0; i < batch.Count; i++)
            if (units[i] != null && errors[i] == null)
                batch[i].Complete();
            else
                batch[i].Fail(errors[i] ?? new InvalidOperationException("the unit of work was not run"));
    }
}
