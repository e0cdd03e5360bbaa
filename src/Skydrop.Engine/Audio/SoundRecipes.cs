/*
 * Renders the game's short effects and two of its loops from tones, noise and voices. Each recipe
 * makes a float buffer, has Synth layer parts into it at given times in seconds, may then apply an
 * echo, a filter or soft clipping to the whole, and converts it to 16-bit samples at a chosen
 * peak. SoundBank calls the recipes through its table and lists their lengths, so a changed buffer
 * length must be changed there too. The recipes share no mutable state; noise and jitter come from
 * fixed seeds, which differ between the layers of a recipe so that they do not move in step.
 */
using System;

namespace Skydrop.Engine;

/// <summary>
/// How each sound effect of the bank is made, as a few layered parts. Every recipe is deterministic: it gives
/// the same samples on every machine and every start.
/// </summary>
internal static class SoundRecipes
{
    /// <summary>
    /// The voice tables are flat lists read in groups of three numbers, one group per resonance, so
    /// add or remove whole groups. The vowels have three groups and Growl has two.
    /// </summary>
    static ReadOnlySpan<double> VowelUh => new double[] { 640, 6, 1.0, 1190, 8, 0.5, 2390, 10, 0.25 };
    static ReadOnlySpan<double> VowelAa => new double[] { 700, 5, 1.0, 1100, 6, 0.6, 2600, 8, 0.2 };
    static ReadOnlySpan<double> VowelEe => new double[] { 300, 6, 1.0, 2300, 10, 0.5, 3000, 10, 0.2 };
    static ReadOnlySpan<double> Growl => new double[] { 400, 4, 1.0, 800, 5, 0.5 };

    public static short[] ButtonClick()
    {
        // The second tone lies an octave above the first and fades in less than half the time, so
        // the brightness is gone before the body.
        float[] b = Synth.Buffer(0.07);
        Synth.Noise(b, 0, 0.006, Env.Perc(0.0005, 0.005), 0.6f, 11, SynthFilter.HighPass, 3000, 3000);
        Synth.Tone(b, 0, 0.06, 1800, 1200, Shape.Sine, Env.Perc(0.001, 0.045), 0.8f);
        Synth.Tone(b, 0, 0.03, 3600, 2400, Shape.Sine, Env.Perc(0.0005, 0.02), 0.25f);
        return Synth.ToPcm(b, 0.5f);
    }

    public static short[] PopUps()
    {
        // The rising sweep is still sounding when the steady note and its octave enter at 0.09 s,
        // so the two halves join without a gap.
        float[] b = Synth.Buffer(0.34);
        Synth.Tone(b, 0, 0.14, 420, 980, Shape.Sine, Env.Perc(0.005, 0.12), 0.9f);
        Synth.Tone(b, 0.09, 0.24, 1046.5, 1046.5, Shape.Sine, Env.Perc(0.002, 0.2), 0.5f);
        Synth.Tone(b, 0.09, 0.2, 2093, 2093, Shape.Sine, Env.Perc(0.002, 0.12), 0.15f);
        return Synth.ToPcm(b, 0.6f);
    }

