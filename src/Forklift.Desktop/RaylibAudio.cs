using Forklift.Engine.Audio;
using Forklift.Engine.Services;
using Raylib_cs;

namespace Forklift.Desktop;

/// <summary>
/// The sound card through Raylib-cs. Every player streams its clip: the game's synthesizer renders a few
/// thousand samples whenever the card has used up a buffer, so no track is rendered ahead and nothing
/// delays the start. Positions follow the frame time, as with the silent player, and a clip ends when its
/// position reaches its length. <see cref="Open"/> falls back to the silent player without a device.
/// </summary>
public sealed class RaylibAudio : IAudioService, IDisposable
{
    /// <summary>Samples per stream buffer: 128 ms at the synthesizer's rate, two buffers per stream.</summary>
    public const int BufferFrames = 4096;

    private readonly List<StreamPlayer> players = new();
    private readonly Dictionary<AudioClip, Sound> sounds = new();
    private readonly Dictionary<AudioClip, (Task<float[]> Samples, float? Volume)> rendering = new();
    private readonly float[] mix = new float[BufferFrames];
    private readonly short[] pcm = new short[BufferFrames];

    private RaylibAudio() => Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);

    public static IAudioService Open(ILog log)
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudio();
        log.Warn("no audio device: sound is off");
        return new SilentAudio(record: false);
    }

    public IAudioPlayer CreatePlayer()
    {
        var p = new StreamPlayer(this);
        players.Add(p);
        return p;
    }

    /// <summary>
    /// Short sounds are rendered once into a sound of the card and replayed from there. The rendering runs
    /// off the frame (a sound within its budget may still take longer than a frame in a slow build): the
    /// first play sounds at the first update after it is done.
    /// </summary>
    public void PlayOnce(AudioClip clip, float volume)
    {
        if (sounds.TryGetValue(clip, out var sound))
        {
            Play(sound, volume);
            return;
        }
        if (rendering.TryGetValue(clip, out var job))
        {
            rendering[clip] = (job.Samples, volume);
            return;
        }
        // The score is read here, on the game's thread; the task only renders samples of its own stream.
        _ = clip.SampleCount;
        rendering[clip] = (Task.Run(clip.RenderAll), volume);
    }

    private static void Play(Sound sound, float volume)
    {
        if (!Raylib.IsSoundValid(sound)) return;
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
    }

    public void Update(float deltaTime)
    {
        foreach (var p in players) p.Advance(deltaTime);
        if (rendering.Count > 0) CollectRendered();
    }

    private void CollectRendered()
    {
        foreach (var (clip, job) in rendering.Where(r => r.Value.Samples.IsCompleted).ToList())
        {
            rendering.Remove(clip);
            var sound = LoadSound(job.Samples.IsCompletedSuccessfully ? job.Samples.Result : [], clip);
            sounds[clip] = sound;
            if (job.Volume is { } v) Play(sound, v);
        }
    }

    public void Dispose()
    {
        foreach (var p in players.ToList()) p.Dispose();
        foreach (var job in rendering.Values) job.Samples.Wait();
        rendering.Clear();
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private static unsafe Sound LoadSound(float[] samples, AudioClip clip)
    {
        if (samples.Length == 0) return default;
        var data = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) data[i] = ToPcm(samples[i]);
        fixed (short* p = data)
        {
            var wave = new Wave { SampleCount = (uint)data.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            // The sound keeps its own copy of the samples.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private static short ToPcm(float v) => (short)(Math.Clamp(v, -1f, 1f) * short.MaxValue);

    /// <summary>Renders the next buffer of <paramref name="source"/> (silence after its end) into the stream.</summary>
    private unsafe void Feed(AudioStream stream, ISampleStream? source)
    {
        int n = source?.Read(mix) ?? 0;
        for (int i = 0; i < BufferFrames; i++) pcm[i] = i < n ? ToPcm(mix[i]) : (short)0;
        fixed (short* p = pcm) Raylib.UpdateAudioStream(stream, p, BufferFrames);
    }

    private sealed class StreamPlayer(RaylibAudio owner) : IAudioPlayer
    {
        private AudioClip? clip;
        private ISampleStream? source;
        private AudioStream stream;
        private bool hasStream;
        private float volume = 1f;
        private float time;

        public AudioClip? Clip
        {
            get => clip;
            set
            {
                Stop();
                clip = value;
                time = 0;
            }
        }

        public float Volume
        {
            get => volume;
            set
            {
                volume = Math.Clamp(value, 0f, 1f);
                if (hasStream) Raylib.SetAudioStreamVolume(stream, volume);
            }
        }

        public float Time
        {
            get => time;
            set
            {
                float t = clip == null ? 0 : Math.Clamp(value, 0f, clip.Length);
                if (t == time) return;
                bool was = IsPlaying;
                Stop();
                time = t;
                if (was) Play();
            }
        }

        public bool IsPlaying { get; private set; }

        public void Play()
        {
            if (clip == null || clip.Length <= 0) return;
            if (time >= clip.Length) time = 0;
            if (!hasStream)
            {
                stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
                hasStream = Raylib.IsAudioStreamValid(stream);
                if (!hasStream) return;
            }
            Raylib.StopAudioStream(stream);
            source = clip.Open();
            Skip(source, (long)(time * clip.SampleRate));
            Raylib.SetAudioStreamVolume(stream, volume);
            // Both buffers full before it starts, so the first sound comes at once.
            owner.Feed(stream, source);
            owner.Feed(stream, source);
            Raylib.PlayAudioStream(stream);
            IsPlaying = true;
        }

        private void Skip(ISampleStream s, long samples)
        {
            while (samples > 0)
            {
                int n = s.Read(owner.mix.AsSpan(0, (int)Math.Min(samples, BufferFrames)));
                if (n <= 0) break;
                samples -= n;
            }
        }

        public void Stop()
        {
            if (hasStream) Raylib.StopAudioStream(stream);
            IsPlaying = false;
            source = null;
        }

        internal void Advance(float dt)
        {
            if (!IsPlaying || clip == null) return;
            time += dt;
            if (time >= clip.Length)
            {
                time = clip.Length;
                Stop();
                return;
            }
            if (Raylib.IsAudioStreamProcessed(stream)) owner.Feed(stream, source);
        }

        public void Dispose()
        {
            Stop();
            if (hasStream) Raylib.UnloadAudioStream(stream);
            hasStream = false;
            owner.players.Remove(this);
        }
    }
}
