using Forklift.Engine.Audio;
using Forklift.Game.Presentation;

namespace Forklift.Game.Scenes;

/// <summary>The music and sound controller on the main camera, with its two players and the game's clips.</summary>
public static class SoundSetup
{
    public static MusicSoundCont Install(Scene scene, GameObject camera, GameSession session)
    {
        var services = scene.World.Services;
        var sound = camera.AddComponent(new MusicSoundCont { Session = session });
        sound.MusicSource = camera.AddComponent<AudioSource>();
        sound.SoundSource = camera.AddComponent<AudioSource>();
        sound.Music = GameSounds.LoadMusic(services.Data, services.Log);
        sound.Sounds = GameSounds.LoadEffects(services.Data, services.Log);
        sound.SoundSource.Clip = sound.Sounds.GetValueOrDefault(GameSounds.Click);
        return sound;
    }
}
