/*
 * Builds looping music in code, with no recorded samples. A recipe creates a Song with a tempo, a
 * bar count and a seed, places parts on it by beat in loops over the bars, and ends with a single
 * call to Finish. Each part method turns beats into seconds and has Synth render into one of four
 * float buses. Finish filters, mixes and folds those buses into the loop. The buses and the
 * running noise seed are the state that the part methods share, so the order of calls decides
 * which noise each hit gets.
 */
using System;

namespace Skydrop.Engine;

/// <summary>
/// A loop of music under construction: parts are placed by beat on a few mixing buses (drums, bass, chords,
/// lead); sounds that ring past the end of the loop are folded back onto its start, so it repeats seamlessly.
/// </summary>
internal sealed class Song
{
    /// <summary>
    /// Set once from the tempo; at 120 beats a minute one beat is 0.5 seconds.
    /// </summary>
    readonly double beatSeconds;
    /// <summary>
    /// Length of one turn of the loop in samples, without the ring-out tail that the buses carry
    /// after it.
    /// </summary>
    readonly int loopSamples;
    /// <summary>
    /// Four buses of equal length, kept apart so that Finish can filter and level them separately;
    /// its mixing loop indexes them together and relies on that equal length.
    /// </summary>
    readonly float[] drums, bass, chords, lead;
    /// <summary>
    /// Advanced by NextSeed for each noise burst or plucked string, so a recipe gives the same loop
    /// on each run.
    /// </summary>
    uint seed;

    /// <summary>
    /// The loop lasts bars * beatsPerBar beats: 8 bars of 4 at 120 make 32 beats, or 16 seconds. A
    /// bpm of zero has no usable beat length.
    /// </summary>
    public Song(double bpm, int bars, uint seed, int beatsPerBar = 4)
    {
        beatSeconds = 60.0 / bpm;
        Beats = bars * beatsPerBar;
        // Rounded once for the whole loop and not per beat, so rounding errors do not add up over
        // the bars.
        loopSamples = (int)Math.Round(Beats * beatSeconds * Synth.Rate);
        // Three spare seconds after the loop hold the tails of late notes until Finish folds them
        // back. A part that rings longer than that past the end does not fit.
        int total = loopSamples + 3 * Synth.Rate;
        drums = new float[total]; bass = new float[total]; chords = new float[total]; lead = new float[total];
        this.seed = seed;
    }

    public int Beats { get; }
    public double Seconds(double beats) => beats * beatSeconds;
    /// <summary>
    /// A linear congruential step that relies on uint wrapping round. Adding or removing a noise
    /// part shifts the seed of those placed after it, which slightly changes how they sound.
    /// </summary>
    uint NextSeed() => seed = seed * 1664525u + 1013904223u;

    // ---- drums ----

    public void Kick(double beat, float gain = 1f)
    {
        // The body is a sine falling quickly from 150 to 45 Hz; the 10 ms noise tick on top gives
        // the attack an edge.
        double t = Seconds(beat);
        Synth.Tone(drums, t, 0.35, 150, 45, Shape.Sine, Env.Perc(0.001, 0.3), gain);
        Synth.Noise(drums, t, 0.01, Env.Perc(0.0005, 0.008), 0.25f * gain, NextSeed(), SynthFilter.LowPass, 3000, 3000);
    }

    public void Snare(double beat, float gain = 1f)
    {
        // Band-passed noise makes the rattle, and a shorter triangle tone near 200 Hz gives the
        // drum its body.
        double t = Seconds(beat);
        Synth.Noise(drums, t, 0.2, Env.Perc(0.001, 0.16), 0.55f * gain, NextSeed(), SynthFilter.BandPass, 3500, 2500, 0.8);
        Synth.Tone(drums, t, 0.1, 200, 170, Shape.Triangle, Env.Perc(0.001, 0.08), 0.35f * gain);
    }

