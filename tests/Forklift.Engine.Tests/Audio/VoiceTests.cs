using Forklift.Engine.Audio;

namespace Forklift.Engine.Tests.Audio;

/// <summary>Each voice of the synthesizer: how long a note of it sounds, how loud it gets, how its envelope moves.</summary>
public sealed class VoiceTests
{
    // A 0.3 s note of A4 at 8 kHz: seconds it sounds, its peak and its root mean square. A change of a voice's
    // shape or waveform shows here before anyone hears it in the game.
    public static TheoryData<Instrument, double, double, double> Fingerprints() => new()
    {
        { Instrument.Bell, 0.55, 0.1505, 0.05932 },
        { Instrument.Flute, 0.45, 0.15651, 0.08144 },
        { Instrument.Pluck, 0.35, 0.12234, 0.03937 },
        { Instrument.Pad, 0.8, 0.02713, 0.00814 },
        { Instrument.Bass, 0.36, 0.23653, 0.12131 },
        { Instrument.Kick, 0.962, 0.29932, 0.05351 },
        { Instrument.Snare, 0.401, 0.09104, 0.01006 },
        { Instrument.Hat, 0.161, 0.04911, 0.00585 },
        { Instrument.Shaker, 0.25, 0.03444, 0.00477 },
        { Instrument.Tick, 0.0485, 0.53723, 0.08477 },
        { Instrument.Blip, 0.34, 0.1822, 0.07394 },
        { Instrument.Buzz, 0.38, 0.22104, 0.0927 },
        { Instrument.Bonk, 0.34, 0.38847, 0.09471 },
    };

    [Theory]
    [MemberData(nameof(Fingerprints))]
    public void A_note_of_each_voice_lasts_and_sounds_as_it_did(Instrument voice, double seconds, double peak, double rms)
    {
        const int rate = 8000;
        Assert.Equal(seconds, Voices.Duration(voice, 0.3), 9);
        int n = (int)Math.Ceiling(seconds * rate);
        double top = 0, sum = 0;
        for (int k = 0; k < n; k++)
        {
            double v = Voices.Sample(voice, k, rate, 0.3, 440, 5);
            top = Math.Max(top, Math.Abs(v));
            sum += v * v;
        }
        Assert.Equal(peak, top, 4);
        Assert.Equal(rms, Math.Sqrt(sum / n), 4);
        // Nothing is heard once the note is over (a drum's decay has died away), nor at its very first sample.
        Assert.InRange(Voices.Sample(voice, n + 1, rate, 0.3, 440, 5), -1e-3f, 1e-3f);
        Assert.Equal(0f, Voices.Sample(voice, 0, rate, 0.3, 440, 5));
    }

