using Forklift.Engine.Objects;

namespace Forklift.Engine.Audio;

/// <summary>A sound on a scene object, played through the audio service.</summary>
public sealed class AudioSource : Component
{
    public string Clip { get; set; } = "";
    public float Volume { get; set; } = 1f;
    public int PlayCount { get; private set; }

    public void Play()
    {
        PlayCount++;
        World.Services.Audio.PlayOnce(Clip, Volume);
    }
}
