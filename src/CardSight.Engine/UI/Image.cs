namespace CardSight.Engine;

/// <summary>A picture in the UI.</summary>
public class Image : Behaviour
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;
}
