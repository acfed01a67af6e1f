/*
 * Turns the text of an input script into a checked list of commands sorted by frame, without
 * running any of them. Load reads the file and hands its text to Parse, which strips comments line
 * by line and passes what is left to ParseLine. ParseLine picks the verb, then checks the
 * arguments that verb takes, so a command in the list already has the right count of numbers
 * within its limits. The first bad line ends the parse with a ScriptException carrying the source
 * and line number; no partial program is returned.
 */
using System.Globalization;
using CardSight.Engine;

namespace CardSight.Desktop;

/// <summary>
/// A parsed input script: one command a line, <c>at FRAME VERB ARGS</c>, where "#" at the start of a
/// line or after a space starts a comment. Verbs: tap X Y; down X Y (also press); move X Y;
/// up X Y (also release); hold X Y FRAMES; drag X0 Y0 X1 Y1 FRAMES; pinch CX CY D0 D1 FRAMES;
/// wheel X Y NOTCHES; key NAME; keydown NAME; keyup NAME (Left Ctrl held with finger 0 down
/// adds the mirrored second finger); type TEXT; screenshot PATH; dump-scene; quit. Coordinates are window pixels from the
/// top-left corner. Commands run in frame order (lines with the same frame in file order).
/// </summary>
public sealed class ScriptProgram
{
    /// <summary>The longest hold, drag or pinch, in frames.</summary>
    public const int MaxFrames = 100_000;

    /// <summary>More notches than any wheel turns in one go; the pinch's spread stays on the screen's scale.</summary>
    public const int MaxWheelNotches = 100;

    /// <summary>
    /// Does not sort or check: Parse, its caller, must pass commands already in frame order.
    /// </summary>
    private ScriptProgram(string source, List<ScriptCommand> commands)
    {
        Source = source;
        Commands = commands;
    }

