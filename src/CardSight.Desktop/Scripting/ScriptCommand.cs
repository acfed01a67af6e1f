using CardSight.Engine;

namespace CardSight.Desktop;

/// <summary>One line of an input script: at which frame, what, with which numbers or text.</summary>
public sealed record ScriptCommand(int Line, int Frame, ScriptVerb Verb, IReadOnlyList<float> Numbers, string Text)
{
    /// <summary>Frames over which the input of this command is spread (its last input lands at <see cref="Frame"/> + Span - 1).</summary>
    public int Span => Verb switch
    {
        ScriptVerb.Tap or ScriptVerb.Key => 2,
        ScriptVerb.Hold => (int)Numbers[2] + 1,
        ScriptVerb.Drag or ScriptVerb.Pinch => (int)Numbers[4] + 2,
        ScriptVerb.Wheel => WheelPinch.Frames,
        _ => 1,
    };
}