    /// <summary>Wind rushing past while falling: a seamless loop of moving filtered noise.</summary>
    public static short[] AirSound()
    {
        // The loop is 4.0 s long: MakeLoop uses up the last 0.5 s to blend the end into the start.
        // The blend is needed because the slow sines below do not complete whole cycles in that
        // time.
        const double length = 4.5;
        float[] b = Synth.Buffer(length);
        var gust = new Svf();
        var whistle = new Svf();
        var body = new Svf();
        var rng = new NoiseSource(301);
        // The low rumble keeps one cutoff, so it is set once; the other two filters are retuned
        // inside the loop.
        body.Set(180, 0.7, Synth.Rate);
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            // Retuning each 32nd sample is often enough for such slow movement and saves work.
            // Sample 0 passes the test too, so both filters are set before their first use.
            if ((i & 31) == 0)
            {
                gust.Set(520 + 340 * Math.Sin(2 * Math.PI * 0.23 * t) + 190 * Math.Sin(2 * Math.PI * 0.61 * t + 1), 1.4, Synth.Rate);
                whistle.Set(2100 + 400 * Math.Sin(2 * Math.PI * 0.37 * t + 2), 7, Synth.Rate);
            }
            // One noise value feeds all three filters, so they colour the same wind; drawing one
            // for each filter would change the sound.
            float n = rng.Next();
            // Swell moves between 0.5 and 1.0, so the wind never drops out, while the whistle's
            // own level w goes right down to 0.
            float swell = (float)(0.75 + 0.25 * Math.Sin(2 * Math.PI * 0.29 * t + 0.5));
            float w = (float)(0.5 + 0.5 * Math.Sin(2 * Math.PI * 0.17 * t));
            b[i] = swell * (0.9f * gust.Process(n, SynthFilter.BandPass) + 0.7f * body.Process(n, SynthFilter.LowPass))
                 + 0.12f * w * whistle.Process(n, SynthFilter.BandPass);
        }
        return Synth.ToPcm(Synth.MakeLoop(b, 0.5), 0.45f);
    }

    /// <summary>The laser and sprint hum: a buzzing energy tone with a slow shimmer, made to loop.</summary>
    public static short[] AbilitySound()
    {
        // 2.5 s less the 0.4 s blend gives the 2.1 s listed in SoundBank.
        const double length = 2.5;
        float[] b = Synth.Buffer(length);
        var hiss = new Svf();
        var rng = new NoiseSource(733);
        hiss.Set(3200, 3, Synth.Rate);
        double phase = 0, phase2 = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            double f = 220 + 14 * Math.Sin(2 * Math.PI * 2.0 * t);
            // Phase is counted in cycles and summed sample by sample because the pitch wobbles
            // between 206 and 234 Hz; multiplying the current pitch by the time would bend it
            // wrongly.
            phase += f / Synth.Rate;
            // Slightly more than an octave up: the extra 0.01 is about 2.2 Hz at 220, which makes
            // the square beat against the saw.
            phase2 += (f * 2.01) / Synth.Rate;
            float shimmer = (float)(0.7 + 0.3 * Math.Sin(2 * Math.PI * 6.0 * t));
            b[i] = shimmer * (0.55f * Synth.Wave(Shape.Saw, phase) + 0.3f * Synth.Wave(Shape.Square, phase2))
                 + 0.25f * hiss.Process(rng.Next(), SynthFilter.BandPass);
        }
        // Filter before MakeLoop, so that the filter's start-up is not placed on the finished
        // seam.
        Synth.LowPass(b, 2400);
        return Synth.ToPcm(Synth.MakeLoop(b, 0.4), 0.35f);
    }

    public static short[] LandingSound()
    {
        // A falling thump and darkening noise carry the impact; the two quiet high ticks at 0.12
        // and 0.21 s are debris settling after it.
        float[] b = Synth.Buffer(0.6);
        Synth.Tone(b, 0, 0.45, 130, 38, Shape.Sine, Env.Perc(0.002, 0.4), 1.0f);
        Synth.Noise(b, 0, 0.35, Env.Perc(0.001, 0.25), 0.8f, 41, SynthFilter.LowPass, 900, 200);
        Synth.Noise(b, 0.005, 0.15, Env.Perc(0.003, 0.12), 0.25f, 42, SynthFilter.BandPass, 2500, 2500, 1.2);
        Synth.Noise(b, 0.12, 0.05, Env.Perc(0.001, 0.04), 0.2f, 43, SynthFilter.HighPass, 1800, 1800);
        Synth.Noise(b, 0.21, 0.05, Env.Perc(0.001, 0.04), 0.14f, 44, SynthFilter.HighPass, 2200, 2200);
        Synth.SoftClip(b, 1.5f);
        return Synth.ToPcm(b, 0.9f);
    }

    public static short[] PlayerJump()
    {
        // Sine and triangle rise together an octave apart, and the noise band sweeps upward with
        // them to add air.
        float[] b = Synth.Buffer(0.3);
        Synth.Tone(b, 0, 0.22, 180, 520, Shape.Sine, Env.Perc(0.005, 0.2), 0.7f);
        Synth.Tone(b, 0, 0.18, 360, 1040, Shape.Triangle, Env.Perc(0.005, 0.15), 0.2f);
        Synth.Noise(b, 0, 0.26, Env.Perc(0.02, 0.2), 0.35f, 51, SynthFilter.BandPass, 800, 3000, 1.0);
        return Synth.ToPcm(b, 0.7f);
    }

    public static short[] RopeThrow()
    {
        // The noise band falls from 6000 to 900 Hz as the whoosh; the tick and low tone at 0.22 s
        // mark the catch and have to keep the same start.
        float[] b = Synth.Buffer(0.34);
        Synth.Noise(b, 0, 0.26, Env.Perc(0.002, 0.24), 0.9f, 61, SynthFilter.BandPass, 6000, 900, 3);
        Synth.Tone(b, 0, 0.14, 1400, 300, Shape.Saw, Env.Perc(0.001, 0.12), 0.12f);
        Synth.Noise(b, 0.22, 0.06, Env.Perc(0.001, 0.04), 0.4f, 62, SynthFilter.HighPass, 2000, 2000);
        Synth.Tone(b, 0.22, 0.1, 420, 160, Shape.Sine, Env.Perc(0.001, 0.07), 0.35f);
        return Synth.ToPcm(b, 0.7f);
    }

    public static short[] KickSound()
    {
        float[] b = Synth.Buffer(0.3);
        Synth.Tone(b, 0, 0.26, 160, 55, Shape.Sine, Env.Perc(0.001, 0.22), 1.0f);
        Synth.Noise(b, 0, 0.1, Env.Perc(0.001, 0.08), 0.7f, 71, SynthFilter.LowPass, 2500, 400);
        Synth.Noise(b, 0, 0.04, Env.Perc(0.0005, 0.03), 0.5f, 72, SynthFilter.BandPass, 1200, 1200, 2);
        // Clipping thickens the thump and rounds off the moment when all three layers start at
        // once.
        Synth.SoftClip(b, 2f);
        return Synth.ToPcm(b, 0.9f);
    }

    /// <summary>Energy blast: a charge rising, then a boom and a falling zap.</summary>
    public static short[] Special1()
    {
        float[] b = Synth.Buffer(1.25);
        // The charge lasts 0.36 s and the blast starts at 0.35, so they overlap by 10 ms and no
        // gap is heard. Move the three 0.35 starts together if the charge changes length.
        Synth.Tone(b, 0, 0.36, 220, 880, Shape.Saw, Env.Hold(0.3, 0.02), 0.22f, vibratoHz: 18, vibratoDepth: 0.03);
        Synth.Tone(b, 0, 0.36, 110, 440, Shape.Square, Env.Hold(0.3, 0.02), 0.08f);
        Synth.Tone(b, 0.35, 0.85, 90, 35, Shape.Sine, Env.Perc(0.002, 0.8), 1.0f);
        Synth.Noise(b, 0.35, 0.8, Env.Perc(0.002, 0.7), 0.8f, 81, SynthFilter.LowPass, 4000, 300);
        Synth.Tone(b, 0.35, 0.6, 880, 110, Shape.Saw, Env.Perc(0.005, 0.6), 0.25f);
        Synth.SoftClip(b, 1.6f);
        return Synth.ToPcm(b, 0.9f);
    }

    /// <summary>Shockwave: a deep boom under a rising shimmer.</summary>
    public static short[] Special2()
    {
        float[] b = Synth.Buffer(1.4);
        // The deep sine and noise start at once, and the shimmer enters 30 to 50 ms later so that
        // it does not blur the first hit.
        Synth.Tone(b, 0, 1.3, 70, 28, Shape.Sine, Env.Perc(0.001, 1.2), 1.0f);
        Synth.Noise(b, 0, 1.1, Env.Perc(0.001, 1.0), 0.9f, 91, SynthFilter.LowPass, 1200, 100);
        Synth.Fm(b, 0.03, 1.0, 1320, 1.41, 4, 0.3, Env.Perc(0.01, 0.8), 0.25f);
        Synth.Noise(b, 0.05, 1.0, Env.Perc(0.05, 0.9), 0.3f, 92, SynthFilter.BandPass, 400, 5000, 2);
        Synth.SoftClip(b, 1.8f);
        return Synth.ToPcm(b, 0.9f);
    }

    /// <summary>Electric zap: a crackling arc with a mains hum under it.</summary>
    public static short[] Special3()
    {
        float[] b = Synth.Buffer(1.0);
        Synth.Tone(b, 0, 0.9, 1200, 300, Shape.Square, Env.Perc(0.002, 0.8), 0.35f, vibratoHz: 37, vibratoDepth: 0.35);
        Synth.Tone(b, 0, 0.95, 60, 58, Shape.Saw, Env.Perc(0.01, 0.9), 0.3f);
        var rng = new NoiseSource(101);
        for (int k = 0; k < 16; k++)
        {
            // Maps the noise value from -1..1 to 0..1, then scales it by a limit that grows with
            // k. Spark 0 falls within 0.06 s and spark 15 anywhere up to about 0.62 s, so sparks
            // crowd the start and thin out.
            double at = 0.6 * (rng.Next() * 0.5 + 0.5) * (k / 16.0 + 0.1);
            // The second draw of each spark sets its centre between 1500 and 6500 Hz. Another draw
            // from rng in this loop would move the later sparks.
            Synth.Noise(b, at, 0.025, Env.Perc(0.0005, 0.02), 0.8f, 102u + (uint)k, SynthFilter.BandPass, 4000 + 2500 * rng.Next(), 3500, 3);
        }
        return Synth.ToPcm(b, 0.8f);
    }

    /// <summary>Fire whoosh: a flame roaring up and dying down, with crackles.</summary>
    public static short[] Special4()
    {
        float[] b = Synth.Buffer(1.3);
        // The filter opens from 300 to 3000 Hz, and the next layer starts at 0.4 s, closing again
        // from 3000, so the flame flares and dies in one sweep.
        Synth.Noise(b, 0, 0.5, Env.Hold(0.3, 0.1), 0.8f, 111, SynthFilter.LowPass, 300, 3000);
        Synth.Noise(b, 0.4, 0.9, Env.Perc(0.01, 0.85), 0.9f, 112, SynthFilter.LowPass, 3000, 400);
        Synth.Tone(b, 0.1, 1.1, 55, 50, Shape.Sine, Env.Hold(0.2, 0.6), 0.35f);
        // The latest pop starts at 1.2 s and lasts 12 ms, inside the 1.3 s buffer.
        AddCrackles(b, 0.2, 1.0, 18, 113, 0.45f);
        return Synth.ToPcm(b, 0.85f);
    }

    public static short[] PlayerKnockDownVoice()
    {
        float[] b = Synth.Buffer(0.45);
        // A puff of breath leads the voice by 20 ms, and the voice then drops from 165 to 105 Hz.
        Synth.Noise(b, 0, 0.06, Env.Perc(0.005, 0.05), 0.2f, 121, SynthFilter.BandPass, 1500, 1500, 1);
        Synth.Voice(b, 0.02, 0.4, 165, 105, Env.Perc(0.02, 0.35), 1.0f, VowelUh, jitter: 0.02, seed: 122, breath: 0.3);
        return Synth.ToPcm(b, 0.8f);
    }

    public static short[] BossEnemyKnockDownVoice()
    {
        float[] b = Synth.Buffer(1.2);
        // The second voice runs about an octave lower with its own seed, so the jitter of the two
        // differs and they sound rough together. The strong clipping afterwards fuses them into
        // one growl.
        Synth.Voice(b, 0, 1.1, 95, 55, Env.Hold(0.08, 0.5), 1.0f, VowelAa, jitter: 0.08, seed: 131, breath: 0.5);
        Synth.Voice(b, 0, 1.1, 48, 28, Env.Hold(0.1, 0.5), 0.6f, VowelAa, jitter: 0.1, seed: 132, breath: 0.3);
        Synth.Tone(b, 0, 1.0, 50, 30, Shape.Sine, Env.Perc(0.02, 0.9), 0.5f);
        Synth.SoftClip(b, 2.5f);
        return Synth.ToPcm(b, 0.9f);
    }

    public static short[] BulletHit()
    {
        float[] b = Synth.Buffer(0.25);
        // The ringing layer outlasts the noise click and the low knock, so the hit ends on its
        // ring.
        Synth.Fm(b, 0, 0.22, 2400, 1.73, 3, 0.05, Env.Perc(0.0005, 0.18), 0.5f);
        Synth.Noise(b, 0, 0.04, Env.Perc(0.0005, 0.03), 0.8f, 141, SynthFilter.HighPass, 2500, 2500);
        Synth.Tone(b, 0, 0.08, 300, 120, Shape.Sine, Env.Perc(0.001, 0.06), 0.4f);
        return Synth.ToPcm(b, 0.75f);
    }

    /// <summary>A burst of fire: roar, rumble and crackle, fading out on its own.</summary>
    public static short[] FireLoop()
    {
        float[] b = Synth.Buffer(2.6);
        // Both noise layers span the whole buffer and fade over their last second or so. The
        // result ends in silence and is not joined end to start.
        Synth.Noise(b, 0, 2.6, Env.Hold(0.15, 1.0), 0.7f, 151, SynthFilter.LowPass, 200, 2500);
        Synth.Noise(b, 0, 2.6, Env.Hold(0.3, 1.2), 0.6f, 152, SynthFilter.LowPass, 150, 150);
        AddCrackles(b, 0.1, 2.2, 34, 153, 0.5f);
        return Synth.ToPcm(b, 0.8f);
    }

    public static short[] GunShot()
    {
        float[] b = Synth.Buffer(0.5);
        Synth.Noise(b, 0, 0.06, Env.Perc(0.0003, 0.05), 1.0f, 161, SynthFilter.HighPass, 1500, 1500);
        Synth.Noise(b, 0, 0.25, Env.Perc(0.0005, 0.2), 0.9f, 162, SynthFilter.LowPass, 5000, 600);
        Synth.Tone(b, 0, 0.1, 250, 90, Shape.Sine, Env.Perc(0.001, 0.07), 0.5f);
        // The dry shot is over by 0.25 s; the rest of the 0.5 s buffer leaves room for the
        // repeats. Echoing before the clipping sends the shot and its repeats through the same
        // saturation.
        Synth.Echo(b, 0.09, 0.3f, 0.3f);
        Synth.SoftClip(b, 3f);
        return Synth.ToPcm(b, 0.95f);
    }

    public static short[] HandPointer()
    {
        float[] b = Synth.Buffer(0.32);
        Synth.Tone(b, 0, 0.14, 1568, 1568, Shape.Sine, Env.Perc(0.002, 0.12), 0.6f);
        // The second note overlaps the first and ends exactly at the end of the 0.32 s buffer, so
        // lengthening it needs a longer buffer.
        Synth.Tone(b, 0.07, 0.25, 2093, 2093, Shape.Sine, Env.Perc(0.002, 0.2), 0.6f);
        Synth.Tone(b, 0.07, 0.15, 4186, 4186, Shape.Triangle, Env.Perc(0.001, 0.08), 0.12f);
        return Synth.ToPcm(b, 0.6f);
    }

    public static short[] CoinCollection()
    {
        float[] b = Synth.Buffer(0.36);
        // The first note ends at 0.075 s, just where the second begins, a fourth higher. Keep the
        // two numbers equal to avoid a gap or an overlap.
        Synth.Tone(b, 0, 0.075, 988, 988, Shape.Square, Env.Hold(0.001, 0.005), 0.3f);
        Synth.Tone(b, 0.075, 0.28, 1319, 1319, Shape.Square, Env.Perc(0.001, 0.26), 0.3f);
        // Filters the finished mix to take the harsh edge off the square waves.
        Synth.LowPass(b, 6000);
        return Synth.ToPcm(b, 0.6f);
    }

    /// <summary>The alligator mascot: a long hiss, a growl and a snap of the jaws.</summary>
    public static short[] Aligator()
    {
        float[] b = Synth.Buffer(1.6);
        Synth.Noise(b, 0, 0.9, Env.Hold(0.05, 0.5), 0.35f, 171, SynthFilter.HighPass, 2500, 4000);
        Synth.Voice(b, 0.3, 1.25, 70, 60, Env.Hold(0.2, 0.6), 0.8f, Growl, jitter: 0.15, seed: 172, breath: 0.2);
        // Noise and tone share the 1.35 s start to form one snap, placed while the growl is still
        // fading out.
        Synth.Noise(b, 1.35, 0.06, Env.Perc(0.0005, 0.04), 0.9f, 173, SynthFilter.BandPass, 1800, 1800, 2);
        Synth.Tone(b, 1.35, 0.07, 200, 80, Shape.Sine, Env.Perc(0.001, 0.05), 0.5f);
        return Synth.ToPcm(b, 0.85f);
    }

    /// <summary>The tipsy fox: a wobbly giggle sliding down, and a hiccup.</summary>
    public static short[] TipsyFox()
    {
        float[] b = Synth.Buffer(1.25);
        for (int k = 0; k < 5; k++)
        {
            // Each giggle is 7 percent lower than the last: 640, 595, 554, 515 and 479 Hz. They
            // start 0.19 s apart and last 0.14 s, which leaves short gaps, and the final one ends
            // at 0.9 s, before the hiccup.
            double f = 640 * Math.Pow(0.93, k);
            Synth.Voice(b, k * 0.19, 0.14, f, f * 0.88, Env.Perc(0.01, 0.12), 0.8f, VowelEe, jitter: 0.04, seed: 181u + (uint)k, breath: 0.35);
        }
        Synth.Tone(b, 1.05, 0.12, 900, 1500, Shape.Sine, Env.Perc(0.003, 0.08), 0.5f);
        return Synth.ToPcm(b, 0.8f);
    }

    /// <summary>The creepy doll: a music box winding down, out of tune, with an echo.</summary>
    public static short[] CreepyDoll()
    {
        float[] b = Synth.Buffer(2.4);
        double[] notes = { 88, 84, 81, 83, 80, 76 }; // E6 C6 A5 B5 G#5 E5
        double at = 0;
        for (int k = 0; k < notes.Length; k++)
        {
            // Each note is a further 1.2 percent flat, so the sixth is about a semitone low.
            double detune = Math.Pow(0.988, k);
            Synth.Fm(b, at, 0.9, Synth.Midi(notes[k]) * detune, 4, 1.5, 0.2, Env.Perc(0.001, 0.8), 0.5f);
            // The gaps widen from 0.26 s by 0.04 s a note, so the starts fall at 0, 0.26, 0.56,
            // 0.90, 1.28 and 1.70 s, like a spring running down.
            at += 0.26 + 0.04 * k;
        }
        Synth.Echo(b, 0.23, 0.35f, 0.35f);
        return Synth.ToPcm(b, 0.7f);
    }

    /// <summary>The died bunny: a sad cartoon fall and a whimper.</summary>
    public static short[] DiedBunny()
    {
        float[] b = Synth.Buffer(1.1);
        Synth.Tone(b, 0, 0.95, 880, 220, Shape.Sine, Env.Perc(0.005, 0.9), 0.6f, vibratoHz: 7, vibratoDepth: 0.06);
        // An octave above the first tone, with the same vibrato, so both wobble as one voice.
        Synth.Tone(b, 0, 0.6, 1760, 440, Shape.Triangle, Env.Perc(0.005, 0.5), 0.15f, vibratoHz: 7, vibratoDepth: 0.06);
        Synth.Voice(b, 0.5, 0.5, 520, 380, Env.Hold(0.05, 0.3), 0.35f, VowelEe, jitter: 0.03, seed: 191, breath: 0.4);
        return Synth.ToPcm(b, 0.75f);
    }

    /// <summary>The horror joker: a laugh that falls and echoes, doubled an octave below.</summary>
    public static short[] HorrorJocker()
    {
        float[] b = Synth.Buffer(1.9);
        for (int k = 0; k < 6; k++)
        {
            // Each laugh is 10 percent lower, from 260 Hz down to about 154 at the sixth. The last
            // ends at about 1.21 s, and the rest of the 1.9 s buffer is for the echo.
            double f = 260 * Math.Pow(0.9, k);
            double at = k * 0.21;
            Synth.Voice(b, at, 0.16, f, f * 0.92, Env.Perc(0.01, 0.14), 0.8f, VowelAa, jitter: 0.05, seed: 201u + (uint)k, breath: 0.4);
            // Half the pitch at half the level. Its seeds start at 211, clear of the upper voice's
            // 201 to 206, so the two jitter independently.
            Synth.Voice(b, at, 0.16, f / 2, f / 2 * 0.92, Env.Perc(0.01, 0.14), 0.4f, VowelAa, jitter: 0.05, seed: 211u + (uint)k, breath: 0.2);
        }
        Synth.Echo(b, 0.18, 0.4f, 0.4f);
        return Synth.ToPcm(b, 0.85f);
    }

    /// <summary>Short bright pops scattered over a span: burning wood.</summary>
    static void AddCrackles(float[] b, double from, double span, int count, uint seed, float gain)
    {
        // This generator only places and shapes the pops; the noise in each pop has its own seed,
        // from seed + 1 up to seed + count.
        var rng = new NoiseSource(seed);
        for (int k = 0; k < count; k++)
        {
            // Pops land in random order within the span, which is harmless because they are added
            // into the buffer. The caller must leave 12 ms after from + span for the last one.
            double at = from + span * (rng.Next() * 0.5 + 0.5);
            // Three draws per pop, in the order time, centre, level; reordering them changes the
            // sound. The centre lies between 3000 and 7000 Hz, and the level between 0.4 and 1.0
            // of gain, so no pop is silent.
            double centre = 3000 + 2000 * (rng.Next() + 1);
            float g = gain * (0.4f + 0.6f * (rng.Next() * 0.5f + 0.5f));
            Synth.Noise(b, at, 0.012, Env.Perc(0.0003, 0.01), g, seed + 1 + (uint)k, SynthFilter.BandPass, centre, centre, 2.5);
        }
    }
}