    public void Clap(double beat, float gain = 1f)
    {
        // Three 30 ms bursts start at 0, 11 and 22 ms, like hands not quite together. The longer
        // burst at 33 ms keeps the same spacing and forms the tail, so its offset must follow if
        // the 0.011 step changes.
        double t = Seconds(beat);
        for (int k = 0; k < 3; k++)
            Synth.Noise(drums, t + k * 0.011, 0.03, Env.Perc(0.0005, 0.025), 0.35f * gain, NextSeed(), SynthFilter.BandPass, 1500, 1500, 1.5);
        Synth.Noise(drums, t + 0.033, 0.18, Env.Perc(0.001, 0.15), 0.3f * gain, NextSeed(), SynthFilter.BandPass, 1400, 1200, 1.2);
    }

    public void Hat(double beat, bool open = false, float gain = 1f)
    {
        // The decay follows the length, at 0.24 s for an open hat and 0.04 s for a closed one. An
        // open hat is not cut short by the next closed one.
        double len = open ? 0.3 : 0.05;
        Synth.Noise(drums, Seconds(beat), len, Env.Perc(0.0005, len * 0.8), 0.22f * gain, NextSeed(), SynthFilter.HighPass, 7500, 7500);
    }

    public void Tom(double beat, double note, float gain = 1f)
    {
        // The pitch starts at one and a half times the note, a fifth above, and drops onto it, so
        // the note given is where the tom lands.
        double f = Synth.Midi(note);
        Synth.Tone(drums, Seconds(beat), 0.4, f * 1.5, f, Shape.Sine, Env.Perc(0.001, 0.35), 0.8f * gain);
    }

    /// <summary>A heartbeat: two soft low thumps.</summary>
    public void Heartbeat(double beat, float gain = 1f)
    {
        // The gap between the thumps is 0.22 seconds and not a share of a beat, so the pulse keeps
        // its shape at any tempo.
        double t = Seconds(beat);
        Synth.Tone(drums, t, 0.25, 70, 40, Shape.Sine, Env.Perc(0.004, 0.2), 0.9f * gain);
        Synth.Tone(drums, t + 0.22, 0.25, 62, 38, Shape.Sine, Env.Perc(0.004, 0.2), 0.6f * gain);
    }

    // ---- pitched parts ----

    public void Bass(double beat, double beats, double note, float gain = 1f, Shape shape = Shape.Saw)
    {
        // Two layers share the start and length: the chosen shape at the note, and a sine an
        // octave below for weight. The decay is at least 0.15 s so that very short notes still
        // speak, and the sine's release is at most half the note so that it fits inside.
        double len = Seconds(beats);
        double f = Synth.Midi(note);
        Synth.Tone(bass, Seconds(beat), len, f, f, shape, Env.Perc(0.004, Math.Max(0.15, len * 1.5)), 0.5f * gain);
        Synth.Tone(bass, Seconds(beat), len, f / 2, f / 2, Shape.Sine, Env.Hold(0.004, Math.Min(0.05, len / 2)), 0.45f * gain);
    }

    /// <summary>Soft sustained chord: detuned saws (the chord bus is filtered dark at the end).</summary>
    public void Pad(double beat, double beats, ReadOnlySpan<double> notes, float gain = 1f, double attack = 0.4)
    {
        // Each note is two saws 0.3 percent either side of the pitch, which beat slowly against
        // each other, about 1.6 times a second at middle C. The extra 0.3 s overlaps the next
        // chord, and after the last bar it runs into the tail and is folded onto the start.
        double len = Seconds(beats);
        foreach (double n in notes)
        {
            double f = Synth.Midi(n);
            Synth.Tone(chords, Seconds(beat), len + 0.3, f * 0.997, f * 0.997, Shape.Saw, Env.Hold(attack, 0.5), 0.12f * gain, phase: 0.1);
            Synth.Tone(chords, Seconds(beat), len + 0.3, f * 1.003, f * 1.003, Shape.Saw, Env.Hold(attack, 0.5), 0.12f * gain, phase: 0.6);
        }
    }

