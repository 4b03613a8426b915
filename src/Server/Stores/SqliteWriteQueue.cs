using System.Data.Common;

namespace Brindlemoor.Server;

/// <summary>
/// The SQLite store's writers, one at a time but many to a commit. A writer that finds nobody writing leads:
/// it takes every write waiting, runs them one after another in one transaction, commits once and wakes their
/// threads, and goes on while more wait (handing the lead to the next waiting writer once its own write is
/// done and it has led a few rounds). Each write still sees every earlier one, as if they ran alone; a write
/// that fails is run again alone, so its failure is its own. Under load this saves a commit and a thread
/// hand-over per write, which is what a single writer's queue is made of.
/// </summary>
public sealed class SqliteWriteQueue : IDisposable
{
    /// <summary>Most writes one commit takes, and rounds a leader runs past its own write before it hands over.</summary>
    public const int MaxBatch = 128, MaxRoundsAfterOwn = 2;

    private sealed class Job(Func<DbConnection, DbTransaction, object?> work)
    {
        public readonly Func<DbConnection, DbTransaction, object?> Work = work;
        public readonly ManualResetEventSlim Signal = new(false);
        public object? Result;
        public Exception? Error;
        public volatile bool Done;
        public volatile bool MadeLeader;
    }

    private readonly Func<DbConnection> _open;
    private readonly object _sync = new();
    private readonly List<Job> _pending = new();
    private bool _leading;
    /// <summary>Held while writes run, and by whatever must run with no write under way (emptying the log).</summary>
    private readonly SemaphoreSlim _exclusive = new(1, 1);

    public SqliteWriteQueue(Func<DbConnection> open) => _open = open;

    public T Run<T>(Func<DbConnection, DbTransaction, T> work)
    {
        var job = new Job((c, tx) => work(c, tx));
        bool lead;
        lock (_sync)
        {
            _pending.Add(job);
            lead = !_leading;
            _leading = true;
        }
        if (!lead)
        {
            job.Signal.Wait();
            if (!job.Done) Lead(job); // the lead was handed over
        }
        else Lead(job);
        job.Signal.Dispose();
        if (job.Error != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(job.Error).Throw();
        return (T)job.Result!;
    }

    /// <summary>Runs <paramref name="work"/> while no write is under way.</summary>
    public void Exclusive(Action work)
    {
        _exclusive.Wait();
        try { work(); }
        finally { _exclusive.Release(); }
    }

    private void Lead(Job own)
    {
        Job? next = null;
        List<Job> batch = new();
        _exclusive.Wait();
        try
        {
            using var c = _open();
            for (int roundsAfterOwn = 0; ; )
            {
                lock (_sync)
                {
                    if (_pending.Count == 0) { _leading = false; break; }
                    if (own.Done && roundsAfterOwn >= MaxRoundsAfterOwn) { next = _pending[0]; break; }
                    int take = Math.Min(MaxBatch, _pending.Count);
                    batch = _pending.GetRange(0, take);
                    _pending.RemoveRange(0, take);
                }
                RunBatch(c, batch);
                if (own.Done) roundsAfterOwn++;
            }
        }
        catch (Exception e)
        {
            // The connection could not be had: the writes taken fail, the others go to the next leader.
            foreach (var job in batch.Append(own).Where(j => !j.Done)) Finish(job, null, e);
            lock (_sync)
            {
                _pending.Remove(own);
                if (_pending.Count > 0) next = _pending[0];
                else _leading = false;
            }
        }
        finally { _exclusive.Release(); }
        if (next != null)
        {
            next.MadeLeader = true;
            next.Signal.Set();
        }
    }

    private static void RunBatch(DbConnection c, List<Job> batch)
    {
        var results = new object?[batch.Count];
        try
        {
            using (var tx = c.BeginTransaction())
            {
                for (int i = 0; i < batch.Count; i++) results[i] = batch[i].Work(c, tx);
                tx.Commit();
            }
            for (int i = 0; i < batch.Count; i++) Finish(batch[i], results[i], null);
        }
        catch (Exception) when (batch.Count > 1)
        {
            // Nothing of the batch was kept: each write again on its own, so a failure is only its writer's.
            foreach (var job in batch) RunBatch(c, new List<Job> { job });
        }
        catch (Exception e)
        {
            foreach (var job in batch) Finish(job, null, e);
        }
    }

    private static void Finish(Job job, object? result, Exception? error)
    {
        job.Result = result;
        job.Error = error;
        job.Done = true;
        job.Signal.Set();
    }

    public void Dispose() => _exclusive.Dispose();
}
