using System.Numerics;
using Forklift.Engine;
using Forklift.Engine.Objects;
using Forklift.Engine.Services;
using Forklift.Engine.Maths;
using Forklift.Game.Levels.Authoring;
using Forklift.Game.Levels.Format;
using Forklift.Game.Scenes;

namespace Forklift.Game.Tests;

/// <summary>The authoring scene in the headless host, on an empty temporary folder of levels.</summary>
public sealed class AuthorHarness : IDisposable
{
    public HeadlessHost Host { get; }
    public MemoryLog Log { get; } = new();
    public DiskDataFolder Folder { get; }

    public AuthorHarness(string level = "Test level", IReadOnlyDictionary<string, string>? files = null, bool own = false)
    {
        Folder = new DiskDataFolder(Directory.CreateTempSubdirectory("forklift-author-").FullName);
        foreach (var (path, text) in files ?? new Dictionary<string, string>()) Folder.WriteText(path, text);
        var data = new DiskDataFolder(Path.Combine(AppContext.BaseDirectory, "data"));
        Host = new HeadlessHost(new GameServices { Data = data, Log = Log });
        Session = GameSetup.Start(Host.World);
        GameSetup.OpenAuthoring(Host.World, Session, new AuthorRequest(level, Folder, own), now: true);
        Host.Frames(1);
    }

    /// <summary>The game the editor was opened in.</summary>
    public GameSession Session { get; }

    public Scene Scene => Host.Scene;
    public WriteJsonScene Writer => Scene.FindIncludingInactive("Main Camera")!.GetComponent<WriteJsonScene>()!;
    public GameObject Player => Scene.FindIncludingInactive("Player")!;

    public IEnumerable<GameObject> Children(string parent) =>
        Scene.FindIncludingInactive(parent)!.Transform.Children.Select(c => c.GameObject).Where(o => !o.IsRemovePending && !o.IsRemoved);

    /// <summary>Makes an object from a template under a level parent, as a designer would place it by hand.</summary>
    public GameObject Place(string prefab, string parent, float x, float y, float z, float yaw = 0)
    {
        var o = Scene.Instantiate(prefab, Scene.FindIncludingInactive(parent)!.Transform);
        o.Transform.Position = new Vector3(x, y, z);
        o.Transform.Rotation = Euler.Yaw(yaw);
        return o;
    }

    /// <summary>Sets the flag and steps the frame in which the writer acts on it.</summary>
    public void Save()
    {
        Writer.Save = true;
        Host.Frames(1);
        Assert.False(Writer.Save);
    }

    public void Read()
    {
        Writer.Read = true;
        Host.Frames(1);
        Assert.False(Writer.Read);
    }

    public string File(string level = "Test level") => Folder.ReadText(LevelFile.PathOf(level));

    public void Dispose()
    {
        try { Directory.Delete(Folder.Root, recursive: true); } catch (IOException) { }
    }
}
