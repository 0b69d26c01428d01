using SQLitePCL;

namespace Platform.Storage;

/// <summary>
/// A failure reported by SQLite. <see cref="code"/> is the result code as returned (its low byte is the
/// primary code, which is what callers decide on); the message is SQLite's own.
/// </summary>
internal sealed class SqliteFileException(int code, string message) : Exception($"SQLite Error {code}: '{message}'.")
{
    public int code { get; } = code;

    public int primaryCode => code & 0xFF;
}

/// <summary>
/// One connection to an SQLite file through the raw native calls: no ADO.NET layer, no pooling, so
/// <see cref="Dispose"/> really lets go of the file. Not for concurrent use; the caller serialises.
/// </summary>
internal sealed class SqliteFile : IDisposable
{
    private static readonly object s_initLock = new();
    private static bool s_initialised;

    private readonly sqlite3 m_db;

    private SqliteFile(sqlite3 db) => m_db = db;

    /// <summary>Opens (creating if need be) the file, with a busy timeout; throws <see cref="SqliteFileException"/>.</summary>
    public static SqliteFile Open(string path, TimeSpan busyTimeout)
    {
        Initialise();
        int rc = raw.sqlite3_open_v2(path, out sqlite3 db, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE, null);
        var file = new SqliteFile(db);
        try
        {
            file.Check(rc);
            file.Check(raw.sqlite3_busy_timeout(db, (int)busyTimeout.TotalMilliseconds));
            return file;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    // The bundle picks the e_sqlite3 native library; once per process is enough.
    private static void Initialise()
    {
        lock (s_initLock)
        {
            if (s_initialised) return;
            Batteries_V2.Init();
            s_initialised = true;
        }
    }

    /// <summary>Prepares one statement; the caller disposes it.</summary>
    public Statement Prepare(string sql)
    {
        int rc = raw.sqlite3_prepare_v2(m_db, sql, out sqlite3_stmt stmt);
        if (rc != raw.SQLITE_OK)
        {
            stmt?.Dispose();
            throw Error(rc);
        }
        // SQL of only blanks or comments compiles to no statement at all.
        if (stmt == null || stmt.IsInvalid) throw new ArgumentException("no statement in: " + sql, nameof(sql));
        return new Statement(this, stmt);
    }

    /// <summary>Runs a statement to its end and returns the first column of its first row as text (null: no row, or NULL).</summary>
    public string? Scalar(string sql)
    {
        using var stmt = Prepare(sql);
        if (!stmt.Step()) return null;
        string? first = stmt.IsNull(0) ? null : stmt.Text(0);
        while (stmt.Step())
        {
        }
        return first;
    }

    /// <summary>Runs a statement without parameters that gives no rows (or whose rows do not matter).</summary>
    public void Execute(string sql)
    {
        using var stmt = Prepare(sql);
        while (stmt.Step())
        {
        }
    }

    /// <summary>True when no transaction is open.</summary>
    public bool autocommit => raw.sqlite3_get_autocommit(m_db) != 0;

    internal void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) throw Error(rc);
    }

    internal SqliteFileException Error(int rc)
    {
        // The connection's message belongs to its latest failure; without a connection only the code's text is known.
        string message = m_db != null && !m_db.IsInvalid ? raw.sqlite3_errmsg(m_db).utf8_to_string() : raw.sqlite3_errstr(rc).utf8_to_string();
        return new SqliteFileException(rc, message);
    }

    /// <summary>Closes the connection; every statement must be disposed before.</summary>
    public void Dispose()
    {
        if (m_db == null || m_db.IsInvalid || m_db.IsClosed) return;
        int rc = raw.sqlite3_close_v2(m_db);
        if (rc != raw.SQLITE_OK) Core.Log.Warning($"prefs: closing the file failed: {raw.sqlite3_errstr(rc).utf8_to_string()}");
    }

    /// <summary>A prepared statement: bind by name, step, read columns, dispose (which finalises it).</summary>
    internal sealed class Statement : IDisposable
    {
        private readonly SqliteFile m_file;
        private readonly sqlite3_stmt m_stmt;
        private bool m_failed;

        public Statement(SqliteFile file, sqlite3_stmt stmt)
        {
            m_file = file;
            m_stmt = stmt;
        }

        public void Bind(string name, long value) => m_file.Check(raw.sqlite3_bind_int64(m_stmt, Index(name), value));

        public void Bind(string name, double value) => m_file.Check(raw.sqlite3_bind_double(m_stmt, Index(name), value));

        public void Bind(string name, string value) => m_file.Check(raw.sqlite3_bind_text(m_stmt, Index(name), value));

        private int Index(string name)
        {
            int index = raw.sqlite3_bind_parameter_index(m_stmt, name);
            if (index == 0) throw new ArgumentException($"the statement has no parameter {name}", nameof(name));
            return index;
        }

        /// <summary>Steps once: true with a row to read, false at the end; an error throws.</summary>
        public bool Step()
        {
            int rc = raw.sqlite3_step(m_stmt);
            if (rc == raw.SQLITE_ROW) return true;
            if (rc == raw.SQLITE_DONE) return false;
            m_failed = true;
            throw m_file.Error(rc);
        }

        /// <summary>Makes the statement ready to run again with new values.</summary>
        public void Reset()
        {
            // After a failed step reset repeats that step's error, which Step has thrown already.
            int rc = raw.sqlite3_reset(m_stmt);
            if (!m_failed) m_file.Check(rc);
            m_file.Check(raw.sqlite3_clear_bindings(m_stmt));
        }

        /// <summary>The storage class of a column of the current row: raw.SQLITE_INTEGER, _FLOAT, _TEXT, _BLOB or _NULL.</summary>
        public int Type(int column) => raw.sqlite3_column_type(m_stmt, column);

        public bool IsNull(int column) => Type(column) == raw.SQLITE_NULL;

        public long Int64(int column) => raw.sqlite3_column_int64(m_stmt, column);

        public double Double(int column) => raw.sqlite3_column_double(m_stmt, column);

        public string Text(int column) => raw.sqlite3_column_text(m_stmt, column).utf8_to_string() ?? "";

        public void Dispose()
        {
            if (m_stmt.IsInvalid || m_stmt.IsClosed) return;
            // After a failed step finalize repeats that step's error, which Step has thrown already. Dispose runs
            // in finally blocks, so any other error is logged rather than thrown over the one on its way.
            int rc = raw.sqlite3_finalize(m_stmt);
            if (rc != raw.SQLITE_OK && !m_failed)
                Core.Log.Warning($"prefs: finalising a statement failed: {raw.sqlite3_errstr(rc).utf8_to_string()}");
        }
    }
}
