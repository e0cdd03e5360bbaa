/*
 * Builds 16-bit samples at Synth.Rate for vehicle effects. Each recipe allocates a float buffer,
 * adds tone and noise layers into it, shapes the sum where needed and ends in Synth.ToPcm. That
 * last step rescales to the given peak, so layer gains set balance rather than loudness.
 * Filtering, echo and saturation work on the whole buffer and must follow the layers. No state is
 * shared, and seeded noise makes results repeatable.
 */
namespace Skydrop.Engine;

/// <summary>The vehicles' sounds: the engine at four revs, tyre squeal, horn, doors, crash and explosion.</summary>
internal static class VehicleSoundRecipes
{
    /// <summary>An engine running at a firing rate of <paramref name="hz"/>: a buzzy pulse with a rumble, made to loop.</summary>
    public static short[] Engine(double hz, uint seed)
    {
        const double length = 1.2;
        // The extra 0.2 s is consumed by MakeLoop: 1.4 s goes in and 1.2 s comes out.
        float[] b = Synth.Buffer(length + 0.2);
        Synth.Tone(b, 0, length + 0.2, hz, hz, Shape.Saw, Env.Hold(0.01, 0.01), 0.55f, vibratoHz: 3.1, vibratoDepth: 0.01);
        Synth.Tone(b, 0, length + 0.2, hz * 0.5, hz * 0.5, Shape.Square, Env.Hold(0.01, 0.01), 0.35f);
        Synth.Tone(b, 0, length + 0.2, hz * 2, hz * 2, Shape.Triangle, Env.Hold(0.01, 0.01), 0.15f);
        Synth.Noise(b, 0, length + 0.2, Env.Hold(0.01, 0.01), 0.25f, seed, SynthFilter.LowPass, hz * 3, hz * 3);
        // The cutoff rises with the firing rate, so higher revs sound brighter: 50 Hz gives 1200
        // Hz.
        Synth.LowPass(b, 900 + hz * 6);
        Synth.SoftClip(b, 2f);
        // The overlap must cover the 0.01 s attack and release, so both fades are masked by the
        // crossfade.
        return Synth.ToPcm(Synth.MakeLoop(b, 0.2), 0.4f);
    }

    public static short[] TyreSqueal()
    {
        float[] b = Synth.Buffer(1.35);
        // The pitch ends lower than it starts; the 0.15 s crossfade hides that jump at the loop
        // point.
        Synth.Tone(b, 0, 1.35, 1750, 1650, Shape.Triangle, Env.Hold(0.02, 0.02), 0.35f, vibratoHz: 13, vibratoDepth: 0.03);
        Synth.Noise(b, 0, 1.35, Env.Hold(0.02, 0.02), 0.5f, 401, SynthFilter.BandPass, 2300, 2100, 3);
        return Synth.ToPcm(Synth.MakeLoop(b, 0.15), 0.35f);
    }

    public static short[] Horn()
    {
        float[] b = Synth.Buffer(0.6);
        Synth.Tone(b, 0, 0.55, 370, 370, Shape.Square, Env.Hold(0.01, 0.06), 0.4f);
        Synth.Tone(b, 0, 0.55, 466, 466, Shape.Square, Env.Hold(0.01, 0.06), 0.35f);
        Synth.LowPass(b, 2500);
        return Synth.ToPcm(b, 0.6f);
    }

    public static short[] DoorOpen()
    {
        float[] b = Synth.Buffer(0.35);
        Synth.Noise(b, 0, 0.04, Env.Perc(0.001, 0.03), 0.8f, 411, SynthFilter.BandPass, 1800, 1800, 2);
        Synth.Tone(b, 0.02, 0.3, 220, 160, Shape.Triangle, Env.Perc(0.01, 0.25), 0.3f);
        return Synth.ToPcm(b, 0.55f);
    }

    public static short[] DoorClose()
    {
        float[] b = Synth.Buffer(0.35);
        Synth.Tone(b, 0, 0.2, 110, 60, Shape.Sine, Env.Perc(0.001, 0.15), 0.9f);
        Synth.Noise(b, 0, 0.08, Env.Perc(0.0005, 0.06), 0.7f, 412, SynthFilter.LowPass, 1200, 400);
        return Synth.ToPcm(b, 0.7f);
    }

    public static short[] Crash()
    {
        float[] b = Synth.Buffer(0.9);
        Synth.Noise(b, 0, 0.8, Env.Perc(0.001, 0.5), 1f, 421, SynthFilter.LowPass, 6000, 500);
        Synth.Tone(b, 0, 0.3, 140, 50, Shape.Sine, Env.Perc(0.001, 0.25), 0.8f);
        Synth.Noise(b, 0.05, 0.6, Env.Perc(0.001, 0.4), 0.35f, 422, SynthFilter.HighPass, 3500, 3500);
        Synth.SoftClip(b, 2.5f);
        return Synth.ToPcm(b, 0.9f);
    }

    public static short[] Explosion()
    {
        float[] b = Synth.Buffer(2.2);
        Synth.Noise(b, 0, 2.1, Env.Perc(0.002, 1.4), 1f, 431, SynthFilter.LowPass, 3000, 120);
        Synth.Tone(b, 0, 0.9, 80, 30, Shape.Sine, Env.Perc(0.002, 0.8), 1f);
        // The first repeat comes back at 0.3 * 0.3 = 0.09 of the dry level. Echoing before
        // SoftClip lets the saturation lift these quiet tails relative to the peaks.
        Synth.Echo(b, 0.18, 0.3f, 0.3f);
        Synth.SoftClip(b, 3f);
        return Synth.ToPcm(b, 0.95f);
    }
}
