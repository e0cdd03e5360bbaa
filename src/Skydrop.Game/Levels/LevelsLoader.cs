/*
 * Turns levels JSON into a checked LevelSet or throws a LevelDataException. Parse walks from the
 * root through modes and levels; for each level ReadLevel fills a LevelData, ReadSpawns adds what
 * is placed in the world, and CheckWinnable then compares targets with those spawns. Fields are
 * read through Ctx, which pairs one JSON object with the place it came from, so that errors can
 * name it. Shipped keeps the embedded set after its first load, while Parse keeps no state between
 * calls.
 */
using System.IO;
using System.Text.Json;

namespace Skydrop.Game.Levels;

/// <summary>A levels file that cannot be used; the message names the level and the field.</summary>
public sealed class LevelDataException : Exception
{
    public LevelDataException(string message) : base(message) { }
    public LevelDataException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>
/// Reads levels.json: every level of the four modes with its targets, texts, rewards, hit values and spawns.
/// Unknown fields, wrong types, out-of-range values and levels that could never be won are refused with an
/// error that names the level and the field.
/// </summary>
public static class LevelsLoader
{
    /// <summary>
    /// Must equal the name under which levels.json is embedded in the assembly, or LoadEmbedded
    /// throws.
    /// </summary>
    public const string ResourceName = "Skydrop.Game.Levels.levels.json";

    /// <summary>
    /// Null until a load succeeds; a load that throws leaves it null, so the next access tries
    /// again. Callers of Shipped share this one mutable set, so a change to a level is seen by the
    /// others.
    /// </summary>
    static LevelSet? shipped;

    /// <summary>The levels shipped inside the game (read once; the file is part of the build).</summary>
    public static LevelSet Shipped => shipped ??= LoadEmbedded();

    /// <summary>
    /// Reads and parses anew on each call and returns a separate set; use Shipped for the shared
    /// one.
    /// </summary>
    public static LevelSet LoadEmbedded()
    {
        using Stream? s = typeof(LevelsLoader).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new LevelDataException($"levels.json is missing from the game build (resource {ResourceName})");
        using var reader = new StreamReader(s);
        return Parse(reader.ReadToEnd(), "levels.json");
    }

