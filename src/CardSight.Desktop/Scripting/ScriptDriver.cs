using System.Numerics;
using CardSight.Engine;

namespace CardSight.Desktop;

/// <summary>
/// Runs an input script against a host frame by frame: input commands are queued on a
/// <see cref="VirtualInput"/> at the end of the frame before theirs (one input step lands per
/// frame, so a command that starts while an earlier drag is still running waits for it);
/// screenshots, scene dumps and quit run at the end of their frame, after it was drawn.
/// </summary>
public sealed class ScriptDriver
{
    private readonly EngineHost host;
    private readonly ScriptProgram program;
    private readonly VirtualInput input;
    private readonly Action hook;
    private const int StepsAhead = 2;

    private int nextInput;
    private int nextOutput;
    private IEnumerator<bool>? gesture;

    private ScriptDriver(EngineHost host, ScriptProgram program, VirtualInput input)
    {
        this.host = host;
        this.program = program;
        this.input = input;
        hook = AfterFrame;
        Screenshot = path =>
        {
            ScreenCapture.CaptureScreenshot(path);
            Log.Info($"Screenshot {path} ({host.Screen.Width}x{host.Screen.Height})");
        };
    }

    /// <summary>Writes a screenshot; by default the screen as drawn (or, headless, what the cameras render) as PNG.</summary>
    public Action<string> Screenshot { get; set; }

    /// <summary>Where dump-scene prints the scene tree, one object per line.</summary>
    public TextWriter DumpWriter { get; set; } = Console.Out;

    /// <summary>A quit command ran (the host's platform was asked to quit too).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Every command has run and every queued input step has been applied.</summary>
    public bool Finished => nextInput >= program.Commands.Count && nextOutput >= program.Commands.Count && gesture == null && input.PendingCount == 0;

    /// <summary>Starts the script on a host whose input source is <paramref name="input"/>; frame numbers count from the host's next frame on.</summary>
    public static ScriptDriver Install(EngineHost host, ScriptProgram program, VirtualInput input)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(program);
        ArgumentNullException.ThrowIfNull(input);
        var d = new ScriptDriver(host, program, input);
        d.QueueInputs(host.Time.FrameCount + 1);
        host.AddFrameHook(FramePhase.PostRender, d.hook);
        return d;
    }

    public void Uninstall() => host.RemoveFrameHook(FramePhase.PostRender, hook);

    private void AfterFrame()
    {
        var frame = host.Time.FrameCount;
        var cmds = program.Commands;
        while (nextOutput < cmds.Count && cmds[nextOutput].Frame <= frame)
        {
            var c = cmds[nextOutput++];
            try
            {
                RunOutput(c);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
            {
                Log.Error($"{program.Source} line {c.Line}: {c.Verb} failed: {e.Message}");
            }
        }
        QueueInputs(frame + 1);
    }

    private void RunOutput(ScriptCommand c)
    {
        switch (c.Verb)
        {
            case ScriptVerb.Screenshot:
                Screenshot(c.Text);
                break;
            case ScriptVerb.DumpScene:
                DumpWriter.Write(host.Scene.Dump(includeInactive: true));
                DumpWriter.Flush();
                break;
            case ScriptVerb.Orientation:
                host.Screen.RequestOrientation(Enum.Parse<ScreenOrientation>(c.Text));
                break;
            case ScriptVerb.Quit:
                QuitRequested = true;
                host.Platform.Quit();
                break;
        }
    }

    /// <summary>
    /// Keeps a few steps of the running gesture queued: enough that one lands every frame, never the
    /// whole gesture, whose steps could number in the millions. True once no gesture runs.
    /// </summary>
    private bool PumpGesture()
    {
        while (gesture != null && input.PendingCount < StepsAhead)
        {
            if (gesture.MoveNext()) continue;
            gesture.Dispose();
            gesture = null;
        }
        return gesture == null;
    }

    /// <summary>The steps of a hold, drag or pinch, queued one at a time as <see cref="PumpGesture"/> asks.</summary>
    private IEnumerator<bool> Steps(ScriptCommand c)
    {
        var n = c.Numbers;
        switch (c.Verb)
        {
            case ScriptVerb.Hold:
            {
                input.Press(n[0], n[1]);
                yield return true;
                for (var i = 1; i < (int)n[2]; i++)
                {
                    input.Move(n[0], n[1]);
                    yield return true;
                }
                input.Release();
                yield return true;
                break;
            }
            case ScriptVerb.Drag:
            {
                var steps = (int)n[4];
                input.Press(n[0], n[1]);
                yield return true;
                for (var i = 1; i <= steps; i++)
                {
                    var t = (float)i / steps;
                    input.Move(n[0] + ((n[2] - n[0]) * t), n[1] + ((n[3] - n[1]) * t));
                    yield return true;
                }
                input.Release();
                yield return true;
                break;
            }
            case ScriptVerb.Pinch:
            {
                var centre = new Vector2(n[0], n[1]);
                var steps = (int)n[4];
                input.PressPair(centre - new Vector2(n[2] / 2, 0), centre + new Vector2(n[2] / 2, 0));
                yield return true;
                for (var i = 1; i <= steps; i++)
                {
                    var d = n[2] + ((n[3] - n[2]) * i / steps);
                    input.MovePair(centre - new Vector2(d / 2, 0), centre + new Vector2(d / 2, 0));
                    yield return true;
                }
                input.ReleasePair();
                yield return true;
                break;
            }
        }
    }

    private void QueueInputs(int upToFrame)
    {
        if (!PumpGesture()) return;
        var cmds = program.Commands;
        while (nextInput < cmds.Count && cmds[nextInput].Frame <= upToFrame)
        {
            var c = cmds[nextInput++];
            var n = c.Numbers;
            switch (c.Verb)
            {
                case ScriptVerb.Tap:
                    input.Tap(n[0], n[1]);
                    break;
                case ScriptVerb.Down:
                    input.Press(n[0], n[1]);
                    break;
                case ScriptVerb.Move:
                    input.Move(n[0], n[1]);
                    break;
                case ScriptVerb.Up:
                    input.ReleaseAt(n[0], n[1]);
                    break;
                case ScriptVerb.Hold or ScriptVerb.Drag or ScriptVerb.Pinch:
                    gesture = Steps(c);
                    // Later commands wait for the gesture, as they would behind its queued steps.
                    if (!PumpGesture()) return;
                    break;
                case ScriptVerb.Wheel:
                    input.Wheel(n[0], n[1], n[2]);
                    break;
                case ScriptVerb.Key:
                    input.KeyPress(Enum.Parse<Key>(c.Text));
                    break;
                case ScriptVerb.KeyDown:
                    input.KeyDown(Enum.Parse<Key>(c.Text));
                    break;
                case ScriptVerb.KeyUp:
                    input.KeyUp(Enum.Parse<Key>(c.Text));
                    break;
                case ScriptVerb.Type:
                    input.Type(c.Text);
                    break;
                case ScriptVerb.Drop:
                    input.Drop(c.Text);
                    break;
            }
        }
    }
}
