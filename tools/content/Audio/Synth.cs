namespace Tumblewise.Content;

/// <summary>Small building blocks for the synthesised sounds: notes, envelopes, oscillators, filters.</summary>
internal static class Synth
{
    public static double Hz(double midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    public static double Sin(double phase) => Math.Sin(2 * Math.PI * phase);

    /// <summary>Linear attack then exponential decay.</summary>
    public static double Pluck(double t, double attack, double decay) =>
        t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    /// <summary>Attack, decay to a sustain level while held, then release after <paramref name="hold"/> seconds.</summary>
    public static double Adsr(double t, double attack, double decay, double sustain, double release, double hold)
    {
        double level = t < attack ? t / attack
            : sustain + (1 - sustain) * Math.Exp(-(t - attack) / decay);
        if (t <= hold)
            return level;
        double atHold = hold < attack ? hold / attack : sustain + (1 - sustain) * Math.Exp(-(hold - attack) / decay);
        return atHold * Math.Exp(-(t - hold) / release);
    }

    /// <summary>
    /// Adds a generator's output, called with the time since the note's start, from <paramref name="start"/>
    /// for <paramref name="length"/> seconds. With <paramref name="wrap"/> a note running past the end
    /// continues at the start, which keeps a loop seamless.
    /// </summary>
    public static void Add(float[] buffer, int rate, double start, double length, Func<double, double> generator, bool wrap = false)
    {
        int first = (int)Math.Round(start * rate);
        int count = (int)Math.Round(length * rate);
        for (int i = 0; i < count; i++)
        {
            int index = first + i;
            if (index >= buffer.Length)
            {
                if (!wrap)
                    break;
                index %= buffer.Length;
            }
            buffer[index] += (float)generator(i / (double)rate);
        }
    }

    /// <summary>A band-limited sawtooth (PolyBLEP) with its own phase; call once per sample.</summary>
    public static Func<double, double> Saw(double rate)
    {
        double phase = 0;
        return frequency =>
        {
            double dt = frequency / rate;
            double value = 2 * phase - 1 - Blep(phase, dt);
            phase += dt;
            if (phase >= 1)
                phase -= 1;
            return value;
        };
    }

    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    /// <summary>A one-pole low-pass with its own state; call once per sample with the cutoff in Hz.</summary>
    public static Func<double, double, double> LowPass(double rate)
    {
        double state = 0;
        return (input, cutoff) =>
        {
            double a = 1 - Math.Exp(-2 * Math.PI * cutoff / rate);
            state += a * (input - state);
            return state;
        };
    }

    /// <summary>A state-variable band-pass with its own state; call once per sample.</summary>
    public static Func<double, double, double> BandPass(double rate, double damping)
    {
        double low = 0, band = 0;
        return (input, centre) =>
        {
            double f = 2 * Math.Sin(Math.PI * Math.Min(centre, rate / 6) / rate);
            low += f * band;
            double high = input - low - damping * band;
            band += f * high;
            return band;
        };
    }

    /// <summary>Scales to the given peak, with a gentle saturation so stacked notes never clip hard.</summary>
    public static float[] Master(float[] buffer, float peak)
    {
        float max = 0;
        foreach (float s in buffer)
            max = Math.Max(max, Math.Abs(s));
        if (max == 0)
            return buffer;
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = (float)(Math.Tanh(buffer[i] / max * 1.2) / Math.Tanh(1.2) * peak);
        return buffer;
    }

    /// <summary>Short linear fades at both ends, so a one-shot starts and stops without a click.</summary>
    public static float[] Fade(float[] buffer, int rate, double fadeIn = 0.001, double fadeOut = 0.01)
    {
        int a = Math.Min(buffer.Length, (int)(fadeIn * rate));
        int b = Math.Min(buffer.Length, (int)(fadeOut * rate));
        for (int i = 0; i < a; i++)
            buffer[i] *= i / (float)a;
        for (int i = 0; i < b; i++)
            buffer[buffer.Length - 1 - i] *= i / (float)b;
        return buffer;
    }
}
