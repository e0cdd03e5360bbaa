using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Threading;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Skydrop.Engine;

/// <summary>Why a store could not be opened at all (not damage: damage is set aside and the store starts empty).</summary>
public sealed class StoreUnavailableException : IOException
{
    public StoreUnavailableException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Durable integers, floats and strings by key, in one SQLite file. Every write is committed before it returns;
/// reads come from memory, which is refreshed whenever another connection (a second copy of the game) has
/// committed since the last look. A damaged file is moved aside with a timestamp and the store starts empty.
/// </summary>
/// <remarks>
/// Each key holds one value of one type, the type it was last written with. Reading it as another type gives
/// the caller's default: a key written with SetFloat reads as the default from GetInt, as players' settings
/// have always behaved, so a type mix-up never turns into a silently converted number.
/// </remarks>
public sealed class KeyValueStore : IDisposable
{
    /// <summary>Milliseconds a write or read waits for another copy of the game to let go of the file.</summary>
    public const int BusyTimeoutMs = 5000;

    // Marks the file as ours in its header, so a foreign database at our path counts as damage.
    const int ApplicationId = 0x536B7944;
    const int SchemaVersion = 1;

    enum Kind : byte { Int = 1, Float = 2, String = 3 }

    readonly struct Entry
    {
        public readonly Kind kind;
        public readonly long number;
        public readonly double real;
        public readonly string? text;
        public Entry(int v) { kind = Kind.Int; number = v; real = 0; text = null; }
        public Entry(float v) { kind = Kind.Float; number = 0; real = v; text = null; }
        public Entry(string v) { kind = Kind.String; number = 0; real = 0; text = v; }
        // bit for bit, so -0 and 0 differ and NaN matches NaN
        public bool SameAs(in Entry o) => kind == o.kind && number == o.number && string.Equals(text, o.text, StringComparison.Ordinal)
            && BitConverter.DoubleToInt64Bits(real) == BitConverter.DoubleToInt64Bits(o.real);
    }

    readonly object gate = new();
    readonly Dictionary<string, Entry> cache = new(StringComparer.Ordinal);
    readonly string? path;
    SqliteConnection? connection;
    SqliteCommand? upsert, delete, deleteAll;
    sqlite3_stmt? versionStmt;
    long dataVersion;
    bool disposed;

    /// <summary>How stale a read may be with respect to a second copy of the game writing the same file.</summary>
    public const int RecheckMs = 50;
    static readonly long RecheckTicks = Stopwatch.Frequency * RecheckMs / 1000;
    // counts the writes of every store in this process, so stores sharing a file here see each other at once
    static long localWrites;
    long seenLocalWrites = -1;
    long lastCheckTicks;
    bool checkWarned;

    KeyValueStore(string? path) { this.path = path; }

    /// <summary>The database file, or null for a store that lives only in memory.</summary>
    public string? FilePath => path;

    /// <summary>Where the damaged file was moved when this store was opened (null when it opened cleanly).</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>. A damaged, foreign or unreadable file is renamed
    /// aside and the store starts empty, with one error line saying where the old file went. Throws
    /// <see cref="StoreUnavailableException"/> only when no store can be kept there at all (for example a
    /// folder that cannot be written or a file held locked by another program for longer than the busy timeout).
    /// </summary>
    public static KeyValueStore Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = System.IO.Path.GetFullPath(path);
        try { Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException($"Cannot create the folder of the store {full}: {ex.Message}", ex);
        }
        var store = new KeyValueStore(full);
        store.OpenFile();
        return store;
    }

    /// <summary>A store that keeps nothing after the process ends (game-rule tests, or when no file can be written).</summary>
    public static KeyValueStore InMemory() => new(null);

    // ---- reads ----

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            Refresh();
            return cache.TryGetValue(Checked(key), out Entry e) && e.kind == Kind.Int ? (int)e.number : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
        {
            Refresh();
            return cache.TryGetValue(Checked(key), out Entry e) && e.kind == Kind.Float ? (float)e.real : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
        {
            Refresh();
            return cache.TryGetValue(Checked(key), out Entry e) && e.kind == Kind.String ? e.text! : defaultValue;
        }
    }

