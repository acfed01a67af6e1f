namespace CardSight.App;

public sealed class LogNotTrackedEventsCommand : BaseCommand
{
}
