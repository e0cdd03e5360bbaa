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
    bool wasOurs; // the file carried our mark when it was opened

    // ---- saving that fails: the values live on in memory and are written when the file takes them again ----
    // key -> the write still owed to the file (a delete when null); DeleteAll owed first when pendingClear
    readonly Dictionary<string, Entry?> pending = new(StringComparer.Ordinal);
    bool pendingClear;
    long retryAtTicks;
    /// <summary>Seconds between two tries at writing what is owed while the file refuses writes.</summary>
    public const double RetrySeconds = 1.0;
    // while writes fail, a held lock is waited on this long instead of the full busy timeout, so play never stalls
    const int FailingBusyTimeoutMs = 50;

    KeyValueStore(string? path) { this.path = path; }

    /// <summary>
    /// Why values are not reaching the file right now ("the disk is full", "the save file is read-only", …), or
    /// null while every write is saved. The values are kept in memory meanwhile, so the game plays on as if saved.
    /// </summary>
    public string? SaveProblem { get; private set; }

    /// <summary>The first reason saving failed in this store's life (it stays set): the game tells the player once.</summary>
    public string? FirstSaveProblem { get; private set; }

    /// <summary>Raised once, the first time saving fails (or at open, when the file can only be read or not at all).</summary>
    public event Action<string>? SaveProblemFound;

    /// <summary>True when the file could be read but not written: progress is kept for this session only.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>How many readable values were carried over from a damaged file when it was set aside.</summary>
    public int SalvagedCount { get; private set; }

    /// <summary>Writes not yet on disk because the file refused them (0 while saving works).</summary>
    public int UnsavedCount { get { lock (gate) return pending.Count + (pendingClear ? 1 : 0); } }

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

    /// <summary>A memory store standing in for a file that cannot be kept; <paramref name="problem"/> says why, for the player.</summary>
    public static KeyValueStore InMemory(string problem)
    {
        var store = new KeyValueStore(null);
        store.NoteProblem(problem);
        return store;
    }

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
            cache.Remove(key);
            if (connection != null) Persist(Op.Delete, key, default);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ThrowIfDisposed();
            cache.Clear();
            if (connection != null) Persist(Op.DeleteAll, "", default);
        }
    }

    /// <summary>Nothing to do: every write is already on disk when it returns. Kept for callers that ask anyway.</summary>
    public void Save() => ThrowIfDisposed();

    void Write(string key, Entry e)
    {
        lock (gate)
        {
            Refresh(force: true);
            if (cache.TryGetValue(Checked(key), out Entry old) && old.SameAs(e)) return; // already on disk (or owed to it)
            cache[key] = e;
            if (connection != null) Persist(Op.Upsert, key, e);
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
        bool existed = File.Exists(path);
        long lengthBefore = existed ? new FileInfo(path!).Length : -1;
        string? damage;
        try { damage = TryConnect(); }
        catch (SqliteException ex) when (IsDamage(ex)) { damage = ex.Message; }
        catch (SqliteException ex) when (existed)
        {
            // not damage: a file this user may not write, or not even read. It is never moved.
            CloseConnection();
            OpenWithoutWriting(ex.Message);
            return;
        }
        catch (Exception ex)
        {
            CloseConnection();
            if (ex is StoreUnavailableException) throw;
            throw new StoreUnavailableException($"Cannot open the store {path}: {ex.Message}", ex);
        }
        if (damage == null)
        {
            if (raw.sqlite3_db_readonly(connection!.Handle, "main") == 1)
            {
                CloseConnection();
                OpenWithoutWriting("the file or its folder is read-only");
                return;
            }
            if (existed && cache.Count == 0) SayEmpty(lengthBefore);
            return;
        }

        CloseConnection();
        Dictionary<string, StoreSalvage.Row> rows = Salvage();
        string aside;
        try { aside = SetAside(); }
        catch (StoreUnavailableException ex)
        {
            // damaged where nothing may be moved or written: what could be read is played this session
            Keep(rows);
            SalvagedCount = rows.Count;
            IsReadOnly = true;
            Log.Error($"{ex.Message}; kept {rows.Count} readable value(s) for this session, and nothing will be saved");
            NoteProblem("the save file is damaged and its folder is read-only");
            return;
        }
        SetAsidePath = aside;
        try
        {
            string? again = TryConnect();
            if (again != null) throw new StoreUnavailableException($"The new store {path} is damaged too: {again}");
            if (rows.Count > 0)
            {
                Exec("BEGIN IMMEDIATE");
                foreach (StoreSalvage.Row r in rows.Values) Upsert(r.key, ToEntry(r));
                Exec("COMMIT");
                Keep(rows);
            }
        }
        catch (Exception ex)
        {
            CloseConnection();
            if (ex is StoreUnavailableException) throw;
            throw new StoreUnavailableException($"Cannot create the store {path}: {ex.Message}", ex);
        }
        SalvagedCount = rows.Count;
        Log.Error($"The saved settings in {path} could not be read ({damage}); moved the file to {aside}, kept {rows.Count} readable value(s) from it and started the rest from defaults");
    }

    /// <summary>Reads what rows it can straight from the damaged file and its log (none when they cannot be read at all).</summary>
    Dictionary<string, StoreSalvage.Row> Salvage()
    {
        const long Most = 64L * 1024 * 1024;
        try
        {
            byte[] db = ReadUpTo(path!, Most);
            byte[] wal = File.Exists(path + "-wal") ? ReadUpTo(path + "-wal", Most) : Array.Empty<byte>();
            return StoreSalvage.Scan(db, wal);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new Dictionary<string, StoreSalvage.Row>(StringComparer.Ordinal);
        }
    }

    static byte[] ReadUpTo(string file, long most)
    {
        using var f = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var buffer = new byte[Math.Min(f.Length, most)];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = f.Read(buffer, read, buffer.Length - read);
            if (n == 0) break;
            read += n;
        }
        return read == buffer.Length ? buffer : buffer[..read];
    }

    static Entry ToEntry(in StoreSalvage.Row r) => r.kind switch
    {
        1 => new Entry((int)r.number),
        2 => new Entry((float)r.real),
        _ => new Entry(r.text!),
    };

    void Keep(Dictionary<string, StoreSalvage.Row> rows)
    {
        foreach (StoreSalvage.Row r in rows.Values) cache[r.key] = ToEntry(r);
    }

    /// <summary>
    /// The file is there but may not be written (or read): a permission or a read-only disk, not damage. When it
    /// can be read, its values are loaded from a copy and kept in memory for this session; otherwise the store
    /// runs on memory alone. One line says which, and the player is told progress will not be saved.
    /// </summary>
    void OpenWithoutWriting(string why)
    {
        byte[] db, wal;
        try
        {
            db = ReadUpTo(path!, 64L * 1024 * 1024);
            wal = File.Exists(path + "-wal") ? ReadUpTo(path + "-wal", 64L * 1024 * 1024) : Array.Empty<byte>();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The store {path} cannot be read ({ex.Message}); playing without the saved progress this session, and nothing will be saved");
            NoteProblem("the save file can't be read");
            return;
        }
        LoadCopy(db, wal);
        IsReadOnly = true;
        Log.Warning($"The store {path} can be read but not written ({why}); its {cache.Count} saved value(s) are played this session, and nothing will be saved");
        NoteProblem("the save file is read-only");
    }

    /// <summary>Loads the values of a file's bytes through a private copy (SQLite needs to write beside a file to read it).</summary>
    void LoadCopy(byte[] db, byte[] wal)
    {
        string dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "skydrop-store-copy-" + Guid.NewGuid().ToString("N"));
        string copy = System.IO.Path.Combine(dir, "prefs.db");
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(copy, db);
            if (wal.Length > 0) File.WriteAllBytes(copy + "-wal", wal);
            connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
            connection.Open();
            Load();
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            // no room for a copy, or the copy does not read: take what the pages still hold
            cache.Clear();
            Keep(StoreSalvage.Scan(db, wal));
        }
        finally
        {
            CloseConnection();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>One line when a store that was there turns out to hold nothing.</summary>
    void SayEmpty(long lengthBefore)
    {
        if (lengthBefore == 0) Log.Warning($"The store {path} was an empty file; starting from defaults");
        else if (!wasOurs) Log.Warning($"The store {path} held no saved values (a first write that never finished was rolled back); starting from defaults");
        else Log.Info($"The store {path} holds no saved values");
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
        wasOurs = appId == ApplicationId;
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
        // what is owed to the file is newer than what the file holds
        if (pendingClear) cache.Clear();
        foreach (KeyValuePair<string, Entry?> p in pending)
        {
            if (p.Value is Entry v) cache[p.Key] = v;
            else cache.Remove(p.Key);
        }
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

    /// <summary>
    /// Writes one change to the file. When the file refuses it (a full disk, a read-only file, a lock held by
    /// another program past the busy timeout) the change stays in memory, owed to the file: memory already holds
    /// it, so the game goes on exactly as if it had been saved. What is owed is written, in one transaction, at the
    /// next write once <see cref="RetrySeconds"/> have passed since the last refusal.
    /// </summary>
    void Persist(Op op, string key, in Entry e)
    {
        if (pending.Count > 0 || pendingClear)
        {
            Owe(op, key, e);
            if (Stopwatch.GetTimestamp() >= retryAtTicks) WriteOwed();
            return;
        }
        try { Execute(op, key, e); Interlocked.Increment(ref localWrites); }
        catch (SqliteException ex)
        {
            Owe(op, key, e);
            Refused(ex, Describe(op, key));
        }
    }

    void Owe(Op op, string key, in Entry e)
    {
        switch (op)
        {
            case Op.Upsert: pending[key] = e; break;
            case Op.Delete: pending[key] = null; break;
            default: pending.Clear(); pendingClear = true; break;
        }
    }

    /// <summary>Tries to write everything owed; true when the file has it all.</summary>
    bool WriteOwed()
    {
        if (connection == null) return false;
        try
        {
            // straight to SQLite: its short busy timeout applies, not the driver's own retry loop of seconds
            int rc = raw.sqlite3_exec(connection.Handle, "BEGIN IMMEDIATE");
            if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, connection.Handle);
            try
            {
                if (pendingClear) deleteAll!.ExecuteNonQuery();
                foreach (KeyValuePair<string, Entry?> p in pending)
                {
                    if (p.Value is Entry v) Upsert(p.Key, v);
                    else { delete!.Parameters[0].Value = p.Key; delete.ExecuteNonQuery(); }
                }
                Exec("COMMIT");
            }
            catch
            {
                try { Exec("ROLLBACK"); } catch (SqliteException) { }
                throw;
            }
        }
        catch (SqliteException ex)
        {
            Refused(ex, $"save {pending.Count + (pendingClear ? 1 : 0)} change(s)");
            return false;
        }
        int written = pending.Count + (pendingClear ? 1 : 0);
        pending.Clear();
        pendingClear = false;
        Interlocked.Increment(ref localWrites);
        SetBusyTimeout(BusyTimeoutMs);
        SaveProblem = null;
        Log.Info($"The store {path} can be written again; {written} change(s) kept in memory are saved");
        return true;
    }

    /// <summary>The file refused a write: one line when saving starts failing (or fails for a new reason), and the player is told once.</summary>
    void Refused(SqliteException ex, string what)
    {
        retryAtTicks = Stopwatch.GetTimestamp() + (long)(Stopwatch.Frequency * RetrySeconds);
        string reason = Reason(ex);
        // a held lock is waited on briefly from now on, so a retry never stalls a frame for the full timeout
        SetBusyTimeout(FailingBusyTimeoutMs);
        if (SaveProblem == reason) return;
        Log.Warning($"Could not {what} in the store {path}: {reason} ({ex.Message}); progress is kept in memory and saved when the store can be written again");
        NoteProblem(reason);
    }

    void NoteProblem(string reason)
    {
        SaveProblem = reason;
        if (FirstSaveProblem != null) return;
        FirstSaveProblem = reason;
        SaveProblemFound?.Invoke(reason);
    }

    void SetBusyTimeout(int ms)
    {
        try { Exec($"PRAGMA busy_timeout={ms}"); } catch (SqliteException) { }
    }

    /// <summary>Makes SQLite refuse every write as a read-only file does (tests: a disk cannot turn read-only under an open file).</summary>
    internal void RefuseWritesForTests(bool refuse)
    {
        lock (gate) Exec($"PRAGMA query_only={(refuse ? 1 : 0)}");
    }

    /// <summary>
    /// Takes the file's write lock on a connection of its own and keeps it until disposed, as a second copy of the
    /// game in the middle of a long write would (tests).
    /// </summary>
    internal IDisposable HoldWriteLockForTests()
    {
        var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        other.Open();
        using (SqliteCommand c = other.CreateCommand()) { c.CommandText = "BEGIN IMMEDIATE"; c.ExecuteNonQuery(); }
        return other;
    }

    /// <summary>What the player is told about a write the file refused.</summary>
    static string Reason(SqliteException ex) => ex.SqliteErrorCode switch
    {
        raw.SQLITE_FULL => "the disk is full",
        raw.SQLITE_READONLY => "the save file is read-only",
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED => "another program is holding the save file",
        raw.SQLITE_PERM or raw.SQLITE_CANTOPEN or raw.SQLITE_AUTH => "the save file may not be written",
        _ => "the disk could not be written",
    };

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
            int owed = pending.Count + (pendingClear ? 1 : 0);
            if (owed > 0 && !WriteOwed())
                Log.Warning($"Closing the store {path} with {owed} change(s) that could not be saved ({SaveProblem})");
            CloseConnection();
            cache.Clear();
        }
    }

    public override string ToString() => path ?? "(memory store)";
}
