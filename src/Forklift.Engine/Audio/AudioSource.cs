using Forklift.Engine.Objects;
using Forklift.Engine.Services;

namespace Forklift.Engine.Audio;

/// <summary>
/// An audio player on a scene object. The player comes from the audio service when first needed and goes
/// with the object, so a scene change silences what its objects were playing.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private IAudioPlayer? player;
    private AudioClip? clip;
    private float volume = 1f;

    private IAudioPlayer Player
    {
        get
        {
            if (player == null)
            {
                player = World.Services.Audio.CreatePlayer();
                player.Clip = clip;
                player.Volume = volume;
            }
            return player;
        }
    }

    /// <summary>The clip; a new one stops the source and puts its position at 0.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            clip = value;
            if (player != null) player.Clip = value;
        }
    }

    /// <summary>Volume from 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (player != null) player.Volume = volume;
        }
    }

    /// <summary>Playback position in seconds; the clip's length once it has played to the end.</summary>
    public float Time
    {
        get => player?.Time ?? 0f;
        set => Player.Time = value;
    }

    public bool IsPlaying => player?.IsPlaying ?? false;

    /// <summary>Times <see cref="Play"/> or <see cref="PlayOneShot"/> was called; for tests and the log.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        PlayCount++;
        if (clip != null) Player.Play();
    }

    public void Stop() => player?.Stop();

    /// <summary>Plays the clip once at the current volume; the sound outlives the object.</summary>
    public void PlayOneShot()
    {
        PlayCount++;
        if (clip != null) World.Services.Audio.PlayOnce(clip, volume);
    }

    protected override void Removed()
    {
        player?.Dispose();
        player = null;
    }
}
