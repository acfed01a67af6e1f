namespace CardSight.Engine;

/// <summary>A region of a texture drawn by UI images; <see cref="Border"/> is the nine-slice margin in pixels (left, bottom, right, top).</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect rect, string name = "", System.Numerics.Vector4 border = default)
    {
        Texture = texture;
        Rect = rect;
        Name = name;
        Border = border;
    }

    public Texture2D Texture { get; }
    public Rect Rect { get; }
    public string Name { get; }
    public System.Numerics.Vector4 Border { get; set; }

    public static Sprite FromTexture(Texture2D texture, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), name);
    }
}
