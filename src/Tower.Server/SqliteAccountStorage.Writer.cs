using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Tower.Server;

// One writer for the file. SQLite lets one connection write at a time; with a connection per request,
// writers queued on the file's lock and slept in its busy handler, and a save could wait a second or
// more behind others. Here requests hand their write to one thread that owns the only writing
// connection. It takes every write waiting, runs each in a savepoint of one transaction (a write that
// fails is undone alone and reported to its caller), and commits them together: while one commit is
// flushed to disk the next group gathers, so many saves share one flush and none sleeps on a lock.
public sealed partial class SqliteAccountStorage
{
    // Writes in one transaction at most, so a flood does not hold one transaction open for long.
    private const int MaxGroup = 512;

    private readonly Writer _writer;

    private Task<T> WriteAsync<T>(Func<WriterStatements, T> run, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
        var write = new Write<T>(run, ct);
        ObjectDisposedException.ThrowIf(!_writer.TryAdd(write), this);
        return write.Task;
    }

    private interface IWrite
    {
        bool IsCancelled { get; }
        void Cancel();
        void Run(WriterStatements statements);
        void Finish();
        void Failed(Exception e);
    }

    private sealed class Write<T>(Func<WriterStatements, T> run, CancellationToken ct) : IWrite
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T _result = default!;
        private Exception? _error;

        public Task<T> Task => _done.Task;
        public bool IsCancelled => ct.IsCancellationRequested;
        public void Cancel() => _done.TrySetCanceled(ct);
        public void Run(WriterStatements statements) => _result = run(statements);
        public void Finish()
        {
            if (_error is null) _done.TrySetResult(_result);
            else _done.TrySetException(_error);
        }

