/*
 * Checks the script language itself, without running anything. One test parses a full example and
 * looks at the order, numbers, text and line of its commands. The others feed in faulty lines or a
 * missing file and expect a ScriptException whose message tells the writer where and what the
 * mistake is.
 */
namespace CardSight.Desktop.Tests;

public sealed class ScriptProgramTests
{
    [Fact]
    public void The_documented_example_parses_in_frame_order()
    {
        // The hold at frame 5 is written near the end but must come out first, because commands
        // are sorted by frame and not by their place in the text.
        var p = ScriptProgram.Parse("""
            at 30 tap 270 880            # press and release at frame 30
            at 40 down 100 500           # finger 0 goes down ...
            at 41 move 140 520           # ... moves ...
            at 45 up 140 520             # ... and lifts
            at 50 drag 100 500 300 500 10   # down, move over 10 frames, up
            at 60 pinch 270 480 80 160 10   # two fingers about a centre, distance 80 -> 160 over 10 frames
            at 70 key Escape
            at 80 type hello@example.com
            at 90 screenshot out/shot.png
            # a comment line
            at 91 dump-scene
            at 5 hold 10 10 3
            at 120 quit
            """, "demo.txt");
        Assert.Equal(
            [ScriptVerb.Hold, ScriptVerb.Tap, ScriptVerb.Down, ScriptVerb.Move, ScriptVerb.Up, ScriptVerb.Drag, ScriptVerb.Pinch, ScriptVerb.Key, ScriptVerb.Type, ScriptVerb.Screenshot, ScriptVerb.DumpScene, ScriptVerb.Quit],
            p.Commands.Select(c => c.Verb));
        var pinch = p.Commands.Single(c => c.Verb == ScriptVerb.Pinch);
        Assert.Equal([270f, 480f, 80f, 160f, 10f], pinch.Numbers);
        // Lines count from 1 in the script as written, so an error can point to the right place
        // even after sorting.
        Assert.Equal(6, pinch.Line);
        // The address and the path must come through whole, without being split or read as
        // numbers.
        Assert.Equal("hello@example.com", p.Commands.Single(c => c.Verb == ScriptVerb.Type).Text);
        Assert.Equal("out/shot.png", p.Commands.Single(c => c.Verb == ScriptVerb.Screenshot).Text);
        Assert.Equal("Escape", p.Commands.Single(c => c.Verb == ScriptVerb.Key).Text);
    }

    /// <summary>
    /// Each row pairs a faulty line with the start of its message. The frame count is tried just
    /// outside both ends, at 0 and 100001, and also with a fraction and with the largest 32-bit
    /// integer.
    /// </summary>
    [Theory]
    [InlineData("tap 1 2", "line 2: expected \"at FRAME COMMAND ...\"")]
    [InlineData("at x tap 1 2", "line 2: \"x\" is not a frame number")]
    [InlineData("at 3 tapp 1 2", "line 2: unknown command \"tapp\"")]
    [InlineData("at 3 tap 1", "line 2: tap needs 2 numbers: tap X Y")]
    [InlineData("at 3 drop", "line 2: drop needs the path of the file dropped onto the window")]
    [InlineData("at 3 tap 1 y", "line 2: \"y\" is not a number")]
    [InlineData("at 3 drag 0 0 10 10 0", "line 2: the frame count must be a whole number from 1 to 100000")]
    [InlineData("at 1 drag 0 0 100 100 2147483647", "line 2: the frame count must be a whole number from 1 to 100000")]
    [InlineData("at 1 hold 10 10 50000000", "line 2: the frame count must be a whole number from 1 to 100000")]
    [InlineData("at 1 pinch 10 10 5 9 100001", "line 2: the frame count must be a whole number from 1 to 100000")]
    [InlineData("at 1 hold 10 10 1.5", "line 2: the frame count must be a whole number")]
    [InlineData("at 3 pinch 0 0 0 10 5", "line 2: pinch distances must be above 0")]
    [InlineData("at 3 wheel 10 10 0", "line 2: wheel needs a number of notches other than 0")]
    [InlineData("at 3 wheel 10 10 1e30", "line 2: wheel needs a number of notches other than 0, from -100 to 100")]
    [InlineData("at 3 wheel 10 10", "line 2: wheel needs 3 numbers: wheel X Y NOTCHES")]
    [InlineData("at 3 key Hyper", "line 2: \"Hyper\" is not a key name")]
    [InlineData("at 3 screenshot", "line 2: screenshot needs a file path")]
    [InlineData("at 3 quit now", "line 2: quit takes no arguments")]
    public void A_bad_line_is_an_error_naming_the_file_and_line(string line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptProgram.Parse("at 1 tap 1 1\n" + line, "run.txt"));
        // Only the start is compared, so a row may leave out the end of a longer message, as the
        // one for 1.5 frames does.
        Assert.StartsWith("run.txt " + message, e.Message, StringComparison.Ordinal);
        Assert.Equal(2, e.Line);
    }

    [Fact]
    public void A_missing_script_file_is_reported_with_its_path()
    {
        // A failed read must surface as the same exception type as a bad line, so a caller can
        // handle both in one place.
        var e = Assert.Throws<ScriptException>(() => ScriptProgram.Load("/nonexistent/script.txt"));
        Assert.Contains("/nonexistent/script.txt could not be read", e.Message, StringComparison.Ordinal);
    }
}
