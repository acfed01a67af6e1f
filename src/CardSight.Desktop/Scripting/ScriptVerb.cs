namespace CardSight.Desktop;

/// <summary>What one line of an input script does.</summary>
public enum ScriptVerb
{
    Tap,
    Down,
    Move,
    Up,
    Hold,
    Drag,
    Pinch,
    Wheel,
    Key,
    KeyDown,
    KeyUp,
    Type,
    Drop,
    Screenshot,
    DumpScene,

    /// <summary>Asks the screen for an orientation, as the application's orientation commands do.</summary>
    Orientation,
    Quit,
}
