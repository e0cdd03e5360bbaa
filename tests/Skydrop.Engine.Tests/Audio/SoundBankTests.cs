/*
 * Checks the sound bank's catalogue of names and kinds, and the 16-bit samples it synthesizes for
 * them. The tests of length, loudness, likeness, looping and fading all read one lazily built
 * dictionary, so the first of them to run pays for synthesizing every item. The kind decides which
 * ending rule applies: effects must fade out, while loops and music must join their end to their
 * start. Test code must not change the shared arrays, as the other tests read the same ones.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Xunit;

namespace Skydrop.Engine.Tests.Audio;

public sealed class SoundBankTests
{
    /// <summary>
    /// The list decides the expected kind, whatever the name suggests: FireLoop is an Effect, so it
    /// must fade out and is exempt from the seam check.
    /// </summary>
    static readonly string[] Effects =
    {
        "ButtonClick", "PopUps", "LandingSound", "PlayerJump", "RopeThrow", "KickSound",
        "Special_1", "Special_2", "Special_3", "Special_4", "PlayerKnockDownVoice", "BossEnemyKnockDownVoice",
        "BulletHit", "FireLoop", "GunShot", "HandPointer", "CoinCollection",
        "Aligator", "TipsyFox", "CreepyDoll", "DiedBunny", "HorrorJocker",
        "CarHorn", "CarDoorOpen", "CarDoorClose", "CarCrash", "VehicleExplosion",
    };
    static readonly string[] VehicleLoops = { "EngineIdle", "EngineLow", "EngineMid", "EngineHigh", "TyreSqueal" };
    static readonly string[] Music =
    {
        "BackgroundMusicForMainMenu", "BackgroundMusicForZarnMode", "BackgroundMusicForMissionMode",
        "BackgroundMusicForBossMode", "BackgroundMusicForZombieMode",
    };

    // made once for the whole class: building the bank is the slow part
    static readonly Lazy<Dictionary<string, short[]>> Made = new(() => SoundBank.Names.ToDictionary(n => n, SoundBank.Synthesize));

    [Fact]
    public void The_bank_holds_every_item_the_game_names_with_its_kind()
    {
        // Both sides are sorted the same way, so order in the bank is free, but a missing, extra
        // or doubled name fails.
        var expected = Effects.Concat(Music).Concat(VehicleLoops).Append("AirSound").Append("AbilitySound").OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(expected, SoundBank.Names.OrderBy(n => n, StringComparer.Ordinal));
        foreach (string e in Effects) { Assert.True(SoundBank.TryGet(e, out var i)); Assert.Equal(SoundKind.Effect, i.kind); }
        foreach (string m in Music) { Assert.True(SoundBank.TryGet(m, out var i)); Assert.Equal(SoundKind.Music, i.kind); }
        Assert.True(SoundBank.TryGet("AirSound", out var air));
        Assert.Equal(SoundKind.Loop, air.kind);
        Assert.True(SoundBank.TryGet("AbilitySound", out var hum));
        Assert.Equal(SoundKind.Loop, hum.kind);
        foreach (string l in VehicleLoops) { Assert.True(SoundBank.TryGet(l, out var i)); Assert.Equal(SoundKind.Loop, i.kind); }
        Assert.Throws<ArgumentException>(() => SoundBank.Synthesize("NoSuchSound"));
    }

    [Fact]
    public void Every_item_is_audible_unclipped_and_as_long_as_it_says()
    {
        foreach (var (name, pcm) in Made.Value)
        {
            SoundBank.TryGet(name, out var item);
            // Allows one percent either way plus one sample for rounding: an item due 1000 samples
            // may have about 990 to 1011.
            Assert.InRange(pcm.Length, (int)(item.seconds * SoundBank.SampleRate * 0.99), (int)(item.seconds * SoundBank.SampleRate * 1.01) + 1);
            // Widened to int first, because Math.Abs on the short value -32768 throws an overflow
            // exception.
            int peak = pcm.Max(s => Math.Abs((int)s));
            Assert.True(peak > 32767 * 0.3, $"{name} is nearly silent (peak {peak})");
            int pinned = pcm.Count(s => Math.Abs((int)s) >= 32767);
            Assert.True(pinned <= 2, $"{name} clips on {pinned} samples");
            if (item.kind == SoundKind.Music) Assert.InRange(item.seconds, 8, 16.5);
        }
    }

    [Fact]
    public void No_two_items_sound_alike()
    {
        var names = Made.Value.Keys.ToArray();
        // The inner index starts after the outer one, so each pair is compared once and no item
        // with itself.
        for (int a = 0; a < names.Length; a++)
            for (int b = a + 1; b < names.Length; b++)
            {
                double r = Correlation(Made.Value[names[a]], Made.Value[names[b]]);
                // The absolute value makes an upside-down copy, which correlates at -1, fail as
                // well.
                Assert.True(Math.Abs(r) < 0.5, $"{names[a]} and {names[b]} correlate at {r:0.00}");
            }
    }

    /// <summary>
    /// Compares a fresh synthesis with the cached one, so noise in the item must come from a
    /// repeatable source.
    /// </summary>
    [Fact]
    public void Building_an_item_twice_gives_the_same_samples()
        => Assert.Equal(Made.Value["Special_3"], SoundBank.Synthesize("Special_3"));

    [Fact]
    public void Loops_and_music_join_their_end_to_their_start()
    {
        foreach (var (name, pcm) in Made.Value)
        {
            SoundBank.TryGet(name, out var item);
            if (item.kind == SoundKind.Effect) continue;
            // Collects the jumps between neighbouring samples and takes the 99th percentile as the
            // normal step. With 1001 samples there are 1000 steps, and steps[990] leaves nine
            // above it. The jump from last sample to first must not exceed that, or the loop could
            // click.
            var steps = new int[pcm.Length - 1];
            for (int i = 0; i < steps.Length; i++) steps[i] = Math.Abs(pcm[i + 1] - pcm[i]);
            Array.Sort(steps);
            int typical = steps[(int)(steps.Length * 0.99)];
            int seam = Math.Abs(pcm[0] - pcm[^1]);
            Assert.True(seam <= typical, $"{name} jumps by {seam} where it loops (99% of steps are within {typical})");
        }
    }

    [Fact]
    public void One_shot_effects_fade_to_silence_by_their_end()
    {
        foreach (var (name, pcm) in Made.Value)
        {
            SoundBank.TryGet(name, out var item);
            if (item.kind != SoundKind.Effect) continue;
            // The loudest of the last 64 samples must stay below about 1638, five percent of full
            // scale.
            int tail = pcm.Skip(pcm.Length - 64).Max(s => Math.Abs((int)s));
            Assert.True(tail < 32767 * 0.05, $"{name} is cut off while still loud ({tail})");
        }
    }

    /// <summary>
    /// Pearson correlation over the shorter length, with both clips aligned at their first sample.
    /// For 1, 2, 3 against 2, 4, 6: cov = 28 - 6 * 12 / 3 = 4, vx = 2, vy = 8, and 4 / sqrt(16) =
    /// 1.
    /// </summary>
    static double Correlation(short[] x, short[] y)
    {
        int n = Math.Min(x.Length, y.Length);
        double sx = 0, sy = 0, sxx = 0, syy = 0, sxy = 0;
        for (int i = 0; i < n; i++)
        {
            double a = x[i], b = y[i];
            sx += a; sy += b; sxx += a * a; syy += b * b; sxy += a * b;
        }
        double cov = sxy - sx * sy / n, vx = sxx - sx * sx / n, vy = syy - sy * sy / n;
        // A clip with no variation would divide by zero, so it counts as uncorrelated.
        return vx <= 0 || vy <= 0 ? 0 : cov / Math.Sqrt(vx * vy);
    }
}
