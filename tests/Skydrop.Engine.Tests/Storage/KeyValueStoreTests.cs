/*
 * Exercises KeyValueStore, a typed key/value store kept in a SQLite file, through its public
 * members and the files it leaves on disk. Most tests follow one path: open the store at DbPath,
 * write, dispose, then open the same path again, so the second instance can only answer from the
 * file. The damage tests first put a broken file at that path with MakeDamaged, then check what
 * Open keeps, where the old file goes and what reaches the host's log. Other tests hold two stores
 * open on one file to check that neither answers from stale memory.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Threading.Tasks;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Skydrop.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the GUID gives every case
    /// its own folder and no case opens or deletes another's files.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "skydrop-store-" + Guid.NewGuid().ToString("N"));
    string DbPath => Path.Combine(dir, "prefs.db");

    /// <summary>
    /// The folder must exist before a test body runs: MakeDamaged writes files straight into it,
    /// and neither File.WriteAllBytes nor SQLite creates missing folders.
    /// </summary>
    public KeyValueStoreTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        host.Dispose();
        // A file still held open can make the recursive delete throw IOException on Windows. It is
        // swallowed so that a leftover temp folder does not fail a test whose checks have passed.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    string[] ErrorLinesMentioning(string part) => host.LogLines.Where(l => l.Contains(part, StringComparison.Ordinal)).ToArray();

    [Fact]
    public void A_fresh_store_answers_every_read_with_the_callers_default()
    {
        using KeyValueStore s = KeyValueStore.Open(DbPath);
        Assert.Equal(0, s.GetInt("Coins"));
        Assert.Equal(1, s.GetInt("SelectedEnvironment", 1));
        Assert.Equal(0f, s.GetFloat("CameraSensitivity"));
        Assert.Equal(0.5f, s.GetFloat("CameraSensitivity", 0.5f));
        Assert.Equal("", s.GetString("name"));
        Assert.Equal("anon", s.GetString("name", "anon"));
        Assert.False(s.HasKey("Coins"));
        // The reads above must not store the defaults they returned, so the key list is still
        // empty.
        Assert.Empty(s.Keys);
    }

    [Fact]
    public void Every_value_reads_back_exactly_after_reopening()
    {
        var ints = new Dictionary<string, int> { ["zero"] = 0, ["neg"] = -1, ["min"] = int.MinValue, ["max"] = int.MaxValue };
        // Values that a plain numeric column or a number-to-text trip can lose: SQLite, for one,
        // turns a NaN bound as REAL into NULL.
        var floats = new Dictionary<string, float>
        {
            ["half"] = 0.5f,
            ["third"] = 1f / 3f,
            ["negzero"] = -0f,
            ["nan"] = float.NaN,
            ["inf"] = float.PositiveInfinity,
            ["tiny"] = float.Epsilon,
            ["big"] = float.MaxValue,
        };
        // The quote entry would break a statement built by joining strings, and the nul entry
        // would come back as "a" if the text were cut at its first zero character.
        var texts = new Dictionary<string, string>
        {
            ["empty"] = "",
            ["unicode"] = "ünïcødé 🎈 текст",
            ["quote"] = "it's\"; DROP TABLE prefs;--",
            ["long"] = new string('x', 100_000),
            ["nul"] = "a\0b",
        };
        using (KeyValueStore s = KeyValueStore.Open(DbPath))
        {
            // The prefixes keep the three groups apart, since a key holds one value of one type.
            foreach (var kv in ints) s.SetInt("i." + kv.Key, kv.Value);
            foreach (var kv in floats) s.SetFloat("f." + kv.Key, kv.Value);
            foreach (var kv in texts) s.SetString("s." + kv.Key, kv.Value);
            s.SetString("", "the empty key is a key too");
            s.SetFloat("f.flip", 0f);
            s.SetFloat("f.flip", -0f); // equal as numbers, yet a different value: must not be skipped as unchanged
        }
        using (KeyValueStore s = KeyValueStore.Open(DbPath))
        {
            // The default 12345 is not among the written values, so a lost key fails here. With a
            // default of 0 the "zero" entry would pass even if it had vanished.
            foreach (var kv in ints) Assert.Equal(kv.Value, s.GetInt("i." + kv.Key, 12345));
            // Bits are compared because 0f == -0f is true as numbers, which would hide a lost
            // sign.
            foreach (var kv in floats)
                Assert.Equal(BitConverter.SingleToInt32Bits(kv.Value), BitConverter.SingleToInt32Bits(s.GetFloat("f." + kv.Key, 12345f)));
            foreach (var kv in texts) Assert.Equal(kv.Value, s.GetString("s." + kv.Key, "default"));
            Assert.Equal("the empty key is a key too", s.GetString(""));
            Assert.True(float.IsNegative(s.GetFloat("f.flip", 1f)));
            Assert.Null(s.SetAsidePath);
        }
    }

    [Fact]
    public void A_key_read_as_another_type_gives_the_default_and_the_last_write_sets_its_type()
    {
        using KeyValueStore s = KeyValueStore.Open(DbPath);
        s.SetFloat("volume", 0.75f);
        // A type mismatch is not converted: 0.75 does not come back as 0 or 1 but as the caller's
        // 9. HasKey looks at the key alone and still says true.
        Assert.Equal(9, s.GetInt("volume", 9));
        Assert.Equal("d", s.GetString("volume", "d"));
        Assert.True(s.HasKey("volume"));

        s.SetInt("volume", 3);
        Assert.Equal(3, s.GetInt("volume"));
        // The int replaced the float under the same key, so the old 0.75 must not show through.
        Assert.Equal(-1f, s.GetFloat("volume", -1f));

        s.SetString("Coins", "12");
        Assert.Equal(0, s.GetInt("Coins"));
    }

    [Fact]
    public void Deleting_a_key_or_everything_lasts_across_reopening()
    {
        using (KeyValueStore s = KeyValueStore.Open(DbPath))
        {
            s.SetInt("a", 1); s.SetInt("b", 2); s.SetString("c", "three");
            s.DeleteKey("b");
            // Deleting a key that does not exist is a quiet no-op, not an error.
            s.DeleteKey("never-written");
        }
        using (KeyValueStore s = KeyValueStore.Open(DbPath))
        {
            // Sorted first, so the test does not depend on the order in which Keys lists them.
            Assert.Equal(new[] { "a", "c" }, s.Keys.OrderBy(k => k, StringComparer.Ordinal));
            Assert.Equal(-1, s.GetInt("b", -1));
            s.DeleteAll();
            // Written after DeleteAll in the same session, to show that the wipe takes only what
            // came before it and that the store stays usable.
            s.SetInt("after", 5);
        }
        using (KeyValueStore s = KeyValueStore.Open(DbPath))
            Assert.Equal(new[] { "after" }, s.Keys);
    }

    public enum Damage { Garbage, Truncated, ForeignDatabase, WrongLayout }

    /// <summary>
    /// Leaves a file at DbPath that Open must treat as damaged. Every handle is closed on return,
    /// so the caller can read the bytes and the store can move the file.
    /// </summary>
    void MakeDamaged(Damage kind)
    {
        switch (kind)
        {
            case Damage.Garbage:
                var junk = new byte[8192];
                // The fixed seed gives the same junk on every run, so a failure can be repeated.
                new System.Random(7).NextBytes(junk);
                File.WriteAllBytes(DbPath, junk);
                break;
            case Damage.Truncated:
                // 300 values of 400 characters spread the data over many pages, so a cut at one
                // third leaves the first pages whole and loses later ones. The using ends before
                // the bytes are read below.
                using (KeyValueStore s = KeyValueStore.Open(DbPath))
                    for (int i = 0; i < 300; i++) s.SetString("key" + i, new string((char)('a' + i % 26), 400));
                byte[] whole = File.ReadAllBytes(DbPath);
                File.WriteAllBytes(DbPath, whole[..(whole.Length / 3)]);
                break;
            case Damage.ForeignDatabase:
            case Damage.WrongLayout:
                // With pooling on, the provider may keep the file open after Dispose, which would
                // get in the way of moving it.
                using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
                {
                    c.Open();
                    using SqliteCommand cmd = c.CreateCommand();
                    // Both cases are sound SQLite files, so opening them raises no error by
                    // itself. The store has to notice the foreign application id, or a prefs table
                    // with other columns.
                    cmd.CommandText = kind == Damage.ForeignDatabase
                        ? "PRAGMA application_id=1234; CREATE TABLE photos(id INTEGER PRIMARY KEY, data BLOB); INSERT INTO photos(data) VALUES (x'00')"
                        : "CREATE TABLE prefs(name TEXT, amount INTEGER); INSERT INTO prefs VALUES ('Coins', 5)";
                    cmd.ExecuteNonQuery();
                }
                break;
        }
    }

    [Theory]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.ForeignDatabase)]
    [InlineData(Damage.WrongLayout)]
    public void A_damaged_file_is_moved_aside_with_one_error_line_and_the_store_starts_from_defaults(Damage kind)
    {
        host.ExpectError("could not be read"); // the error line is what this test checks
        MakeDamaged(kind);
        // Taken before Open touches the file, to prove below that the copy set aside is the same
        // byte for byte.
        byte[] original = File.ReadAllBytes(DbPath);

        using (KeyValueStore s = KeyValueStore.Open(DbPath))
        {
            // what still reads is kept (a cut-off file keeps rows of its first pages); nothing else comes back
            Assert.All(s.Keys, k => Assert.Equal(new string((char)('a' + int.Parse(k[3..], System.Globalization.CultureInfo.InvariantCulture) % 26), 400), s.GetString(k)));
            // How many rows outlive the cut is not fixed, so for Truncated only their content is
            // checked above: key27 must hold 400 times 'b', since 27 % 26 is 1. In the other cases
            // no key may appear, not even the 'Coins' row of WrongLayout.
            if (kind != Damage.Truncated) Assert.Empty(s.Keys);
            Assert.Equal(1, s.GetInt("SelectedEnvironment", 1));
            string aside = Assert.IsType<string>(s.SetAsidePath);
            Assert.Equal(dir, Path.GetDirectoryName(aside));
            // The optional last number leaves room for a name that is already taken.
            Assert.Matches(@"^prefs\.damaged-\d{8}-\d{6}(-\d+)?\.db$", Path.GetFileName(aside));
            Assert.Equal(original, File.ReadAllBytes(aside));
            Assert.Single(ErrorLinesMentioning(aside));
            s.SetInt("Coins", 40);
        }
        using (KeyValueStore s = KeyValueStore.Open(DbPath))
        {
            // The replacement file must be sound: a second open sets nothing aside and finds the
            // value written after the recovery.
            Assert.Null(s.SetAsidePath);
            Assert.Equal(40, s.GetInt("Coins"));
        }
    }

    [Fact]
    public void Two_damaged_files_in_the_same_second_get_different_names()
    {
        host.ExpectError("could not be read"); // the error line is what this test checks
        MakeDamaged(Damage.Garbage);
        string first;
        using (KeyValueStore s = KeyValueStore.Open(DbPath)) first = s.SetAsidePath!;
        // The first store is closed by now, so DbPath can be overwritten with the same junk. Both
        // opens normally fall within one second, which makes the names clash unless the store
        // tells them apart.
        MakeDamaged(Damage.Garbage);
        using (KeyValueStore s = KeyValueStore.Open(DbPath))
        {
            Assert.NotNull(s.SetAsidePath);
            Assert.NotEqual(first, s.SetAsidePath);
            // The second move must not have overwritten the first file.
            Assert.True(File.Exists(first));
        }
    }

    [Fact]
    public void An_empty_file_is_a_new_store_not_damage()
    {
        // SQLite itself takes a zero-length file for a new, empty database.
        File.WriteAllBytes(DbPath, Array.Empty<byte>());
        using KeyValueStore s = KeyValueStore.Open(DbPath);
        Assert.Null(s.SetAsidePath);
        s.SetInt("x", 1);
        Assert.DoesNotContain(host.LogLines, l => l.Contains("damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_from_a_newer_game_is_left_untouched()
    {
        // Start from a valid store, so that the raised user_version below is the only thing Open
        // can object to.
        using (KeyValueStore s = KeyValueStore.Open(DbPath)) s.SetInt("Coins", 70);
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using SqliteCommand cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA user_version=99";
            cmd.ExecuteNonQuery();
        }
        var ex = Assert.Throws<StoreUnavailableException>(() => KeyValueStore.Open(DbPath));
        Assert.Contains("newer version", ex.Message);
        // Refusing must differ from the damage path: no file is set aside and no fresh store or
        // side file appears next to prefs.db.
        Assert.Equal(new[] { "prefs.db" }, Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void Two_stores_on_one_file_see_each_others_writes_at_once()
    {
        using KeyValueStore a = KeyValueStore.Open(DbPath);
        using KeyValueStore b = KeyValueStore.Open(DbPath);
        a.SetInt("Coins", 10);
        Assert.Equal(10, b.GetInt("Coins"));
        b.SetInt("Coins", 25);
        Assert.Equal(25, a.GetInt("Coins"));
        b.SetString("name", "b");
        Assert.True(a.HasKey("name"));
        a.DeleteKey("name");
        Assert.False(b.HasKey("name"));
        // b's memory still holds 25; a write of the same value must not be skipped as "already stored"
        a.SetInt("Coins", 99);
        b.SetInt("Coins", 25);
        Assert.Equal(25, a.GetInt("Coins"));
    }

    [Fact]
    public async Task Two_stores_writing_at_the_same_time_lose_nothing()
    {
        // Each writer stores 300 keys of its own and also writes "shared" 300 times, so the two
        // compete for the file throughout.
        const int writes = 300;
        using KeyValueStore a = KeyValueStore.Open(DbPath);
        using KeyValueStore b = KeyValueStore.Open(DbPath);
        Task ta = Task.Run(() => { for (int i = 0; i < writes; i++) { a.SetInt("a" + i, i); a.SetInt("shared", i); } });
        Task tb = Task.Run(() => { for (int i = 0; i < writes; i++) { b.SetInt("b" + i, -i); b.SetInt("shared", i); } });
        await Task.WhenAll(ta, tb);

        using KeyValueStore c = KeyValueStore.Open(DbPath);
        Assert.Null(c.SetAsidePath);
        // 300 "a" keys, 300 "b" keys and one "shared" make 601.
        Assert.Equal(2 * writes + 1, c.Keys.Count);
        for (int i = 0; i < writes; i++)
        {
            // The default -999 lies outside the written range of -299 to 299, so a lost write
            // cannot pass for a stored one.
            Assert.Equal(i, c.GetInt("a" + i, -999));
            Assert.Equal(-i, c.GetInt("b" + i, -999));
        }
        // Both writers count upwards, so whichever write lands last is the final one of its own
        // loop, and that is 299 in either case.
        Assert.Equal(writes - 1, c.GetInt("shared"));
        // The stores that were open during the race must agree with the newly opened one,
        // whichever of them wrote last.
        Assert.Equal(c.GetInt("shared"), a.GetInt("shared"));
        Assert.Equal(c.GetInt("a5"), b.GetInt("a5"));
    }

    [Fact]
    public void A_closed_store_refuses_use_and_a_memory_store_keeps_nothing_on_disk()
    {
        // Declared without using because the test needs the store closed while the variable can
        // still be called.
        KeyValueStore s = KeyValueStore.Open(DbPath);
        s.Dispose();
        Assert.Throws<ObjectDisposedException>(() => s.GetInt("x"));
        Assert.Throws<ObjectDisposedException>(() => s.SetInt("x", 1));

        using KeyValueStore m = KeyValueStore.InMemory();
        m.SetInt("x", 4);
        m.SetFloat("f", 1.5f);
        Assert.Equal(4, m.GetInt("x"));
        // The memory store keeps the same type rule as the file store: a float read as an int
        // gives the default.
        Assert.Equal(0, m.GetInt("f"));
        Assert.Null(m.FilePath);
    }
}
