using Forklift.Engine.Services;
using System.Globalization;
using System.Numerics;
using Forklift.Engine;

namespace Forklift.Desktop;

/*
 Script of pointer and key actions, one per line, run in order. Blank lines and text after "#" are ignored.
 Times are seconds of game time; positions are canvas design units of the layout in use (x right,
 y up): 720 x 1280 in a tall window, 720 high and at least 1280 wide in a wide one (the default 1280 x 720 window).

   wait S                 let S seconds of game time pass
   wait-for NAME [within S]  wait until an element NAME is active (fails after S seconds, default 30)
   down X Y               press the finger (left mouse button) at X Y
   move X Y               move the finger (drags when pressed)
   up X Y                 lift the finger at X Y
   tap X Y                down and up at X Y
   tap-name NAME          tap the centre of the active element NAME (the rest of the line is the name)
   right-tap X Y          click the right mouse button at X Y
   type TEXT              type the rest of the line into the focused text field (any script)
   drag X1 Y1 X2 Y2       press at X1 Y1, move in steps, lift at X2 Y2
   scroll X Y NOTCHES     turn the wheel at X Y (positive away from the player)
   key KEY                press a key: Escape Delete Backspace Enter Space Z Y F11 Left Right Up Down PageUp PageDown Home End M Tab S
   expect-text NAME = TEXT  fail unless the active element NAME (or the first label in it) shows TEXT
   screenshot FILE        save what the window shows as PNG (ignored without a window)
   quit                   end the program
*/

/// <summary>One line of a script.</summary>
public abstract record ScriptAction(int Line)
{
    public sealed record Wait(int Line, double Seconds) : ScriptAction(Line);
    public sealed record WaitFor(int Line, string Name, double Timeout) : ScriptAction(Line);
    public sealed record Down(int Line, Vector2 At) : ScriptAction(Line);
    public sealed record Move(int Line, Vector2 At) : ScriptAction(Line);
    public sealed record Up(int Line, Vector2 At) : ScriptAction(Line);
    public sealed record Tap(int Line, Vector2 At) : ScriptAction(Line);
    public sealed record TapName(int Line, string Name) : ScriptAction(Line);
    public sealed record RightTap(int Line, Vector2 At) : ScriptAction(Line);
    public sealed record Type(int Line, string Text) : ScriptAction(Line);
    public sealed record Drag(int Line, Vector2 From, Vector2 To) : ScriptAction(Line);
    public sealed record Scroll(int Line, Vector2 At, float Notches) : ScriptAction(Line);
    public sealed record PressKey(int Line, Key Key) : ScriptAction(Line);
    public sealed record ExpectText(int Line, string Name, string Text) : ScriptAction(Line);
    public sealed record Screenshot(int Line, string File) : ScriptAction(Line);
    public sealed record Quit(int Line) : ScriptAction(Line);
}

/// <summary>Reads scripts; a wrong line is an <see cref="OptionsException"/> naming the line.</summary>
public static class Script
{
    public static IReadOnlyList<ScriptAction> Parse(string text, string source = "script")
    {
        var actions = new List<ScriptAction>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int n = i + 1;
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string verb = words[0].ToLowerInvariant();
            string Rest() => line[words[0].Length..].Trim();
            void Count(int expected)
            {
                if (words.Length - 1 != expected)
                    throw new OptionsException($"{source} line {n}: \"{verb}\" takes {expected} value(s), got {words.Length - 1}");
            }
            float Num(int k)
            {
                if (!float.TryParse(words[k], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                    throw new OptionsException($"{source} line {n}: \"{words[k]}\" is not a number");
                return v;
            }
            Vector2 At(int k) => new(Num(k), Num(k + 1));

            ScriptAction action;
            switch (verb)
            {
                case "wait":
                    Count(1);
                    float s = Num(1);
                    if (s < 0) throw new OptionsException($"{source} line {n}: wait needs seconds >= 0");
                    action = new ScriptAction.Wait(n, s);
                    break;
                case "wait-for":
                    if (words.Length < 2) throw new OptionsException($"{source} line {n}: wait-for needs an element name");
                    double timeout = 30;
                    string name = Rest();
                    if (words.Length >= 4 && words[^2] == "within")
                    {
                        timeout = Num(words.Length - 1);
                        name = string.Join(' ', words[1..^2]);
                    }
                    action = new ScriptAction.WaitFor(n, name, timeout);
                    break;
                case "down": Count(2); action = new ScriptAction.Down(n, At(1)); break;
                case "move": Count(2); action = new ScriptAction.Move(n, At(1)); break;
                case "up": Count(2); action = new ScriptAction.Up(n, At(1)); break;
                case "tap": Count(2); action = new ScriptAction.Tap(n, At(1)); break;
                case "tap-name":
                    if (words.Length < 2) throw new OptionsException($"{source} line {n}: tap-name needs an element name");
                    action = new ScriptAction.TapName(n, Rest());
                    break;
                case "right-tap": Count(2); action = new ScriptAction.RightTap(n, At(1)); break;
                case "type":
                    if (words.Length < 2) throw new OptionsException($"{source} line {n}: type needs a text");
                    action = new ScriptAction.Type(n, Rest());
                    break;
                case "drag": Count(4); action = new ScriptAction.Drag(n, At(1), At(3)); break;
                case "scroll": Count(3); action = new ScriptAction.Scroll(n, At(1), Num(3)); break;
                case "key":
                    Count(1);
                    if (!Enum.TryParse<Key>(words[1], ignoreCase: true, out var key) || !Enum.IsDefined(key))
                        throw new OptionsException($"{source} line {n}: unknown key \"{words[1]}\" (known: {string.Join(' ', Enum.GetNames<Key>())})");
                    action = new ScriptAction.PressKey(n, key);
                    break;
                case "expect-text":
                    int eq = Array.IndexOf(words, "=");
                    if (eq < 2) throw new OptionsException($"{source} line {n}: expect-text needs NAME = TEXT");
                    action = new ScriptAction.ExpectText(n, string.Join(' ', words[1..eq]), string.Join(' ', words[(eq + 1)..]));
                    break;
                case "screenshot":
                    if (words.Length < 2) throw new OptionsException($"{source} line {n}: screenshot needs a file name");
                    action = new ScriptAction.Screenshot(n, Rest());
                    break;
                case "quit": Count(0); action = new ScriptAction.Quit(n); break;
                default:
                    throw new OptionsException($"{source} line {n}: unknown action \"{words[0]}\"");
            }
            actions.Add(action);
        }
        return actions;
    }

    /// <summary>Longest line of a script, and the most characters of one.</summary>
    public const int MaxLineChars = 64 << 10, MaxChars = 1 << 20;

    public static IReadOnlyList<ScriptAction> Load(string path)
    {
        string text;
        try
        {
            // Read as a stream with a cap on each line and on the whole: a FIFO or a device is refused at the
            // open, and a file that never ends is read no further than the caps.
            using var reader = new StreamReader(SafeFile.OpenReadNamed(path));
            var sb = new System.Text.StringBuilder();
            foreach (var line in BoundedLines.Read(reader, MaxLineChars, $"script \"{path}\""))
            {
                sb.Append(line).Append('\n');
                if (sb.Length > MaxChars) throw new InvalidDataException($"script \"{path}\" is larger than {SafeFile.Size(MaxChars)}");
            }
            text = sb.ToString();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new OptionsException($"cannot read script \"{LogText.Escape(path)}\": {LogText.Escape(e.Message)}");
        }
        return Parse(text, Path.GetFileName(path));
    }
}
