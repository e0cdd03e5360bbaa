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

    /// <summary>The file the default store lives in: <c>prefs.db</c> in <see cref="AppPaths.DataDir"/>.</summary>
    public static string DefaultPath => Path.Combine(AppPaths.DataDir, FileName);

    /// <summary>The store in use (opening the default one if none is yet).</summary>
    public static KeyValueStore Store
    {
        get
        {
            lock (Gate) return store ??= OpenDefault();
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
            if (owned) store?.Dispose();
            store = other;
            owned = false;
        }
    }

    /// <summary>Uses a fresh store that keeps nothing after the process ends (fast game-rule tests).</summary>
    public static KeyValueStore UseMemory()
    {
        var memory = KeyValueStore.InMemory();
        lock (Gate)
        {
            if (owned) store?.Dispose();
            store = memory;
            owned = true;
        }
        return memory;
    }

    /// <summary>Closes the store the facade opened itself; the next call opens the default file again.</summary>
    public static void Close()
    {
        lock (Gate)
        {
            if (owned) store?.Dispose();
            store = null;
            owned = false;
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
            Log.Error($"{ex.Message}; progress and settings will not be saved this session");
            opened = KeyValueStore.InMemory();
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
