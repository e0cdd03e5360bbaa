/*
 * Checks PlayerPrefs, a static front that passes reads and writes on to one current KeyValueStore.
 * The constructor points the data folder at a temporary one, so the default store, opened on first
 * use, lands there. The tests then go through that store, one handed over with Use, one from
 * UseMemory, and the fallback when no file can be created. Since PlayerPrefs and AppPaths keep
 * static state, Dispose has to reset both before the next test.
 */
using System;
using System.IO;
using Xunit;

namespace Skydrop.Engine.Tests.Storage;

public sealed class PlayerPrefsTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true, memoryStore: false);
    readonly string dir = Path.Combine(Path.GetTempPath(), "skydrop-prefs-" + Guid.NewGuid().ToString("N"));

    public PlayerPrefsTests()
    {
        Directory.CreateDirectory(dir);
        AppPaths.UseDataDir(dir);
    }

    public void Dispose()
    {
        // Closed before the folder is deleted, as an open prefs.db could block the delete.
        PlayerPrefs.Close();
        PlayerPrefs.Use(null);
        AppPaths.UseDataDir(null);
        host.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_default_store_opens_on_first_use_in_the_data_folder_and_keeps_values_across_launches()
    {
        string expected = Path.Combine(dir, "data", "prefs.db");
        Assert.Equal(expected, PlayerPrefs.DefaultPath);
        // Asking for DefaultPath must not create the file; only the first read or write below
        // does.
        Assert.False(File.Exists(expected));

        Assert.Equal(1, PlayerPrefs.GetInt("SelectedEnvironment", 1));
        PlayerPrefs.SetInt("Coins", 120);
        PlayerPrefs.SetFloat("CameraSensitivity", 0.25f);
        PlayerPrefs.SetString("name", "Kai");
        PlayerPrefs.Save();
        Assert.True(File.Exists(expected));

        PlayerPrefs.Close(); // the next launch
        // No explicit open is needed after Close: this read opens the file again.
        Assert.Equal(120, PlayerPrefs.GetInt("Coins"));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("CameraSensitivity", 0.5f));
        Assert.Equal("Kai", PlayerPrefs.GetString("name"));
        Assert.Equal(0, PlayerPrefs.GetInt("CameraSensitivity")); // stored as a float
        PlayerPrefs.DeleteKey("name");
        Assert.False(PlayerPrefs.HasKey("name"));
        PlayerPrefs.DeleteAll();
        Assert.False(PlayerPrefs.HasKey("Coins"));
    }

    [Fact]
    public void A_store_handed_over_is_used_until_released()
    {
        using KeyValueStore mine = KeyValueStore.Open(Path.Combine(dir, "elsewhere.db"));
        PlayerPrefs.Use(mine);
        PlayerPrefs.SetInt("Coins", 7);
        Assert.Equal(7, mine.GetInt("Coins"));

        KeyValueStore memory = PlayerPrefs.UseMemory();
        PlayerPrefs.SetInt("Coins", 9);
        Assert.Equal(9, memory.GetInt("Coins"));
        Assert.Equal(7, mine.GetInt("Coins"));

        PlayerPrefs.Use(null);
        // Back on the default store, which has never been written here, so neither 7 nor 9 shows.
        Assert.Equal(0, PlayerPrefs.GetInt("Coins"));
        Assert.Equal(7, mine.GetInt("Coins")); // the caller's store stays open: it is the caller's to close
    }

    [Fact]
    public void When_no_file_can_be_kept_the_game_runs_on_memory_and_says_so_once()
    {
        host.ExpectError("Cannot create the folder of the store"); // the error line is what this test checks
        // the data folder's place is taken by a plain file, so nothing can be created there
        File.WriteAllText(Path.Combine(dir, "data"), "not a folder");
        PlayerPrefs.SetInt("Coins", 3);
        Assert.Equal(3, PlayerPrefs.GetInt("Coins"));
        // A null FilePath marks a store that lives in memory only.
        Assert.Null(PlayerPrefs.Store.FilePath);
        // The write, the read and the Store access above all use the fallback, yet only one line
        // may be logged.
        string line = Assert.Single(host.LogLines, l => l.Contains("will not be saved", StringComparison.Ordinal));
        Assert.Contains(PlayerPrefs.DefaultPath, line);
    }
}
