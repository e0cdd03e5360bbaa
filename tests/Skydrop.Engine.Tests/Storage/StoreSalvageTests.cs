using System;
using System.Collections.Generic;
using System.IO;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Skydrop.Engine.Tests.Storage;

/// <summary>
/// A damaged store gives back what it still holds: before the file is set aside, every row that still reads is
/// carried into the fresh store, and one line says how many. An existing store that turns out empty says so.
/// </summary>
public sealed class StoreSalvageTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    readonly string dir = Path.Combine(Path.GetTempPath(), "skydrop-salvage-" + Guid.NewGuid().ToString("N"));
    string DbPath => Path.Combine(dir, "prefs.db");

    public StoreSalvageTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>A player's long history: 2,012 values of every kind, the wallet among them.</summary>
    Dictionary<string, object> Fill()
    {
        var written = new Dictionary<string, object>();
        using KeyValueStore s = KeyValueStore.Open(DbPath);
        s.SetInt("Coins", 48_750); written["Coins"] = 48_750;
        for (int i = 0; i < 2011; i++)
        {
            string key = $"k{i:D4}";
            switch (i % 3)
            {
                case 0: s.SetInt(key, i * 7 - 3000); written[key] = i * 7 - 3000; break;
                case 1: s.SetFloat(key, i / 8f); written[key] = i / 8f; break;
                default: string t = "text " + new string('é', i % 40) + i; s.SetString(key, t); written[key] = t; break;
            }
        }
        return written; // closing the store folds its log into the file
    }

    public enum Damage { HalfTruncated, RandomHeader, MiddlePage }

    [Theory]
    [InlineData(Damage.HalfTruncated)]
    [InlineData(Damage.RandomHeader)]
    [InlineData(Damage.MiddlePage)]
    public void Rows_that_still_read_are_carried_into_the_fresh_store_before_the_file_is_set_aside(Damage kind)
    {
        host.ExpectError("could not be read"); // the error line is part of what this test checks
        Dictionary<string, object> written = Fill();
        byte[] bytes = File.ReadAllBytes(DbPath);
        var noise = new System.Random(11);
        switch (kind)
        {
            case Damage.HalfTruncated: bytes = bytes[..(bytes.Length / 2)]; break;
            case Damage.RandomHeader: noise.NextBytes(bytes.AsSpan(0, 100)); break;
            default:
                int pages = bytes.Length / 4096;
                noise.NextBytes(bytes.AsSpan(pages / 2 * 4096, 4096));
                break;
        }
        File.WriteAllBytes(DbPath, bytes);

        int kept;
        using (KeyValueStore s = KeyValueStore.Open(DbPath))
        {
            Assert.NotNull(s.SetAsidePath);
            kept = s.SalvagedCount;
            Assert.Equal(kept, s.Keys.Count);
            // every value kept is exactly the one written
            foreach (string key in s.Keys)
            {
                switch (written[key])
                {
                    case int n: Assert.Equal(n, s.GetInt(key, int.MinValue)); break;
                    case float f: Assert.Equal(f, s.GetFloat(key, float.NaN)); break;
                    default: Assert.Equal((string)written[key], s.GetString(key, "(none)")); break;
                }
            }
            string line = Assert.Single(host.LogLines, l => l.Contains(s.SetAsidePath!, StringComparison.Ordinal));
            Assert.Contains($"kept {kept} readable value(s)", line);
        }
        switch (kind)
        {
            case Damage.HalfTruncated: Assert.InRange(kept, 700, 2012); break;
            case Damage.RandomHeader: Assert.Equal(2012, kept); break;
            default: Assert.InRange(kept, 1800, 2011); break; // a page holds about a hundred rows
        }
        // the rows kept are in the new file, not just in memory
        using KeyValueStore again = KeyValueStore.Open(DbPath);
        Assert.Null(again.SetAsidePath);
        Assert.Equal(kept, again.Keys.Count);
        if (kind != Damage.HalfTruncated) Assert.Equal(48_750, again.GetInt("Coins"));
    }

    [Fact]
    public void An_empty_file_says_so_in_one_line()
    {
        File.WriteAllBytes(DbPath, Array.Empty<byte>());
        using KeyValueStore s = KeyValueStore.Open(DbPath);
        Assert.Empty(s.Keys);
        Assert.Single(host.LogLines, l => l.Contains("was an empty file", StringComparison.Ordinal));
    }

    [Fact]
    public void A_store_rolled_back_to_empty_by_a_leftover_journal_says_so_in_one_line()
    {
        // a first write that was cut off: the new file's pages are on disk, and beside it the journal that undoes them
        string work = Path.Combine(dir, "work.db");
        using (var c = new SqliteConnection($"Data Source={work};Pooling=False"))
        {
            c.Open();
            using SqliteCommand cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode=DELETE; PRAGMA cache_size=1; BEGIN; CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;";
            cmd.ExecuteNonQuery();
            for (int i = 0; i < 400; i++)
            {
                cmd.CommandText = $"INSERT INTO prefs VALUES ('key{i}', 3, '{new string('x', 300)}')";
                cmd.ExecuteNonQuery();
            }
            // copied while the transaction is open: what a crash at this moment leaves behind
            File.Copy(work, DbPath);
            File.Copy(work + "-journal", DbPath + "-journal");
            cmd.CommandText = "ROLLBACK";
            cmd.ExecuteNonQuery();
        }
        Assert.True(new FileInfo(DbPath).Length > 0);
        using KeyValueStore s = KeyValueStore.Open(DbPath);
        Assert.Null(s.SetAsidePath);
        Assert.Empty(s.Keys);
        Assert.Single(host.LogLines, l => l.Contains("held no saved values", StringComparison.Ordinal));
        s.SetInt("Coins", 5);
        Assert.Equal(5, s.GetInt("Coins"));
    }
}
