namespace CardSight.Engine;

/// <summary>Overrides the sizes a layout group reads from an element; a negative value leaves that size to the element's content.</summary>
public class LayoutElement : Behaviour
{
    /// <summary>Layout groups leave this element where it is and give it no room.</summary>
    public bool IgnoreLayout { get; set; }

    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
}
