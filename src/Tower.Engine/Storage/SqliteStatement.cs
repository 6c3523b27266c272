using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Tower.Engine.Storage;

/// <summary>
/// One statement of the store's commit, prepared once and driven straight through SQLite's C interface:
/// values bound from a buffer kept between commits, stepped and reset, so a commit allocates nothing
/// (the ADO.NET command makes a reader, a binder and an enumerator each time it runs). A failure is
/// thrown as the <see cref="SqliteException"/> the ADO.NET layer would throw.
/// </summary>
internal sealed class SqliteStatement : IDisposable
{
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _statement;
    /// <summary>A text's UTF-8 bytes; SQLite copies them as they are bound, so one buffer serves every value.</summary>
    private byte[] _text = new byte[256];

    public SqliteStatement(sqlite3 db, string sql)
    {
        _db = db;
        int rc = raw.sqlite3_prepare_v2(db, sql, out _statement);
        if (rc != raw.SQLITE_OK)
        {
            _statement.Dispose();
            SqliteException.ThrowExceptionForRC(rc, db);
        }
    }

    public void Bind(int index, long value) => Check(raw.sqlite3_bind_int64(_statement, index, value));

    public void Bind(int index, double value) => Check(raw.sqlite3_bind_double(_statement, index, value));

    public void Bind(int index, string value)
    {
        int most = Encoding.UTF8.GetMaxByteCount(value.Length);
        if (_text.Length < most) _text = new byte[Math.Max(most, _text.Length * 2)];
        int length = Encoding.UTF8.GetBytes(value, _text);
        Check(raw.sqlite3_bind_text(_statement, index, new ReadOnlySpan<byte>(_text, 0, length)));
    }

    public void BindNull(int index) => Check(raw.sqlite3_bind_null(_statement, index));

    /// <summary>Runs the statement to its end and makes it ready to run again.</summary>
    public void Run()
    {
        int rc = raw.sqlite3_step(_statement);
        if (rc == raw.SQLITE_DONE || rc == raw.SQLITE_ROW)
        {
            raw.sqlite3_reset(_statement);
            return;
        }
        try { SqliteException.ThrowExceptionForRC(rc, _db); }
        finally { raw.sqlite3_reset(_statement); }
    }

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, _db);
    }

    public void Dispose() => _statement.Dispose();
}
