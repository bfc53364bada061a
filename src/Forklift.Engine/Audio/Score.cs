/*
 * Turns the text of a piece of music into a timed list of notes that can be rendered as a clip.
 * Score.Parse makes a new ScoreReader for each text, and Read works in two passes: it first files
 * the lines under the defaults or under a section, then walks the form and has Emit turn each
 * section's text into NoteEvents, laid end to end in seconds. Chords, melody, patterns and drums
 * are therefore parsed when their section is played, once tempo and meter are final. The reader
 * keeps its progress in fields, so one reader serves one text.
 */
using System.Globalization;

namespace Forklift.Engine.Audio;

/// <summary>One note of a score: when it starts and how long it is held, in seconds.</summary>
public readonly record struct NoteEvent(double Start, double Gate, Instrument Instrument, double Frequency, float Velocity);

/// <summary>
/// A piece written as text: tempo, sections of chords and melody, accompaniment patterns and the form.
/// It compiles to a sorted list of notes and an exact length; <see cref="ToClip"/> renders it on demand.
/// The format is described at the top of data/Music/README.md.
/// </summary>
public sealed class Score
{
    public const int DefaultSampleRate = 32000;

    /// <summary>Longest piece of music, and longest short sound, in seconds of audio.</summary>
    public const double MaxMusicSeconds = 600, MaxSoundSeconds = 5;

    /// <summary>
    /// What a score may ask of the synthesizer: notes in all (the memory of the note list), steps of one drum
    /// bar, and voices sounding at once (the work of every slice of samples). The game's music uses a small
    /// part of each; a score beyond one is refused before anything is rendered.
    /// </summary>
    public const int MaxNotes = 50_000, MaxDrumSteps = 256, MaxVoices = 32;

    /// <summary>
    /// Stores its arguments without checking them: the caller passes notes already sorted by start.
    /// ScoreReader.Read does so, and has also limited the fade to the length of the beats.
    /// </summary>
    public Score(string name, IReadOnlyList<NoteEvent> notes, double seconds, double fade, float volume)
    {
        Name = name;
        Notes = notes;
        Seconds = seconds;
        Fade = fade;
        Volume = volume;
    }

    public string Name { get; }

    /// <summary>Sorted by start.</summary>
    public IReadOnlyList<NoteEvent> Notes { get; }

    /// <summary>Length of the piece in seconds: its beats at its tempo, and the tail.</summary>
    public double Seconds { get; }

    /// <summary>Seconds of the fade-out at the end.</summary>
    public double Fade { get; }

    /// <summary>
    /// Loudness factor of the whole piece; a parsed score has 1 unless its text sets another.
    /// </summary>
    public float Volume { get; }

    /// <summary>
    /// Rounds to the nearest whole sample, so 2.4 s at 32000 samples a second gives 76800.
    /// </summary>
    public static long SampleCountOf(double seconds, int sampleRate) => (long)Math.Round(seconds * sampleRate);

    /// <summary>
    /// The length is computed here, but a stream is made at each opening of the clip, so two
    /// players of one clip each read from their own position.
    /// </summary>
    public AudioClip ToClip(int sampleRate = DefaultSampleRate) =>
        new(Name, sampleRate, SampleCountOf(Seconds, sampleRate), () => new ScoreStream(this, sampleRate));

    /// <summary>Reads a score; throws <see cref="ScoreFormatException"/> naming the line of the first fault.</summary>
    public static Score Parse(string text, string name) => Parse(text, name, MaxMusicSeconds);

    /// <summary>As <see cref="Parse(string, string)"/>, refusing a score longer than <paramref name="maxSeconds"/>.</summary>
    public static Score Parse(string text, string name, double maxSeconds) => new ScoreReader(name, maxSeconds).Read(text);
}

/// <summary>
/// Derives from FormatException, so a caller that catches the general type also catches a bad
/// score.
/// </summary>
public sealed class ScoreFormatException(string message) : FormatException(message);

