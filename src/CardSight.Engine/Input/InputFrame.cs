using System.Numerics;

namespace CardSight.Engine;

/// <summary>What the input source reported for one frame; reused from frame to frame.</summary>
public sealed class InputFrame
{
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> down = [];
    private readonly HashSet<Key> up = [];

    public List<Touch> Touches { get; } = new(4);

    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; set; }
    public bool PointerDown { get; set; }
    public bool PointerUp { get; set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public System.Text.StringBuilder Text { get; } = new();

    /// <summary>Mouse wheel movement this frame (positive away from the user).</summary>
    public float Scroll { get; set; }

    /// <summary>The frame's touches are a wheel notch's pinch: gestures for the touch service, not presses on the UI.</summary>
    public bool WheelGesture { get; set; }

    /// <summary>Files dropped onto the window this frame, full paths in the order the desktop gave them.</summary>
    public List<string> DroppedFiles { get; } = [];

    public IReadOnlySet<Key> Held => held;

    public bool IsHeld(Key key) => held.Contains(key);
    public bool WentDown(Key key) => down.Contains(key);
    public bool WentUp(Key key) => up.Contains(key);

    public void SetKey(Key key, bool isHeld)
    {
        if (isHeld)
        {
            if (held.Add(key)) down.Add(key);
        }
        else if (held.Remove(key))
        {
            up.Add(key);
        }
    }

    /// <summary>Starts a new frame: edges and per-frame data are cleared, held keys stay.</summary>
    public void BeginFrame()
    {
        down.Clear();
        up.Clear();
        Touches.Clear();
        Text.Clear();
        DroppedFiles.Clear();
        PointerDown = false;
        PointerUp = false;
        Scroll = 0;
        WheelGesture = false;
    }
}
