namespace CardSight.App;

public sealed class LanguageSetCommand : BaseCommand
{
}
