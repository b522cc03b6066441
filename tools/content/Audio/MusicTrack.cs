/*
 * Synthesises the background music as one looping mono clip. Render places notes by beat in two
 * buffers: pads, bass and drums go to the dry one, bells and tune to the send, which alone feeds
 * the echo. The three layers are then summed and scaled by Master. Each note is added with
 * wrapping on, so the buffer length must equal the musical length exactly.
 */
using static Tumblewise.Content.Synth;

namespace Tumblewise.Content;

/// <summary>
/// The background loop "bgm": eight bars at 120 beats a minute over C(add9), Am7, Fmaj7, G, with a soft
/// pad, a round bass, bell arpeggios, a simple tune and light drums. Every note's tail and every echo
/// wraps around the end, so the loop has no seam.
/// </summary>
internal static class MusicTrack
{
    public const int Rate = 22050;

    private const double Beat = 0.5;
    private const int Bars = 8;

    /// <summary>
    /// Each chord lasts two bars, so four of them fill the eight in Bars. The bell pattern indexes
    /// pad notes 0 to 3, so each chord needs at least four.
    /// </summary>
    private static readonly (int Bass, int[] Pad)[] Chords =
    [
        (48, [60, 64, 67, 74]),
        (45, [60, 64, 67, 69]),
        (41, [60, 64, 65, 69]),
        (43, [59, 62, 67, 74]),
    ];

    // (start beat, beats, note) over the whole loop.
    private static readonly (double At, double Beats, int Note)[] Tune =
    [
        (0, 1, 76), (1, 1, 79), (2, 1.5, 81), (3.5, 0.5, 79), (4, 2, 76), (6, 1, 74), (7, 1, 72),
        (8, 1, 72), (9, 1, 76), (10, 1.5, 79), (11.5, 0.5, 76), (12, 3, 81), (15, 1, 79),
        (16, 1, 77), (17, 1, 76), (18, 1.5, 72), (19.5, 0.5, 74), (20, 2, 76), (22, 1, 72), (23, 1, 69),
        (24, 1, 71), (25, 1, 74), (26, 1.5, 79), (27.5, 0.5, 77), (28, 3, 74), (31, 1, 71),
    ];

    public static SoundDef Define() => new("bgm", Rate, Render);

    private static float[] Render(int rate)
    {
        // 8 bars of 4 beats at 0.5 seconds make 16 seconds, or 352,800 samples at 22,050 Hz.
        int length = (int)Math.Round(Bars * 4 * Beat * rate);
        var dry = new float[length];
        var send = new float[length];
        double barLength = 4 * Beat;

        for (int c = 0; c < Chords.Length; c++)
        {
            var (bass, pad) = Chords[c];
            // Chords start at 0, 4, 8 and 12 seconds; the last one's release runs past 16 and
            // wraps onto the first.
            double start = c * 2 * barLength;
            foreach (int note in pad)
                AddPad(dry, rate, start, 2 * barLength, Hz(note));
            for (int bar = 0; bar < 2; bar++)
            {
                // Bass times below are in beats within the bar and become seconds through Beat.
                // The last note is an octave up and leads into the next bar.
                double barStart = start + bar * barLength;
                (double At, double Beats, int Note)[] line = [(0, 1.5, bass), (1.5, 0.5, bass), (2, 1.5, bass), (3.5, 0.5, bass + 12)];
                foreach (var (at, beats, note) in line)
                    AddBass(dry, rate, barStart + at * Beat, beats * Beat, Hz(note));
                // Eight half-beat steps go up and down the chord an octave above the pad; the
                // first chord gives 72, 76, 79, 86, 79, 76, 79, 86.
                int[] order = [0, 1, 2, 3, 2, 1, 2, 3];
                for (int step = 0; step < 8; step++)
                    AddBell(send, rate, barStart + step * Beat / 2, Hz(pad[order[step]] + 12), 0.055);
            }
        }
        foreach (var (at, beats, note) in Tune)
            AddLead(send, rate, at * Beat, beats * Beat, Hz(note));
        AddDrums(dry, rate, Bars);

        // Three quarters of a beat is 0.375 seconds, which rounds to 8,269 samples.
        var echo = Echo(send, (int)Math.Round(0.75 * Beat * rate), 0.32f, 0.3f);
        var mix = new float[length];
        for (int i = 0; i < length; i++)
            mix[i] = dry[i] + send[i] + echo[i];
        // Fade is not applied here, since it would leave a dip at the loop point.
        return Master(mix, 0.78f);
    }