/// <summary>The parser of the score text; see <see cref="Score"/>.</summary>
internal sealed class ScoreReader(string name, double maxSeconds)
{
    /// <summary>
    /// The raw text of one section. Nothing in it is parsed until Emit asks for it through Get.
    /// </summary>
    private sealed class Section
    {
        /// <summary>
        /// Keeps the line number beside each value, because a fault in the value is found long
        /// after the reading loop has moved past that line.
        /// </summary>
        public readonly Dictionary<string, (int Line, string Value)> Lines = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Lines given before the first section. Get falls back to them for what a section leaves out,
    /// and in a text without sections they are the whole piece.
    /// </summary>
    private readonly Section defaults = new();
    private readonly Dictionary<string, Section> sections = new(StringComparer.Ordinal);
    /// <summary>
    /// Section names in the order they were written, which a Dictionary does not promise to keep;
    /// this is the playing order when there is no form line.
    /// </summary>
    private readonly List<string> order = new();
    /// <summary>
    /// Null when the text has no form line, which differs from an empty list: an empty form plays
    /// nothing and ends in the "no beats" fault.
    /// </summary>
    private List<(int Line, string Name)>? form;
    /// <summary>
    /// Tempo is in beats a minute; tail and fade are in seconds.
    /// </summary>
    private double tempo = 100, tail, fade;
    private int meter = 4;
    private float volume = 1;
    private Instrument lead = Instrument.Bell;
    /// <summary>
    /// The line that Fault names. It counts up during the first pass; afterwards the form loop and
    /// Get set it back to the line whose text is being worked on.
    /// </summary>
    private int line;

    /// <summary>
    /// Words that belong to a section or to the defaults; a word that is neither one of these nor a
    /// setting is a fault.
    /// </summary>
    private static readonly string[] SectionKeys = ["chords", "melody", "bass", "arp", "pad", "drums"];

    /// <summary>
    /// Runs both passes and the final checks. Faults surface as ScoreFormatException, so a caller
    /// gets a complete Score or none.
    /// </summary>
    public Score Read(string text)
    {
        Section current = defaults;
        foreach (var raw in text.Split('\n'))
        {
            // Raised before the line is looked at, so numbering starts at 1 and skipped blank or
            // comment lines still count.
            line++;
            var l = raw;
            // A comment starts with "#" at the start of a line or after a space; F#4 is a note.
            int hash = l.StartsWith('#') ? 0 : l.IndexOf(" #", StringComparison.Ordinal);
            if (hash >= 0) l = l[..hash];
            // Also removes the carriage return that splitting on the line feed leaves behind in
            // text with Windows line ends.
            l = l.Trim();
            if (l.Length == 0) continue;
            // The first space or tab parts the key from its value; a key standing alone gets an
            // empty value, which the cases below judge for themselves.
            int sp = l.IndexOfAny([' ', '\t']);
            string key = sp < 0 ? l : l[..sp];
            string value = sp < 0 ? "" : l[(sp + 1)..].Trim();
            switch (key)
            {
                // The settings from here to the form are global wherever they stand, even inside a
                // section: they go to fields that are used after the loop, and a later line
                // replaces an earlier one.
                case "tempo": tempo = Number(value, 20, 1200); break;
                case "meter": meter = (int)Number(value, 1, 12); break;
                case "tail": tail = Number(value, 0, 10); break;
                case "fade": fade = Number(value, 0, 30); break;
                case "volume": volume = (float)Number(value, 0, 2); break;
                case "lead": lead = InstrumentNamed(value); break;
                case "form":
                    // ToList runs the lambda at once, while the field still holds this line's
                    // number. Left lazy, it would read whatever number the field had later.
                    form = value.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n => (line, n)).ToList();
                    break;
                case "section":
                    if (value == "" || value.Contains(' ')) throw Fault("a section needs a one-word name");
                    if (sections.ContainsKey(value)) throw Fault($"section \"{value}\" is defined twice");
                    current = new Section();
                    sections[value] = current;
                    order.Add(value);
                    break;
                default:
                    if (!SectionKeys.Contains(key)) throw Fault($"unknown word \"{key}\"");
                    // The first value stays and a second one is refused, but a section may repeat
                    // a key of the defaults, since each has its own dictionary.
                    if (!current.Lines.TryAdd(key, (line, value))) throw Fault($"\"{key}\" is given twice in one section");
                    break;
            }
        }

