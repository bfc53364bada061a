using Forklift.Game.Persistence;
using Forklift.Game.Presentation;
using Forklift.Game.Program;
using Forklift.Game.Progression;

namespace Forklift.Game;

/// <summary>
/// One game, from its start to its end: everything that lives as long as the game does. Made by
/// <see cref="Scenes.GameSetup.Start"/> and handed to each scene builder and, through them, to every
/// component that reads or changes it. A second game in the same process (the level editor's trial run,
/// a test) is a second session, so nothing of one leaks into the other.
/// </summary>
public sealed class GameSession
{
    public GameSession(GameServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        Progress = new GlobalVariables(services.Preferences, services.Data, services.Log, services.Advertising)
        {
            OwnLevelNames = () => Levels.Format.OwnLevels.Names(services),
            ShippedLevelList = () => Facts.Order,
        };
        Cloud = new GPGSManager(services.SavedGames, services.Clock, services.Log, Progress);
        Class = new Classroom.ClassMembership(Progress, services.ClassFolder, services.Clock, services.Log);
        Class.ClassLevels = () => Class.Joined ? Classroom.ClassLevels.Names(services.ClassFolder!, Class.Folder, services, services.Log) : [];
        facts = new(() => LevelFacts.Load(services.Data, services.Log));
    }

    /// <summary>Stars, keys, locks, hints, volumes and the banner, over the protected store.</summary>
    public GlobalVariables Progress { get; }

    /// <summary>The open level's program text, its edits and their undo history.</summary>
    public ProgramDocument Program { get; } = new();

    /// <summary>Sign-in and the cloud saved game of the progress.</summary>
    public GPGSManager Cloud { get; }

    /// <summary>The class this player joined, its counts and the student's file in the class folder.</summary>
    public Classroom.ClassMembership Class { get; }

    /// <summary>The shipped levels' star limits, gate prices and taught blocks, read once a game, when first needed (the menu's build).</summary>
    public LevelFacts Facts => facts.Value;

    private readonly Lazy<LevelFacts> facts;

    /// <summary>The language record read last.</summary>
    public GameLanguage Language { get; } = new();

    /// <summary>M silences the music for the rest of this game; the stored volume stays.</summary>
    public bool Muted { get; set; }

    /// <summary>Rebuilds caused by enemies in this game; the headless runs compare it before and after.</summary>
    public int Contacts { get; set; }

    /// <summary>
    /// The one save point: the advertising counter, the open level's program and stars, then the cloud copy of
    /// it all, and the student's file of a class joined. A win, a restart, the way back to the menu, the next level, a pause and the quit all save here.
    /// The stars in memory are those stored for the open level except in the moment of a win, which saves them.
    /// </summary>
    public void SavePoint()
    {
        Progress.SaveAd();
        Progress.SaveCode(Program.Text);
        Progress.SaveStars();
        Cloud.WriteProgress();
        Class.SavePoint();
    }
}
