using Forklift.Engine.Dialogue;
using Forklift.Engine.Maths;
using Forklift.Game.Levels.Format;
using Forklift.Game.Persistence;
using Forklift.Game.Presentation;
using Forklift.Game.Program;
using Forklift.Game.Progression;

namespace Forklift.Game.Levels.Building;

/// <summary>
/// Opens and rebuilds levels: flies the camera down from the menu view, builds the floor object by
/// object with short rise and fall animations, places the forklift, hands over to the interpreter and
/// flies the camera to the level view. Also shows the hints, copies the solution, and the dialogue shade.
/// </summary>
[ShownOnly]
public sealed class SimulateLevel : Behaviour
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    /// <summary>The screen's one owner of what shows: a build hides the screen and shows the level at its end.</summary>
    public required Scenes.LevelScreenSwitch Screen { get; init; }

    // The level's parents and the forklift, as the scene's builder made them.
    public GameObject? ParentPoint;
    public GameObject? Backgr;
    public GameObject? Obst;
    public GameObject? Boxes;
    public GameObject? Palt;
    public GameObject? pl;
    public GameObject? Plit;
    public GameObject? Ene;

    public GameObject? Shadow;
    public GameObject? Dial;
    public GameObject? StBut;
    public GameObject? x1But;
    public GameObject? x3But;
    public GameObject? x5But;
    public GameObject? Hint1Text;
    public GameObject? Hint2Text;


    public string NowLevel = "";
    public LevelScene? lvl;

    /// <summary>True from a level's opening until its interface is shown.</summary>
    public bool IsBuilding { get; private set; }

    /// <summary>Completed builds since the scene started; a build ends when the level interface shows.</summary>
    public int BuildsCompleted { get; private set; }

    /// <summary>Physics steps done when the last build ended; the forklift's sensors see that floor from the next one on.</summary>
    public long BuiltAtPhysicsStep { get; private set; } = -1;


    private CodeInter? Code => GetComponent<CodeInter>();
    private PaletteCheck? Check => GetComponent<PaletteCheck>();

    /// <summary>What a camera flight does when it arrives: build the level, show the level's interface, or clear the level first.</summary>
    public const int BuildOnArrival = 1, ShowOnArrival = 2, ClearOnArrival = 3;

    /// <summary>
    /// Opens <paramref name="Level"/> (or rebuilds the current level when null). Status
    /// <see cref="BuildOnArrival"/> builds after the flight down, <see cref="ClearOnArrival"/> clears the current level first. A level file that is missing or broken builds
    /// nothing: the log says why and the player is taken back to the menu.
    /// </summary>
    public void Simulation(string? Level, int speed, int status)
    {
        Code?.StopCode();
        // A second opening while a flight, build or clear runs would build twice: the newest one wins.
        StopAllSequences();
        if (Level != null) NowLevel = Level;
        if (Backgr != null) Transform.SetParent(Backgr.Transform, keepWorld: true);

        // A class level is read from the class folder, a player's own level from their own folder; every other from the data folder.
        lvl = LevelFile.TryLoad(Session.Class.LevelFolder(NowLevel) ?? OwnLevels.FolderOf(World.Services, NowLevel), NowLevel, World.Services.Log);
        if (lvl == null)
        {
            IsBuilding = false;
            NowLevel = "";
            Code?.BackToMenu();
            return;
        }

        IsBuilding = true;
        Screen.Show(Scenes.LevelScreenState.Building);

        StartSequence(MovingCam(lvl, 10, 90, -90, status, speed));

        ShowHints();
    }

    private int hintsRevision = -1;

    /// <summary>The hints of the level in the player's language; again whenever the language is switched.</summary>
    private void ShowHints()
    {
        hintsRevision = Session.Language.Revision;
        if (lvl == null) return;
        bool russian = World.Services.Preferences.GetString(LocalizationPackage.LanguageKey) == "ru_RU";
        SetText(Hint1Text, russian ? lvl.Help.hintru1 : lvl.Help.hinten1);
        SetText(Hint2Text, russian ? lvl.Help.hintru2 : lvl.Help.hinten2);
    }

    private static void SetText(GameObject? o, string text)
    {
        var label = o?.GetComponent<UiText>();
        if (label != null) label.Text = text;
    }

    /// <summary>The camera flight: straight to (0, y, 0) under its parent, turning to pitch rx and yaw ry.</summary>
    public IEnumerator<Wait> MovingCam(LevelScene? lvl, int y, int rx, int ry, int status, int speed)
    {
        var targetPos = new Vector3(0, y, 0);
        var targetRot = Euler.ToQuaternion(rx, ry, 0);
        while (!Motion.FlyTowards(Transform, targetPos, targetRot, 8f * speed * DeltaTime, 80f * speed * DeltaTime))
            yield return Wait.NextFrame;

        switch (status)
        {
            case ClearOnArrival:
                StartSequence(Removing(lvl));
                break;
            case BuildOnArrival:
                StartSequence(Spawn(lvl, speed));
                break;
            case ShowOnArrival:
                yield return Wait.Seconds(0.2f);
                ShowLevelInterface();
                break;
        }
    }

    private void ShowLevelInterface()
    {
        Screen.Show(Scenes.LevelScreenState.Editing);
        IsBuilding = false;
        BuildsCompleted++;
        BuiltAtPhysicsStep = World.Time.PhysicsSteps;
    }

    /// <summary>The objects the open level's build makes (tiles, shelves, boxes, robots, pallets); 0 with no level.</summary>
    public int BuildObjects => lvl is null ? 0 : lvl.Plits.Count + lvl.Obstacles.Count + lvl.Boxes.Count + lvl.Enemies.Count + lvl.Pallets.Count;

    /// <summary>
    /// Finishes a build or a clear at once (a click on the floor, Space or Enter while it runs): every object
    /// at its resting place, the camera in the level view and the level interface shown, the same state as at
    /// the natural end. What the animations had made so far is taken down and made again at rest.
    /// </summary>
    public void FinishBuild()
    {
        if (!IsBuilding || lvl == null) return;
        StopAllSequences();
        if (pl != null) pl.Transform.Position = new Vector3(100, 100, 100);
        // Switched off as well as removed: until the frame ends they would still touch the new objects made
        // in their places (an old box on a new pallet would win the level).
        foreach (var parent in new[] { Obst, Boxes, Ene, Palt, Plit })
            if (parent != null)
                foreach (var c in parent.Transform.Children.ToList())
                    if (!c.GameObject.IsRemoved)
                    {
                        c.GameObject.SetActive(false);
                        if (!c.GameObject.IsRemovePending) Bye.Remove(c.GameObject);
                    }
        Code?.DiscardCarriedBox();
        foreach (var _ in Place(lvl, 3, animate: false)) { }
        if (ParentPoint != null) Transform.SetParent(ParentPoint.Transform, keepWorld: false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Euler.ToQuaternion(0, 90, 0);
        ShowLevelInterface();
    }

    /// <summary>True when the cell under <paramref name="p"/> holds a floor tile of the open level; true when no level is open.</summary>
    public bool HasFloorAt(Vector3 p)
    {
        if (lvl == null || lvl.Plits.Count == 0) return true;
        int x = (int)MathF.Round(p.X), z = (int)MathF.Round(p.Z);
        foreach (var t in lvl.Plits)
            if ((int)MathF.Round(t.x) == x && (int)MathF.Round(t.z) == z) return true;
        return false;
    }

    /// <summary>The second chapter's boss, its last two levels, 39 and 40.</summary>
    private const int SecondBoss = 40;

    private bool Boss
    {
        get
        {
            int p = Session.Language.lng.levels.IndexOf(NowLevel);
            return (p + 1) % 30 == 0 || p + 1 is SecondBoss or SecondBoss - 1;
        }
    }


    /// <summary>The build: tiles, shelves, boxes, enemies, pallets, then the forklift and the flight to the level view.</summary>
    public IEnumerator<Wait> Spawn(LevelScene? lvl, int speed)
    {
        if (lvl == null) yield break;
        foreach (float wait in Place(lvl, speed))
            yield return Wait.Seconds(wait);

        if (ParentPoint != null) Transform.SetParent(ParentPoint.Transform, keepWorld: true);
        StartSequence(MovingCam(null, 0, 0, 90, ShowOnArrival, speed));
    }

    /// <summary>
    /// Makes the level's objects in build order, yielding the wait after each. Animated, each starts high (or
    /// low) and moves to its place by itself; otherwise (a skipped build) it is made at its resting place.
    /// </summary>
    private IEnumerable<float> Place(LevelScene lvl, int speed, bool animate = true)
    {
        bool boss = Boss;
        float s = speed;

        foreach (var t in lvl.Plits)
        {
            var o = Make(TemplatePaths.Tile, Plit, new Vector3(t.x, animate ? -10 : t.y, t.z), 0);
            if (animate) StartSequence(Up(o, t.y, speed));
            yield return 0.02f / s;
        }
        foreach (var sh in lvl.Obstacles)
        {
            var path = TemplatePaths.Shelf(sh.type, boss);
            if (path == "")
            {
                World.Services.Log.Warn($"level \"{NowLevel}\": a shelf at ({sh.x}, {sh.z}) has type {sh.type}, which is neither 1 nor 2; it is left out");
                continue;
            }
            Fall(Make(path, Obst, new Vector3(sh.x, 15, sh.z), sh.rot), sh.y, speed, animate);
            yield return 0.05f / s;
        }
        foreach (var b in lvl.Boxes)
        {
            var o = Make(TemplatePaths.BoxOf(boss), Boxes, new Vector3(b.x, 15, b.z), 0);
            o.Name = "XBox";
            Fall(o, b.y, speed, animate);
            yield return 0.05f / s;
        }
        foreach (var e in lvl.Enemies)
        {
            Fall(Make(TemplatePaths.Enemy, Ene, new Vector3(e.x, 15, e.z), e.rot), e.y, speed, animate);
            yield return 0.05f / s;
        }

        var check = Check;
        if (check != null)
        {
            check.Enabled = false;
            check.Palettes.Clear();
        }
        foreach (var p in lvl.Pallets)
        {
            var o = Make(TemplatePaths.PalletOf(boss), Palt, new Vector3(p.x, 15, p.z), 0);
            check?.Palettes.Add(o);
            Fall(o, p.y, speed, animate);
            yield return 0.05f / s;
        }

        if (check != null) check.Enabled = true;
        var player = pl;
        var code = Code;
        if (player != null)
        {
            player.Transform.Position = new Vector3(lvl.player.x, 15, lvl.player.z);
            player.Transform.Rotation = Euler.Yaw(90f * lvl.player.status - 90f);
            code?.RefreshStatus();
            code?.LevelStart();
            Fall(player, lvl.player.y, speed, animate);
        }
        Session.Progress.PlayerStatus = lvl.player.status;
        yield return 1.5f / s;
    }

    private void Fall(GameObject o, float y, int speed, bool animate)
    {
        if (animate) StartSequence(Down(o, y, speed));
        else o.Transform.Position = o.Transform.Position with { Y = y };
    }

    private GameObject Make(string prefab, GameObject? parent, Vector3 position, float yaw)
    {
        var o = Scene.Instantiate(prefab, parent?.Transform);
        o.Transform.Position = position;
        o.Transform.Rotation = Euler.Yaw(yaw);
        return o;
    }

    /// <summary>Raises an object to <paramref name="target"/> height, then snaps it there.</summary>
    public IEnumerator<Wait> Up(GameObject obj, float target, int speed) => ToHeight(obj, target, speed, rising: true);

    /// <summary>Lowers an object to <paramref name="target"/> height, then snaps it there.</summary>
    public IEnumerator<Wait> Down(GameObject obj, float target, int speed) => ToHeight(obj, target, speed, rising: false);

    private IEnumerator<Wait> ToHeight(GameObject obj, float target, int speed, bool rising)
    {
        while (!obj.IsRemoved && (rising ? obj.Transform.Position.Y < target : obj.Transform.Position.Y > target))
        {
            var p = obj.Transform.Position;
            obj.Transform.Position = Motion.MoveTowards(p, new Vector3(p.X, target, p.Z), 8f * speed * DeltaTime);
            yield return Wait.NextFrame;
        }
        if (obj.IsRemoved) yield break;
        var q = obj.Transform.Position;
        obj.Transform.Position = new Vector3(q.X, target, q.Z);
        yield return Wait.NextFrame;
    }

    /// <summary>The clear: the level's objects go one by one, last first; then the level is built again at speed 3.</summary>
    public IEnumerator<Wait> Removing(LevelScene? lvl)
    {
        if (pl != null) pl.Transform.Position = new Vector3(100, 100, 100);
        foreach (var w in KillChildren(Obst, 0.025f)) yield return w;
        foreach (var w in KillChildren(Boxes, 0.025f)) yield return w;

        // The box on the forks (and one left hanging by a grab or release that the stop cut short).
        Code?.DiscardCarriedBox();

        foreach (var w in KillChildren(Ene, 0.025f)) yield return w;
        if (Check != null) Check.Enabled = false;
        foreach (var w in KillChildren(Palt, 0.025f)) yield return w;
        foreach (var w in KillChildren(Plit, 0.01f)) yield return w;
        StartSequence(Spawn(lvl, 3));
    }

    private static IEnumerable<Wait> KillChildren(GameObject? parent, float wait)
    {
        if (parent == null) yield break;
        var children = parent.Transform.Children.ToList();
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var o = children[i].GameObject;
            if (o.IsRemovePending || o.IsRemoved) continue;
            Bye.Remove(o);
            yield return Wait.Seconds(wait);
        }
    }

    /// <summary>Replaces the player's program with the level's solution.</summary>
    public void CopyMyCode()
    {
        if (lvl == null || Code?.RefuseEdit() == true) return;
        Session.Program.Text = lvl.Help.solution;
        Code?.RefreshCode();
    }

    protected override void Step()
    {
        if (hintsRevision != Session.Language.Revision) ShowHints();
        var manager = Dial?.GetComponent<ConversationManager>();
        if (manager != null && manager.IsConversationActive)
        {
            if (manager.IsActiveAndEnabled) Shadow?.SetActive(true);
        }
        else
        {
            Shadow?.SetActive(false);
        }
    }
}
