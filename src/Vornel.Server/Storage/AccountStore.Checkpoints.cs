using Microsoft.Data.Sqlite;

namespace Vornel.Server.Storage;

// The write-ahead log is copied back into the data file on a thread of its own, on its own connection, while the
// writer goes on committing: done inside a commit, as SQLite does by default every 1,000 pages, each copy and its
// two flushes to disk held up every request of that batch (the slowest hundredth of a busy hub's commits took
// 35-85 ms; 9-16 ms with the copy beside them). A commit is in the log, and durable, before its reply either way;
// the copy only moves it.
public sealed partial class AccountStore
{
    /// <summary>The log's length, in pages, past which a commit still copies it back itself: reached only when the
    /// log never wholly caught up, as a write between the copier's start and end keeps it from starting over.</summary>
    internal const int InlineCheckpointPages = 16_384;

    /// <summary>The least time between two copies, so that a busy writer's log is copied in large steps.</summary>
    private const int CheckpointGapMs = 20;

    private Checkpointer? _checkpointer;

    /// <summary>Tells the copier the log has grown.</summary>
    private void LogGrew() => _checkpointer?.Due();

    private void StartCheckpointer()
    {
        Execute($"PRAGMA wal_autocheckpoint = {InlineCheckpointPages}");
        _checkpointer = new Checkpointer(_path);
    }

    private sealed class Checkpointer : IDisposable
    {
        private readonly SqliteConnection _db;
        private readonly AutoResetEvent _due = new(false);
        private readonly ManualResetEvent _stop = new(false);
        private readonly Thread _thread;

        public Checkpointer(string path)
        {
            _db = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false,
            }.ToString());
            _db.Open();
            _thread = new Thread(Run) { IsBackground = true, Name = "store checkpoints" };
            _thread.Start();
        }

        public void Due() => _due.Set();

        private void Run()
        {
            using var cmd = _db.CreateCommand();
            // Copies what no reader still needs, never waiting for the writer or a reader.
            cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
            var waits = new WaitHandle[] { _stop, _due };
            while (WaitHandle.WaitAny(waits) == 1)
            {
                try
                {
                    cmd.ExecuteNonQuery();
                }
                catch (SqliteException)
                {
                    // Busy or failed: the next commit asks again, and the log stays whole meanwhile.
                }
                if (_stop.WaitOne(CheckpointGapMs))
                    break;
            }
        }

        public void Dispose()
        {
            _stop.Set();
            _thread.Join();
            _db.Dispose();
            _due.Dispose();
            _stop.Dispose();
        }
    }
}
