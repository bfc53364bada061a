using System.Numerics;
using Forklift.Engine;
using Forklift.Engine.Services;
using Forklift.Engine.Ui;
using Forklift.Engine.Objects;
using Forklift.Game.Editor;
using Forklift.Game.Persistence;
using Forklift.Game.Presentation;
using Forklift.Game.Program;

namespace Forklift.Game.Tests.Editor;

/// <summary>
/// The editor in the real main scene with a small level open, driven with pointer events and keys as a
/// player drives it.
/// </summary>
internal sealed class EditorScene : IDisposable
{
    public GameHarness Game { get; }
    public HeadlessHost Host => Game.Host;
    public CodeInter CI => Game.Code;
    public SilentAudio Audio => (SilentAudio)Host.World.Services.Audio;
    public UiSystem Ui => Host.World.Ui;

    public EditorScene(string code = "", Lang? lang = null, string level = "Row", string? levelFile = null)
    {
        Game = new GameHarness(new Dictionary<string, string> { [level] = levelFile ?? Scenes.Levels.Row });
        Game.Open(level);
        if (lang != null) Game.Session.Language.Use(lang);
        if (code != "") Show(code);
    }

    public void Dispose() => Game.Dispose();

    /// <summary>Puts a text into the program as a loaded program arrives, and lets the view settle.</summary>
    public void Show(string code)
    {
        Game.Session.Program.Text = code;
        CI.RefreshCode();
        Host.Frames(1);
    }

    public string Code => Game.Session.Program.Text;

    public GameObject Content => CI.Content!;

    /// <summary>The live rows of the view (children from index 2), in order.</summary>
    public List<GameObject> Rows => Content.Transform.Children.Skip(2).Select(c => c.GameObject).Where(o => !o.IsRemovePending).ToList();

    public GameObject Block(int number) =>
        Rows.Single(o => o.GetComponent<ComandHandler>() is { } h && h.Number == number);

    public UiChoiceBox ConditionBox(int number) =>
        Rows.Single(o => o.GetComponent<Condition>() is { } c && c.Number == number).GetComponent<UiChoiceBox>()!;

    public static Vector2 Centre(GameObject o) => o.GetComponent<UiRect>()!.CanvasCenter;

    public GameObject PaletteBlock(char symbol) => Host.Scene.Find("Palette " + symbol)!;

    /// <summary>Drags a palette block to a point and lets go.</summary>
    public void DragFromPalette(char symbol, Vector2 to)
    {
        Ui.Drag(Centre(PaletteBlock(symbol)), to);
        Host.Frames(1);
    }

    /// <summary>Taps a block's delete control.</summary>
    public void TapDelete(int number)
    {
        var block = Block(number);
        var del = block.Transform.Children.Select(c => c.GameObject).Single(o => o.Name.EndsWith(" Delete", StringComparison.Ordinal));
        Host.Tap(Centre(del));
        Host.Frames(1);
    }

    /// <summary>Opens a condition box and taps one of its options.</summary>
    public void Choose(int number, int option)
    {
        var box = ConditionBox(number);
        Host.Tap(Centre(box.GameObject));
        Assert.True(box.IsOpen);
        var item = box.List!.Transform.Find("Item " + option)!.GameObject;
        Host.Tap(Centre(item));
    }

    public void Press(Key key, bool control = false, bool shift = false)
    {
        var input = Host.World.Input;
        input.Control = control;
        input.Shift = shift;
        input.Press(key);
        Host.Frames(1);
        input.Control = input.Shift = false;
    }
}