    /// <summary>A plucked chord, each string a moment after the last.</summary>
    public void Strum(double beat, ReadOnlySpan<double> notes, float gain = 1f, double ring = 0.6, double spread = 0.012)
    {
        // Spread and ring are in seconds, so a strum does not slow with the tempo. With a spread
        // of 0.03, three strings start at 0, 0.03 and 0.06 s, in the order of the notes given.
        double t = Seconds(beat);
        for (int k = 0; k < notes.Length; k++)
            Synth.Pluck(chords, t + k * spread, ring, Synth.Midi(notes[k]), 0.35f * gain, NextSeed(), 0.994, 0.6);
    }

    /// <summary>A short chord hit (stab) of square waves.</summary>
    public void Stab(double beat, double beats, ReadOnlySpan<double> notes, float gain = 1f)
    {
        // The decay is as long as the note, so the hit is fading from the start and does not
        // sustain as Pad does.
        double len = Seconds(beats);
        foreach (double n in notes)
        {
            double f = Synth.Midi(n);
            Synth.Tone(chords, Seconds(beat), len, f, f, Shape.Pulse25, Env.Perc(0.002, len), 0.12f * gain);
        }
    }

    public void Lead(double beat, double beats, double note, float gain = 1f, Shape shape = Shape.Square, double vibrato = 0.004)
    {
        // The release is capped at a third of the note so that fast runs stay clean: 0.2 beats at
        // 140 is about 0.086 s, which gives a release of about 0.029 s instead of 0.08.
        double len = Seconds(beats);
        double f = Synth.Midi(note);
        Synth.Tone(lead, Seconds(beat), len, f, f, shape, Env.Hold(0.01, Math.Min(0.08, len / 3)), 0.16f * gain, vibratoHz: 5.5, vibratoDepth: vibrato);
    }

    public void Bell(double beat, double note, float gain = 1f, double ring = 1.2)
    {
        // Ring is in seconds and sets both the length and the decay, so a bell often sounds past
        // the next beats. It goes on the lead bus, which Finish does not low-pass.
        Synth.Fm(lead, Seconds(beat), ring, Synth.Midi(note), 3.5, 2.0, 0.25, Env.Perc(0.001, ring), 0.3f * gain);
    }

    /// <summary>A thin whistling line gliding between two notes (an eerie, voice-like sound).</summary>
    public void Glide(double beat, double beats, double from, double to, float gain = 1f)
    {
        // Attack and release add up to 0.7 s, so the glide should last longer than that to reach
        // its full level.
        Synth.Tone(lead, Seconds(beat), Seconds(beats), Synth.Midi(from), Synth.Midi(to), Shape.Sine, Env.Hold(0.3, 0.4), 0.2f * gain,
            vibratoHz: 6, vibratoDepth: 0.012);
    }

    public void Wind(double beat, double beats, float gain = 1f)
    {
        // One second of fade at each end. A wind as long as the loop is therefore quiet at the
        // seam.
        Synth.Noise(lead, Seconds(beat), Seconds(beats), Env.Hold(1.0, 1.0), 0.25f * gain, NextSeed(), SynthFilter.BandPass, 300, 900, 2.5);
    }

    /// <summary>Mixes the buses and returns the finished loop as 16-bit samples.</summary>
    public short[] Finish(double bassCutoff, double chordCutoff, double echoBeats, float echoFeedback, float echoMix,
        float drumLevel = 1f, float bassLevel = 1f, float chordLevel = 1f, float leadLevel = 1f, float peak = 0.7f)
    {
        // The filters change the buses in place, so call Finish once, after the last part. They
        // run before the fold because a filter starting from rest on the folded loop could leave a
        // step at the seam.
        Synth.LowPass(bass, bassCutoff);
        Synth.LowPass(chords, chordCutoff);
        float[] mix = new float[drums.Length];
        for (int i = 0; i < mix.Length; i++)
            mix[i] = drumLevel * drums[i] + bassLevel * bass[i] + chordLevel * chords[i] + leadLevel * lead[i];
        // From here on the audio has exactly the length of the loop, with the tail added onto its
        // start.
        float[] loop = Synth.Fold(mix, loopSamples);
        // The echo runs after the fold and in circular mode, so repeats of the last notes carry
        // over into the first beats.
        if (echoMix > 0) Synth.Echo(loop, Seconds(echoBeats), echoFeedback, echoMix, circular: true);
        // Clipping comes after the echo so that it tames the summed peaks, repeats included.
        Synth.SoftClip(loop, 1.3f);
        return Synth.ToPcm(loop, peak);
    }
}

