/*
 * Measures the hint and dialogue texts against the label boxes that the game's own screen builders
 * produce, so a change to either the layout or a text can fail it. Boxes builds both screens in a
 * headless host and reads the label sizes into a dictionary. The test gathers the texts from the
 * JSON files, each with the name of its box, then opens a hidden window to load the font and asks
 * UiRenderer.Fit about each one. The box names are the dictionary's keys, so both methods must
 * spell them alike.
 */
using Forklift.Engine.Dialogue;
using Forklift.Engine.Objects;
using Forklift.Engine.Services;
using Forklift.Engine.Ui;
using Forklift.Game.Levels.Format;
using Forklift.Game.Scenes;
using Raylib_cs;

namespace Forklift.Desktop.Tests;

/// <summary>
/// Every hint and every line of the guide, in both languages, stands inside the box the game shows it in,
/// measured with the font the game draws with: a text that does not fit runs over the panel's edge.
/// </summary>
[Collection(OneWindow.Name)]
public class TextFitWindowTests
{
    /// <summary>
    /// The copy beside the built tests, so an edited text counts only once it has reached the
    /// output folder.
    /// </summary>
    private static readonly string Data = Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>The size and font size of the labels that hold these texts, as the screens build them.</summary>
    private static Dictionary<string, (float W, float H, float Size)> Boxes()
    {
        // Both are assigned inside the scene callback; the ! operators below count on Host having
        // run it before returning.
        HintsScreen.Parts? hints = null;
        GuideScreen? guide = null;
        TestScenes.Host(s =>
        {
            var canvas = TestScenes.Canvas(s);
            hints = HintsScreen.Build(s, canvas, new Forklift.Game.GameSession(s.World.Services));
            var dial = s.Create("Dial");
            dial.AddComponent<ConversationManager>();
            guide = GuideScreen.Build(s, canvas, canvas, dial);
        });
        static (float, float, float) Box(GameObject label) =>
            (label.GetComponent<UiRect>()!.Size.X, label.GetComponent<UiRect>()!.Size.Y, label.GetComponent<UiText>()!.FontSize);
        // A choice's text sits on a child of the button, with a box of its own. Single throws when
        // there is no such child or more than one, rather than let the wrong label be measured.
        static GameObject Caption(GameObject button) =>
            button.Transform.Children.Select(c => c.GameObject).Single(c => c.GetComponent<UiText>() != null);
        return new()
        {
            ["Hint1Text"] = Box(hints!.Hint1Text),
            ["Hint2Text"] = Box(hints.Hint2Text),
            ["GuideText"] = Box(guide!.Text),
            ["GuideChoice1"] = Box(Caption(guide.Choice1)),
            ["GuideChoice2"] = Box(Caption(guide.Choice2)),
        };
    }

    [WindowFact]
    public void Hints_and_the_guides_lines_fit_their_boxes_in_the_games_font()
    {
        var boxes = Boxes();
        var texts = new List<(string Where, string Box, string Text)>();
        foreach (var file in Directory.GetFiles(Path.Combine(Data, "Levels"), "*.json"))
        {
            var level = Path.GetFileNameWithoutExtension(file);
            var h = LevelFile.Parse(File.ReadAllText(file)).Help;
            texts.Add(($"{level}, first hint", "Hint1Text", h.hinten1));
            texts.Add(($"{level}, first hint", "Hint1Text", h.hintru1));
            texts.Add(($"{level}, second hint", "Hint2Text", h.hinten2));
            texts.Add(($"{level}, second hint", "Hint2Text", h.hintru2));
        }
        var dialogues = Directory.GetFiles(Path.Combine(Data, "Dialogues"), "*.json");
        // Without this an empty folder would let the guide's texts pass unmeasured.
        Assert.NotEmpty(dialogues);
        foreach (var file in dialogues)
        {
            var where = Path.GetFileNameWithoutExtension(file);
            foreach (var line in Conversation.Parse(File.ReadAllText(file)).Lines)
            {
                texts.Add(($"{where}, line \"{line.Id}\"", "GuideText", line.Text));
                // Choices count from 0 and box names from 1, so choice 0 goes to GuideChoice1. A
                // third choice would ask for GuideChoice3, which Boxes does not hold, and the
                // lookup would throw.
                for (int i = 0; i < line.Choices.Count; i++)
                    texts.Add(($"{where}, answer {i + 1} of \"{line.Id}\"", $"GuideChoice{i + 1}", line.Choices[i].Text));
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flag must be set before InitWindow to take effect, and the window must exist before
        // the font loads, because the font's texture needs its graphics context.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "text fit");
        var font = FontLoader.Load(null, new MemoryLog());
        try
        {
            // With the fallback font Cyrillic letters would measure as nothing.
            Assert.NotEqual(Raylib.GetFontDefault().Texture.Id, font.Texture.Id);
            var misfits = new List<string>();
            foreach (var (where, box, text) in texts)
            {
                var (w, hgt, size) = boxes[box];
                var (lines, fits) = UiRenderer.Fit(font, text, size, w, hgt);
                // Misfits are collected so that one run names them all. The capacity is rounded
                // down to whole lines: a height of 100 with lines of 30 holds 3.
                if (!fits) misfits.Add($"{where}: {lines.Count} lines, the box holds {(int)(hgt / UiRenderer.LineHeightOf(size))}: {text}");
            }
            Assert.True(misfits.Count == 0, "texts that run out of their box:\n" + string.Join("\n", misfits));
        }
        finally
        {
            // The font goes first, while the window's graphics context still exists to release its
            // texture.
            Raylib.UnloadFont(font);
            Raylib.CloseWindow();
        }
    }
}