        var notes = new List<NoteEvent>();
        // Seconds in one beat: tempo 100 gives 0.6.
        double beat = 60.0 / tempo;
        double at = 0;
        if (sections.Count == 0)
        {
            at = Emit(defaults, 0, beat, notes);
        }
        else
        {
            // Without a form each section plays once in written order. With one, a section may
            // come back several times and is parsed anew at each turn, while a section left out
            // stays unparsed.
            foreach (var (formLine, sectionName) in form ?? order.Select(n => (0, n)).ToList())
            {
                line = formLine;
                if (!sections.TryGetValue(sectionName, out var s)) throw Fault($"the form names a section \"{sectionName}\" that is not defined");
                // The end of one section is the start of the next.
                at = Emit(s, at, beat, notes);
                // Checked after each section, so a form repeating a section endlessly stops at the cap.
                if (at + tail > maxSeconds) throw TooLong(at + tail);
            }
        }
        if (at <= 0) throw new ScoreFormatException($"{name}: the score has no beats");
        // Needed for a text without sections: Emit compares the beats alone with the limit, and
        // the loop above, which adds the tail, did not run.
        if (at + tail > maxSeconds) throw TooLong(at + tail);
        // Emit adds a section's melody before its accompaniment, so the list is out of time order
        // until here. CheckVoices and the Notes property both rely on the order.
        notes.Sort((a, b) => a.Start.CompareTo(b.Start));
        CheckVoices(notes);
        // The fade is cut to the length of the beats, tail not counted: a fade of 30 on 12 s of
        // beats becomes 12.
        return new Score(name, notes, at + tail, Math.Min(fade, at), volume);
    }

    /// <summary>Adds the notes of one section from <paramref name="start"/> seconds on; returns where it ends.</summary>
    private double Emit(Section s, double start, double beat, List<NoteEvent> notes)
    {
        // Each value is parsed right after its Get, because Get also points the fault line at that
        // value; fetching several first would blame the wrong line.
        var chords = Get(s, "chords") is { } c ? ParseChords(c) : null;
        var melody = Get(s, "melody") is { } m ? ParseNotes(m, "melody") : null;
        // Chords decide the number of bars when both are given, and the melody must then match it.
        int bars = chords?.Count ?? melody?.Count ?? throw Fault("a section needs chords or a melody");
        if (melody != null && melody.Count != bars) throw Fault($"the melody has {melody.Count} bars but the chords {bars}");
        double barLength = meter * beat;
        // Stops an overlong section before its notes are added to the list.
        if (start + bars * barLength > maxSeconds) throw TooLong(start + bars * barLength);

        if (melody != null)
            for (int b = 0; b < bars; b++)
            {
                // Each bar starts from its own number rather than from the end of the last one, so
                // rounding in the note lengths does not add up over the piece.
                double t = start + b * barLength;
                foreach (var (midi, beats) in melody[b])
                {
                    // A note is held for nine tenths of its length, which parts it from the next:
                    // one beat of 0.6 s is held for 0.54 s. A rest adds no note but still moves
                    // the time on.
                    if (midi is { } note) notes.Add(new(t, beats * beat * 0.9, lead, Frequency(note), 1f));
                    t += beats * beat;
                }
            }

        // The accompaniment hangs on the chords: in a section with melody alone, the bass, arp,
        // pad and drums lines are neither parsed nor played.
        if (chords != null)
        {
            // Patterns and drums are one bar long, so they are parsed once here and repeated in
            // each bar below.
            var bass = Get(s, "bass") is { } bl ? ParsePattern(bl, "bass") : null;
            var arp = Get(s, "arp") is { } al ? ParsePattern(al, "arp") : null;
            bool pad = (Get(s, "pad") ?? "off") switch { "on" => true, "off" => false, var v => throw Fault($"pad is on or off, not \"{v}\"") };
            var drums = Get(s, "drums") is { } dl ? ParseDrums(dl) : new();
            for (int b = 0; b < bars; b++)
            {
                double barStart = start + b * barLength;
                double t = barStart;
                foreach (var chord in chords[b])
                {
                    // Places the root in the octave from midi note 52 up and stacks the tones on
                    // it: C major becomes 60, 64, 67. A chord without tones is silent but still
                    // takes its time.
                    if (pad && chord.Tones.Length > 0)
                        foreach (var tone in chord.Tones)
                            notes.Add(new(t, chord.Beats * beat, Instrument.Pad, Frequency(Place(chord.Root, 52) + tone), 1f));
                    t += chord.Beats * beat;
                }
                // The bass starts from midi note 36 and follows the slash note; the arp starts
                // from 57 and keeps to the root. Their notes are held for 85 and 80 percent of
                // their steps.
                PlayPattern(bass, chords[b], barStart, beat, Instrument.Bass, 36, useBassNote: true, 0.85, notes);
                PlayPattern(arp, chords[b], barStart, beat, Instrument.Pluck, 57, useBassNote: false, 0.8, notes);
                // The steps divide the bar evenly, whatever their number: 16 steps in a bar of 2.4
                // s fall 0.15 s apart. Gate and frequency are 0 because the drum voices use
                // neither, and the step's strength becomes the velocity.
                foreach (var (kind, steps) in drums)
                    for (int k = 0; k < steps.Length; k++)
                        if (steps[k] > 0)
                            notes.Add(new(barStart + k * barLength / steps.Length, 0, kind, 0, steps[k]));
                // Checked after each bar, so a dense accompaniment is refused soon after it passes
                // the limit instead of at the end of the section.
                CheckNotes(notes);
            }
        }
        // Covers a section without chords, which skips the check in the loop above.
        CheckNotes(notes);
        return start + bars * barLength;
    }

