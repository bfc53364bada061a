using System.Globalization;
using Forklift.Engine.Maths;
using Forklift.Game.Levels.Building;
using Forklift.Game.Levels.Format;
using Forklift.Game.Presentation;
using Forklift.Game.Program;
using Forklift.Game.Rules;
using Forklift.Game.Scenes;

namespace Forklift.Game.Levels.Authoring;

/// <summary>What a click on the floor of the level editor places.</summary>
public enum AuthorTool { Tile, ShortShelf, LongShelf, Box, Pallet, Enemy, Forklift }

/// <summary>
/// The level editor on top of the level writer: a click on a cell places the chosen thing there at its
/// resting height, a second click on the same thing turns it a quarter turn, a right click removes the
/// topmost thing of the cell; every such change can be undone and redone. Save and Read set the writer's
/// flags; Save and Try it first say what keeps the level from being played.
/// </summary>
public sealed partial class LevelAuthor : Behaviour
{
    /// <summary>The cells that can be edited: x −4..4 (up the screen) and z −3..3, the floor the level view shows.</summary>
    public const int HalfX = 4, HalfZ = 3;

    /// <summary>Every template stands on its origin, so every object rests at height 0.</summary>
    public const float RestingHeight = 0f;

    public WriteJsonScene? Writer;
    public AuthorRequest? Request;

    /// <summary>Plays the last trial on the editor's floor; every edit stops it first.</summary>
    public TrialReplay? Replay;
    public AuthorTool Tool = AuthorTool.Tile;

    /// <summary>What the editor last said: the outcome of a save, read or trial, or why something was refused.</summary>
    public string Status { get; private set; } = "";

    public const string HelpTerm = "Choose a thing below, then click the floor to place it; click it again to turn it.";

    /// <summary>The reasons last said for a refusal, while the status still says them.</summary>
    private string? refusalSaid;

    /// <summary>Set by the screen: where the floor's middle cell is drawn, and how many canvas units a cell is.</summary>
    public Vector2 FloorCentre = new(360, 910);
    public float CellSize = 56;

    /// <summary>Called after the writer has read a level, so the text fields show its texts.</summary>
    public Action? TextsChanged;

    /// <summary>The last trial's result, for tests and the panel.</summary>
    public TrialResult? LastTrial { get; private set; }

    private readonly EditHistory<string> history = new();
    private int writerDone;
    private bool readPending, savePending;

    /// <summary>The placement and texts as last opened, read or saved; leaving with others asks once.</summary>
    private string? savedState;
    private bool leaveAsked;

    /// <summary>The solution built with blocks; while its page shows, undo and redo work on it.</summary>
    public AuthorSolution? Solution;

    public bool CanUndo => Solution is { Shown: true } s ? s.CanUndo : history.CanUndo;
    public bool CanRedo => Solution is { Shown: true } s ? s.CanRedo : history.CanRedo;

    /// <summary>The mark of the cell under the pointer, and the canvas the floor is laid out on; set by the editor's screen.</summary>
    public GameObject? Cursor;
    public UiCanvas? Canvas;

    protected override void Started()
    {
        if (Status == "") Say(T(HelpTerm));
        savedState ??= State();
        fileName ??= Writer?.Level;
    }

    /// <summary>Whether the level differs from what was last opened, read or saved.</summary>
    public bool HasUnsavedChanges => Writer != null && State() != savedState;

    private string State()
    {
        var w = Writer!;
        return string.Join("\n", Snapshot(), w.HintRu1, w.HintRu2, w.HintEn1, w.HintEn2, w.Solution);
    }

