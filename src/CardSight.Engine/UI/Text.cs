/*
 * Holds a label's text, colour and size, with defaults until set.
 */
namespace CardSight.Engine;

/// <summary>A text label.</summary>
public class Text : Behaviour
{
    public string Value { get; set; } = string.Empty;

    public Color Color { get; set; } = Color.Black;

    public int FontSize { get; set; } = 36;
}
