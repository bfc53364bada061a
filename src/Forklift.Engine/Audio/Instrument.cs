namespace Forklift.Engine.Audio;

/// <summary>The synthesizer's voices. Every one starts with an attack and ends with a release, so no note clicks.</summary>
public enum Instrument { Bell, Flute, Pluck, Pad, Bass, Kick, Snare, Hat, Shaker, Tick, Blip, Buzz, Bonk }

/// <summary>
/// How each voice sounds: a sample is a pure function of the time since the note began, so a note can be
/// rendered in any slice of a stream without state. Noise is a hash of the sample number, the same on every run.
/// </summary>
public static class Voices
{
    private const double TwoPi = Math.PI * 2;

    private readonly record struct Shape(double Attack, double Decay, double Sustain, double Release, double Gain);

    // Attack, decay time constant, sustain level, release and loudness of the tonal voices.
    private static readonly Shape[] Shapes =
    [
        new(0.004, 0.40, 0.15, 0.25, 0.20), // Bell
        new(0.050, 0.25, 0.80, 0.15, 0.15), // Flute
        new(0.003, 0.18, 0.00, 0.05, 0.11), // Pluck
        new(0.350, 1.00, 0.85, 0.50, 0.035), // Pad
        new(0.008, 0.25, 0.55, 0.06, 0.22), // Bass
        new(0.002, 0.12, 0.00, 0.00, 0.30), // Kick
        new(0.001, 0.05, 0.00, 0.00, 0.10), // Snare
        new(0.001, 0.02, 0.00, 0.00, 0.06), // Hat
        new(0.010, 0.03, 0.00, 0.00, 0.045), // Shaker
        new(0.0005, 0.006, 0.00, 0.00, 0.45), // Tick
        new(0.003, 0.08, 0.30, 0.04, 0.20), // Blip
        new(0.005, 0.30, 0.60, 0.08, 0.14), // Buzz
        new(0.002, 0.09, 0.00, 0.04, 0.35), // Bonk
    ];

    public static bool IsDrum(Instrument i) => i is Instrument.Kick or Instrument.Snare or Instrument.Hat or Instrument.Shaker;

    /// <summary>Seconds a note sounds: its gate and release, or the fixed ring of a drum.</summary>
    public static double Duration(Instrument i, double gate)
    {
        var s = Shapes[(int)i];
        // The decay of a voice without sustain has died away after about eight time constants.
        double ring = s.Attack + 8 * s.Decay;
        if (IsDrum(i) || i == Instrument.Tick) return ring;
        return s.Sustain == 0 ? Math.Min(gate + s.Release, ring + s.Release) : gate + s.Release;
    }

    /// <summary>The loudness envelope at <paramref name="t"/> seconds into a note held for <paramref name="gate"/> seconds.</summary>
    public static double Envelope(Instrument i, double t, double gate)
    {
        var s = Shapes[(int)i];
        if (IsDrum(i) || i == Instrument.Tick) gate = double.MaxValue;
        double held = Math.Min(t, gate);
        double level = held < s.Attack
            ? held / s.Attack
            : s.Sustain + (1 - s.Sustain) * Math.Exp(-(held - s.Attack) / s.Decay);
        if (t <= gate) return level;
        if (s.Release <= 0) return 0;
        double r = 1 - (t - gate) / s.Release;
        return r <= 0 ? 0 : level * r * r;
    }

    /// <summary>One sample of a note: <paramref name="n"/> samples after its start, at <paramref name="rate"/> samples a second.</summary>
    public static float Sample(Instrument i, long n, int rate, double gate, double frequency, int seed)
    {
        double t = n / (double)rate;
        double env = Envelope(i, t, gate);
        if (env <= 0) return 0;
        double w = TwoPi * frequency * t;
        double v = i switch
        {
            Instrument.Bell => 0.7 * Math.Sin(w) + 0.25 * Math.Sin(2 * w) * Math.Exp(-t / 0.2) + 0.08 * Math.Sin(4 * w) * Math.Exp(-t / 0.06),
            Instrument.Flute => Flute(w, t, frequency),
            Instrument.Pluck => Math.Sin(w) + 0.3 * Math.Sin(2 * w) * Math.Exp(-t / 0.05),
            Instrument.Pad => Pad(t, frequency),
            Instrument.Bass => Math.Sin(w) + 0.25 * Math.Sin(2 * w) + 0.08 * Math.Sin(3 * w),
            Instrument.Kick => Math.Sin(TwoPi * (45 * t + 70 * 0.03 * (1 - Math.Exp(-t / 0.03)))),
            Instrument.Snare => 0.6 * Noise(seed, n) + 0.4 * Math.Sin(TwoPi * 185 * t) * Math.Exp(-t / 0.04),
            Instrument.Hat or Instrument.Shaker => 0.5 * (Noise(seed, n) - Noise(seed, n - 1)),
            Instrument.Tick => Math.Sin(w) + 0.3 * Noise(seed, n) * Math.Exp(-t / 0.002),
            Instrument.Blip => Math.Sin(w) + 0.33 * Math.Sin(3 * w) + 0.2 * Math.Sin(5 * w),
            Instrument.Buzz => Math.Sin(w) + Math.Sin(2 * w) / 2 + Math.Sin(3 * w) / 3 + Math.Sin(4 * w) / 4 + Math.Sin(5 * w) / 5,
            Instrument.Bonk => Math.Sin(w) + 0.3 * Math.Sin(2 * w),
            _ => 0,
        };
        return (float)(v * env * Shapes[(int)i].Gain);
    }

    private static double Flute(double w, double t, double f)
    {
        // A gentle vibrato that sets in after the attack.
        double depth = Math.Min(1, Math.Max(0, (t - 0.2) / 0.3)) * 0.004 * f / 5;
        double p = w + depth * Math.Sin(TwoPi * 5 * t);
        return Math.Sin(p) + 0.2 * Math.Sin(2 * p) + 0.05 * Math.Sin(3 * p);
    }

    private static double Pad(double t, double f)
    {
        // Two voices a few cents apart, three soft harmonics each.
        double v = 0;
        foreach (double detune in (ReadOnlySpan<double>)[0.997, 1.003])
        {
            double w = TwoPi * f * detune * t;
            v += Math.Sin(w) + 0.35 * Math.Sin(2 * w) + 0.15 * Math.Sin(3 * w);
        }
        return v / 2;
    }

    /// <summary>White noise in -1..1 from a seed and a sample number.</summary>
    public static double Noise(int seed, long n)
    {
        ulong x = (ulong)n * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)seed * 0xC2B2AE3D27D4EB4FUL;
        x ^= x >> 31;
        x *= 0xBF58476D1CE4E5B9UL;
        x ^= x >> 27;
        x *= 0x94D049BB133111EBUL;
        x ^= x >> 31;
        return (x >> 11) * (2.0 / (1UL << 53)) - 1;
    }
}