    private void CheckNotes(List<NoteEvent> notes)
    {
        if (notes.Count > Score.MaxNotes) throw Fault($"the score has more than {Score.MaxNotes} notes");
    }

    /// <summary>
    /// Names no line, since the length comes from the piece as a whole. The figure is capped at 1e9
    /// so that a huge one does not fill the message with digits.
    /// </summary>
    private ScoreFormatException TooLong(double seconds) => new(
        $"{name}: the score lasts more than {maxSeconds.ToString("0.#", CultureInfo.InvariantCulture)} s"
        + $" ({Math.Min(seconds, 1e9).ToString("0.#", CultureInfo.InvariantCulture)} s at least)");

    /// <summary>Refuses a score that at some moment sounds more than <see cref="Score.MaxVoices"/> notes at once.</summary>
    private void CheckVoices(List<NoteEvent> sorted)
    {
        // Holds the end times of the notes still sounding, earliest first. With the notes sorted
        // by start, dropping the ends that lie at or before the new start leaves the count of
        // voices at that moment; a note that ends just as another begins does not count.
        var ends = new PriorityQueue<double, double>();
        foreach (var n in sorted)
        {
            while (ends.Count > 0 && ends.Peek() <= n.Start) ends.Dequeue();
            // Counts the release as well as the gate: a Bell held for 0.54 s sounds for 0.79 s.
            double end = n.Start + Voices.Duration(n.Instrument, n.Gate);
            ends.Enqueue(end, end);
            if (ends.Count > Score.MaxVoices)
                throw new ScoreFormatException($"{name}: more than {Score.MaxVoices} notes sound at once at {n.Start.ToString("0.###", CultureInfo.InvariantCulture)} s");
        }
    }

    /// <summary>
    /// Looks in the section first, then in the defaults. The value "-" yields null just as a
    /// missing key does, but it is found first, so a section can use it to switch off a default
    /// line. When a key is found, the fault line moves to it.
    /// </summary>
    private string? Get(Section s, string key)
    {
        if (s.Lines.TryGetValue(key, out var v) || defaults.Lines.TryGetValue(key, out v))
        {
            line = v.Line;
            return v.Value == "-" ? null : v.Value;
        }
        return null;
    }

    /// <summary>
    /// Root and Bass are pitch classes from 0 (C) to 11 (B); Tones are semitones above the root,
    /// and empty for a bar or part of a bar without harmony.
    /// </summary>
    private sealed record Chord(int Root, int Bass, int[] Tones, double Beats);

    private List<List<Chord>> ParseChords(string value)
    {
        var bars = new List<List<Chord>>();
        foreach (var bar in value.Split('|'))
        {
            var list = new List<Chord>();
            var tokens = bar.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (tokens.Length == 0) throw Fault("an empty bar in the chords");
            foreach (var token in tokens)
            {
                // A chord alone in its bar may omit its length and then fills the bar; NaN makes
                // Split demand a length from each chord of a shared bar.
                var (symbol, beats) = Split(token, tokens.Length == 1 ? meter : double.NaN, "chord");
                list.Add(ParseChord(symbol, beats));
            }
            CheckBar(list.Sum(c => c.Beats), "chords", bars.Count + 1);
            bars.Add(list);
        }
        return bars;
    }

    /// <summary>
    /// Reads root, quality and optional bass note: "Am7/G" gives root 9, tones 0 3 7 10 and bass 7.
    /// </summary>
    private Chord ParseChord(string symbol, double beats)
    {
        // Both spellings mean no chord. The empty tones are what the pad and the patterns test, so
        // the zeros for root and bass are not heard as C.
        if (symbol is "N" or "-") return new Chord(0, 0, [], beats);
        string bassPart = "";
        int slash = symbol.IndexOf('/');
        if (slash >= 0)
        {
            bassPart = symbol[(slash + 1)..];
            symbol = symbol[..slash];
        }
        // Works on the symbol with its slash part already cut off; what follows the root must then
        // match a quality exactly.
        int root = PitchClass(symbol, out int used);
        int[] tones = symbol[used..] switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "maj7" => [0, 4, 7, 11],
            "m7" => [0, 3, 7, 10],
            "6" => [0, 4, 7, 9],
            "sus2" => [0, 2, 7],
            "sus4" => [0, 5, 7],
            "add9" => [0, 4, 7, 14],
            var q => throw Fault($"unknown chord \"{symbol}\" (quality \"{q}\")"),
        };
        int bass = root;
        if (bassPart != "")
        {
            bass = PitchClass(bassPart, out int n);
            // The bass must be a bare note name, so text left over after it, as in "C/Gm", is a
            // fault.
            if (n != bassPart.Length) throw Fault($"unknown bass note \"{bassPart}\"");
        }
        return new Chord(root, bass, tones, beats);
    }

    /// <summary>
    /// Reads a capital note letter and at most one sharp or flat. The used count tells the caller
    /// where the rest of its text begins.
    /// </summary>
    private int PitchClass(string s, out int used)
    {
        if (s.Length == 0 || "CDEFGAB".IndexOf(s[0]) < 0) throw Fault($"\"{s}\" does not start with a note letter A to G");
        int pc = s[0] switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, _ => 11 };
        used = 1;
        if (s.Length > 1 && s[1] == '#') { pc++; used = 2; }
        else if (s.Length > 1 && s[1] == 'b') { pc--; used = 2; }
        // Wraps around the octave: Cb is -1 and becomes 11, B# is 12 and becomes 0.
        return (pc + 12) % 12;
    }