/// <summary>The game's five music loops, each with its own mood.</summary>
internal static class MusicRecipes
{
    /// <summary>Main menu: bright and upbeat, four-on-the-floor in C major.</summary>
    public static short[] MainMenu()
    {
        // 32 beats at 120 last 16 seconds, the length SoundBank lists for this item; change both
        // together.
        var s = new Song(120, 8, 1001);
        double[][] chords = { new double[] { 60, 64, 67 }, new double[] { 59, 62, 67 }, new double[] { 57, 60, 64 }, new double[] { 57, 60, 65 } };
        double[] roots = { 36, 43, 45, 41 }; // C G A F
        for (int bar = 0; bar < 8; bar++)
        {
            double b0 = bar * 4;
            // The four chords go round twice in eight bars; roots and chords are indexed together
            // and must stay in step.
            int c = bar % 4;
            for (int q = 0; q < 4; q++) s.Kick(b0 + q);
            s.Clap(b0 + 1); s.Clap(b0 + 3);
            // The half-step offset of 0.25 puts the hats between the eighths that the bass plays;
            // the last one in the bar is open and leads into the next.
            for (int e = 0; e < 8; e++) s.Hat(b0 + e * 0.5 + 0.25, open: e == 7, gain: e % 2 == 0 ? 0.8f : 1f);
            for (int e = 0; e < 8; e++) s.Bass(b0 + e * 0.5, 0.45, roots[c] + (e % 2 == 1 ? 12 : 0), 0.9f);
            for (int q = 0; q < 4; q++) s.Stab(b0 + q + 0.5, 0.35, chords[c], 0.9f);
        }
        // a hook over the second half
        double[] hook = { 72, 74, 76, 79, 76, 74, 72, 67, 69, 72, 74, 76, 74, 72, 69, 72 };
        // One note per beat from beat 16 to 31, the whole second half; each fourth note is held
        // twice as long to close its phrase.
        for (int k = 0; k < hook.Length; k++) s.Lead(16 + k, k % 4 == 3 ? 0.9 : 0.45, hook[k], 0.9f);
        for (int k = 0; k < 8; k++) s.Bell(16 + k * 2, 84 + (k % 2 == 0 ? 0 : 7), 0.35f);
        return s.Finish(bassCutoff: 900, chordCutoff: 3500, echoBeats: 0.75, echoFeedback: 0.25f, echoMix: 0.2f);
    }

