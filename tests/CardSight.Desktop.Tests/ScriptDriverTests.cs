/*
 * Plays short scripts through the driver without a window and checks what the engine's input
 * reports in each frame. The constructor hooks into the start of every frame and records touches,
 * pressed keys and typed text with their frame number. Tests install a script, step the host and
 * compare those records. The driver and the host must share the same virtual input, or nothing the
 * script does would reach the recorder.
 */
using System.Numerics;
using CardSight.Engine;

namespace CardSight.Desktop.Tests;

/// <summary>The driver headless: what each command makes the input report, frame by frame.</summary>
public sealed class ScriptDriverTests : IDisposable
{
    private readonly VirtualInput input = new();
    private readonly EngineHost host;
    /// <summary>
    /// One entry per finger per frame, in the order reported, so a two-finger gesture adds two
    /// entries for each frame.
    /// </summary>
    private readonly List<(int Frame, Touch Touch)> touches = [];
    private readonly List<(int Frame, Key Key)> keys = [];
    private readonly List<(int Frame, string Text)> typed = [];

    public ScriptDriverTests()
    {
        host = new EngineHost(new EngineOptions { Input = input });
        host.AddFrameHook(FramePhase.EarlyUpdate, () =>
        {
            foreach (var t in host.InputFrame.Touches) touches.Add((host.Time.FrameCount, t));
            // Every key is asked for in turn, and only the frame in which it goes down is
            // recorded, not the frames in which it is held.
            foreach (var k in Enum.GetValues<Key>())
                if (host.InputFrame.WentDown(k)) keys.Add((host.Time.FrameCount, k));
            if (host.InputFrame.Text.Length > 0) typed.Add((host.Time.FrameCount, host.InputFrame.Text.ToString()));
        });
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The host starts at frame 0, so on its first use the frame numbers in the script match the
    /// recorded ones.
    /// </summary>
    private ScriptDriver Run(string script, int frames)
    {
        var d = ScriptDriver.Install(host, ScriptProgram.Parse(script), input);
        host.Run(frames);
        return d;
    }

    [Fact]
    public void A_tap_goes_down_in_its_frame_and_up_in_the_next()
    {
        Run("at 3 tap 100 200", 6);
        Assert.Equal([(3, TouchPhase.Began), (4, TouchPhase.Ended)], touches.Select(t => (t.Frame, t.Touch.Phase)));
        Assert.All(touches, t => Assert.Equal(new Vector2(100, 200), t.Touch.Position));
    }

    [Fact]
    public void A_drag_moves_over_its_frames_and_lifts_at_the_end()
    {
        // Four move frames take the drag from its press in frame 1 to (100, 50) in frame 5, and
        // the lift follows in frame 6. Each move covers a quarter of the way: (25, 12.5).
        Run("at 1 drag 0 0 100 50 4", 8);
        Assert.Equal(
            [(1, TouchPhase.Began), (2, TouchPhase.Moved), (3, TouchPhase.Moved), (4, TouchPhase.Moved), (5, TouchPhase.Moved), (6, TouchPhase.Ended)],
            touches.Select(t => (t.Frame, t.Touch.Phase)));
        Assert.Equal(new Vector2(100, 50), touches[^2].Touch.Position);
        Assert.Equal(new Vector2(25, 12.5f), touches[1].Touch.DeltaPosition);
    }

    [Theory]
    [InlineData("at 1 hold 10 10 100000")]
    [InlineData("at 1 drag 0 0 100 100 100000")]
    [InlineData("at 1 pinch 200 300 80 160 100000")]
    public void The_longest_gesture_is_generated_as_it_runs_and_a_later_command_waits_for_it(string gesture)
    {
        // Fifty frames end far inside the 100,000-frame gesture, so the tap due at frame 2 must
        // still be waiting.
        var d = Run(gesture + "\nat 2 tap 5 5", 50);
        // Every step queued up front would be 100,000 pending actions.
        Assert.InRange(input.PendingCount, 1, 4);
        Assert.False(d.Finished);
        Assert.DoesNotContain(touches, t => t.Touch.Position == new Vector2(5, 5));
        // Finger 0 must never have lifted, which shows that the gesture is still going on.
        Assert.All(touches.Where(t => t.Touch.FingerId == 0), t => Assert.NotEqual(TouchPhase.Ended, t.Touch.Phase));
    }

    [Fact]
    public void A_pinch_moves_two_fingers_apart_about_the_centre()
    {
        // The fingers go down 80 apart in frame 2, reach 160 after two move frames in frame 4, and
        // lift in frame 5.
        Run("at 2 pinch 200 300 80 160 2", 7);
        var byFrame = touches.GroupBy(t => t.Frame).ToDictionary(g => g.Key, g => g.Select(t => t.Touch).ToList());
        Assert.Equal(2, byFrame[2].Count);
        Assert.Equal(80f, Vector2.Distance(byFrame[2][0].Position, byFrame[2][1].Position), 3);
        Assert.Equal(160f, Vector2.Distance(byFrame[4][0].Position, byFrame[4][1].Position), 3);
        Assert.All(byFrame[5], t => Assert.Equal(TouchPhase.Ended, t.Phase));
    }

    [Fact]
    public void A_wheel_turn_is_a_pinch_about_its_point_and_the_next_command_waits_for_it()
    {
        Run("at 2 wheel 200 300 -1\nat 3 tap 50 60", 2 + WheelPinch.Frames + 3);
        // The wheel's pinch starts in frame 2 and fills WheelPinch.Frames frames, so everything
        // earlier than their sum belongs to it.
        var pinch = touches.Where(t => t.Frame < 2 + WheelPinch.Frames).ToList();
        Assert.Equal(2 * WheelPinch.Frames, pinch.Count);
        Assert.Equal((2, TouchPhase.Began), (pinch[0].Frame, pinch[0].Touch.Phase));
        // The last two entries are the two fingers in the final frame. One notch backwards brings
        // them closer by one DistancePerNotch.
        Assert.Equal(WheelPinch.StartDistance - WheelPinch.DistancePerNotch, Vector2.Distance(pinch[^1].Touch.Position, pinch[^2].Touch.Position), 3);
        Assert.All(pinch, t => Assert.Equal(300f, t.Touch.Position.Y));
        var tap = touches.Where(t => t.Frame >= 2 + WheelPinch.Frames).ToList();
        // The tap was due in frame 3 but begins only in the first frame after the pinch.
        Assert.Equal([(2 + WheelPinch.Frames, TouchPhase.Began), (3 + WheelPinch.Frames, TouchPhase.Ended)], tap.Select(t => (t.Frame, t.Touch.Phase)));
    }

    [Fact]
    public void Left_ctrl_held_during_a_drag_adds_a_second_finger_mirrored_about_where_the_first_went_down()
    {
        Run("at 1 keydown LeftControl\nat 2 drag 200 300 260 320 2\nat 7 keyup LeftControl", 9);
        var second = touches.Where(t => t.Touch.FingerId == 1).ToList();
        Assert.Equal([(2, TouchPhase.Began), (3, TouchPhase.Moved), (4, TouchPhase.Moved), (5, TouchPhase.Ended)], second.Select(t => (t.Frame, t.Touch.Phase)));
        // The mirrored finger is at twice the starting point minus the first finger: (400 - 260,
        // 600 - 320) = (140, 280). Each of the two moves takes the first finger by (30, 10) and
        // the second by the opposite.
        Assert.Equal(new Vector2(140, 280), second[2].Touch.Position);
        Assert.Equal(new Vector2(-30, -10), second[2].Touch.DeltaPosition);
    }

    [Fact]
    public void Keys_and_text_arrive_in_their_frames_and_quit_asks_the_platform()
    {
        // A "#" after a space starts a comment; one inside a word is typed.
        var d = Run("at 2 key Escape\nat 4 type привет#1 # greeting\nat 5 quit", 6);
        Assert.Equal([(2, Key.Escape)], keys);
        Assert.Equal([(4, "привет#1")], typed);
        Assert.True(d.QuitRequested);
        Assert.True(host.Platform.QuitRequested);
        Assert.True(d.Finished);
    }

    [Fact]
    public void A_dropped_file_arrives_in_its_frame_only_with_its_full_path()
    {
        var dropped = new List<(int Frame, string Path)>();
        // Collecting in every frame means that a file still listed in the frame after its drop
        // would show up twice and fail the test.
        host.AddFrameHook(FramePhase.EarlyUpdate, () =>
        {
            foreach (var f in Input.DroppedFiles) dropped.Add((host.Time.FrameCount, f));
        });

        // The path holds a space, so the command has to take the rest of the line as one path; it
        // is relative, and must arrive resolved against the current directory.
        Run("at 3 drop my photos/holiday.jpg", 6);

        Assert.Equal([(3, Path.GetFullPath("my photos/holiday.jpg"))], dropped);
    }

    [Fact]
    public void Screenshot_and_dump_run_after_their_frame_was_drawn()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0, 1, 0);
        _ = new SceneObject("Marker");
        var dump = new StringWriter();
        var d = ScriptDriver.Install(host, ScriptProgram.Parse($"at 2 screenshot {dir}/shot.png\nat 2 dump-scene"), input);
        // The writer is set after installing but before any frame runs, in time for the dump in
        // frame 2.
        d.DumpWriter = dump;
        host.Run(1);
        // Only frame 1 has run, so a file here would mean the command ran too early.
        Assert.False(File.Exists(Path.Combine(dir, "shot.png")));
        host.Run(1);
        var (w, h, rgba) = Png.Decode(File.ReadAllBytes(Path.Combine(dir, "shot.png")));
        Assert.Equal((540, 960), (w, h));
        // The first four bytes are the top-left pixel: the camera's green background, fully
        // opaque.
        Assert.Equal([0, 255, 0, 255], rgba[..4]);
        Assert.Contains("Marker", dump.ToString(), StringComparison.Ordinal);
    }
}
