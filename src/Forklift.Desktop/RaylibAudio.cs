using System.Text;
using Forklift.Engine.Services;
using Raylib_cs;

namespace Forklift.Desktop;

/// <summary>
/// Plays each clip as a short procedural beep through the sound card, its pitch taken from the clip's
/// name, so the game needs no sound files. <see cref="Open"/> falls back to the silent player when no
/// audio device opens.
/// </summary>
public sealed class RaylibAudio : IAudioService, IDisposable
{
    private const int SampleRate = 22050;
    private readonly Dictionary<string, Sound> sounds = new(StringComparer.Ordinal);

    private RaylibAudio() { }

    public static IAudioService Open(ILog log)
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudio();
        log.Warn("no audio device: sound is off");
        return new SilentAudio();
    }

    public void PlayOnce(string clip, float volume)
    {
        if (!sounds.TryGetValue(clip, out var sound))
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", Beep(FrequencyOf(clip), 0.12));
            sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            sounds[clip] = sound;
        }
        if (!Raylib.IsSoundValid(sound)) return;
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
    }

    public void Dispose()
    {
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>A pitch from the clip name: stable across runs, on a pentatonic scale so beeps never clash.</summary>
    public static double FrequencyOf(string clip)
    {
        uint h = 2166136261;
        foreach (var ch in clip) h = (h ^ ch) * 16777619;
        int[] steps = [0, 2, 4, 7, 9, 12, 14, 16];
        return 440.0 * Math.Pow(2, steps[h % (uint)steps.Length] / 12.0);
    }

    /// <summary>A 16-bit mono WAV file of a sine tone with a quick fade-out.</summary>
    public static byte[] Beep(double frequency, double seconds)
    {
        int n = (int)(SampleRate * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        w.Write("RIFF"u8);
        w.Write(36 + n * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(n * 2);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            double env = Math.Min(1, i / 200.0) * Math.Pow(1 - i / (double)n, 2);
            w.Write((short)(Math.Sin(2 * Math.PI * frequency * t) * env * 0.35 * short.MaxValue));
        }
        w.Flush();
        return ms.ToArray();
    }
}