    /// <summary>
    /// The source text only starts error messages. Modes may come in any order, because the "mode"
    /// number picks the slot, but each of 0 to 3 must appear exactly once.
    /// </summary>
    public static LevelSet Parse(string json, string source = "levels.json")
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new LevelDataException($"{source}: not valid JSON (line {ex.LineNumber + 1}, byte {ex.BytePositionInLine + 1}): {ex.Message}", ex);
        }
        // The document can be disposed at the end because the level data holds only copied
        // strings, numbers and vectors, no JsonElement.
        using (doc)
        {
            var set = new LevelSet();
            var root = new Ctx(source, doc.RootElement);
            root.Only("modes");
            JsonElement modes = root.Req("modes", JsonValueKind.Array);
            var seen = new bool[4];
            int mi = 0;
            foreach (JsonElement m in modes.EnumerateArray())
            {
                // Until the mode number has been read, errors can only give the position in the
                // list. The two may differ: modes[2] can hold mode 0.
                var mc = new Ctx($"{source}: modes[{mi}]", m);
                mc.Only("mode", "levels");
                // The null default makes the field required, and the range 0 to 3 keeps the
                // indexing of seen and set within bounds.
                int mode = mc.Int("mode", 0, 3, null);
                if (seen[mode]) throw new LevelDataException($"{source}: mode {mode} is listed twice");
                seen[mode] = true;
                int li = 0;
                foreach (JsonElement l in mc.Req("levels", JsonValueKind.Array).EnumerateArray())
                {
                    // A level's index is its position in the list, so reordering levels in the
                    // file renumbers them.
                    set[mode].Add(ReadLevel(source, mode, li, l));
                    li++;
                }
                if (li == 0) throw new LevelDataException($"{source}: mode {mode} has no levels");
                mi++;
            }
            // Duplicates were refused above, so a slot still false here means the mode was never
            // listed.
            for (int i = 0; i < 4; i++)
                if (!seen[i]) throw new LevelDataException($"{source}: mode {i} is missing");
            return set;
        }
    }

    /// <summary>
    /// The names Only accepts for a level. A new field must be added here as well as read in
    /// ReadLevel, or files that use it are refused.
    /// </summary>
    static readonly string[] LevelFields =
    {
        "name", "mission", "zombieText", "targets", "levelCompleteReward", "enemyKillReward", "hitValues",
        "carTutorial", "playerStart", "destination", "spawns",
    };
    /// <summary>
    /// A new target needs its name here, a read in ReadLevel, and a term in both AllZero and Sum of
    /// LevelTargets.
    /// </summary>
    static readonly string[] TargetFields =
    {
        "enemiesToKill", "killPrisoner", "killPoliceWithGun", "killZombies", "killJacketMan", "killRockstar",
        "destroyCars", "destroyMotorBike", "snatchCar", "snatchBike", "collectCoins",
    };

    static LevelData ReadLevel(string source, int mode, int index, JsonElement e)
    {
        var d = new LevelData { mode = mode, index = index };
        // The name is peeked at before any checking so that even an unknown-field error can quote
        // it. A missing or non-string name becomes "" here and gets its own error from Str below.
        // The object test comes first because TryGetProperty throws on other kinds; the Ctx
        // constructor then reports that case readably.
        string nameForErrors = e.ValueKind == JsonValueKind.Object && e.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String
            ? n.GetString()! : "";
        var c = new Ctx($"{source}: mode {mode} level {index} (\"{nameForErrors}\")", e);
        c.Only(LevelFields);
        // A null default means required, so a level needs a name, while mission and zombieText may
        // be left out or empty.
        d.name = c.Str("name", null, allowEmpty: false);
        d.mission = c.Str("mission", "", allowEmpty: true);
        d.zombieText = c.Str("zombieText", "", allowEmpty: true);
        // The default applies only when the field is absent; an explicit 0 is accepted and gives
        // no reward. It repeats the initial value in LevelData, so change both together.
        d.levelCompleteReward = c.Int("levelCompleteReward", 0, 1_000_000, 1000);
        d.enemyKillReward = c.Int("enemyKillReward", 0, 1_000_000, 200);
        d.carTutorial = c.Bool("carTutorial", false);
        // Both positions are required in each level, also when carTutorial is false.
        d.playerStart = c.Vec("playerStart", null);
        d.destination = c.Vec("destination", null);

        // The targets object is required, yet each target inside defaults to 0, so an empty {}
        // gets as far as the AllZero check and is refused there.
        JsonElement t = c.Req("targets", JsonValueKind.Object);
        var tc = c.Child("targets", t);
        tc.Only(TargetFields);
        LevelTargets g = d.targets;
        g.enemiesToKill = tc.Int("enemiesToKill", 0, 10000, 0);
        g.killPrisoner = tc.Int("killPrisoner", 0, 10000, 0);
        g.killPoliceWithGun = tc.Int("killPoliceWithGun", 0, 10000, 0);
        g.killZombies = tc.Int("killZombies", 0, 10000, 0);
        g.killJacketMan = tc.Int("killJacketMan", 0, 10000, 0);
        g.killRockstar = tc.Int("killRockstar", 0, 10000, 0);
        g.destroyCars = tc.Int("destroyCars", 0, 10000, 0);
        g.destroyMotorBike = tc.Int("destroyMotorBike", 0, 10000, 0);
        g.snatchCar = tc.Int("snatchCar", 0, 10000, 0);
        g.snatchBike = tc.Int("snatchBike", 0, 10000, 0);
        g.collectCoins = tc.Int("collectCoins", 0, 10000, 0);
        if (g.AllZero)
            throw new LevelDataException($"{c.where}: field 'targets' has every target at 0; such a level would be won on its first physics step");

        // Without this section the four hit values stay 0, the same as a section that names none
        // of them.
        if (c.Has("hitValues"))
        {
            var hc = c.Child("hitValues", c.Req("hitValues", JsonValueKind.Object));
            hc.Only("bossLaser", "bossSpecialPower", "childZombieLaser", "childZombieSpecialPower");
            d.hitValueForBossLaser = hc.Float("bossLaser", 0f, 1f, 0f);
            d.hitValueForBossSpecialPower = hc.Float("bossSpecialPower", 0f, 1f, 0f);
            d.hitValueForChildZombieLaser = hc.Float("childZombieLaser", 0f, 1f, 0f);
            d.hitValueForChildZombieSpecialPower = hc.Float("childZombieSpecialPower", 0f, 1f, 0f);
        }

        // Spawns must be read before CheckWinnable, which counts them. A level without this
        // section keeps empty lists and no boss, so any enemiesToKill or collectCoins above 0 is
        // then refused.
        if (c.Has("spawns")) ReadSpawns(c.Child("spawns", c.Req("spawns", JsonValueKind.Object)), d.spawns);
        CheckWinnable(c, d);
        return d;
    }

    /// <summary>
    /// Fills s in place. Each section is optional, and one left out keeps its empty list or null
    /// boss.
    /// </summary>
    static void ReadSpawns(Ctx c, LevelSpawnData s)
    {
        c.Only("walkers", "mascots", "boss", "zombieGroups", "coinBags", "checkpoints");
        // Counts entries for error paths and is set back to 0 before each later list. The third
        // walker is reported as 'spawns.walkers[2]', and a bad count in it as
        // 'spawns.walkers[2].count'.
        int i = 0;
        if (c.Has("walkers"))
            foreach (JsonElement w in c.Req("walkers", JsonValueKind.Array).EnumerateArray())
            {
                var wc = c.Child($"walkers[{i++}]", w);
                wc.Only("kind", "count", "at", "radius", "fighter");
                s.walkers.Add(new WalkerSpawn
                {
                    kind = wc.Enum<WalkerKind>("kind"),
                    count = wc.Int("count", 1, 200, 1),
                    at = wc.Vec("at", null),
                    radius = wc.Float("radius", 0f, 500f, 8f),
                    fighter = wc.Bool("fighter", false),
                });
            }
        i = 0;
        if (c.Has("mascots"))
            foreach (JsonElement m in c.Req("mascots", JsonValueKind.Array).EnumerateArray())
            {
                var mc = c.Child($"mascots[{i++}]", m);
                mc.Only("kind", "at");
                s.mascots.Add(new MascotSpawn { kind = mc.Enum<MascotKind>("kind"), at = mc.Vec("at", null) });
            }
        // An explicit null boss counts as no boss. The list sections have no such exception: null
        // there fails in Req.
        if (c.Has("boss") && c.Get("boss").ValueKind != JsonValueKind.Null)
        {
            var bc = c.Child("boss", c.Req("boss", JsonValueKind.Object));
            bc.Only("name", "at");
            s.boss = new BossSpawn { name = bc.Str("name", "Boss", allowEmpty: false), at = bc.Vec("at", null) };
        }
        i = 0;
        if (c.Has("zombieGroups"))
            foreach (JsonElement z in c.Req("zombieGroups", JsonValueKind.Array).EnumerateArray())
            {
                var zc = c.Child($"zombieGroups[{i++}]", z);
                // Only "at" is required: {"at": [0, 0, 0]} gives 20 zombies in all, 3 at once,
                // within radius 10. The defaults repeat those of ZombieGroupSpawn, and the values
                // passed here win.
                zc.Only("at", "radius", "count", "atOnce", "interval", "initialWait");
                s.zombieGroups.Add(new ZombieGroupSpawn
                {
                    at = zc.Vec("at", null),
                    radius = zc.Float("radius", 0f, 500f, 10f),
                    count = zc.Int("count", 1, 1000, 20),
                    atOnce = zc.Int("atOnce", 1, 50, 3),
                    interval = zc.Float("interval", 0f, 600f, 30f),
                    initialWait = zc.Float("initialWait", 0f, 600f, 5f),
                });
            }
        i = 0;
        // Entries are bare [x, y, z] arrays, not objects, so they cannot get a Ctx of their own;
        // the path for errors is put together by hand instead.
        if (c.Has("coinBags"))
            foreach (JsonElement b in c.Req("coinBags", JsonValueKind.Array).EnumerateArray())
                s.coinBags.Add(Ctx.ReadVec(b, $"{c.where}: field '{c.Path("coinBags")}[{i++}]'"));
        i = 0;
        // File order is kept, and it is the order of the route.
        if (c.Has("checkpoints"))
            foreach (JsonElement p in c.Req("checkpoints", JsonValueKind.Array).EnumerateArray())
                s.checkpoints.Add(Ctx.ReadVec(p, $"{c.where}: field '{c.Path("checkpoints")}[{i++}]'"));
    }

    /// <summary>Refuses targets that what the level places can never meet.</summary>
    static void CheckWinnable(Ctx c, LevelData d)
    {
        // Compares two targets with the spawns: enemiesToKill and collectCoins. Walkers do not
        // count toward enemiesToKill, and the other targets pass through without a comparison.
        LevelSpawnData s = d.spawns;
        int bosses = s.mascots.Count + (s.boss != null ? 1 : 0);
        int zombieBudget = 0;
        // Adds each group's whole count, not how many may be alive at once. With a boss, two
        // mascots and one group of 20, a target of 23 passes and 24 is refused.
        foreach (ZombieGroupSpawn z in s.zombieGroups) zombieBudget += z.count;
        if (d.targets.enemiesToKill > bosses + zombieBudget)
            throw new LevelDataException($"{c.where}: field 'targets.enemiesToKill' asks for {d.targets.enemiesToKill} but the level places only {bosses} mascots and bosses and {zombieBudget} child zombies");
        // Each bag counts as one: five bags allow a target of up to 5.
        if (d.targets.collectCoins > s.coinBags.Count)
            throw new LevelDataException($"{c.where}: field 'targets.collectCoins' asks for {d.targets.collectCoins} but 'spawns.coinBags' places {s.coinBags.Count}");
    }

    /// <summary>A JSON object being read, with the text that error messages start with.</summary>
    readonly struct Ctx
    {
        /// <summary>
        /// Names the source and level; children made by Child keep it unchanged.
        /// </summary>
        public readonly string where;
        /// <summary>
        /// Dotted path from the level to this object, empty at the top and otherwise ending in a
        /// dot, as in "spawns.boss.".
        /// </summary>
        readonly string prefix;
        readonly JsonElement e;

        /// <summary>
        /// Refuses anything but an object at once, because the property lookups in the other
        /// members throw a plain InvalidOperationException on other kinds. An empty prefix means
        /// there is no field to name, so the message gives only the place.
        /// </summary>
        public Ctx(string where, JsonElement e, string prefix = "")
        {
            this.where = where; this.e = e; this.prefix = prefix;
            if (e.ValueKind != JsonValueKind.Object)
                throw new LevelDataException(prefix.Length == 0 ? $"{where}: expected an object, found {Kind(e)}" : $"{where}: field '{prefix.TrimEnd('.')}' must be an object, found {Kind(e)}");
        }

        /// <summary>
        /// Extends the path by one step: Child("boss", ...) on a context with prefix "spawns." gets
        /// the prefix "spawns.boss.".
        /// </summary>
        public Ctx Child(string field, JsonElement child) => new(where, child, Path(field) + ".");
        public string Path(string field) => prefix + field;
        /// <summary>
        /// True for a field given as null too; it tests presence, not value.
        /// </summary>
        public bool Has(string field) => e.TryGetProperty(field, out _);
        public JsonElement Get(string field) => e.GetProperty(field);

        string Field(string field) => $"{where}: field '{Path(field)}'";

        /// <summary>
        /// The match is exact and case-sensitive, so a misspelt optional field such as "Count"
        /// raises an error instead of silently leaving the default in force.
        /// </summary>
        public void Only(params string[] allowed)
        {
            foreach (JsonProperty p in e.EnumerateObject())
                if (Array.IndexOf(allowed, p.Name) < 0)
                    throw new LevelDataException($"{Field(p.Name)} is not known (known fields: {string.Join(", ", allowed)})");
        }

        /// <summary>
        /// The kind must match exactly, so null is refused. Booleans go through Bool instead, since
        /// true and false are two separate kinds.
        /// </summary>
        public JsonElement Req(string field, JsonValueKind kind)
        {
            if (!e.TryGetProperty(field, out JsonElement v)) throw new LevelDataException($"{Field(field)} is missing");
            if (v.ValueKind != kind) throw new LevelDataException($"{Field(field)} must be {Describe(kind)}, found {Kind(v)}");
            return v;
        }

        /// <summary>
        /// Both bounds are inclusive. The default serves only an absent field, a null default makes
        /// the field required, and a field present as null is an error.
        /// </summary>
        public int Int(string field, int min, int max, int? dflt)
        {
            if (!e.TryGetProperty(field, out JsonElement v))
                return dflt ?? throw new LevelDataException($"{Field(field)} is missing");
            // The kind is tested first because TryGetInt32 throws on non-numbers. It returns false
            // for fractions and for values beyond 32 bits, so 2.5 and 3000000000 both end here.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
                throw new LevelDataException($"{Field(field)} must be a whole number, found {Kind(v)} {v.GetRawText()}");
            if (i < min || i > max) throw new LevelDataException($"{Field(field)} must be from {min} to {max}, not {i}");
            return i;
        }

        public float Float(string field, float min, float max, float? dflt)
        {
            if (!e.TryGetProperty(field, out JsonElement v))
                return dflt ?? throw new LevelDataException($"{Field(field)} is missing");
            if (v.ValueKind != JsonValueKind.Number) throw new LevelDataException($"{Field(field)} must be a number, found {Kind(v)}");
            float f = (float)v.GetDouble();
            // A number such as 1e300 becomes infinity as a float, which IsFinite catches. The
            // range is tested on the rounded float, while the message shows the text as written.
            if (!float.IsFinite(f) || f < min || f > max) throw new LevelDataException($"{Field(field)} must be from {min} to {max}, not {v.GetRawText()}");
            return f;
        }

        public bool Bool(string field, bool dflt)
        {
            if (!e.TryGetProperty(field, out JsonElement v)) return dflt;
            if (v.ValueKind != JsonValueKind.True && v.ValueKind != JsonValueKind.False)
                throw new LevelDataException($"{Field(field)} must be true or false, found {Kind(v)}");
            return v.GetBoolean();
        }

        public string Str(string field, string? dflt, bool allowEmpty)
        {
            if (!e.TryGetProperty(field, out JsonElement v))
                return dflt ?? throw new LevelDataException($"{Field(field)} is missing");
            if (v.ValueKind != JsonValueKind.String) throw new LevelDataException($"{Field(field)} must be a string, found {Kind(v)}");
            string s = v.GetString()!;
            // Trimming serves only this test: a string of spaces is refused, but " A " is returned
            // with its spaces.
            if (!allowEmpty && s.Trim().Length == 0) throw new LevelDataException($"{Field(field)} must not be empty");
            return s;
        }

        public T Enum<T>(string field) where T : struct, System.Enum
        {
            string s = Str(field, null, allowEmpty: false);
            // Compares names instead of using Enum.Parse, which would also accept numbers such as
            // "3". Case matters, so "zombie" is accepted and "Zombie" is not, and renaming an enum
            // member changes what the file must contain.
            foreach (T value in System.Enum.GetValues<T>())
                if (value.ToString() == s) return value;
            throw new LevelDataException($"{Field(field)} must be one of {string.Join(", ", System.Enum.GetNames<T>())}, not \"{s}\"");
        }

        public Vector3 Vec(string field, Vector3? dflt)
        {
            if (!e.TryGetProperty(field, out JsonElement v))
                return dflt ?? throw new LevelDataException($"{Field(field)} is missing");
            return ReadVec(v, Field(field));
        }

        /// <summary>
        /// Takes the ready-made error text instead of a field name, so it serves named fields and
        /// list entries alike.
        /// </summary>
        public static Vector3 ReadVec(JsonElement v, string what)
        {
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
                throw new LevelDataException($"{what} must be a position [x, y, z], found {v.GetRawText()}");
            // Three slots suffice because the length was checked above, so i cannot run past the
            // span.
            Span<float> xyz = stackalloc float[3];
            int i = 0;
            foreach (JsonElement n in v.EnumerateArray())
            {
                if (n.ValueKind != JsonValueKind.Number) throw new LevelDataException($"{what} must be a position [x, y, z] of numbers, found {v.GetRawText()}");
                float f = (float)n.GetDouble();
                // Accepts -100000 to 100000, both ends included.
                if (!float.IsFinite(f) || MathF.Abs(f) > 100000f) throw new LevelDataException($"{what} has an out-of-range coordinate {n.GetRawText()}");
                xyz[i++] = f;
            }
            return new Vector3(xyz[0], xyz[1], xyz[2]);
        }

        /// <summary>
        /// Words for the kind that was expected; Kind below gives those for the value found.
        /// </summary>
        static string Describe(JsonValueKind k) => k switch
        {
            JsonValueKind.Array => "a list",
            JsonValueKind.Object => "an object",
            JsonValueKind.String => "a string",
            JsonValueKind.Number => "a number",
            _ => k.ToString().ToLowerInvariant(),
        };
        /// <summary>
        /// Both boolean kinds read as "a bool", so the message does not depend on which one the
        /// file held.
        /// </summary>
        static string Kind(JsonElement v) => v.ValueKind switch
        {
            JsonValueKind.Array => "a list",
            JsonValueKind.Object => "an object",
            JsonValueKind.String => "a string",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "a bool",
            JsonValueKind.Null => "null",
            _ => v.ValueKind.ToString(),
        };
    }
}
