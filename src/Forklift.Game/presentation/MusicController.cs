namespace Forklift.Game.Presentation;

/// <summary>Plays the interface sounds through the audio service.</summary>
public sealed class MusicController : Behaviour
{
    public const string ClickClip = "click";

    /// <summary>Sound volume, 0 to 1.</summary>
    public float SoundVolume = 1f;

    /// <summary>The click of a pressed block or button.</summary>
    public void PlaySound() => World.Services.Audio?.PlayOnce(ClickClip, SoundVolume);
}
