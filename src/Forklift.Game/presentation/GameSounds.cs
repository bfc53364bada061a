using Forklift.Engine.Audio;

namespace Forklift.Game.Presentation;

/// <summary>
/// The game's music and sounds, read from their scores in the data folder: "Music/tracks.txt" lists the
/// tracks in the order of play, "Sounds/NAME.txt" holds each short sound. A score is read when its clip is
/// first needed (the start of the game reads only the first track) and kept for later scenes; the samples
/// are made only while a clip plays. A score that cannot be read is logged and becomes a clip of no
/// length, which the music controller passes over at once.
/// </summary>
public static class GameSounds
{
    public const string Click = "click";
    public const string Grab = "grab";
    public const string Release = "release";
    public const string Refused = "refused";
    public const string Enemy = "enemy";
    public const string Win = "win";

    public static readonly string[] Effects = [Click, Grab, Release, Refused, Enemy, Win];

    public const string TrackList = "Music/tracks.txt";

    // Clips already listed, by data folder: a later scene start reads nothing again, and each score is read once.
    private static readonly Dictionary<string, List<AudioClip>> Tracks = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Dictionary<string, AudioClip>> Sounds = new(StringComparer.Ordinal);

    /// <summary>The tracks of the track list, in order (a list of its own for the caller).</summary>
    public static List<AudioClip> LoadMusic(IDataFolder data, ILog log)
    {
        // The game has one thread; the lock is for test runners that start several games at once.
        lock (Tracks)
        {
            if (!Tracks.TryGetValue(data.Root, out var known)) Tracks[data.Root] = known = ReadTrackList(data, log);
            return new List<AudioClip>(known);
        }
    }

    private static List<AudioClip> ReadTrackList(IDataFolder data, ILog log)
    {
        var clips = new List<AudioClip>();
        if (!data.Exists(TrackList))
        {
            log.Warn($"no track list \"{TrackList}\": the game plays no music");
            return clips;
        }
        string list;
        try { list = data.ReadText(TrackList); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"track list \"{TrackList}\" could not be read: {e.Message}; the game plays no music");
            return clips;
        }
        foreach (var raw in list.Split('\n'))
        {
            var entry = raw.Split('#')[0].Trim();
            if (entry.Length == 0) continue;
            clips.Add(Load(data, log, "Music/" + entry, "track"));
        }
        return clips;
    }

    /// <summary>Every short sound, by name (a dictionary of its own for the caller).</summary>
    public static Dictionary<string, AudioClip> LoadEffects(IDataFolder data, ILog log)
    {
        lock (Sounds)
        {
            if (!Sounds.TryGetValue(data.Root, out var known))
            {
                known = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
                foreach (var name in Effects) known[name] = Load(data, log, "Sounds/" + name + ".txt", "sound");
                Sounds[data.Root] = known;
            }
            return new Dictionary<string, AudioClip>(known, StringComparer.Ordinal);
        }
    }

    private static AudioClip Load(IDataFolder data, ILog log, string path, string what)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        return new AudioClip(name, Score.DefaultSampleRate, () =>
        {
            var score = ReadScore(data, log, path, what);
            if (score == null) return (0, () => new Nothing());
            var clip = score.ToClip();
            return (clip.SampleCount, clip.Open);
        });
    }

    private sealed class Nothing : ISampleStream
    {
        public int Read(Span<float> buffer) => 0;
    }

    private static Score? ReadScore(IDataFolder data, ILog log, string path, string what)
    {
        Score? score = null;
        try
        {
            // A sound is a moment's noise: its budget is far below a piece of music's.
            score = Score.Parse(data.ReadText(path), Path.GetFileNameWithoutExtension(path), what == "sound" ? Score.MaxSoundSeconds : Score.MaxMusicSeconds);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            log.Warn($"{what} \"{path}\" is missing: it stays silent");
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Warn($"{what} \"{path}\" could not be read: {(e is ScoreFormatException ? e.Message : LogText.Escape(e.Message))}; it stays silent");
        }
        return score;
    }
}
