using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// A pointer and a keyboard driven by calls instead of a device: tests and scripts press, move and
/// release, and the next polls report it as a touch screen would (finger 0 follows the pointer,
/// an optional finger 1 is placed explicitly for two-finger gestures or, while Left Ctrl is held
/// with finger 0 down, mirrors finger 0 as the desktop's mouse does).
/// </summary>
public sealed class VirtualInput : IInputSource
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private readonly object gate = new();
    private readonly Queue<Action<InputFrame>> pending = new();
    private readonly Finger[] fingers = [new Finger(0), new Finger(1)];
    private readonly HashSet<Key> keysDownNow = [];
    private readonly WheelPinch wheelPinch = new();
    private readonly MirroredFinger mirrored = new();
    private float wheel;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Seconds within which a second press counts as the next tap of a multi-tap.</summary>
    public float MultiTapInterval { get; set; } = 0.3f;

    public void Press(float x, float y, int finger = 0) => Enqueue(f => fingers[finger].Press(new Vector2(x, y)));

    public void Move(float x, float y, int finger = 0) => Enqueue(f => fingers[finger].Move(new Vector2(x, y)));

    public void Release(int finger = 0) => Enqueue(f => fingers[finger].Release());

    /// <summary>Press and release at a point over two polls.</summary>
    public void Tap(float x, float y)
    {
        Press(x, y);
        Release();
    }

    /// <summary>A finger moves to a point and lifts there, in one frame.</summary>
    public void ReleaseAt(float x, float y, int finger = 0) => Enqueue(f =>
    {
        fingers[finger].Move(new Vector2(x, y));
        fingers[finger].Release();
    });

    /// <summary>Two fingers go down in the same frame (a pinch or a two-finger drag starts).</summary>
    public void PressPair(Vector2 first, Vector2 second) => Enqueue(f =>
    {
        fingers[0].Press(first);
        fingers[1].Press(second);
    });

    /// <summary>Both fingers move in the same frame.</summary>
    public void MovePair(Vector2 first, Vector2 second) => Enqueue(f =>
    {
        fingers[0].Move(first);
        fingers[1].Move(second);
    });

    /// <summary>Both fingers lift in the same frame.</summary>
    public void ReleasePair() => Enqueue(f =>
    {
        fingers[0].Release();
        fingers[1].Release();
    });

    /// <summary>
    /// The pointer moves to a point and the wheel turns by some notches there (positive away from
    /// the user): a short pinch about the point, or a scroll over a scrolling list.
    /// </summary>
    public void Wheel(float x, float y, float notches) => Enqueue(f =>
    {
        fingers[0].Move(new Vector2(x, y));
        wheel += notches;
    });

    /// <summary>Input actions queued and not yet applied (one is applied per poll).</summary>
    public int PendingCount
    {
        get
        {
            lock (gate) return pending.Count;
        }
    }

    public void KeyDown(Key key) => Enqueue(f => keysDownNow.Add(key));

    public void KeyUp(Key key) => Enqueue(f => keysDownNow.Remove(key));

    /// <summary>Down in one frame, up in the next.</summary>
    public void KeyPress(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    public void Type(string text) => Enqueue(f => f.Text.Append(text));

    /// <summary>A file dropped onto the window, as the desktop reports it: its full path.</summary>
    public void Drop(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = Path.GetFullPath(path);
        Enqueue(f => f.DroppedFiles.Add(full));
    }

    private void Enqueue(Action<InputFrame> a)
    {
        lock (gate) pending.Enqueue(a);
    }

    public void Poll(InputFrame frame, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(frame);
        // One queued action per frame, so that press and release land in distinct frames.
        Action<InputFrame>? next = null;
        lock (gate)
        {
            // A running wheel pinch owns the fingers; what comes next waits for it, as it would on a device.
            if (pending.Count > 0 && !wheelPinch.Active) next = pending.Dequeue();
        }
        next?.Invoke(frame);
        foreach (var k in AllKeys)
        {
            if (k == Key.None) continue;
            frame.SetKey(k, keysDownNow.Contains(k));
        }
        var turned = wheel;
        wheel = 0;
        if (wheelPinch.Poll(frame, fingers[0].Position, turned, deltaTime, fingers[0].Down))
        {
            PointerPosition = fingers[0].Position;
            frame.PointerPosition = fingers[0].Position;
            return;
        }
        var t = Time.UnscaledTime;
        foreach (var finger in fingers)
        {
            var touch = finger.Emit(deltaTime, t, MultiTapInterval);
            if (touch is { } tt) frame.Touches.Add(tt);
        }
        var f0 = fingers[0];
        // The mirrored finger stands in for finger 1 only while no explicit finger 1 is down.
        if (!fingers[1].Down && fingers[1].LastPhase == null)
        {
            var m = mirrored.Step(f0.Position, f0.Down, f0.LastPhase == TouchPhase.Began, keysDownNow.Contains(Key.LeftControl), deltaTime);
            if (m is { } mt) frame.Touches.Add(mt);
        }
        PointerPosition = f0.Position;
        frame.PointerPosition = f0.Position;
        frame.PointerHeld = f0.Down;
        frame.PointerDown = f0.LastPhase == TouchPhase.Began;
        frame.PointerUp = f0.LastPhase == TouchPhase.Ended;
    }

    private sealed class Finger(int id)
    {
        private Vector2 lastEmitted;
        private bool pressEdge;
        private bool releaseEdge;
        private float lastTapTime = float.NegativeInfinity;
        private int tapCount;

        public Vector2 Position { get; private set; }
        public bool Down { get; private set; }
        public TouchPhase? LastPhase { get; private set; }

        public void Press(Vector2 p)
        {
            Position = p;
            lastEmitted = p;
            Down = true;
            pressEdge = true;
        }

        public void Move(Vector2 p) => Position = p;

        public void Release()
        {
            if (Down) releaseEdge = true;
        }

        public Touch? Emit(float dt, float now, float multiTap)
        {
            if (pressEdge)
            {
                pressEdge = false;
                tapCount = now - lastTapTime <= multiTap ? tapCount + 1 : 1;
                lastTapTime = now;
                LastPhase = TouchPhase.Began;
                return new Touch(id, Position, Vector2.Zero, TouchPhase.Began, tapCount, dt);
            }
            if (releaseEdge)
            {
                releaseEdge = false;
                Down = false;
                var d = Position - lastEmitted;
                lastEmitted = Position;
                LastPhase = TouchPhase.Ended;
                return new Touch(id, Position, d, TouchPhase.Ended, tapCount, dt);
            }
            if (!Down)
            {
                LastPhase = null;
                return null;
            }
            var delta = Position - lastEmitted;
            lastEmitted = Position;
            LastPhase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            return new Touch(id, Position, delta, LastPhase.Value, tapCount, dt);
        }
    }
}