    /// <summary>Free roam: relaxed, warm seventh chords, lazy drums and a few bells.</summary>
    public static short[] FreeRoam()
    {
        var s = new Song(80, 4, 2002);
        double[][] chords = { new double[] { 53, 57, 60, 64 }, new double[] { 52, 55, 59, 62 }, new double[] { 50, 53, 57, 60 }, new double[] { 48, 52, 55, 59 } };
        double[] roots = { 41, 40, 38, 36 }; // Fmaj7 Em7 Dm7 Cmaj7
        for (int bar = 0; bar < 4; bar++)
        {
            // Bars are four beats here, matching the default beatsPerBar that Song uses for the
            // loop length.
            double b0 = bar * 4;
            s.Pad(b0, 4, chords[bar], 0.8f, attack: 0.6);
            s.Kick(b0, 0.7f); s.Kick(b0 + 2.5, 0.6f);
            s.Snare(b0 + 1, 0.45f); s.Snare(b0 + 3, 0.45f);
            // Odd eighths come 0.08 of a beat late, 0.06 s at this tempo, which gives the lazy
            // swing.
            for (int e = 0; e < 8; e++) s.Hat(b0 + e * 0.5 + (e % 2 == 1 ? 0.08 : 0), gain: 0.45f);
            s.Bass(b0, 1.8, roots[bar], 0.8f, Shape.Triangle);
            s.Bass(b0 + 2.5, 1.3, roots[bar] + 7, 0.6f, Shape.Triangle);
            // The span skips the lowest chord note, which the pad already holds, and leaves three
            // strings.
            s.Strum(b0 + 1.5, chords[bar].AsSpan(1), 0.35f, ring: 1.2, spread: 0.03);
        }
        double[] bells = { 76, 72, 74, 71, 72, 69, 71, 67 };
        // The last bell starts at beat 14.5, or 10.875 s, and rings 1.8 s, so about 0.7 s of it
        // wraps onto the start of the 12 second loop.
        for (int k = 0; k < bells.Length; k++) s.Bell(k * 2 + 0.5, bells[k], 0.4f, ring: 1.8);
        return s.Finish(bassCutoff: 700, chordCutoff: 1400, echoBeats: 0.75, echoFeedback: 0.35f, echoMix: 0.3f, drumLevel: 0.8f);
    }

    /// <summary>Missions: driving minor-key rock, pumping bass and a running arpeggio.</summary>
    public static short[] Missions()
    {
        var s = new Song(140, 8, 3003);
        double[][] chords = { new double[] { 57, 60, 64 }, new double[] { 53, 57, 60 }, new double[] { 48, 52, 55 }, new double[] { 55, 59, 62 } };
        double[] roots = { 33, 29, 36, 31 }; // Am F C G
        for (int bar = 0; bar < 8; bar++)
        {
            double b0 = bar * 4;
            int c = bar % 4;
            for (int q = 0; q < 4; q++) s.Kick(b0 + q);
            s.Kick(b0 + 3.5, 0.7f);
            s.Snare(b0 + 1); s.Snare(b0 + 3);
            if (bar % 2 == 1) s.Snare(b0 + 3.75, 0.5f);
            for (int x = 0; x < 16; x++) s.Hat(b0 + x * 0.25, gain: x % 2 == 0 ? 0.9f : 0.55f);
            for (int e = 0; e < 8; e++) s.Bass(b0 + e * 0.5, 0.4, roots[c] + 12, 1f);
            // Octave below, fifth and root without the third, a power chord: for the first chord
            // 45, 52, 57. This needs the root as the first note of each chord here, unlike the
            // inversions in MainMenu.
            s.Stab(b0, 1.5, new[] { chords[c][0] - 12, chords[c][0] - 5, chords[c][0] }, 1.1f);
            s.Stab(b0 + 2.5, 1.0, new[] { chords[c][0] - 12, chords[c][0] - 5, chords[c][0] }, 0.9f);
            for (int x = 0; x < 16; x++)
            {
                // Climbs the chord over two octaves in six steps: 69, 72, 76, 81, 84, 88 for the
                // first chord. Sixteen steps are not a multiple of six, so the third run stops
                // after four notes and the next bar starts afresh.
                double n = chords[c][x % 3] + 12 + (x % 6 >= 3 ? 12 : 0);
                s.Lead(b0 + x * 0.25, 0.2, n, 0.55f, Shape.Pulse25, vibrato: 0);
            }
        }
        return s.Finish(bassCutoff: 1100, chordCutoff: 2600, echoBeats: 0.5, echoFeedback: 0.2f, echoMix: 0.15f, leadLevel: 0.8f);
    }