    /// <summary>Bars of (midi note or rest, beats).</summary>
    private List<List<(int? Midi, double Beats)>> ParseNotes(string value, string what)
    {
        var bars = new List<List<(int?, double)>>();
        foreach (var bar in value.Split('|'))
        {
            var list = new List<(int?, double)>();
            foreach (var token in bar.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var (pitch, beats) = Split(token, double.NaN, what);
                list.Add((pitch == "r" ? null : Midi(pitch), beats));
            }
            // A bar with no notes adds up to 0 beats and fails here, so silence has to be written
            // as a rest.
            CheckBar(list.Sum(n => n.Item2), what, bars.Count + 1);
            bars.Add(list);
        }
        return bars;
    }

    private int Midi(string pitch)
    {
        int pc = PitchClass(pitch, out int used);
        // B# and Cb cross into the neighbouring octave.
        int shift = pitch.StartsWith("B#", StringComparison.Ordinal) ? 12 : pitch.StartsWith("Cb", StringComparison.Ordinal) ? -12 : 0;
        // NumberStyles.None accepts digits alone, so a sign, a space or a missing octave is
        // refused.
        if (!int.TryParse(pitch.AsSpan(used), NumberStyles.None, CultureInfo.InvariantCulture, out int octave) || octave > 8)
            throw Fault($"\"{pitch}\" needs an octave 0 to 8, as in C4");
        // C4 gives 12 * 5 + 0 = 60. The shift undoes the wrap of PitchClass: B#3 is 48 + 0 + 12 =
        // 60, and Cb4 is 60 + 11 - 12 = 59.
        return 12 * (octave + 1) + pc + shift;
    }

