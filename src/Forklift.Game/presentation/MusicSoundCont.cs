using System.Globalization;
using Forklift.Engine.Audio;
using Forklift.Game.Persistence;

namespace Forklift.Game.Presentation;

/// <summary>
/// Music and sound: plays the tracks one after another, the click and the other short sounds, applies the
/// two volumes every frame and offers the two volume buttons. The place in the track list lives in the
/// session's <see cref="GlobalVariables"/>, so another scene's controller goes on with the next track; M
/// silences the music for the rest of the session.
/// </summary>
[ShownOnly]
public sealed class MusicSoundCont : Behaviour
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    public List<AudioClip> Music = new();
    public AudioSource? MusicSource;
    public AudioSource? SoundSource;
    public UiText? Mus;
    public UiText? Sou;

    /// <summary>The short sounds by name (<see cref="GameSounds"/>); played at the sound volume.</summary>
    public Dictionary<string, AudioClip> Sounds = new(StringComparer.Ordinal);

    protected override void Started()
    {
        if (!Session.Progress.HasStored(GlobalVariables.MusicVolumeKey))
        {
            Session.Progress.mV = 100;
            Session.Progress.sV = 100;
            Session.Progress.SaveMSVolume();
            return;
        }
        Session.Progress.LoadMSVolume();
        if (Mus != null)
        {
            Mus.Text = Percent(Session.Progress.mV);
            if (Sou != null) Sou.Text = Percent(Session.Progress.sV);
        }
    }

    protected override void Step()
    {
        if (World.Input.WasPressed(Key.M) && !Typing()) Session.Muted = !Session.Muted;
        if (MusicSource != null) MusicSource.Volume = Session.Muted ? 0f : Session.Progress.mV / 100f;
        if (SoundSource != null) SoundSource.Volume = Session.Progress.sV / 100f;
        // Nobody hears a run that nobody sees: no track is read or played for it.
        if (MusicSource == null || World.Services.Unseen) return;

        if (MusicSource.Clip != null && Session.Progress.MusicTime < MusicSource.Clip.Length)
        {
            Session.Progress.MusicTime = MusicSource.Time;
            return;
        }
        if (Music.Count == 0) return;
        if (Session.Progress.MusicNumber >= Music.Count) Session.Progress.MusicNumber = 0;
        MusicSource.Clip = Music[Session.Progress.MusicNumber];
        MusicSource.Time = 0;
        MusicSource.Play();
        Session.Progress.MusicNumber++;
        Session.Progress.MusicTime = MusicSource.Time;
    }

    /// <summary>An M typed into a text box is a letter, not the mute key.</summary>
    private bool Typing() => Scene.All().Any(o => o.GetComponent<UiTextField>() is { Focused: true, IsActiveAndEnabled: true });

    /// <summary>The music volume button: 100, 95 … 0, then 100 again; stores both volumes.</summary>
    public void ChangeMus()
    {
        Session.Progress.mV = Session.Progress.mV == 0 ? 100 : Session.Progress.mV - 5;
        ShowAndSave();
    }

    /// <summary>The sound volume button, the same way.</summary>
    public void ChangeSou()
    {
        Session.Progress.sV = Session.Progress.sV == 0 ? 100 : Session.Progress.sV - 5;
        ShowAndSave();
    }

    /// <summary>Sets the music volume from its slider (a step of 5 within 0 to 100) and stores both volumes.</summary>
    public void SetMusic(int volume)
    {
        Session.Progress.mV = Math.Clamp(volume, 0, 100);
        ShowAndSave();
    }

    /// <summary>Sets the sound volume from its slider and stores both volumes.</summary>
    public void SetSound(int volume)
    {
        Session.Progress.sV = Math.Clamp(volume, 0, 100);
        ShowAndSave();
    }

    // What a mute toggle gives back: the volume it silenced in this game, or full volume.
    private int musicBeforeMute = 100, soundBeforeMute = 100;

    /// <summary>The music's mute toggle: silences the music (a stored 0) or gives back the volume it had.</summary>
    public void ToggleMusicMute()
    {
        if (Session.Progress.mV > 0) musicBeforeMute = Session.Progress.mV;
        SetMusic(Session.Progress.mV > 0 ? 0 : musicBeforeMute);
    }

    /// <summary>The sound's mute toggle, the same way.</summary>
    public void ToggleSoundMute()
    {
        if (Session.Progress.sV > 0) soundBeforeMute = Session.Progress.sV;
        SetSound(Session.Progress.sV > 0 ? 0 : soundBeforeMute);
    }

    /// <summary>The click of a pressed block: from the start, also while a click still sounds.</summary>
    public void PlaySound()
    {
        if (SoundSource == null) return;
        SoundSource.Volume = Session.Progress.sV / 100f;
        SoundSource.Time = 0;
        SoundSource.Play();
    }

    /// <summary>One of the short sounds (grab, release, refused, win …) at the sound volume.</summary>
    public void PlayEffect(string name)
    {
        if (Sounds.TryGetValue(name, out var clip) && Session.Progress.sV > 0)
            World.Services.Audio.PlayOnce(clip, Session.Progress.sV / 100f);
    }

    private void ShowAndSave()
    {
        if (Mus != null) Mus.Text = Percent(Session.Progress.mV);
        if (Sou != null) Sou.Text = Percent(Session.Progress.sV);
        Session.Progress.SaveMSVolume();
    }

    public static string Percent(int volume) => volume.ToString(CultureInfo.InvariantCulture) + "%";
}