    /// <summary>Boss fights: tense and heavy, a low ostinato over toms, minor with a raised seventh.</summary>
    public static short[] Boss()
    {
        var s = new Song(128, 8, 4004);
        double[][] chords = { new double[] { 50, 53, 57 }, new double[] { 46, 50, 53 }, new double[] { 43, 46, 50 }, new double[] { 45, 49, 52 } };
        double[] ostinato = { 26, 26, 27, 26, 26, 32, 26, 27 }; // D D Eb D D Ab D Eb
        for (int bar = 0; bar < 8; bar++)
        {
            double b0 = bar * 4;
            // Each chord lasts two bars, so the four chords cover exactly eight bars; more bars
            // would index past the array.
            int c = bar / 2;
            s.Kick(b0); s.Kick(b0 + 1.5, 0.8f); s.Kick(b0 + 2.75, 0.7f);
            s.Snare(b0 + 1, 0.8f); s.Snare(b0 + 3, 0.9f);
            for (int e = 0; e < 8; e++) s.Hat(b0 + e * 0.5, gain: 0.5f);
            s.Tom(b0 + 3.5, 45, 0.7f); s.Tom(b0 + 3.75, 41, 0.8f);
            // Over the last chord the whole figure drops a semitone, so its D (38) becomes C sharp
            // (37), the raised seventh that is also in that chord.
            for (int e = 0; e < 8; e++) s.Bass(b0 + e * 0.5, 0.42, ostinato[e] + 12 + (c == 3 ? -1 : 0), 1f, Shape.Square);
            // trembling strings: the chord restruck every eighth
            for (int e = 0; e < 8; e++) s.Stab(b0 + e * 0.5, 0.45, chords[c], e % 2 == 0 ? 0.8f : 0.5f);
            if (bar % 2 == 1) s.Bell(b0 + 2, 80, 0.5f, ring: 1.5); // a high tritone bell (G#)
        }
        // Long notes in the second bar of each pair, at beats 4, 12, 20 and 28, swaying between D
        // and the semitone above.
        for (int k = 0; k < 4; k++) s.Lead(k * 8 + 4, 3.5, k % 2 == 0 ? 62 : 63, 0.6f, Shape.Saw, vibrato: 0.01);
        return s.Finish(bassCutoff: 800, chordCutoff: 2000, echoBeats: 0.75, echoFeedback: 0.25f, echoMix: 0.15f, chordLevel: 0.9f);
    }

    /// <summary>Zombies: eerie and slow, a heartbeat under a dark pad, music-box bells and a whistling voice.</summary>
    public static short[] Zombies()
    {
        var s = new Song(66, 4, 5005);
        double[][] chords = { new double[] { 52, 55, 59 }, new double[] { 48, 52, 55 }, new double[] { 48, 51, 55 }, new double[] { 47, 51, 54 } };
        for (int bar = 0; bar < 4; bar++)
        {
            double b0 = bar * 4;
            s.Pad(b0, 4, chords[bar], 0.9f, attack: 1.2);
            s.Heartbeat(b0, 0.9f); s.Heartbeat(b0 + 2, 0.7f);
            s.Bass(b0, 3.5, chords[bar][0] - 12, 0.5f, Shape.Sine);
        }
        double[] box = { 83, 79, 76, 75, 76, 79, 83, 84, 82, 78, 75, 71 };
        // Bells fall every 1.25 beats, so they drift against the heartbeat; each third one is 0.3
        // of a semitone sharp, like a worn music box.
        for (int k = 0; k < box.Length; k++) s.Bell(k * 1.25 + 0.5, box[k] + (k % 3 == 2 ? 0.3 : 0), 0.35f, ring: 2.0);
        s.Glide(2, 3, 76, 75, 0.7f);
        s.Glide(10, 3, 79, 78, 0.6f);
        // Covers all 16 beats of the loop, with its fades meeting at the seam.
        s.Wind(0, 16, 0.8f);
        return s.Finish(bassCutoff: 400, chordCutoff: 900, echoBeats: 1.5, echoFeedback: 0.45f, echoMix: 0.35f, drumLevel: 0.9f);
    }
}
