namespace CardSight.App;

/// <summary>Marks a content unlocked for good and saves at once, so a crash right after a scan keeps it.</summary>
public sealed class UnlockContentCommand : BaseCommand
{
    public override void Execute()
    {
        if (eventData.data is not string { Length: > 0 } contentId) return;
        CloudPrefs.SetInt(contentId + CheckContentOpenedCommand.OpenSuffix, 1);
        CloudPrefs.Save();
    }
}
