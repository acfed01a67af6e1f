namespace CardSight.Engine;

/// <summary>The tints of a control's graphic in each of its states.</summary>
public sealed class ColorBlock
{
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.94f, 0.94f, 0.94f, 1f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color SelectedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Seconds (real time) a change of state takes to fade to its colour; 0 switches at once.</summary>
    public float FadeDuration { get; set; } = 0.1f;

    /// <summary>Multiplies the state colours (above 1 brightens).</summary>
    public float ColorMultiplier { get; set; } = 1f;

    public Color For(SelectionState state)
    {
        var c = state switch
        {
            SelectionState.Highlighted => HighlightedColor,
            SelectionState.Pressed => PressedColor,
            SelectionState.Selected => SelectedColor,
            SelectionState.Disabled => DisabledColor,
            _ => NormalColor,
        };
        return new Color(Math.Min(1f, c.R * ColorMultiplier), Math.Min(1f, c.G * ColorMultiplier), Math.Min(1f, c.B * ColorMultiplier), Math.Min(1f, c.A * ColorMultiplier));
    }
}