    // Samples of A4 at three moments: 6 ms and 154 ms into a 0.3 s note, and 375 ms into a 1 s one (the flute's
    // vibrato has set in). The sign and phase of each waveform show here, which its loudness does not.
    public static TheoryData<Instrument, double, double, double> Moments() => new()
    {
        { Instrument.Bell, -0.139333, -0.091713, 0.025442 },
        { Instrument.Flute, -0.017813, -0.134242, 0.039225 },
        { Instrument.Pluck, -0.108032, -0.035258, 0.004716 },
        { Instrument.Pad, -0.000532, 0.002398, -0.008525 },
        { Instrument.Bass, -0.158125, -0.181345, 0.081526 },
        { Instrument.Kick, -0.258971, 0.015270, -0.001627 },
        { Instrument.Snare, 0.041474, -0.001228, 0.000013 },
        { Instrument.Hat, -0.009363, -0.000007, 0.000000 },
        { Instrument.Shaker, -0.005706, -0.000092, 0.000000 },
        { Instrument.Blip, -0.169151, -0.063085, 0.050316 },
        { Instrument.Buzz, -0.121132, -0.147247, 0.139174 },
        { Instrument.Bonk, -0.333856, -0.066304, 0.002936 },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_voice_at_a_given_moment_sounds_as_it_did(Instrument voice, double early, double middle, double held)
    {
        Assert.Equal(early, Voices.Sample(voice, 50, 8000, 0.3, 440, 5), 1e-6);
        Assert.Equal(middle, Voices.Sample(voice, 1234, 8000, 0.3, 440, 5), 1e-6);
        Assert.Equal(held, Voices.Sample(voice, 3001, 8000, 1.0, 440, 5), 1e-6);
    }

    [Theory]
    [InlineData(Instrument.Flute, 0.05, 0.8, 0.15)]
    [InlineData(Instrument.Bass, 0.008, 0.55, 0.06)]
    [InlineData(Instrument.Pad, 0.35, 0.85, 0.5)]
    public void A_held_voice_rises_over_its_attack_settles_at_its_sustain_and_dies_over_its_release(Instrument voice, double attack, double sustain, double release)
    {
        Assert.Equal(0, Voices.Envelope(voice, 0, 10), 9);
        Assert.Equal(0.5, Voices.Envelope(voice, attack / 2, 10), 9);
        Assert.Equal(1, Voices.Envelope(voice, attack, 10), 9);
        Assert.Equal(sustain, Voices.Envelope(voice, 9.99, 10), 1e-3);
        // After the gate the level falls with the square of the release left.
        Assert.Equal(sustain * 0.25, Voices.Envelope(voice, 10 + release / 2, 10), 1e-3);
        Assert.Equal(0, Voices.Envelope(voice, 10 + release, 10), 9);
        Assert.Equal(0, Voices.Envelope(voice, 10 + 2 * release, 10), 9);
        Assert.Equal(10 + release, Voices.Duration(voice, 10), 9);
        Assert.False(Voices.IsDrum(voice));
    }

    [Theory]
    [InlineData(Instrument.Kick)]
    [InlineData(Instrument.Snare)]
    [InlineData(Instrument.Hat)]
    [InlineData(Instrument.Shaker)]
    [InlineData(Instrument.Tick)]
    public void A_drum_rings_its_own_time_whatever_the_gate(Instrument voice)
    {
        Assert.Equal(Voices.Duration(voice, 0), Voices.Duration(voice, 5), 12);
        Assert.Equal(Voices.Envelope(voice, 0.01, 0), Voices.Envelope(voice, 0.01, 5), 12);
        Assert.True(Voices.Envelope(voice, 0.0004, 0) > 0);
        Assert.Equal(voice != Instrument.Tick, Voices.IsDrum(voice));
    }

    [Fact]
    public void A_plucked_voice_without_sustain_stops_at_its_gate_or_when_it_has_died_away()
    {
        Assert.Equal(0.25, Voices.Duration(Instrument.Pluck, 0.2), 9);
        // Held longer than it rings, it ends when its decay is gone: eight time constants after the attack, and the release.
        Assert.Equal(0.003 + 8 * 0.18 + 0.05, Voices.Duration(Instrument.Pluck, 5), 9);
        Assert.Equal(0.002 + 8 * 0.09 + 0.04, Voices.Duration(Instrument.Bonk, 5), 9);
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_sample_spread_over_minus_one_to_one_and_centred()
    {
        // The same numbers on every machine and every run, so a replay sounds as the first play did.
        Assert.Equal([0.363211, 0.865056, 0.621649, 0.599550], Enumerable.Range(0, 4).Select(n => Math.Round(Voices.Noise(11, n), 6)));
        Assert.Equal(Voices.Noise(3, 100), Voices.Noise(3, 100));
        Assert.NotEqual(Voices.Noise(3, 100), Voices.Noise(4, 100));
        Assert.NotEqual(Voices.Noise(3, 100), Voices.Noise(3, 101));
        var values = Enumerable.Range(0, 20000).Select(n => Voices.Noise(11, n)).ToList();
        Assert.All(values, v => Assert.InRange(v, -1, 1));
        Assert.InRange(values.Average(), -0.02, 0.02);
        Assert.InRange(values.Average(v => v * v), 0.30, 0.37);
        Assert.True(values.Min() < -0.99 && values.Max() > 0.99);
    }
}
