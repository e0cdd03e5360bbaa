/*
 * Maps the name of each sound to its kind, its playing time and the function that synthesizes it.
 * The Items table is the single list; ByName indexes it once when the class is first used, and
 * TryGet and Synthesize look names up there. Nothing is rendered until Synthesize calls an item's
 * make, and the result is not cached here, so each call repeats the work. The listed times are
 * written by hand and have to agree with the recipes.
 */
using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

/// <summary>How an item plays: once (several may overlap), as a loop until stopped, or as the one music track.</summary>
public enum SoundKind { Effect, Loop, Music }

/// <summary>
/// The game's sound items, every one synthesized in code: 16-bit mono at <see cref="SampleRate"/>. Effects are
/// short; loops and music repeat seamlessly from their last sample to their first.
/// </summary>
internal static class SoundBank
{
    public const int SampleRate = Synth.Rate;

    /// <summary>
    /// An immutable table row. Holding make as a delegate lets the name, kind and time be read
    /// without synthesizing the sound.
    /// </summary>
    internal sealed class Item
    {
        public readonly string name;
        public readonly SoundKind kind;
        /// <summary>
        /// For a loop this is the length after the crossfade and not that of the recipe's buffer:
        /// AirSound renders 4.5 s, gives 0.5 s to the join and is listed as 4.0. Music is beats *
        /// 60 / tempo, so Missions is 32 * 60 / 140, about 13.7 s.
        /// </summary>
        public readonly double seconds; // how long one play lasts (loops and music: one turn of the loop)
        public readonly Func<short[]> make;
        public Item(string name, SoundKind kind, double seconds, Func<short[]> make)
        {
            this.name = name; this.kind = kind; this.seconds = seconds; this.make = make;
        }
    }

