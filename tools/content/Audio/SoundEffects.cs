/*
 * Synthesises the short one-shot effects. Each renderer allocates a buffer, layers generators into
 * it with Add, then passes it through Master for its peak level and Fade for clean ends. Many
 * generators keep a running phase, filter or noise state, which works because Add calls them once
 * per sample in time order. Wrapping is off, so whatever runs past the buffer is dropped.
 */
using static Tumblewise.Content.Synth;

namespace Tumblewise.Content;

/// <summary>The one-shot sounds: soft and bright, short, with no hard edges.</summary>
internal static class SoundEffects
{
    public const int Rate = 44100;

    /// <summary>
    /// Only pairs names with renderers; no audio is computed until a definition's Render is called.
    /// The name becomes the WAV file's name.
    /// </summary>
    public static IEnumerable<SoundDef> All()
    {
        yield return new SoundDef("click", Rate, Click);
        yield return new SoundDef("ball_pop", Rate, BallPop);
        yield return new SoundDef("coin", Rate, Coin);
        yield return new SoundDef("win", Rate, Win);
        yield return new SoundDef("lose", Rate, Lose);
        yield return new SoundDef("whoosh", Rate, Whoosh);
        yield return new SoundDef("ball_touch", Rate, BallTouch);
    }

    // A ball landing in the bottle: a light tap on glass, quiet so that many in a row stay soft.
    private static float[] BallTouch(int rate)
    {
        var buffer = new float[(int)(0.09 * rate)];
        double phase = 0;
        Add(buffer, rate, 0, 0.09, t =>
        {
            // The pitch is steady at 2350 Hz. The overtones at 2.76 and 5.4 times that are not
            // whole multiples, which gives the glassy ring; the highest, 12,690 Hz, stays below
            // half the sample rate.
            phase += 2350.0 / rate;
            return (Sin(phase) * 0.6 + Sin(phase * 2.76) * 0.25 + Sin(phase * 5.4) * 0.1) * Pluck(t, 0.0008, 0.018);
        });
        // Master scales to a fixed peak, so 0.35 here, about half that of the other effects, is
        // what makes this sound quiet.
        return Fade(Master(buffer, 0.35f), rate);
    }

    // A short wooden tick with a falling pitch.
    private static float[] Click(int rate)
    {
        var buffer = new float[(int)(0.06 * rate)];
        var noise = new NoiseSource(11);
        double phase = 0;
        Add(buffer, rate, 0, 0.06, t =>
        {
            // The pitch drops from 1900 to 1150 Hz within a few milliseconds, so phase is
            // accumulated from the current frequency.
            double f = 1150 + 750 * Math.Exp(-t / 0.006);
            phase += f / rate;
            // The noise dies about nine times faster than the tone and only sharpens the onset.
            return (Sin(phase) * 0.75 + Sin(phase * 2.4) * 0.2) * Math.Exp(-t / 0.011)
                   + noise.Next() * 0.25 * Math.Exp(-t / 0.0012);
        });
        return Fade(Master(buffer, 0.7f), rate);
    }

    // A bubble pop: a quick upward sweep.
    private static float[] BallPop(int rate)
    {
        var buffer = new float[(int)(0.16 * rate)];
        double phase = 0;
        Add(buffer, rate, 0, 0.16, t =>
        {
            // Sweeps from 360 up towards 1460 Hz, fast enough to be nearly done before the sound
            // has faded.
            double f = 360 + 1100 * (1 - Math.Exp(-t / 0.018));
            phase += f / rate;
            return (Sin(phase) + 0.18 * Sin(phase * 2.01)) * Pluck(t, 0.0015, 0.045);
        });
        return Fade(Master(buffer, 0.8f), rate);
    }

    // Two bright notes, the second ringing.
    private static float[] Coin(int rate)
    {
        var buffer = new float[(int)(0.6 * rate)];
        AddChime(buffer, rate, 0, 0.1, Hz(83), 0.05);
        // Starts 25 ms before the first note ends, so there is no gap, and stops at 0.595 seconds,
        // just inside the buffer.
        AddChime(buffer, rate, 0.075, 0.52, Hz(88), 0.16);
        return Fade(Master(buffer, 0.72f), rate);
    }

    private static void AddChime(float[] buffer, int rate, double start, double length, double f, double decay) =>
        Add(buffer, rate, start, length, t =>
        {
            double body = Sin(f * t) + Sin(3 * f * t) / 4 + Sin(5 * f * t) / 10;
            double shimmer = Sin(2 * f * t) * 0.2 * Math.Exp(-t / 0.03);
            // The last factor falls to zero over the final 10 ms, so a note cut off while still
            // ringing does not click.
            return (body * Pluck(t, 0.002, decay) + shimmer) * Math.Min(1, (length - t) / 0.01);
        });