    protected override void Step()
    {
        FitCamera();
        var input = World.Input;
        // on the solution's page the program area's own shortcuts undo its edits
        bool solving = Solution is { Shown: true };
        if (!solving && input.Control && input.WasPressed(Key.Z)) Undo();
        if (!solving && input.Control && input.WasPressed(Key.Y)) Redo();
        if (input.WasPressed(Key.Escape) && World.Ui.Focus == null)
        {
            if (solving) Solution!.Show(false);
            else BackToMenu();
        }
        if (Writer != null && Writer.Done != writerDone)
        {
            writerDone = Writer.Done;
            Say(Writer.Message);
            if (readPending && !Writer.Failed)
            {
                history.Clear();
                TextsChanged?.Invoke();
            }
            if ((readPending || savePending) && !Writer.Failed)
            {
                savedState = State();
                fileName = Writer.Level;
            }
            readPending = savePending = false;
        }
        if (trialAskedIn >= 0 && World.Time.FrameCount > trialAskedIn) RunTrial();
        ShowCursor();
    }

    // ---- the floor seen from above ----

    /// <summary>World units per canvas unit.</summary>
    private float Unit => 1f / CellSize;

    /// <summary>
    /// Keeps a cell <see cref="CellSize"/> canvas units wide and the middle cell at <see cref="FloorCentre"/>
    /// in any window: the canvas is letterboxed in the middle of the window, the camera sees the whole window.
    /// </summary>
    private void FitCamera()
    {
        var cam = GetComponent<Camera>();
        if (cam == null) return;
        var design = Canvas?.Size ?? UiCanvas.DesignSize;
        // canvas units per window height, over 2: half the window's height in canvas units
        float canvasPerWindow = 1f / MathF.Min(cam.Aspect / design.X, 1f / design.Y);
        cam.OrthographicSize = canvasPerWindow / 2f * Unit;
        var middle = design / 2;
        // +x is up the screen, −z to the right.
        Transform.Position = new Vector3(-(FloorCentre.Y - middle.Y) * Unit, AuthorSceneBuilder.CameraHeight, (FloorCentre.X - middle.X) * Unit);
    }

    /// <summary>The cell under a canvas point, or null off the editable floor.</summary>
    public (int X, int Z)? CellAt(Vector2 canvas)
    {
        int x = (int)MathF.Round((canvas.Y - FloorCentre.Y) * Unit);
        int z = (int)MathF.Round(-(canvas.X - FloorCentre.X) * Unit);
        return InGrid(x, z) ? (x, z) : null;
    }

    /// <summary>Where a cell's middle is drawn on the canvas.</summary>
    public Vector2 CanvasOf(int x, int z) => new(FloorCentre.X - z * CellSize, FloorCentre.Y + x * CellSize);

    private static bool InGrid(int x, int z) => Math.Abs(x) <= HalfX && Math.Abs(z) <= HalfZ;

    private void ShowCursor()
    {
        var cursor = Cursor;
        if (cursor == null) return;
        var cell = World.Input.Pointer is { } p && World.Ui.HitTest(p)?.Name == "AuthorFloor" ? CellAt(p) : null;
        cursor.SetActive(cell != null);
        if (cell is { } c) cursor.Transform.Position = new Vector3(c.X, 0.02f, c.Z);
    }

    // ---- placing ----

    /// <summary>A left click on a cell: places the chosen thing, or turns the same thing standing there.</summary>
    public void Click(int x, int z)
    {
        Replay?.Stop();
        if (!InGrid(x, z) || Writer == null) return;
        var before = Snapshot();
        var here = ThingAt(x, z);
        switch (Tool)
        {
            case AuthorTool.Tile:
                if (Find(Writer.Pli, x, z) != null) return;
                Make(TemplatePaths.Tile, Writer.Pli, x, z, 0);
                break;
            case AuthorTool.Pallet:
                if (Find(Writer.Pal, x, z) != null) return;
                if (here != null && !IsBox(here)) Take(here);
                Make(TemplatePaths.PalletOf(false), Writer.Pal, x, z, 0);
                break;
            case AuthorTool.Box:
                if (here != null && IsBox(here)) return;
                if (here != null) Take(here);
                Make(TemplatePaths.BoxOf(false), Writer.Bo, x, z, 0);
                break;
            case AuthorTool.Enemy:
                if (here != null && here.Transform.Parent == Writer.Enemies?.Transform) Turn(here);
                else
                {
                    if (here != null) Take(here);
                    Make(TemplatePaths.Enemy, Writer.Enemies, x, z, 0);
                }
                break;
            case AuthorTool.Forklift:
                var player = Writer.Player;
                if (player == null) return;
                if (here == player) Turn(player);
                else
                {
                    if (here != null) Take(here);
                    player.Transform.Position = new Vector3(x, RestingHeight, z);
                }
                break;
            case AuthorTool.ShortShelf:
            case AuthorTool.LongShelf:
                int length = Tool == AuthorTool.LongShelf ? 4 : 3;
                if (here != null && IsShelf(here, out int l) && l == length)
                {
                    if (!PlaceShelf(here, Anchor(here), (Yaw(here) + 90) % 360, length)) return;
                }
                else if (!PlaceShelf(null, (x, z), 0, length)) return;
                break;
        }
        Changed(before);
    }

