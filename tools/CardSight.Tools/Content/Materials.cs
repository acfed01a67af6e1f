namespace CardSight.Tools.Content;

/// <summary>The few materials every content has, each its own copy per content so their dissolves are independent.</summary>
internal static class Materials
{
    /// <summary>Toon-shaded vertex colours with a rim.</summary>
    public const string Body = "Body";

    /// <summary>Flat bright colour: lights, glows, screens.</summary>
    public const string Glow = "Glow";

    /// <summary>See-through toon (jelly, water, glass).</summary>
    public const string Glass = "Glass";

    /// <summary>The soft contact shadow on the card.</summary>
    public const string Shadow = "Shadow";

    public static readonly string[] All = [Body, Glow, Glass, Shadow];
}
