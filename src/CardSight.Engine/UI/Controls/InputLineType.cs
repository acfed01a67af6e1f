namespace CardSight.Engine;

/// <summary>Whether an input field holds one line or several.</summary>
public enum InputLineType
{
    /// <summary>Enter ends the editing; line breaks are never inserted (pasted ones are dropped).</summary>
    SingleLine,

    /// <summary>Enter inserts a line break; the text wraps.</summary>
    MultiLineNewline,
}