    /// <summary>A right click on a cell: removes the forklift, shelf, box or enemy there, else its pallet, else its floor tile.</summary>
    public void Remove(int x, int z)
    {
        Replay?.Stop();
        if (!InGrid(x, z) || Writer == null) return;
        var target = ThingAt(x, z) ?? Find(Writer.Pal, x, z) ?? Find(Writer.Pli, x, z);
        if (target == null) return;
        var before = Snapshot();
        Take(target);
        Changed(before);
    }

    public void Undo()
    {
        Replay?.Stop();
        if (Solution is { Shown: true } s) s.Undo();
        else if (Writer != null && history.CanUndo && history.Undo(Snapshot(), out var before)) Restore(before);
    }

    public void Redo()
    {
        Replay?.Stop();
        if (Solution is { Shown: true } s) s.Redo();
        else if (Writer != null && history.CanRedo && history.Redo(Snapshot(), out var after)) Restore(after);
    }

    private void Changed(string before)
    {
        if (Snapshot() == before) return;
        ProblemAt = null;
        leaveAsked = false;
        history.Record(before);
        SayWhatIsLeft();
    }

    /// <summary>Reasons of a refusal still shown follow the floor's mends, so none stays said once it is put right.</summary>
    private void SayWhatIsLeft()
    {
        if (refusalSaid == null || Status != refusalSaid) return;
        var left = Writer == null ? [] : Reasons(Refusals());
        Say(left.Count > 0 ? string.Join(" ", left) : T(HelpTerm));
        refusalSaid = left.Count > 0 ? Status : null;
    }

    /// <summary>The placement of every object, texts left out, in the level file's form.</summary>
    private string Snapshot() => LevelFile.Write(Writer!.Gather(out _, out _));

    private void Restore(string snapshot)
    {
        var w = Writer!;
        var texts = (w.HintRu1, w.HintRu2, w.HintEn1, w.HintEn2, w.Solution);
        w.Build(LevelFile.Parse(snapshot));
        (w.HintRu1, w.HintRu2, w.HintEn1, w.HintEn2, w.Solution) = texts;
        ProblemAt = null;
        SayWhatIsLeft();
    }

    /// <summary>
    /// Puts a shelf of <paramref name="length"/> cells with its first-but-one cell (the middle one for a short
    /// shelf) at <paramref name="anchor"/>, along x at yaw 0 and 180, along z at 90 and 270; what stood in its
    /// cells goes. False, saying why, when it would stick out of the floor.
    /// </summary>
    private bool PlaceShelf(GameObject? shelf, (int X, int Z) anchor, float yaw, int length)
    {
        var centre = ShelfCentre(anchor, yaw, length);
        var cells = ShelfCells(centre, yaw, length).ToList();
        if (!cells.All(c => InGrid(c.X, c.Z)))
        {
            Say(T("The shelf does not fit on the floor there."));
            return false;
        }
        foreach (var (cx, cz) in cells)
        {
            if (ThingAt(cx, cz) is { } other && other != shelf) Take(other);
            if (Find(Writer!.Pal, cx, cz) is { } pallet) Take(pallet);
        }
        shelf ??= Scene.Instantiate(TemplatePaths.Shelf(Shelf.TypeOf(length), boss: false), Writer!.Stel?.Transform);
        shelf.Transform.Position = new Vector3(centre.X, RestingHeight, centre.Y);
        shelf.Transform.Rotation = Euler.Yaw(yaw);
        return true;
    }

