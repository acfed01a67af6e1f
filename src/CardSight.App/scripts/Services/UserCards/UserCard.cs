namespace CardSight.App;

/// <summary>
/// A card the user made from a picture of their own. <see cref="Number"/> names its files and its target; the
/// user's <see cref="Name"/> is for display only and never reaches a file name, a target name or analytics.
/// </summary>
public sealed record UserCard(int Number, string Name, string Content)
{
    /// <summary>
    /// The target name: number, underscore, content. Recognition strips the leading number, so the card shows,
    /// unlocks and reports exactly as the catalogue content it carries.
    /// </summary>
    public string TargetName => Number.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + Content;

    public string TargetFileName => Number.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".etd";

    public string PictureFileName => Number.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";
}
