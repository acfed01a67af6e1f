using CardSight.Engine;

namespace CardSight.App;

/// <summary>Hands the last photo and its text to the share sheet; returns at once.</summary>
public sealed class ShareCommand : BaseCommand
{
    public override void Execute()
    {
        Log.Info("ShareCommand");
        var files = string.IsNullOrEmpty(ScreenshotModel.PhotoPath) ? Array.Empty<string>() : new[] { ScreenshotModel.PhotoPath };
        ShareSheet.Share(files, ScreenshotModel.Text ?? string.Empty);
    }
}