    private static int QuarterTurns(float yaw) => ((int)MathF.Round(yaw / 90f) % 4 + 4) % 4;

    private static Vector2 ShelfCentre((int X, int Z) anchor, float yaw, int length)
    {
        var (x, z) = Shelf.Centre(anchor, QuarterTurns(yaw), length);
        return new Vector2(x, z);
    }

    private static (int X, int Z) Anchor(GameObject shelf)
    {
        IsShelf(shelf, out int length);
        var p = shelf.Transform.Position;
        return Shelf.Anchor(p.X, p.Z, QuarterTurns(Yaw(shelf)), length);
    }

    private static IEnumerable<(int X, int Z)> ShelfCells(Vector2 centre, float yaw, int length) =>
        Shelf.Cells(length, centre.X, centre.Y, QuarterTurns(yaw));

    private static float Yaw(GameObject o) => MathF.Round(o.Transform.EulerAngles.Y) % 360;

    private static bool IsShelf(GameObject o, out int length)
    {
        length = o.GetComponent<ShelfLength>()?.Cells ?? 0;
        return o.Tag == SceneTags.Wall;
    }

    private static bool IsBox(GameObject o) => o.Tag == SceneTags.Box;

    private void Turn(GameObject o) => o.Transform.Rotation = Euler.Yaw((Yaw(o) + 90) % 360);

    /// <summary>The forklift, shelf, box or enemy that stands in a cell, or null.</summary>
    private GameObject? ThingAt(int x, int z)
    {
        var w = Writer!;
        if (w.Player is { } player && Covers(player, x, z)) return player;
        foreach (var parent in new[] { w.Stel, w.Bo, w.Enemies })
            if (Find(parent, x, z) is { } o) return o;
        return null;
    }