        // Kept until the group is over: the caller hears of it with the others' outcomes, after the commit.
        public void Failed(Exception e) => _error ??= e;
    }

    private sealed class Writer : IDisposable
    {
        private readonly BlockingCollection<IWrite> _queue = new();
        private readonly SqliteConnection _connection;
        private readonly WriterStatements _statements;
        private readonly Thread _thread;

        public Writer(SqliteConnection connection)
        {
            _connection = connection;
            _statements = new WriterStatements(connection);
            _thread = new Thread(Run) { IsBackground = true, Name = "accounts writer" };
            _thread.Start();
        }

        public bool TryAdd(IWrite write)
        {
            try
            {
                return _queue.TryAdd(write);
            }
            catch (InvalidOperationException)
            {
                return false; // closed
            }
        }

        /// <summary>Takes no more writes, lets those queued finish, then closes the connection.</summary>
        public void Dispose()
        {
            _queue.CompleteAdding();
            if (Thread.CurrentThread != _thread) _thread.Join();
            _statements.Dispose();
            _connection.Dispose();
            _queue.Dispose();
        }

        private void Run()
        {
            var group = new List<IWrite>(MaxGroup);
            while (_queue.TryTake(out var first, Timeout.Infinite))
            {
                group.Add(first);
                while (group.Count < MaxGroup && _queue.TryTake(out var next)) group.Add(next);
                Commit(group);
                group.Clear();
            }
        }

        private void Commit(List<IWrite> group)
        {
            for (var i = group.Count - 1; i >= 0; i--)
            {
                if (!group[i].IsCancelled) continue;
                group[i].Cancel();
                group.RemoveAt(i);
            }
            if (group.Count == 0) return;

            SqliteTransaction? transaction = null;
            try
            {
                transaction = _connection.BeginTransaction(deferred: false);
                _statements.Use(transaction);
                foreach (var write in group)
                {
                    _statements.Savepoint.ExecuteNonQuery();
                    try
                    {
                        write.Run(_statements);
                    }
                    catch (Exception e) when (e is SqliteException or InvalidOperationException or ArgumentException or FormatException)
                    {
                        // undoes this write alone; when the transaction itself is lost this throws too,
                        // and the whole group fails below
                        _statements.RollbackToSavepoint.ExecuteNonQuery();
                        write.Failed(e);
                    }
                    _statements.ReleaseSavepoint.ExecuteNonQuery();
                }
                transaction.Commit();
            }
            catch (Exception e)
            {
                try { transaction?.Rollback(); }
                catch (Exception) { /* already rolled back by SQLite */ }
                foreach (var write in group) write.Failed(e);
            }
            finally
            {
                transaction?.Dispose();
                _statements.Use(null);
            }
            foreach (var write in group) write.Finish();
        }
    }

    /// <summary>The writer's statements, prepared once on its connection and run with new values.</summary>
    private sealed class WriterStatements : IDisposable
    {
        private readonly List<SqliteCommand> _all = [];

        public WriterStatements(SqliteConnection connection)
        {
            SqliteCommand Make(string sql, params (string Name, SqliteType Type)[] parameters)
            {
                var command = connection.CreateCommand();
                command.CommandText = sql;
                foreach (var (name, type) in parameters) command.Parameters.Add(name, type);
                _all.Add(command);
                return command;
            }

            InsertAccount = Make("""
                INSERT INTO accounts (name, password_hash, salt, iterations, snapshot, created, updated)
                VALUES ($name, $hash, $salt, $iterations, $snapshot, $created, $updated)
                ON CONFLICT (name) DO NOTHING;
                """,
                ("$name", SqliteType.Text), ("$hash", SqliteType.Blob), ("$salt", SqliteType.Blob), ("$iterations", SqliteType.Integer),
                ("$snapshot", SqliteType.Text), ("$created", SqliteType.Text), ("$updated", SqliteType.Text));
            InsertDevice = Make("INSERT INTO devices (account, key_hash) VALUES ($name, $key) ON CONFLICT DO NOTHING;",
                ("$name", SqliteType.Text), ("$key", SqliteType.Text));
            NameTaken = Make("""
                SELECT 1 FROM accounts WHERE name = $name
                UNION ALL SELECT 1 FROM name_keys WHERE key IN ($key, $shape)
                LIMIT 1;
                """,
                ("$name", SqliteType.Text), ("$key", SqliteType.Text), ("$shape", SqliteType.Text));
            InsertKey = Make("INSERT INTO name_keys (key, account) VALUES ($key, $name);",
                ("$key", SqliteType.Text), ("$name", SqliteType.Text));
            AccountExists = Make("SELECT 1 FROM accounts WHERE name = $name;", ("$name", SqliteType.Text));
            ReplaceSnapshot = Make("UPDATE accounts SET snapshot = $snapshot, updated = $updated WHERE name = $name;",
                ("$snapshot", SqliteType.Text), ("$updated", SqliteType.Text), ("$name", SqliteType.Text));
            ReplaceSnapshotIf = Make("UPDATE accounts SET snapshot = $snapshot, updated = $updated WHERE name = $name AND snapshot = $expected;",
                ("$snapshot", SqliteType.Text), ("$updated", SqliteType.Text), ("$name", SqliteType.Text), ("$expected", SqliteType.Text));
            ReplacePassword = Make("""
                UPDATE accounts SET password_hash = $hash, salt = $salt, iterations = $iterations, updated = $updated
                WHERE name = $name;
                """,
                ("$hash", SqliteType.Blob), ("$salt", SqliteType.Blob), ("$iterations", SqliteType.Integer),
                ("$updated", SqliteType.Text), ("$name", SqliteType.Text));
            Savepoint = Make("SAVEPOINT one_write;");
            RollbackToSavepoint = Make("ROLLBACK TO one_write;");
            ReleaseSavepoint = Make("RELEASE one_write;");
        }

        public SqliteCommand InsertAccount { get; }
        public SqliteCommand InsertDevice { get; }
        public SqliteCommand NameTaken { get; }
        public SqliteCommand InsertKey { get; }
        public SqliteCommand AccountExists { get; }
        public SqliteCommand ReplaceSnapshot { get; }
        public SqliteCommand ReplaceSnapshotIf { get; }
        public SqliteCommand ReplacePassword { get; }
        public SqliteCommand Savepoint { get; }
        public SqliteCommand RollbackToSavepoint { get; }
        public SqliteCommand ReleaseSavepoint { get; }

        public void ClaimKey(string key, string name)
        {
            InsertKey.Parameters["$key"].Value = key;
            InsertKey.Parameters["$name"].Value = name;
            InsertKey.ExecuteNonQuery();
        }

        public void LinkDevice(string name, string keyHash)
        {
            InsertDevice.Parameters["$name"].Value = name;
            InsertDevice.Parameters["$key"].Value = keyHash;
            InsertDevice.ExecuteNonQuery();
        }

        public void Use(SqliteTransaction? transaction)
        {
            foreach (var command in _all) command.Transaction = transaction;
        }

        public void Dispose()
        {
            foreach (var command in _all) command.Dispose();
        }
    }
}
