namespace Forklift.Engine.Audio;

/// <summary>
/// Renders a score slice by slice, as a player asks for samples: notes start on their exact sample, every
/// sounding note adds its voice, and the piece fades out over its last seconds. Reading allocates nothing.
/// The mix is not limited: the music is written to stay below full scale, which the track checks verify.
/// </summary>
public sealed class ScoreStream : ISampleStream
{
    /// <summary>The last milliseconds of every clip fade to zero, so even a cut-off note ends without a click.</summary>
    public const double EndRamp = 0.02;

    private readonly int rate;
    private readonly long total;
    private readonly long fadeFrom;
    private readonly float volume;
    private readonly (long Start, long Length, double Gate, Instrument Instrument, double Frequency, float Velocity, int Seed)[] notes;
    private readonly int[] active;
    private int activeCount;
    private int next;
    private long position;

    public ScoreStream(Score score, int sampleRate)
    {
        rate = sampleRate;
        total = Score.SampleCountOf(score.Seconds, sampleRate);
        long fadeSamples = Math.Max(Score.SampleCountOf(score.Fade, sampleRate), Score.SampleCountOf(EndRamp, sampleRate));
        fadeFrom = Math.Max(0, total - fadeSamples);
        volume = score.Volume;
        notes = new (long, long, double, Instrument, double, float, int)[score.Notes.Count];
        for (int i = 0; i < notes.Length; i++)
        {
            var n = score.Notes[i];
            notes[i] = (Score.SampleCountOf(n.Start, rate), (long)Math.Ceiling(Voices.Duration(n.Instrument, n.Gate) * rate),
                n.Gate, n.Instrument, n.Frequency, n.Velocity, i * 7919 + 17);
        }
        active = new int[Math.Max(1, notes.Length)];
    }

    public int Read(Span<float> buffer)
    {
        int n = (int)Math.Min(buffer.Length, total - position);
        if (n <= 0) return 0;
        var outp = buffer[..n];
        outp.Clear();
        long end = position + n;
        while (next < notes.Length && notes[next].Start < end) active[activeCount++] = next++;

        for (int k = 0; k < activeCount; k++)
        {
            ref var note = ref notes[active[k]];
            long from = Math.Max(position, note.Start), to = Math.Min(end, note.Start + note.Length);
            for (long s = from; s < to; s++)
                outp[(int)(s - position)] += note.Velocity * Voices.Sample(note.Instrument, s - note.Start, rate, note.Gate, note.Frequency, note.Seed);
        }
        // Notes that have finished leave the list, which keeps its order.
        int kept = 0;
        for (int k = 0; k < activeCount; k++)
            if (notes[active[k]].Start + notes[active[k]].Length > end) active[kept++] = active[k];
        activeCount = kept;

        for (int i = 0; i < n; i++)
        {
            long s = position + i;
            float g = volume;
            if (s >= fadeFrom)
            {
                double x = (total - s) / (double)(total - fadeFrom);
                g *= (float)(x * x);
            }
            outp[i] *= g;
        }
        position = end;
        return n;
    }
}