    // Rising arpeggio into a ringing major chord with a few twinkles on top.
    private static float[] Win(int rate)
    {
        var buffer = new float[(int)(1.9 * rate)];
        int[] arpeggio = [72, 76, 79, 84];
        // The four notes start 0.1 seconds apart, the last at 0.3, so the chord at 0.42 follows in
        // step.
        for (int i = 0; i < arpeggio.Length; i++)
            AddBell(buffer, rate, i * 0.1, 0.6, Hz(arpeggio[i]), 0.28, 0.45);
        // The chord ends at 0.42 + 1.45 = 1.87 seconds, within the 1.9 of the buffer; a longer
        // ring needs a longer buffer.
        foreach (int note in new[] { 72, 76, 79, 84, 88 })
            AddBell(buffer, rate, 0.42, 1.45, Hz(note), 0.2, 0.9);
        // Two plain sines below the bells give the chord its weight, held for 0.6 seconds and then
        // released.
        foreach (int note in new[] { 48, 60 })
            Add(buffer, rate, 0.42, 1.45, t => Sin(Hz(note) * t) * 0.22 * Adsr(t, 0.05, 0.4, 0.5, 0.4, 0.6));
        (double At, int Note)[] twinkles = [(0.55, 96), (0.68, 91), (0.8, 100), (0.95, 96)];
        foreach (var (at, note) in twinkles)
            AddBell(buffer, rate, at, 0.4, Hz(note), 0.06, 0.15);
        return Fade(Master(buffer, 0.8f), rate, fadeOut: 0.05);
    }

    /// <summary>A soft FM bell: the modulation fades faster than the tone, so it starts bright and mellows.</summary>
    private static void AddBell(float[] buffer, int rate, double start, double length, double f, double gain, double decay) =>
        Add(buffer, rate, start, length, t =>
        {
            // A shorter decay also shortens the bright part: 0.315 seconds for the chord's 0.9,
            // about 0.05 for the twinkles' 0.15.
            double index = 1.6 * Math.Exp(-t / (decay * 0.35));
            double tone = Math.Sin(2 * Math.PI * f * t + index * Sin(2 * f * t));
            return tone * gain * Pluck(t, 0.003, decay) * Math.Min(1, (length - t) / 0.02);
        });

    // A sad, soft "wah wah wah waah" falling by semitones.
    private static float[] Lose(int rate)
    {
        var buffer = new float[(int)(1.9 * rate)];
        (double At, double Length, int Note)[] notes = [(0, 0.3, 67), (0.3, 0.3, 66), (0.6, 0.3, 65), (0.9, 0.95, 64)];
        foreach (var (at, length, note) in notes)
        {
            // Oscillator and filter carry state, so each note gets its own and starts clean.
            var saw = Saw(rate);
            var filter = LowPass(rate);
            // True only for the note at 0.9, which gets vibrato and a slower wah.
            bool last = at > 0.8;
            // The extra 0.1 seconds leaves room for the release. The last note would end at 1.95,
            // so its final 50 ms are dropped and the longer fade closes it.
            Add(buffer, rate, at, length + 0.1, t =>
            {
                double vibrato = last ? 1 + 0.012 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t / 0.3) : 1;
                // The cutoff opens from 350 to 1350 Hz and closes again, over the note's length or
                // over 0.6 seconds for the last. The cap at 1 holds it at 350 afterwards.
                double wah = 350 + 1000 * Math.Sin(Math.PI * Math.Min(1, t / (last ? 0.6 : length)));
                double tone = filter(saw(Hz(note - 12) * vibrato), wah);
                return tone * Adsr(t, 0.02, 0.2, 0.75, 0.07, length);
            });
        }
        return Fade(Master(buffer, 0.7f), rate, fadeOut: 0.05);
    }

    // Band-passed noise whose centre sweeps up and back down as it passes.
    private static float[] Whoosh(int rate)
    {
        const double length = 0.55;
        var buffer = new float[(int)(length * rate)];
        var noise = new NoiseSource(7);
        var band = BandPass(rate, 0.7);
        var smooth = LowPass(rate);
        Add(buffer, rate, 0, length, t =>
        {
            double x = t / length;
            // The 0.8 power brings the peak of 1720 Hz forward, to x = 0.42 or about 0.23 seconds.
            double centre = 220 + 1500 * Math.Pow(Math.Sin(Math.PI * Math.Pow(x, 0.8)), 2);
            // x stays between 0 and 1, so the sine is not negative; a negative base with this
            // fractional power would give NaN.
            double shape = Math.Pow(Math.Sin(Math.PI * x), 1.6);
            return band(smooth(noise.Next(), 2400), centre) * shape;
        });
        return Fade(Master(buffer, 0.7f), rate, fadeOut: 0.02);
    }
}
