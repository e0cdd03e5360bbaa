using System;
using System.IO;

namespace Skydrop.Engine;

/// <summary>
/// The game's persistent settings and progress. Opens <c>prefs.db</c> in the data folder on first use, unless a
/// store was handed over with <see cref="Use"/> or <see cref="UseMemory"/>. Every write is on disk when it
/// returns, so there is nothing to flush. A key read as a type other than the one it was written with gives
/// the default (see <see cref="KeyValueStore"/>).
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.db";

    static readonly object Gate = new();
    static KeyValueStore? store;
    static bool owned;
    static bool exitHooked;
    static KeyValueStore? noticed; // the store whose trouble the player has been told about

    /// <summary>
    /// Raised (on the thread that wrote, the main thread in the game) when the store in use finds it cannot save:
    /// its first failed write, or at open when the file can only be read or not at all. The reason is for the
    /// player: "the disk is full", "the save file is read-only", …
    /// </summary>
    public static event Action<string>? SaveProblemFound;

    /// <summary>Why the store in use is not saving right now (null while it is, or while none is open).</summary>
    public static string? SaveProblem { get { lock (Gate) return store?.SaveProblem; } }

    /// <summary>
    /// The reason to tell the player, once per store: the first call after the store in use found a problem
    /// returns it, every later call null (until another store with a problem is in use).
    /// </summary>
    public static string? TakeSaveNotice()
    {
        lock (Gate)
        {
            if (store?.FirstSaveProblem is not string reason || ReferenceEquals(store, noticed)) return null;
            noticed = store;
            return reason;
        }
    }

    static void Watch(KeyValueStore? previous, KeyValueStore? next)
    {
        if (previous != null) previous.SaveProblemFound -= Raise;
        if (next == null) return;
        next.SaveProblemFound += Raise;
        if (next.FirstSaveProblem != null) Raise(next.FirstSaveProblem);
    }

    static void Raise(string reason) => SaveProblemFound?.Invoke(reason);

    /// <summary>The file the default store lives in: <c>prefs.db</c> in <see cref="AppPaths.DataDir"/>.</summary>
    public static string DefaultPath => Path.Combine(AppPaths.DataDir, FileName);

    /// <summary>The store in use (opening the default one if none is yet).</summary>
    public static KeyValueStore Store
    {
        get
        {
            lock (Gate)
            {
                if (store != null) return store;
                store = OpenDefault();
                Watch(null, store);
                return store;
            }
        }
    }

    /// <summary>
    /// Uses <paramref name="other"/> from now on (the caller keeps ownership and disposes it); null returns to
    /// the default file, opened again on next use. A default store opened earlier is closed.
    /// </summary>
    public static void Use(KeyValueStore? other)
    {
        lock (Gate)
        {
            if (ReferenceEquals(other, store)) return;
            KeyValueStore? previous = store;
            if (owned) store?.Dispose();
            store = other;
            owned = false;
            Watch(previous, other);
        }
    }

    /// <summary>Uses a fresh store that keeps nothing after the process ends (fast game-rule tests).</summary>
    public static KeyValueStore UseMemory()
    {
        var memory = KeyValueStore.InMemory();
        lock (Gate)
        {
            KeyValueStore? previous = store;
            if (owned) store?.Dispose();
            store = memory;
            owned = true;
            Watch(previous, memory);
        }
        return memory;
    }

    /// <summary>Closes the store the facade opened itself; the next call opens the default file again.</summary>
    public static void Close()
    {
        lock (Gate)
        {
            KeyValueStore? previous = store;
            if (owned) store?.Dispose();
            store = null;
            owned = false;
            Watch(previous, null);
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    /// <summary>Does nothing: every write is committed before it returns.</summary>
    public static void Save() => Store.Save();

    static KeyValueStore OpenDefault()
    {
        string path = DefaultPath;
        KeyValueStore opened;
        try { opened = KeyValueStore.Open(path); }
        catch (StoreUnavailableException ex)
        {
            // The game still runs; it just cannot remember anything this time.
            Log.Warning($"{ex.Message}; progress and settings will not be saved this session");
            opened = KeyValueStore.InMemory(ex.Message.Contains("newer version", StringComparison.Ordinal)
                ? "the save file is from a newer version of the game" : "the save folder may not be written");
        }
        owned = true;
        if (!exitHooked)
        {
            exitHooked = true;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Close();
        }
        return opened;
    }
}
