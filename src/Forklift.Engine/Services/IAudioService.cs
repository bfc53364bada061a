namespace Forklift.Engine.Services;

/// <summary>Plays short sounds by clip name. The desktop one plays through the sound card or stays silent.</summary>
public interface IAudioService
{
    void PlayOnce(string clip, float volume);
}

/// <summary>Plays nothing; remembers what it was asked to play.</summary>
public sealed class SilentAudio : IAudioService
{
    public List<(string Clip, float Volume)> Played { get; } = new();
    public void PlayOnce(string clip, float volume) => Played.Add((clip, volume));
}
