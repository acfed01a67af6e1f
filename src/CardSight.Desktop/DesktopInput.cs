using System.Numerics;
using CardSight.Engine;
using Rl = Raylib_cs;

namespace CardSight.Desktop;

/// <summary>
/// The mouse and keyboard as a touch screen. The left mouse button is finger 0 (began, moved,
/// stationary, ended; a second press within <see cref="MultiTapInterval"/> and
/// <see cref="MultiTapDistance"/> counts up the tap count). Holding Left Ctrl while the button is
/// down adds finger 1, mirrored about the point where finger 0 went down (or where it was when Ctrl
/// was pressed): drag away from that point to spread two fingers, towards it to pinch, around it to
/// twist. A wheel notch is a short two-finger pinch about the pointer (a scroll over a scrolling list
/// or while the button is held); Alt + drag reaches the simulated desk and makes no touches.
/// Escape is the back key; typed characters arrive as text.
/// </summary>
public sealed class DesktopInput : IInputSource
{
    private static readonly (Key Key, Rl.KeyboardKey Rl)[] KeyMap = BuildKeyMap();

    private readonly HashSet<int> pressedNow = [];
    private readonly FingerState primary = new(0);
    private readonly MirroredFinger mirrored = new();
    private readonly WheelPinch wheelPinch = new();
    private bool deskDrag;
    private float lastTapTime = float.NegativeInfinity;
    private Vector2 lastTapPosition;
    private int tapCount;
    private float now;

    public float MultiTapInterval { get; set; } = 0.3f;

    public float MultiTapDistance { get; set; } = 12f;

    /// <summary>The key that adds the mirrored second finger while held.</summary>
    public Rl.KeyboardKey SecondFingerKey { get; set; } = Rl.KeyboardKey.LeftControl;

    public void Poll(InputFrame frame, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(frame);
        now += deltaTime;
        var pos = Rl.Raylib.GetMousePosition();
        var down = Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Left);
        var pressed = Rl.Raylib.IsMouseButtonPressed(Rl.MouseButton.Left) || (down && !primary.Down && !deskDrag);
        var released = !down && (primary.Down || deskDrag);
        frame.PointerPosition = pos;
        frame.PointerHeld = down;
        frame.PointerDown = pressed;
        frame.PointerUp = released;
        PollKeys(frame);
        if (Rl.Raylib.IsFileDropped()) frame.DroppedFiles.AddRange(Rl.Raylib.GetDroppedFiles());

        // Alt + drag slides a card on the simulated desk: the pointer is reported, but no finger touches the screen.
        if (pressed && frame.IsHeld(Key.LeftAlt)) deskDrag = true;
        if (deskDrag)
        {
            if (!down) deskDrag = false;
            return;
        }
        if (wheelPinch.Poll(frame, pos, Rl.Raylib.GetMouseWheelMove(), deltaTime, down || primary.Down)) return;

        if (pressed)
        {
            tapCount = now - lastTapTime <= MultiTapInterval && Vector2.Distance(pos, lastTapPosition) <= MultiTapDistance ? tapCount + 1 : 1;
            lastTapTime = now;
            lastTapPosition = pos;
        }
        var t0 = primary.Step(pressed, released, down || pressed, pos, tapCount, deltaTime);
        if (t0 is { } a) frame.Touches.Add(a);
        var t1 = mirrored.Step(pos, down, pressed, Rl.Raylib.IsKeyDown(SecondFingerKey), deltaTime);
        if (t1 is { } b) frame.Touches.Add(b);
    }

    private void PollKeys(InputFrame frame)
    {
        // A key pressed and let go between two frames is only in the pressed queue; it still counts as down for one frame.
        pressedNow.Clear();
        for (var k = Rl.Raylib.GetKeyPressed(); k != 0; k = Rl.Raylib.GetKeyPressed()) pressedNow.Add(k);
        foreach (var (key, rl) in KeyMap) frame.SetKey(key, Rl.Raylib.IsKeyDown(rl) || pressedNow.Contains((int)rl));
        for (var cp = Rl.Raylib.GetCharPressed(); cp != 0; cp = Rl.Raylib.GetCharPressed())
            if (cp >= 0x20 && cp <= 0x10FFFF && (cp < 0xD800 || cp > 0xDFFF)) frame.Text.Append(char.ConvertFromUtf32(cp));
    }

    private static (Key, Rl.KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, Rl.KeyboardKey)>
        {
            (Key.Escape, Rl.KeyboardKey.Escape), (Key.Enter, Rl.KeyboardKey.Enter), (Key.Backspace, Rl.KeyboardKey.Backspace),
            (Key.Delete, Rl.KeyboardKey.Delete), (Key.Tab, Rl.KeyboardKey.Tab), (Key.Space, Rl.KeyboardKey.Space),
            (Key.Left, Rl.KeyboardKey.Left), (Key.Right, Rl.KeyboardKey.Right), (Key.Up, Rl.KeyboardKey.Up), (Key.Down, Rl.KeyboardKey.Down),
            (Key.Home, Rl.KeyboardKey.Home), (Key.End, Rl.KeyboardKey.End), (Key.PageUp, Rl.KeyboardKey.PageUp), (Key.PageDown, Rl.KeyboardKey.PageDown),
            (Key.LeftShift, Rl.KeyboardKey.LeftShift), (Key.RightShift, Rl.KeyboardKey.RightShift),
            (Key.LeftControl, Rl.KeyboardKey.LeftControl), (Key.RightControl, Rl.KeyboardKey.RightControl), (Key.LeftAlt, Rl.KeyboardKey.LeftAlt),
        };
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, Rl.KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((Key.Digit0 + i, Rl.KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, Rl.KeyboardKey.F1 + i));
        return [.. list];
    }

    /// <summary>One simulated finger: turns down/up edges and positions into touch phases and deltas.</summary>
    private sealed class FingerState(int id)
    {
        private Vector2 last;

        public bool Down { get; private set; }

        public Touch? Step(bool began, bool ended, bool held, Vector2 pos, int taps, float dt)
        {
            if (began)
            {
                Down = true;
                last = pos;
                return new Touch(id, pos, Vector2.Zero, TouchPhase.Began, taps, dt);
            }
            if (!Down) return null;
            var delta = pos - last;
            last = pos;
            if (ended || !held)
            {
                Down = false;
                return new Touch(id, pos, delta, TouchPhase.Ended, taps, dt);
            }
            return new Touch(id, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, taps, dt);
        }
    }
}