    /// <summary>The file (or name) the script came from, for messages.</summary>
    public string Source { get; }

    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>
    /// A missing or locked file is reported as a ScriptException, like a syntax error but with no
    /// line number set. Other exceptions pass through unchanged, among them the argument error for
    /// a null or empty path.
    /// </summary>
    public static ScriptProgram Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"script {path} could not be read: {e.Message}", e) { ScriptSource = path };
        }
        return Parse(text, path);
    }

    /// <summary>
    /// Text that is empty or holds only blanks and comments gives a program with no commands, not
    /// an error.
    /// </summary>
    public static ScriptProgram Parse(string text, string source = "script")
    {
        ArgumentNullException.ThrowIfNull(text);
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Splitting on LF and trimming CR accepts both Unix and Windows line ends. Skipped
            // lines still advance i, so i + 1 is the line number an editor shows.
            var line = StripComment(lines[i].TrimEnd('\r'));
            if (line.Length == 0) continue;
            commands.Add(ParseLine(line, i + 1, source));
        }
        // A stable sort keeps file order among commands of the same frame.
        var ordered = commands.Select((c, i) => (c, i)).OrderBy(t => t.c.Frame).ThenBy(t => t.i).Select(t => t.c).ToList();
        return new ScriptProgram(source, ordered);
    }

    /// <summary>
    /// A "#" inside a word is kept: "at 5 type a#b" stays whole, while "at 5 type a #b" becomes "at
    /// 5 type a". There is no escape, so typed text and paths cannot contain a blank followed by
    /// "#".
    /// </summary>
    private static string StripComment(string line)
    {
        var t = line.Trim();
        if (t.StartsWith('#')) return string.Empty;
        for (var i = 1; i < t.Length; i++)
            if (t[i] == '#' && char.IsWhiteSpace(t[i - 1])) return t[..i].TrimEnd();
        return t;
    }

    private static ScriptCommand ParseLine(string line, int number, string source)
    {
        // Returns the exception for the caller to throw, so the compiler sees that the path ends
        // there and the switch arm below can use it too.
        ScriptException Fail(string what) => new($"{source} line {number}: {what} (in \"{line}\")") { ScriptSource = source, Line = number };

        // The limit of 4 leaves everything after the verb in one piece with its inner spacing: "at
        // 10 type a  b" gives "at", "10", "type" and "a  b". Text and paths with spaces depend on
        // this.
        var parts = line.Split((char[]?)null, 4, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3 || !parts[0].Equals("at", StringComparison.OrdinalIgnoreCase))
            throw Fail("expected \"at FRAME COMMAND ...\"");
        if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 0)
            throw Fail($"\"{parts[1]}\" is not a frame number");
        // Invariant lowering keeps verbs such as PINCH recognisable under cultures that lower "I"
        // differently.
        var verbWord = parts[2].ToLowerInvariant();
        var rest = parts.Length > 3 ? parts[3] : string.Empty;
        var verb = verbWord switch
        {
            "tap" => ScriptVerb.Tap,
            "down" or "press" => ScriptVerb.Down,
            "move" => ScriptVerb.Move,
            "up" or "release" => ScriptVerb.Up,
            "hold" => ScriptVerb.Hold,
            "drag" => ScriptVerb.Drag,
            "pinch" => ScriptVerb.Pinch,
            "wheel" => ScriptVerb.Wheel,
            "key" => ScriptVerb.Key,
            "keydown" => ScriptVerb.KeyDown,
            "keyup" => ScriptVerb.KeyUp,
            "type" => ScriptVerb.Type,
            "drop" => ScriptVerb.Drop,
            "screenshot" => ScriptVerb.Screenshot,
            "dump-scene" => ScriptVerb.DumpScene,
            "quit" => ScriptVerb.Quit,
            "orientation" => ScriptVerb.Orientation,
            _ => throw Fail($"unknown command \"{parts[2]}\" (tap, down, move, up, hold, drag, pinch, wheel, key, keydown, keyup, type, drop, screenshot, dump-scene, orientation, quit)"),
        };
        // Splits the rest of the line and demands exactly count numbers, with a point as the
        // decimal sign whatever the machine's culture. "NaN" and "Infinity" parse as floats, so
        // IsFinite turns them away; NaN would otherwise slip through comparisons such as the pinch
        // test n[2] <= 0.
        float[] Numbers(int count, string usage)
        {
            var words = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length != count) throw Fail($"{verbWord} needs {count} numbers: {usage}");
            var r = new float[count];
            for (var k = 0; k < count; k++)
                if (!float.TryParse(words[k], NumberStyles.Float, CultureInfo.InvariantCulture, out r[k]) || !float.IsFinite(r[k]))
                    throw Fail($"\"{words[k]}\" is not a number");
            return r;
        }
        // Frame counts arrive as floats along with the coordinates. The upper limit is far below
        // 2^24, where floats stop holding every whole number, so the Floor test is exact: 30
        // passes, 1.5 fails.
        void Frames(float f)
        {
            if (f < 1 || f > MaxFrames || f != MathF.Floor(f))
                throw Fail(string.Create(CultureInfo.InvariantCulture, $"the frame count must be a whole number from 1 to {MaxFrames} (about an hour at 30 frames a second)"));
        }
        switch (verb)
        {
            case ScriptVerb.Tap or ScriptVerb.Down or ScriptVerb.Move or ScriptVerb.Up:
                return new ScriptCommand(number, frame, verb, Numbers(2, $"{verbWord} X Y"), string.Empty);
            case ScriptVerb.Hold:
            {
                var n = Numbers(3, "hold X Y FRAMES");
                Frames(n[2]);
                return new ScriptCommand(number, frame, verb, n, string.Empty);
            }
            case ScriptVerb.Drag:
            {
                var n = Numbers(5, "drag X0 Y0 X1 Y1 FRAMES");
                Frames(n[4]);
                return new ScriptCommand(number, frame, verb, n, string.Empty);
            }
            case ScriptVerb.Pinch:
            {
                var n = Numbers(5, "pinch CX CY D0 D1 FRAMES");
                Frames(n[4]);
                // Both distances must be positive; the centre may be any finite point, even off
                // the window.
                if (n[2] <= 0 || n[3] <= 0) throw Fail("pinch distances must be above 0");
                return new ScriptCommand(number, frame, verb, n, string.Empty);
            }
            case ScriptVerb.Wheel:
            {
                var n = Numbers(3, "wheel X Y NOTCHES");
                // Fractions are allowed, unlike in frame counts: 0.5 and -100 pass, 0 and 100.5
                // fail.
                if (n[2] == 0 || MathF.Abs(n[2]) > MaxWheelNotches)
                    throw Fail(string.Create(CultureInfo.InvariantCulture, $"wheel needs a number of notches other than 0, from -{MaxWheelNotches} to {MaxWheelNotches} (positive: away from the user)"));
                return new ScriptCommand(number, frame, verb, n, string.Empty);
            }
            case ScriptVerb.Key or ScriptVerb.KeyDown or ScriptVerb.KeyUp:
            {
                var name = rest.Trim();
                // Enum.TryParse also accepts numbers, so "65" could pass as a key by its value;
                // the int.TryParse test rejects that, and IsDefined rejects values without a name.
                if (!Enum.TryParse<Key>(name, true, out var key) || key == Engine.Key.None || !Enum.IsDefined(key) || int.TryParse(name, out _))
                {
                    // A lone digit lands here because it parses as an integer, and means the digit
                    // key: "5" becomes "Digit5".
                    if (name.Length == 1 && char.IsAsciiDigit(name[0])) return new ScriptCommand(number, frame, verb, [], "Digit" + name);
                    throw Fail($"\"{name}\" is not a key name (e.g. Escape, Enter, Backspace, A, Digit1)");
                }
                // Stores the enum's own spelling, so "escape" and "ESCAPE" both become "Escape".
                return new ScriptCommand(number, frame, verb, [], key.ToString());
            }
            case ScriptVerb.Type:
                if (rest.Length == 0) throw Fail("type needs the text to type");
                // The text is passed on with its inner spacing, but blanks at the end of the line
                // were already trimmed by StripComment.
                return new ScriptCommand(number, frame, verb, [], rest);
            case ScriptVerb.Drop:
                if (rest.Trim().Length == 0) throw Fail("drop needs the path of the file dropped onto the window");
                return new ScriptCommand(number, frame, verb, [], rest.Trim());
            case ScriptVerb.Orientation:
            {
                var name = rest.Trim();
                // Numbers are refused as for keys. AutoRotation is a defined value, so it needs
                // its own test to be kept out.
                if (!Enum.TryParse<ScreenOrientation>(name, true, out var o) || !Enum.IsDefined(o) || int.TryParse(name, out _) || o == ScreenOrientation.AutoRotation)
                    throw Fail($"\"{name}\" is not an orientation (Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight)");
                return new ScriptCommand(number, frame, verb, [], o.ToString());
            }
            case ScriptVerb.Screenshot:
                if (rest.Trim().Length == 0) throw Fail("screenshot needs a file path");
                return new ScriptCommand(number, frame, verb, [], rest.Trim());
            // Takes dump-scene and quit. A verb added to the table above without a case of its own
            // also ends up here, and is refused if it has arguments.
            default:
                if (rest.Trim().Length != 0) throw Fail($"{verbWord} takes no arguments");
                return new ScriptCommand(number, frame, verb, [], string.Empty);
        }
    }
}
