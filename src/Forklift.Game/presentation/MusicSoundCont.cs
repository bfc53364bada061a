using System.Globalization;
using Forklift.Engine.Audio;
using Forklift.Game.Persistence;

namespace Forklift.Game.Presentation;

/// <summary>
/// Music and sound: plays the tracks one after another, the click and the other short sounds, applies the
/// two volumes every frame and offers the two volume buttons. The place in the track list lives in
/// <see cref="GlobalVariables"/>, so another scene's controller goes on with the next track.
/// </summary>
public sealed class MusicSoundCont : Behaviour
{
    public List<AudioClip> Music = new();
    public AudioSource? MusicSource;
    public AudioSource? SoundSource;
    public UiText? Mus;
    public UiText? Sou;

    /// <summary>The short sounds by name (<see cref="GameSounds"/>); played at the sound volume.</summary>
    public Dictionary<string, AudioClip> Sounds = new(StringComparer.Ordinal);

    /// <summary>M silences the music for the rest of this run of the game; the stored volume stays.</summary>
    public static bool Muted;

    protected override void Started()
    {
        if (!GlobalVariables.HasStored(GlobalVariables.MusicVolumeKey))
        {
            GlobalVariables.mV = 100;
            GlobalVariables.sV = 100;
            GlobalVariables.SaveMSVolume();
            return;
        }
        GlobalVariables.LoadMSVolume();
        if (Mus != null)
        {
            Mus.Text = Percent(GlobalVariables.mV);
            if (Sou != null) Sou.Text = Percent(GlobalVariables.sV);
        }
    }

    protected override void Step()
    {
        if (World.Input.WasPressed(Key.M) && !Typing()) Muted = !Muted;
        if (MusicSource != null) MusicSource.Volume = Muted ? 0f : GlobalVariables.mV / 100f;
        if (SoundSource != null) SoundSource.Volume = GlobalVariables.sV / 100f;
        if (MusicSource == null) return;

        if (MusicSource.Clip != null && GlobalVariables.MusicTime < MusicSource.Clip.Length)
        {
            GlobalVariables.MusicTime = MusicSource.Time;
            return;
        }
        if (Music.Count == 0) return;
        if (GlobalVariables.MusicNumber >= Music.Count) GlobalVariables.MusicNumber = 0;
        MusicSource.Clip = Music[GlobalVariables.MusicNumber];
        MusicSource.Time = 0;
        MusicSource.Play();
        GlobalVariables.MusicNumber++;
        GlobalVariables.MusicTime = MusicSource.Time;
    }

    /// <summary>An M typed into a text box is a letter, not the mute key.</summary>
    private bool Typing() => Scene.All().Any(o => o.GetComponent<UiTextField>() is { Focused: true, IsActiveAndEnabled: true });

    /// <summary>The music volume button: 100, 95 … 0, then 100 again; stores both volumes.</summary>
    public void ChangeMus()
    {
        GlobalVariables.mV = GlobalVariables.mV == 0 ? 100 : GlobalVariables.mV - 5;
        ShowAndSave();
    }

    /// <summary>The sound volume button, the same way.</summary>
    public void ChangeSou()
    {
        GlobalVariables.sV = GlobalVariables.sV == 0 ? 100 : GlobalVariables.sV - 5;
        ShowAndSave();
    }

    /// <summary>The click of a pressed block: from the start, also while a click still sounds.</summary>
    public void PlaySound()
    {
        if (SoundSource == null) return;
        SoundSource.Volume = GlobalVariables.sV / 100f;
        SoundSource.Time = 0;
        SoundSource.Play();
    }

    /// <summary>One of the short sounds (grab, release, refused, win …) at the sound volume.</summary>
    public void PlayEffect(string name)
    {
        if (Sounds.TryGetValue(name, out var clip) && GlobalVariables.sV > 0)
            World.Services.Audio.PlayOnce(clip, GlobalVariables.sV / 100f);
    }

    /// <summary>The short sound of <paramref name="name"/> on the scene's controller, if there is one.</summary>
    public static void Play(Scene scene, string name) =>
        scene.FindIncludingInactive(SceneNames.MainCamera)?.GetComponent<MusicSoundCont>()?.PlayEffect(name);

    private void ShowAndSave()
    {
        if (Mus != null) Mus.Text = Percent(GlobalVariables.mV);
        if (Sou != null) Sou.Text = Percent(GlobalVariables.sV);
        GlobalVariables.SaveMSVolume();
    }

    public static string Percent(int volume) => volume.ToString(CultureInfo.InvariantCulture) + "%";
}