    /// <summary>One bar of chord degrees (R 3 5 7 8 9 10 12, or r) with their beats.</summary>
    private List<(string Degree, double Beats)> ParsePattern(string value, string what)
    {
        // Degrees stay as text, because their distance in semitones depends on the chord sounding
        // when they are played.
        var list = new List<(string, double)>();
        foreach (var token in value.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (degree, beats) = Split(token, double.NaN, what);
            if (degree is not ("R" or "3" or "5" or "7" or "8" or "9" or "10" or "12" or "r"))
                throw Fault($"{what}: \"{degree}\" is not a chord degree (R 3 5 7 8 9 10 12, r for a rest)");
            list.Add((degree, beats));
        }
        CheckBar(list.Sum(p => p.Item2), what, 1);
        return list;
    }

    /// <summary>
    /// Plays one bar of a pattern over that bar's chords. Position is counted in beats and turned
    /// into seconds when a note is added.
    /// </summary>
    private void PlayPattern(List<(string Degree, double Beats)>? pattern, List<Chord> bar, double barStart, double beat,
        Instrument instrument, int low, bool useBassNote, double legato, List<NoteEvent> notes)
    {
        if (pattern == null) return;
        double at = 0;
        foreach (var (degree, beats) in pattern)
        {
            // The chord is looked up where the step begins, so a step that reaches across a chord
            // change keeps the earlier chord.
            var chord = ChordAt(bar, at);
            if (degree != "r" && chord.Tones.Length > 0)
            {
                // Over C/G in the bass, R plays G at 43, while 3 is counted from C at 36 and plays
                // E at 40.
                int root = Place(useBassNote ? chord.Bass : chord.Root, low);
                // A chord that has tones has at least three, so indexes 1 and 2 exist. A triad has
                // no seventh and plays the octave instead. The last case is "12", as ParsePattern
                // lets no other degree through.
                int offset = degree switch
                {
                    "R" => 0,
                    "3" => chord.Tones[1],
                    "5" => chord.Tones[2],
                    "7" => chord.Tones.Length > 3 ? chord.Tones[3] : 12,
                    "8" => 12,
                    "9" => 14,
                    "10" => chord.Tones[1] + 12,
                    _ => chord.Tones[2] + 12,
                };
                // Over a slash chord, the third and fifth still belong to the chord, not to its bass note.
                if (useBassNote && degree != "R" && degree != "8") root = Place(chord.Root, low);
                notes.Add(new(barStart + at * beat, beats * beat * legato, instrument, Frequency(root + offset), 1f));
            }
            at += beats;
        }
    }

    /// <summary>
    /// Finds the chord sounding at a beat of the bar. The small margin lets a position that
    /// rounding left just short of a change, as sums of thirds may, count as the new chord; a
    /// position past the end gets the last chord.
    /// </summary>
    private static Chord ChordAt(List<Chord> bar, double beat)
    {
        double t = 0;
        foreach (var c in bar)
        {
            if (beat < t + c.Beats - 1e-9) return c;
            t += c.Beats;
        }
        return bar[^1];
    }