    private static void AddPad(float[] buffer, int rate, double start, double hold, double f)
    {
        var a = Saw(rate);
        var b = Saw(rate);
        var filter = LowPass(rate);
        // The two saws sit 7 cents above and below the note and beat slowly against each other,
        // which widens the pad.
        double up = f * Math.Pow(2, 7 / 1200.0), down = f * Math.Pow(2, -7 / 1200.0);
        Add(buffer, rate, start, hold + 1.2, t =>
        {
            // The cutoff rises from 700 to 1200 Hz halfway through the hold and returns. Capping t
            // / hold at 1 keeps it at 700 during the release, where the sine would otherwise turn
            // negative.
            double cutoff = 700 + 500 * Math.Sin(Math.PI * Math.Min(1, t / hold));
            double tone = filter((a(up) + b(down)) * 0.5, cutoff) + 0.35 * Sin(f * t);
            return tone * 0.07 * Adsr(t, 0.45, 1.2, 0.8, 0.45, hold - 0.05);
        }, wrap: true);
    }

    private static void AddBass(float[] buffer, int rate, double start, double hold, double f) =>
        Add(buffer, rate, start, hold + 0.2, t =>
        {
            double tone = Sin(f * t) + 0.3 * Sin(2 * f * t) * Math.Exp(-t / 0.08);
            return tone * 0.26 * Adsr(t, 0.006, 0.35, 0.55, 0.06, hold - 0.02);
        }, wrap: true);

    private static void AddBell(float[] buffer, int rate, double start, double f, double gain) =>
        Add(buffer, rate, start, 0.9, t =>
        {
            double index = 1.2 * Math.Exp(-t / 0.08);
            return Math.Sin(2 * Math.PI * f * t + index * Sin(2 * f * t)) * gain * Pluck(t, 0.004, 0.28);
        }, wrap: true);

    private static void AddLead(float[] buffer, int rate, double start, double hold, double f) =>
        Add(buffer, rate, start, hold + 0.35, t =>
        {
            // The vibrato is absent for the first 0.15 seconds and reaches full depth at 0.4.
            double vibrato = 1 + 0.006 * Math.Sin(2 * Math.PI * 5 * t) * Math.Min(1, Math.Max(0, t - 0.15) / 0.25);
            double phase = f * vibrato * t;
            double tone = Sin(phase) + 0.25 * Sin(2 * phase) + 0.08 * Sin(3 * phase);
            return tone * 0.12 * Adsr(t, 0.025, 0.25, 0.65, 0.12, hold - 0.04);
        }, wrap: true);

    private static void AddDrums(float[] buffer, int rate, int bars)
    {
        // All snares and hats draw from this one sequence in turn, so adding or moving a hit
        // changes the noise of those after it.
        var noise = new NoiseSource(2024);
        for (int bar = 0; bar < bars; bar++)
        {
            double barStart = bar * 4 * Beat;
            foreach (int beat in new[] { 0, 2 })
            {
                // Phase is summed sample by sample because the kick's pitch falls from 120 towards
                // 45 Hz. Each hit starts again from zero.
                double phase = 0;
                Add(buffer, rate, barStart + beat * Beat, 0.3, t =>
                {
                    phase += (45 + 75 * Math.Exp(-t / 0.03)) / rate;
                    return Sin(phase) * 0.3 * Pluck(t, 0.002, 0.12);
                }, wrap: true);
            }
            foreach (int beat in new[] { 1, 3 })
            {
                // A new filter per hit keeps the ringing of the previous one out.
                var band = BandPass(rate, 0.9);
                Add(buffer, rate, barStart + beat * Beat, 0.2, t =>
                    (band(noise.Next(), 1800) * 0.5 + Sin(190 * t) * 0.25 * Math.Exp(-t / 0.03)) * 0.16 * Pluck(t, 0.001, 0.06), wrap: true);
            }
            for (int eighth = 0; eighth < 8; eighth++)
            {
                var band = BandPass(rate, 0.6);
                // Off-beat hats are twice as loud as those on the beat.
                double gain = eighth % 2 == 1 ? 0.05 : 0.025;
                Add(buffer, rate, barStart + eighth * Beat / 2, 0.08, t =>
                    band(noise.Next(), 3600) * gain * Pluck(t, 0.001, 0.018), wrap: true);
            }
        }
    }

    /// <summary>
    /// A feedback echo computed around the loop: a few passes let the repeats from the end of the loop
    /// fall into its start, as they would when the loop plays on.
    /// </summary>
    private static float[] Echo(float[] input, int delay, float feedback, float wet)
    {
        int n = input.Length;
        var echo = new float[n];
        // In the first pass the opening samples read echo values that are still zero; later passes
        // find the loop's end filled in. Repeats come at 0.3, 0.096 and about 0.03 of the input.
        for (int pass = 0; pass < 4; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                // Adding n keeps the index from going negative, provided the delay is no longer
                // than the buffer.
                int j = (i - delay + n) % n;
                echo[i] = input[j] * wet + echo[j] * feedback;
            }
        }
        return echo;
    }
}
