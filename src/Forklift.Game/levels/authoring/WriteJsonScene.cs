using System.Globalization;
using Forklift.Engine.Maths;
using Forklift.Game.Levels.Format;
using Forklift.Game.Persistence;
using Forklift.Game.Presentation;
using Forklift.Game.Progression;

namespace Forklift.Game.Levels.Authoring;

/// <summary>
/// The level writer of the authoring scene. Setting <see cref="Save"/> writes the level file of <see cref="Level"/>
/// from the objects under the parents and the five texts; setting <see cref="Read"/> clears the scene and
/// rebuilds it from that file. Both run in the next frame (save first) and clear their flag when done,
/// whether they succeeded or not; <see cref="Message"/> then says what happened.
/// </summary>
public sealed class WriteJsonScene : Behaviour
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    public string Level = "";
    public GameObject? Pal;
    public GameObject? Stel;
    public GameObject? Bo;
    public GameObject? Player;
    public GameObject? Pli;
    public GameObject? Enemies;

    /// <summary>The goal check whose pallet list a read level fills, as the level loader fills it.</summary>
    public PaletteCheck? Check;

    public string HintRu1 = "";
    public string HintRu2 = "";
    public string HintEn1 = "";
    public string HintEn2 = "";
    public string Solution = "";
    public bool Save;
    public bool Read;
    public string TextLevel = "";

    /// <summary>Where level files are read and written; the game's data folder when none is set.</summary>
    public IDataFolder? Folder;

    /// <summary>What the last save or read did, or why it did nothing; one or two sentences for the panel.</summary>
    public string Message { get; private set; } = "";

    /// <summary>True when the last save or read changed nothing.</summary>
    public bool Failed { get; private set; }

    /// <summary>Finished saves and reads (successful or not), so a caller can wait for the one it asked for.</summary>
    public int Done { get; private set; }

    private IDataFolder Target => Folder ?? World.Services.Data;

    private string Path => LevelFile.PathOf(Level);

    protected override void Step()
    {
        if (Save) SaveNow();
        if (Read) ReadNow();
    }

    /// <summary>Writes the level file now, as a set <see cref="Save"/> flag does in the next frame.</summary>
    public void SaveNow()
    {
        Save = false;
        Done++;
        if (RefusedName()) return;
        var level = Gather(out var problems, out var notes);
        if (problems.Count > 0)
        {
            Fail(string.Join(" ", problems) + " " + T("Nothing was written."), $"Nothing was written: {problems.Count} problems in the scene.");
            return;
        }
        level.Help = new Hint { hintru1 = HintRu1, hintru2 = HintRu2, hinten1 = HintEn1, hinten2 = HintEn2, solution = Solution };
        TextLevel = LevelFile.Write(level);
        try
        {
            Target.WriteText(Path, TextLevel);
        }
        catch (UnsafeFileException e)
        {
            // Never written through: a link could point at any file of the player's.
            Fail(F("\"{0}\" is a link or not a plain file, so nothing was written.", Path), $"\"{Path}\" is a link or not a plain file, so nothing was written ({LogText.Escape(e.Message)})");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Fail(F("Cannot write \"{0}\": {1}", Path, e.Message), $"Cannot write \"{Path}\": {LogText.Escape(e.Message)}");
            return;
        }
        World.Services.Log.Info($"level writer: wrote \"{Target.Root}/{Path}\" ({TextLevel.Length} characters)");
        Succeed(string.Join(" ", new[] { F("Saved \"{0}\".", Path) }.Concat(notes)));
    }

    /// <summary>Rebuilds the scene from the level file now, as a set <see cref="Read"/> flag does in the next frame.</summary>
    public void ReadNow()
    {
        Read = false;
        Done++;
        if (RefusedName()) return;
        LevelScene level;
        try
        {
            level = LevelFile.Parse(Target.ReadText(Path));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Fail(F("There is no level file \"{0}\"; the scene is unchanged.", Path), $"There is no level file \"{Path}\"; the scene is unchanged.");
            return;
        }
        catch (Exception e) when (e is LevelFormatException or IOException or UnauthorizedAccessException)
        {
            Fail(F("\"{0}\" is not a level ({1}); the scene is unchanged.", Path, e.Message), $"\"{Path}\" is not a level ({LogText.Escape(e.Message)}); the scene is unchanged.");
            return;
        }
        var notes = Build(level);
        Succeed(string.Join(" ", new[] { F("Read \"{0}\".", Path) }.Concat(notes)));
    }

    /// <summary>
    /// The level as the scene holds it, without texts. <paramref name="problems"/> lists what cannot be
    /// written (a shelf whose name gives no length); <paramref name="notes"/> what was written differently
    /// from the scene (a forklift yaw brought to the nearest quarter turn).
    /// </summary>
    public LevelScene Gather(out List<string> problems, out List<string> notes)
    {
        problems = new List<string>();
        notes = new List<string>();
        var level = new LevelScene();
        foreach (var o in Live(Stel))
        {
            var p = o.Transform.Position;
            int type = o.Name.Length > 7 ? o.Name[7] switch { '3' => 1, '4' => 2, _ => 0 } : 0;
            if (type == 0)
            {
                problems.Add(F("The shelf \"{0}\" at ({1}, {2}) has neither 3 nor 4 as the 8th character of its name, so its length is unknown.", o.Name, N(p.X), N(p.Z)));
                continue;
            }
            level.Obstacles.Add(new Obs { x = p.X, y = p.Y, z = p.Z, rot = YawOf(o), type = type });
        }
        foreach (var o in Live(Bo))
        {
            var p = o.Transform.Position;
            level.Boxes.Add(new Box { x = p.X, y = p.Y, z = p.Z });
        }
        if (Player != null)
        {
            var p = Player.Transform.Position;
            float yaw = YawOf(Player);
            int quarter = (int)MathF.Round(yaw / 90f);
            if (MathF.Abs(yaw - quarter * 90f) > YawTolerance)
                notes.Add(F("The forklift's yaw of {0}° is not a whole multiple of 90°; it was written as {1}°.", N(yaw), N(quarter % 4 * 90)));
            level.player = new Player { x = p.X, y = p.Y, z = p.Z, status = quarter % 4 + 1 };
        }
        foreach (var o in Live(Pal))
        {
            var p = o.Transform.Position;
            level.Pallets.Add(new Pallet { x = p.X, y = p.Y, z = p.Z });
        }
        foreach (var o in Live(Pli))
        {
            var p = o.Transform.Position;
            level.Plits.Add(new Plit { x = p.X, y = p.Y, z = p.Z });
        }
        foreach (var o in Live(Enemies))
        {
            var p = o.Transform.Position;
            level.Enemies.Add(new Enemy { x = p.X, y = p.Y, z = p.Z, rot = YawOf(o) });
        }
        return level;
    }

    /// <summary>
    /// Replaces the scene's level objects with those of <paramref name="level"/>, each placed directly at its
    /// stored position from the ordinary templates, and takes its texts. Returns notes on entries left out.
    /// </summary>
    public List<string> Build(LevelScene level)
    {
        foreach (var parent in new[] { Pli, Pal, Bo, Stel, Enemies })
            foreach (var o in Live(parent).ToList())
                Bye.Remove(o);

        var notes = new List<string>();
        foreach (var t in level.Plits) Make(TemplatePaths.Tile, Pli, t.x, t.y, t.z, 0);
        foreach (var s in level.Obstacles)
        {
            var prefab = TemplatePaths.Shelf(s.type, boss: false);
            if (prefab == "")
            {
                notes.Add(F("A shelf at ({0}, {1}) has type {2}, which is neither 1 nor 2; it was left out.", N(s.x), N(s.z), s.type.ToString(CultureInfo.InvariantCulture)));
                continue;
            }
            Make(prefab, Stel, s.x, s.y, s.z, s.rot);
        }
        foreach (var b in level.Boxes) Make(TemplatePaths.BoxOf(boss: false), Bo, b.x, b.y, b.z, 0);

        var check = Check;
        check?.Palettes.Clear();
        foreach (var p in level.Pallets)
        {
            var o = Make(TemplatePaths.PalletOf(boss: false), Pal, p.x, p.y, p.z, 0);
            check?.Palettes.Add(o);
        }
        foreach (var e in level.Enemies) Make(TemplatePaths.Enemy, Enemies, e.x, e.y, e.z, e.rot);

        var pl = level.player;
        if (Player != null)
        {
            Player.Transform.Position = new Vector3(pl.x, pl.y, pl.z);
            Player.Transform.Rotation = Euler.Yaw(90f * pl.status - 90f);
        }
        Session.Progress.PlayerStatus = pl.status;
        if (pl.status is < 1 or > 4)
            notes.Add(F("The forklift's heading {0} is not 1 to 4.", pl.status.ToString(CultureInfo.InvariantCulture)));

        HintRu1 = level.Help.hintru1;
        HintRu2 = level.Help.hintru2;
        HintEn1 = level.Help.hinten1;
        HintEn2 = level.Help.hinten2;
        Solution = level.Help.solution;
        return notes;
    }

    /// <summary>Yaws closer than this to a whole degree are that degree: what is left of turning a yaw into a rotation and back.</summary>
    private const float YawTolerance = 1e-3f;

    /// <summary>The object's yaw in 0..360, as the engine reports it, without the rounding noise of the rotation.</summary>
    private static float YawOf(GameObject o)
    {
        float yaw = o.Transform.EulerAngles.Y;
        float whole = MathF.Round(yaw);
        if (MathF.Abs(yaw - whole) < YawTolerance) yaw = whole;
        return yaw >= 360f ? yaw - 360f : yaw;
    }

    /// <summary>The children that are still part of the level (not already on their way out this frame).</summary>
    private static IEnumerable<GameObject> Live(GameObject? parent)
    {
        if (parent == null) yield break;
        var children = parent.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].GameObject;
            if (!o.IsRemovePending && !o.IsRemoved) yield return o;
        }
    }

    private GameObject Make(string prefab, GameObject? parent, float x, float y, float z, float yaw)
    {
        var o = Scene.Instantiate(prefab, parent?.Transform);
        o.Transform.Position = new Vector3(x, y, z);
        o.Transform.Rotation = Euler.Yaw(yaw);
        return o;
    }

    private bool RefusedName()
    {
        var problem = LevelName.Problem(Level);
        if (problem == null) return false;
        Fail(T("The level name cannot be used:") + " " + problem + ".", "The level name cannot be used: " + LogText.Escape(problem) + ".");
        return true;
    }

    /// <summary>The panel says <paramref name="message"/> in the player's language; the log says <paramref name="logged"/>, in English as every log line.</summary>
    private void Fail(string message, string logged)
    {
        Failed = true;
        Message = message;
        World.Services.Log.Warn("level writer: " + logged);
    }

    private void Succeed(string message)
    {
        Failed = false;
        Message = message;
    }

    private string T(string term) => World.Services.Localization.Translate(term);

    private string F(string term, params object[] args) => string.Format(CultureInfo.InvariantCulture, T(term), args);

    private static string N(float v) => LevelNumber.Format(v);
}