    private static GameObject? Find(GameObject? parent, int x, int z)
    {
        if (parent == null) return null;
        var children = parent.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].GameObject;
            if (!o.IsRemovePending && !o.IsRemoved && Covers(o, x, z)) return o;
        }
        return null;
    }

    private static bool Covers(GameObject o, int x, int z)
    {
        var p = o.Transform.Position;
        if (IsShelf(o, out int length) && length > 0)
            return ShelfCells(new Vector2(p.X, p.Z), Yaw(o), length).Contains((x, z));
        return MathF.Abs(p.X - x) < 0.5f && MathF.Abs(p.Z - z) < 0.5f;
    }

    private void Take(GameObject o)
    {
        if (o == Writer!.Player) o.Transform.Position = AuthorSceneBuilder.Parked;
        else Bye.Remove(o);
    }

    private void Make(string prefab, GameObject? parent, int x, int z, float yaw)
    {
        var o = Scene.Instantiate(prefab, parent?.Transform);
        o.Transform.Position = new Vector3(x, RestingHeight, z);
        o.Transform.Rotation = Euler.Yaw(yaw);
    }

    // ---- checks, saving, reading, trying ----

    /// <summary>What keeps the level from being played, one sentence each; empty when it can be played.</summary>
    public List<string> Problems() => Refusals().Select(r => r.Text).ToList();

    /// <summary>The Save button: writes the level unless something keeps it from being played, which it then says.</summary>
    public void SaveLevel()
    {
        Replay?.Stop();
        if (Refused()) return;
        var w = Writer!;
        // Another level's file is only replaced when asked twice: a new name must not lose a level by accident.
        var folder = w.Folder ?? World.Services.Data;
        if (w.Level != fileName && w.Level != replaceAsked && folder.Exists(LevelFile.PathOf(w.Level)))
        {
            replaceAsked = w.Level;
            Say(F("There is already a level \"{0}\": press Save again to replace it.", w.Level));
            return;
        }
        w.Save = true;
        savePending = true;
    }

    /// <summary>The level whose file the editor holds: the one it was opened on, read or saved last.</summary>
    private string? fileName;
    private string? replaceAsked;

    /// <summary>The Read button: the level's file replaces what is on the floor, in the next frame.</summary>
    public void ReadLevel()
    {
        Replay?.Stop();
        if (Writer == null) return;
        Writer.Read = true;
        readPending = true;
    }

    /// <summary>"Try it": plays the solution on the level as it stands, in a headless copy of the real game.</summary>
    public void TryIt()
    {
        Replay?.Stop();
        if (Refused()) return;
        // The run takes a moment: the panel says so first, and the run follows in the next frame.
        Say(T("Trying it…"));
        trialAskedIn = World.Time.FrameCount;
    }

    private long trialAskedIn = -1;

    private void RunTrial()
    {
        trialAskedIn = -1;
        var w = Writer!;
        var level = w.Gather(out _, out _);
        level.Help = new Hint { hintru1 = w.HintRu1, hintru2 = w.HintRu2, hinten1 = w.HintEn1, hinten2 = w.HintEn2, solution = w.Solution };
        var name = LevelName.IsUsable(w.Level) ? w.Level : "Trial";
        var recording = new TrialRecording();
        LastTrial = LevelTrial.Run(World.Services, name, LevelFile.Write(level), w.Solution, recording);
        Say(LevelTrial.Describe(LastTrial, World.Services.Localization));
        // The run is then shown on this floor: the forklift drives the solution as the level will play it.
        if (w.Player != null && LastTrial.Problem == null)
            Replay?.Play(recording, w.Player, WriteJsonScene.Live(w.Bo).ToList(), WriteJsonScene.Live(w.Enemies).ToList());
    }

    /// <summary>What keeps the level from being saved or tried, as the status says it.</summary>
    private List<string> Reasons(List<AuthorRefusal> refusals)
    {
        var problems = refusals.Select(r => r.Text).ToList();
        if (Request?.Own == true && World.Services.Data.Exists(LevelFile.PathOf(Writer!.Level)))
            problems.Insert(0, F("\"{0}\" is the name of one of the game's levels; choose another name.", Writer.Level));
        return problems;
    }

    private bool Refused()
    {
        if (Writer == null) return true;
        var refusals = Refusals();
        var problems = Reasons(refusals);
        // The first refusal that belongs to a cell is shown there too, until the level changes.
        ProblemAt = refusals.FirstOrDefault(r => r.Cell != null);
        if (problems.Count == 0) return false;
        Say(string.Join(" ", problems));
        refusalSaid = Status;
        return true;
    }

    /// <summary>The level's name as typed in the editor: where Save and Read go from now on.</summary>
    public void Rename(string name)
    {
        if (Writer == null) return;
        Writer.Level = name.Trim();
        if (LevelName.IsReserved(Writer.Level)) Say(F("\"{0}\" is a name that Windows keeps for a device; choose another name.", Writer.Level));
        else if (LevelName.Problem(Writer.Level) is { } problem) Say(T("The level name cannot be used:") + " " + problem + ".");
    }

    /// <summary>Back to the level menu; with changes that are not saved, only at the second asking.</summary>
    public void BackToMenu()
    {
        if (HasUnsavedChanges && !leaveAsked)
        {
            leaveAsked = true;
            Say(T("The level has changes that are not saved: press Menu again to leave without saving them."));
            return;
        }
        World.LoadScene(GameSetup.MainScene);
    }

    /// <summary>What the editor says next, in the status line.</summary>
    public void Say(string message) => Status = message;

    private string T(string term) => World.Services.Localization.Translate(term);

    private string F(string term, params object[] args) => string.Format(CultureInfo.InvariantCulture, T(term), args);
}