    /// <summary>True when the key holds a value of any type.</summary>
    public bool HasKey(string key)
    {
        lock (gate)
        {
            Refresh();
            return cache.ContainsKey(Checked(key));
        }
    }

    /// <summary>Every key currently stored, in no particular order.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (gate)
            {
                Refresh();
                return new List<string>(cache.Keys);
            }
        }
    }

    /// <summary>Every value with its type: 1 int, 2 float, 3 string (a replay carries the settings this way).</summary>
    public List<(string key, int kind, string value)> Entries()
    {
        lock (gate)
        {
            Refresh();
            var list = new List<(string, int, string)>(cache.Count);
            foreach (var kv in cache)
            {
                Entry e = kv.Value;
                string v = e.kind switch
                {
                    Kind.Int => e.number.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    Kind.Float => ((float)e.real).ToString("R", System.Globalization.CultureInfo.InvariantCulture),
                    _ => e.text ?? "",
                };
                list.Add((kv.Key, e.kind == Kind.Int ? 1 : e.kind == Kind.Float ? 2 : 3, v));
            }
            list.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
            return list;
        }
    }

    // ---- writes: each one is committed before it returns ----

    public void SetInt(string key, int value) => Write(key, new Entry(value));
    public void SetFloat(string key, float value) => Write(key, new Entry(value));
    public void SetString(string key, string value) => Write(key, new Entry(value ?? throw new ArgumentNullException(nameof(value), $"SetString('{key}') was given null; store \"\" for an empty text")));

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            Refresh(force: true);
            if (!cache.ContainsKey(Checked(key))) return;
            if (connection != null) Run(Op.Delete, key, default);
            cache.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ThrowIfDisposed();
            if (connection != null) Run(Op.DeleteAll, "", default);
            cache.Clear();
        }
    }

    /// <summary>Nothing to do: every write is already on disk when it returns. Kept for callers that ask anyway.</summary>
    public void Save() => ThrowIfDisposed();

    void Write(string key, Entry e)
    {
        lock (gate)
        {
            Refresh(force: true);
            if (cache.TryGetValue(Checked(key), out Entry old) && old.SameAs(e)) return; // already on disk
            if (connection != null) Run(Op.Upsert, key, e);
            cache[key] = e;
        }
    }

    void Upsert(string key, in Entry e)
    {
        SqliteCommand c = upsert!;
        c.Parameters[0].Value = key;
        c.Parameters[1].Value = (int)e.kind;
        c.Parameters[2].Value = e.kind switch
        {
            Kind.Int => e.number,
            // SQLite turns NaN into NULL, so that one value is kept as text
            Kind.Float => double.IsNaN(e.real) ? "NaN" : e.real,
            _ => e.text!,
        };
        c.ExecuteNonQuery();
    }

    // ---- the file ----

    void OpenFile()
    {
        string? damage;
        try { damage = TryConnect(); }
        catch (SqliteException ex) when (IsDamage(ex)) { damage = ex.Message; }
        catch (SqliteException ex) when (IsUnreadable(ex) && File.Exists(path)) { damage = "unreadable: " + ex.Message; }
        catch (Exception ex)
        {
            CloseConnection();
            if (ex is StoreUnavailableException) throw;
            throw new StoreUnavailableException($"Cannot open the store {path}: {ex.Message}", ex);
        }
        if (damage == null) return;

        CloseConnection();
        string aside = SetAside();
        Log.Error($"The saved settings in {path} could not be read ({damage}); moved the file to {aside} and started from defaults");
        SetAsidePath = aside;
        try
        {
            string? again = TryConnect();
            if (again != null) throw new StoreUnavailableException($"The new store {path} is damaged too: {again}");
        }
        catch (Exception ex)
        {
            CloseConnection();
            if (ex is StoreUnavailableException) throw;
            throw new StoreUnavailableException($"Cannot create the store {path}: {ex.Message}", ex);
        }
    }

    /// <summary>Opens the file and loads it; returns why it counts as damaged, or null when it is fine.</summary>
    string? TryConnect()
    {
        cache.Clear();
        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // a closed store must really let go of the file (it may be moved aside)
            DefaultTimeout = BusyTimeoutMs / 1000,
        }.ToString());
        connection.Open();
        Exec($"PRAGMA busy_timeout={BusyTimeoutMs}");

        int appId = Convert.ToInt32(Scalar("PRAGMA application_id"), CultureInfo.InvariantCulture);
        if (appId != 0 && appId != ApplicationId) return $"not a settings store (application id {appId:x})";
        string check = Convert.ToString(Scalar("PRAGMA quick_check"), CultureInfo.InvariantCulture) ?? "";
        if (check != "ok") return "integrity check: " + check;

        int version = Convert.ToInt32(Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture);
        // Not damage: a newer game wrote it. Leave the file alone so that game still finds it.
        if (version > SchemaVersion) throw new StoreUnavailableException($"The store {path} was written by a newer version of the game (layout {version}); it is left untouched");
        // checked before anything is written, so a file set aside is exactly as it was found
        if (Scalar("SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = 'prefs'") != null)
        {
            try { Exec("SELECT key, kind, value FROM prefs LIMIT 0"); }
            catch (SqliteException ex) when (ex.SqliteErrorCode == raw.SQLITE_ERROR) { return "unexpected layout: " + ex.Message; }
        }

        // WAL lets a second copy of the game read while this one writes; FULL syncs the log at every commit,
        // so a write that returned survives a crash of the process and of the machine.
        Exec("PRAGMA journal_mode=WAL");
        Exec("PRAGMA synchronous=FULL");
        if (appId == 0)
        {
            Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
            Exec($"PRAGMA application_id={ApplicationId}");
            Exec($"PRAGMA user_version={SchemaVersion}");
        }

        upsert = Command("INSERT INTO prefs(key, kind, value) VALUES($k, $t, $v) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value", "$k", "$t", "$v");
        delete = Command("DELETE FROM prefs WHERE key = $k", "$k");
        deleteAll = Command("DELETE FROM prefs");

        int rc = raw.sqlite3_prepare_v2(connection.Handle, "PRAGMA data_version", out sqlite3_stmt stmt);
        SqliteException.ThrowExceptionForRC(rc, connection.Handle);
        versionStmt = stmt;
        dataVersion = ReadDataVersion();
        Load();
        return null;
    }

    void Load()
    {
        cache.Clear();
        int skipped = 0;
        using SqliteCommand c = connection!.CreateCommand();
        c.CommandText = "SELECT key, kind, value FROM prefs";
        using SqliteDataReader r = c.ExecuteReader();
        while (r.Read())
        {
            string key = r.GetString(0);
            Kind kind = (Kind)r.GetInt32(1);
            object v = r.GetValue(2);
            switch (kind)
            {
                case Kind.Int when v is long l && l >= int.MinValue && l <= int.MaxValue: cache[key] = new Entry((int)l); break;
                case Kind.Float when v is double d: cache[key] = new Entry((float)d); break;
                case Kind.Float when v is long l: cache[key] = new Entry((float)l); break;
                case Kind.Float when v is string s && s == "NaN": cache[key] = new Entry(float.NaN); break;
                case Kind.String when v is string s: cache[key] = new Entry(s); break;
                default: skipped++; break;
            }
        }
        if (skipped > 0) Log.Warning($"Ignored {skipped} unreadable value(s) in the store {path}; those keys read as their defaults");
    }

    /// <summary>
    /// Reloads from the file when another connection has committed since we last looked. Asking the file costs
    /// a few microseconds, and the game reads its values many times a frame, so reads ask at most every
    /// <see cref="RecheckMs"/> unless another store in this process has written meanwhile; writes always ask, so
    /// a write is never skipped as unchanged on the strength of an old memory.
    /// </summary>
    void Refresh(bool force = false)
    {
        ThrowIfDisposed();
        if (versionStmt == null) return;
        long ticks = Stopwatch.GetTimestamp();
        long writes = Volatile.Read(ref localWrites);
        if (!force && writes == seenLocalWrites && ticks - lastCheckTicks < RecheckTicks) return;
        seenLocalWrites = writes;
        lastCheckTicks = ticks;
        long now;
        try { now = ReadDataVersion(); }
        catch (SqliteException ex)
        {
            // reads keep working from memory; the next write reports the trouble
            if (!checkWarned) Log.Warning($"Could not check the store {path} for changes: {ex.Message}");
            checkWarned = true;
            return;
        }
        checkWarned = false;
        if (now == dataVersion) return;
        dataVersion = now;
        try { Load(); }
        catch (SqliteException ex) { Log.Warning($"Could not reload the store {path}: {ex.Message}"); }
    }

    long ReadDataVersion()
    {
        sqlite3_stmt s = versionStmt!;
        int rc = raw.sqlite3_step(s);
        long v = rc == raw.SQLITE_ROW ? raw.sqlite3_column_int64(s, 0) : 0;
        raw.sqlite3_reset(s);
        if (rc != raw.SQLITE_ROW) SqliteException.ThrowExceptionForRC(rc, connection!.Handle);
        return v;
    }

    enum Op { Upsert, Delete, DeleteAll }

    void Execute(Op op, string key, in Entry e)
    {
        switch (op)
        {
            case Op.Upsert: Upsert(key, e); break;
            case Op.Delete: delete!.Parameters[0].Value = key; delete.ExecuteNonQuery(); break;
            default: deleteAll!.ExecuteNonQuery(); break;
        }
    }

    static string Describe(Op op, string key) => op switch
    {
        Op.Upsert => $"save '{key}'",
        Op.Delete => $"delete '{key}'",
        _ => "delete every key",
    };

    /// <summary>Runs one write; a failure leaves memory as it was (matching the file) and says what was lost.</summary>
    void Run(Op op, string key, in Entry e)
    {
        try { Execute(op, key, e); Interlocked.Increment(ref localWrites); }
        catch (SqliteException ex)
        {
            throw new StoreUnavailableException($"Could not {Describe(op, key)} in the store {path}: {ex.Message}", ex);
        }
    }

    static bool IsDamage(SqliteException ex) => ex.SqliteErrorCode is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB;
    static bool IsUnreadable(SqliteException ex) => ex.SqliteErrorCode is raw.SQLITE_CANTOPEN or raw.SQLITE_PERM or raw.SQLITE_AUTH;

    /// <summary>Moves the file (and its write-ahead log) to a timestamped name beside it; returns the new name.</summary>
    string SetAside()
    {
        string file = path!;
        string dir = System.IO.Path.GetDirectoryName(file)!;
        string stem = System.IO.Path.GetFileNameWithoutExtension(file);
        string ext = System.IO.Path.GetExtension(file);
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = System.IO.Path.Combine(dir, $"{stem}.damaged-{stamp}{ext}");
        for (int n = 2; File.Exists(aside); n++) aside = System.IO.Path.Combine(dir, $"{stem}.damaged-{stamp}-{n}{ext}");
        try
        {
            if (File.Exists(file)) File.Move(file, aside);
            if (File.Exists(file + "-wal")) File.Move(file + "-wal", aside + "-wal");
            if (File.Exists(file + "-shm")) File.Delete(file + "-shm");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException($"The store {file} is damaged and could not be moved aside: {ex.Message}", ex);
        }
        return aside;
    }

    // ---- plumbing ----

    void Exec(string sql)
    {
        using SqliteCommand c = connection!.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    object? Scalar(string sql)
    {
        using SqliteCommand c = connection!.CreateCommand();
        c.CommandText = sql;
        return c.ExecuteScalar();
    }

    SqliteCommand Command(string sql, params string[] parameters)
    {
        SqliteCommand c = connection!.CreateCommand();
        c.CommandText = sql;
        foreach (string p in parameters) c.Parameters.Add(new SqliteParameter { ParameterName = p });
        c.Prepare();
        return c;
    }

    static string Checked(string key) => key ?? throw new ArgumentNullException(nameof(key), "A store key cannot be null");

    void ThrowIfDisposed()
    {
        if (disposed) throw new ObjectDisposedException(nameof(KeyValueStore), $"The store {path ?? "(memory)"} was closed");
    }

    void CloseConnection()
    {
        if (versionStmt != null) { raw.sqlite3_finalize(versionStmt); versionStmt = null; }
        upsert?.Dispose(); delete?.Dispose(); deleteAll?.Dispose();
        upsert = delete = deleteAll = null;
        connection?.Dispose();
        connection = null;
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            CloseConnection();
            cache.Clear();
        }
    }

    public override string ToString() => path ?? "(memory store)";
}
