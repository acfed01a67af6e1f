namespace CardSight.App;

/// <summary>The contents a card can carry, by identifier as the templates and unlock keys spell them.</summary>
public static class ContentCatalogue
{
    public static IReadOnlyList<string> Ids { get; } =
    [
        "aid_band", "box_boy", "box_girl", "butterfly", "car", "duckling", "jellyfish", "keyboard", "koi_fish", "lotus",
        "machine_with_gums", "pinata", "polaroid", "portal", "robot", "rocket", "space_lamp", "underwater_ world", "water_gun",
        "watermelon_dog",
    ];

    /// <summary>The unlock record of a content: an integer above 0 means unlocked.</summary>
    public static string UnlockKey(string contentId) => contentId + "_open";

    /// <summary>A content's identifier as a person reads it: "box_girl" is "Box Girl".</summary>
    public static string DisplayName(string contentId)
    {
        ArgumentNullException.ThrowIfNull(contentId);
        var words = contentId.Split(['_', ' '], StringSplitOptions.RemoveEmptyEntries);
        return string.Join(' ', words.Select(w => char.ToUpperInvariant(w[0]) + w[1..]));
    }
}
