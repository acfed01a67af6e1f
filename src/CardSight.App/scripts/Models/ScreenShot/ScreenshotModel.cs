using CardSight.Engine;

namespace CardSight.App;

/// <summary>The last photo of the run, shared by the photo view, the share popup and the share command.</summary>
public static class ScreenshotModel
{
    public static Texture2D? Photo { get; set; }

    /// <summary>Full path of the last photo's PNG file (it may be missing when writing failed).</summary>
    public static string PhotoPath { get; set; } = string.Empty;

    public static string Title { get; set; } = string.Empty;

    /// <summary>Text shared with the photo.</summary>
    public static string Text { get; set; } = string.Empty;

    public static void ResetStatics()
    {
        Photo = null;
        PhotoPath = string.Empty;
        Title = string.Empty;
        Text = string.Empty;
    }
}