    /// <summary>
    /// Names are the lookup keys, so renaming one breaks callers that ask for it. The kind decides,
    /// not the name: FireLoop is an Effect that fades out by itself. The engine rows use lambdas
    /// only to pass arguments, and they still run on demand. Keep this field above ByName, because
    /// static initializers run in textual order and Index reads it.
    /// </summary>
    static readonly Item[] Items =
    {
        new("ButtonClick", SoundKind.Effect, 0.07, SoundRecipes.ButtonClick),
        new("PopUps", SoundKind.Effect, 0.34, SoundRecipes.PopUps),
        new("AirSound", SoundKind.Loop, 4.0, SoundRecipes.AirSound),
        new("AbilitySound", SoundKind.Loop, 2.1, SoundRecipes.AbilitySound),
        new("LandingSound", SoundKind.Effect, 0.6, SoundRecipes.LandingSound),
        new("PlayerJump", SoundKind.Effect, 0.3, SoundRecipes.PlayerJump),
        new("RopeThrow", SoundKind.Effect, 0.34, SoundRecipes.RopeThrow),
        new("KickSound", SoundKind.Effect, 0.3, SoundRecipes.KickSound),
        new("Special_1", SoundKind.Effect, 1.25, SoundRecipes.Special1),
        new("Special_2", SoundKind.Effect, 1.4, SoundRecipes.Special2),
        new("Special_3", SoundKind.Effect, 1.0, SoundRecipes.Special3),
        new("Special_4", SoundKind.Effect, 1.3, SoundRecipes.Special4),
        new("PlayerKnockDownVoice", SoundKind.Effect, 0.45, SoundRecipes.PlayerKnockDownVoice),
        new("BossEnemyKnockDownVoice", SoundKind.Effect, 1.2, SoundRecipes.BossEnemyKnockDownVoice),
        new("BulletHit", SoundKind.Effect, 0.25, SoundRecipes.BulletHit),
        new("FireLoop", SoundKind.Effect, 2.6, SoundRecipes.FireLoop),
        new("GunShot", SoundKind.Effect, 0.5, SoundRecipes.GunShot),
        new("HandPointer", SoundKind.Effect, 0.32, SoundRecipes.HandPointer),
        new("CoinCollection", SoundKind.Effect, 0.36, SoundRecipes.CoinCollection),
        new("Aligator", SoundKind.Effect, 1.6, SoundRecipes.Aligator),
        new("TipsyFox", SoundKind.Effect, 1.25, SoundRecipes.TipsyFox),
        new("CreepyDoll", SoundKind.Effect, 2.4, SoundRecipes.CreepyDoll),
        new("DiedBunny", SoundKind.Effect, 1.1, SoundRecipes.DiedBunny),
        new("HorrorJocker", SoundKind.Effect, 1.9, SoundRecipes.HorrorJocker),
        new("EngineIdle", SoundKind.Loop, 1.2, () => VehicleSoundRecipes.Engine(28, 441)),
        new("EngineLow", SoundKind.Loop, 1.2, () => VehicleSoundRecipes.Engine(46, 442)),
        new("EngineMid", SoundKind.Loop, 1.2, () => VehicleSoundRecipes.Engine(72, 443)),
        new("EngineHigh", SoundKind.Loop, 1.2, () => VehicleSoundRecipes.Engine(110, 444)),
        new("TyreSqueal", SoundKind.Loop, 1.2, VehicleSoundRecipes.TyreSqueal),
        new("CarHorn", SoundKind.Effect, 0.6, VehicleSoundRecipes.Horn),
        new("CarDoorOpen", SoundKind.Effect, 0.35, VehicleSoundRecipes.DoorOpen),
        new("CarDoorClose", SoundKind.Effect, 0.35, VehicleSoundRecipes.DoorClose),
        new("CarCrash", SoundKind.Effect, 0.9, VehicleSoundRecipes.Crash),
        new("VehicleExplosion", SoundKind.Effect, 2.2, VehicleSoundRecipes.Explosion),
        new("BackgroundMusicForMainMenu", SoundKind.Music, 16.0, MusicRecipes.MainMenu),
        new("BackgroundMusicForZarnMode", SoundKind.Music, 12.0, MusicRecipes.FreeRoam),
        new("BackgroundMusicForMissionMode", SoundKind.Music, 32 * 60.0 / 140, MusicRecipes.Missions),
        new("BackgroundMusicForBossMode", SoundKind.Music, 32 * 60.0 / 128, MusicRecipes.Boss),
        new("BackgroundMusicForZombieMode", SoundKind.Music, 16 * 60.0 / 66, MusicRecipes.Zombies),
    };

    /// <summary>
    /// Built once and only read afterwards.
    /// </summary>
    static readonly Dictionary<string, Item> ByName = Index();

    static Dictionary<string, Item> Index()
    {
        // Ordinal comparison makes names case-sensitive: "gunshot" does not find GunShot.
        var d = new Dictionary<string, Item>(StringComparer.Ordinal);
        // Add throws on a duplicate name, so a repeated row fails as soon as the class is
        // initialized instead of hiding the earlier one.
        foreach (Item i in Items) d.Add(i.name, i);
        return d;
    }

    public static IEnumerable<string> Names
    {
        // Yields names lazily in table order; Synthesize joins them into its error message for an
        // unknown name.
        get { foreach (Item i in Items) yield return i.name; }
    }

    public static int Count => Items.Length;

    /// <summary>
    /// On an unknown name this returns false and item is null despite its non-nullable type, so
    /// check the result first. A null name throws, as the dictionary does not accept null keys.
    /// Synthesize turns a false result into an ArgumentException.
    /// </summary>
    public static bool TryGet(string name, out Item item) => ByName.TryGetValue(name, out item!);

    /// <summary>The samples of one item (built fresh each call: callers keep what they need).</summary>
    public static short[] Synthesize(string name)
        => TryGet(name, out Item i) ? i.make() : throw new ArgumentException($"'{name}' is not a sound item (known: {string.Join(", ", Names)})", nameof(name));
}