    /// <summary>
    /// Reads parts such as "kick=x...x..." parted by spaces, so a pattern itself holds none. Each
    /// drum may have its own number of steps.
    /// </summary>
    private List<(Instrument Kind, float[] Steps)> ParseDrums(string value)
    {
        var list = new List<(Instrument, float[])>();
        foreach (var part in value.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            if (eq < 0) throw Fault($"drums: \"{part}\" should read kind=x...");
            var kind = part[..eq] switch
            {
                "kick" => Instrument.Kick,
                "snare" => Instrument.Snare,
                "hat" => Instrument.Hat,
                "shaker" => Instrument.Shaker,
                var k => throw Fault($"drums: unknown drum \"{k}\" (kick, snare, hat, shaker)"),
            };
            // Measured on the text, one character a step, before the array is made.
            if (part.Length - eq - 1 > Score.MaxDrumSteps) throw Fault($"drums: {part.Length - eq - 1} steps in a bar, more than {Score.MaxDrumSteps}");
            var steps = part[(eq + 1)..].Select(ch => ch switch
            {
                'X' => 1f,
                'x' => 0.7f,
                'o' => 0.4f,
                '.' => 0f,
                _ => throw Fault($"drums: \"{ch}\" is not a step (X x o .)"),
            }).ToArray();
            if (steps.Length == 0) throw Fault("drums: empty pattern");
            if (steps.Length > Score.MaxDrumSteps) throw Fault($"drums: {steps.Length} steps in a bar, more than {Score.MaxDrumSteps}");
            list.Add((kind, steps));
        }
        return list;
    }

    /// <summary>
    /// Parts "C4:1/2" into the name "C4" and 0.5 beats. The fallback is the length for a token
    /// without a colon; NaN means that a length is required.
    /// </summary>
    private (string, double) Split(string token, double fallback, string what)
    {
        int colon = token.IndexOf(':');
        if (colon < 0)
        {
            if (double.IsNaN(fallback)) throw Fault($"{what}: \"{token}\" needs a length in beats, as in C4:1");
            return (token, fallback);
        }
        var text = token[(colon + 1)..];
        double beats;
        int slash = text.IndexOf('/');
        // A fraction needs a numerator and a denominator above 0; otherwise the whole text is
        // tried as a plain number, which its slash makes fail.
        if (slash > 0
            && double.TryParse(text[..slash], NumberStyles.Float, CultureInfo.InvariantCulture, out double num)
            && double.TryParse(text[(slash + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double den) && den > 0)
            beats = num / den;
        else if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out beats))
            throw Fault($"{what}: \"{text}\" is not a number of beats");
        // Written as a negated range so that NaN, which TryParse accepts, is refused too:
        // comparisons with it are false.
        if (!(beats > 0 && beats <= 64)) throw Fault($"{what}: a length of {text} beats is out of range");
        return (token[..colon], beats);
    }

    /// <summary>
    /// The margin lets lengths such as 1/3, which have no exact binary form, still fill a bar.
    /// </summary>
    private void CheckBar(double beats, string what, int bar)
    {
        if (Math.Abs(beats - meter) > 1e-6)
            throw Fault($"{what}: bar {bar} has {beats.ToString("0.###", CultureInfo.InvariantCulture)} beats, not {meter}");
    }

    /// <summary>
    /// Reads with the invariant culture, so "1.5" means the same on a machine set to decimal
    /// commas.
    /// </summary>
    private double Number(string value, double min, double max)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || v < min || v > max)
            throw Fault($"\"{value}\" is not a number from {min} to {max}");
        return v;
    }

    /// <summary>
    /// Case does not matter. TryParse also takes bare numbers, so IsDefined turns away one such as
    /// 99 that would index past the table of voices. Drums and the pad cannot lead.
    /// </summary>
    private Instrument InstrumentNamed(string value) =>
        Enum.TryParse<Instrument>(value, ignoreCase: true, out var i) && !Voices.IsDrum(i) && i != Instrument.Pad && Enum.IsDefined(i)
            ? i
            : throw Fault($"unknown lead instrument \"{value}\"");

    /// <summary>The note of pitch class <paramref name="pc"/> in the octave from <paramref name="low"/> upwards.</summary>
    private static int Place(int pc, int low) => low + ((pc - low) % 12 + 12) % 12;

    /// <summary>
    /// Equal temperament: note 69 is 440 Hz and 12 notes double the frequency, so 60 is about 261.6
    /// Hz.
    /// </summary>
    private static double Frequency(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    // Words of the score are quoted in the message: escaped and cut, so a huge or binary word stays one short line.
    private ScoreFormatException Fault(string message) => new($"{name}, line {line}: {Forklift.Engine.Services.LogText.Escape(message)}");
}
