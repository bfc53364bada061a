using Forklift.Engine.Audio;

namespace Forklift.Game.Presentation;

/// <summary>
/// The game's music and sounds, read from their scores in the data folder: "Music/tracks.txt" lists the
/// tracks in the order of play, "Sounds/NAME.txt" holds each short sound. Reading a score is cheap; the
/// samples are made only while a clip plays. A score that cannot be read is logged and left out.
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

    /// <summary>The tracks of the track list, in order, each one that could be read.</summary>
    public static List<AudioClip> LoadMusic(IDataFolder data, ILog log)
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
            if (Load(data, log, "Music/" + entry, "track") is { } clip) clips.Add(clip);
        }
        return clips;
    }

    /// <summary>Every short sound that could be read, by name.</summary>
    public static Dictionary<string, AudioClip> LoadEffects(IDataFolder data, ILog log)
    {
        var sounds = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var name in Effects)
            if (Load(data, log, "Sounds/" + name + ".txt", "sound") is { } clip) sounds[name] = clip;
        return sounds;
    }

    private static AudioClip? Load(IDataFolder data, ILog log, string path, string what)
    {
        try
        {
            var name = Path.GetFileNameWithoutExtension(path);
            return Score.Parse(data.ReadText(path), name).ToClip();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            log.Warn($"{what} \"{path}\" is missing: it is left out");
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Warn($"{what} \"{path}\" could not be read: {e.Message}; it is left out");
        }
        return null;
    }
}
