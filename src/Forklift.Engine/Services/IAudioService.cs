using Forklift.Engine.Audio;

namespace Forklift.Engine.Services;

/// <summary>
/// The audio platform: players that hold a clip, a volume and a playback position, and sounds played
/// once without a player. The frame loop calls <see cref="Update"/> once per frame with the frame time.
/// </summary>
public interface IAudioService
{
    IAudioPlayer CreatePlayer();

    /// <summary>Plays a clip once at <paramref name="volume"/> (0 to 1); it goes on even if its caller is removed.</summary>
    void PlayOnce(AudioClip clip, float volume);

    /// <summary>Advances the players by a frame: positions move on and streams are fed.</summary>
    void Update(float deltaTime);
}

/// <summary>
/// A player: a clip, a volume from 0 to 1 and a playback position in seconds. At the end of its clip a
/// player stops and reports the clip's length as its position, so that "the position reached the length"
/// is how the end of a clip is recognised.
/// </summary>
public interface IAudioPlayer : IDisposable
{
    /// <summary>The clip; giving a new one stops the player and puts its position at 0.</summary>
    AudioClip? Clip { get; set; }

    float Volume { get; set; }

    /// <summary>Playback position in seconds, 0 to the clip's length.</summary>
    float Time { get; set; }

    bool IsPlaying { get; }

    /// <summary>Plays from the current position (from the start when the position is at the end).</summary>
    void Play();

    void Stop();
}

/// <summary>
/// The audio of a machine without a sound card, and of tests: nothing is heard, but positions advance with
/// the frame time, so clips end and follow one another exactly as with sound.
/// </summary>
public sealed class SilentAudio(bool record = true) : IAudioService
{
    private readonly List<SilentPlayer> players = new();

    /// <summary>
    /// Every clip that began to sound, by a player or once, with its volume, in order: for tests. A game that
    /// runs for hours without a sound card records nothing.
    /// </summary>
    public List<(string Clip, float Volume)> Played { get; } = new();

    private void Record(AudioClip clip, float volume)
    {
        if (record) Played.Add((clip.Name, volume));
    }

    /// <summary>Players made and not yet disposed.</summary>
    public IReadOnlyList<IAudioPlayer> Players => players;

    public IAudioPlayer CreatePlayer()
    {
        var p = new SilentPlayer(this);
        players.Add(p);
        return p;
    }

    public void PlayOnce(AudioClip clip, float volume) => Record(clip, Math.Clamp(volume, 0f, 1f));

    public void Update(float deltaTime)
    {
        foreach (var p in players) p.Advance(deltaTime);
    }

    private sealed class SilentPlayer(SilentAudio owner) : IAudioPlayer
    {
        private AudioClip? clip;
        private float volume = 1f;
        // Counted in double, so sixty frames of 1/60 s make exactly one second.
        private double time;

        public AudioClip? Clip
        {
            get => clip;
            set
            {
                clip = value;
                time = 0;
                IsPlaying = false;
            }
        }

        public float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }

        private double Length => clip == null ? 0 : clip.SampleCount / (double)clip.SampleRate;

        /// <summary>Exactly the clip's <see cref="AudioClip.Length"/> once the end is reached.</summary>
        public float Time
        {
            get => clip != null && time >= Length ? clip.Length : (float)time;
            set => time = clip == null ? 0 : Math.Clamp(value, 0, Length);
        }

        public bool IsPlaying { get; private set; }

        public void Play()
        {
            if (clip == null) return;
            if (time >= Length) time = 0;
            IsPlaying = Length > 0;
            owner.Record(clip, volume);
        }

        public void Stop() => IsPlaying = false;

        internal void Advance(float dt)
        {
            if (!IsPlaying || clip == null) return;
            time += dt;
            // A frame time is a float: a difference below a microsecond is the end, not one more frame.
            if (time < Length - 1e-6) return;
            time = Length;
            IsPlaying = false;
        }

        public void Dispose()
        {
            IsPlaying = false;
            owner.players.Remove(this);
        }
    }
}
