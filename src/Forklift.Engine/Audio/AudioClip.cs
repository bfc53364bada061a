namespace Forklift.Engine.Audio;

/// <summary>
/// A sound or a piece of music: mono samples at <see cref="SampleRate"/>, made on demand by a stream, so a
/// clip costs nothing until it is played. Its length is known exactly before anything is rendered.
/// </summary>
public sealed class AudioClip
{
    private Func<(long SampleCount, Func<ISampleStream> Open)>? make;
    private Func<ISampleStream> open = () => new Silence();
    private long sampleCount;

    public AudioClip(string name, int sampleRate, long sampleCount, Func<ISampleStream> open)
        : this(name, sampleRate, () => (sampleCount, open))
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Prepare();
    }

    /// <summary>
    /// A clip made when it is first needed: <paramref name="make"/> runs once, at the first question about
    /// its length or its samples, so that a game can list its music without reading it.
    /// </summary>
    public AudioClip(string name, int sampleRate, Func<(long SampleCount, Func<ISampleStream> Open)> make)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        this.make = make;
    }

    public string Name { get; }
    public int SampleRate { get; }

    public long SampleCount
    {
        get
        {
            Prepare();
            return sampleCount;
        }
    }

    // A clip may be shared by two worlds on two threads (a start made ahead of the game's own): the first
    // question makes it, and one asked meanwhile waits for it rather than reading a length not made yet.
    private readonly Lock gate = new();
    private volatile bool made;

    private void Prepare()
    {
        if (made) return;
        lock (gate)
        {
            var m = make;
            if (m == null) return;
            // made once even when making fails: the clip then stays silent, as it did before it was asked
            make = null;
            try { (sampleCount, open) = m(); }
            finally { made = true; }
        }
    }

    private sealed class Silence : ISampleStream
    {
        public int Read(Span<float> buffer) => 0;
    }

    /// <summary>Length in seconds, as the players report it at the end of the clip.</summary>
    public float Length => (float)(SampleCount / (double)SampleRate);

    /// <summary>A new stream of the clip's samples from its beginning.</summary>
    public ISampleStream Open()
    {
        Prepare();
        return open();
    }

    /// <summary>All samples at once; for short sounds and for checks of a rendering.</summary>
    public float[] RenderAll()
    {
        var samples = new float[SampleCount];
        var stream = Open();
        int done = 0;
        while (done < samples.Length)
        {
            int n = stream.Read(samples.AsSpan(done));
            if (n <= 0) break;
            done += n;
        }
        return samples;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}

/// <summary>Mono samples in -1..1, read from the start to the end of a clip.</summary>
public interface ISampleStream
{
    /// <summary>Fills the start of <paramref name="buffer"/>; returns how many samples it wrote, 0 at the end.</summary>
    int Read(Span<float> buffer);
}
