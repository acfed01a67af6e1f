namespace CardSight.App;

public sealed class InitFirebaseCommand : BaseCommand
{
}
