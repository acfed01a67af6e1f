/*
 * Names the prefab that the shared result screen destroys after hiding.
 */
namespace CardSight.App;

public sealed class UIEmailSendedView : UIEmailResultView
{
    protected override string ResourcePath => UIEmailView.SendedPath;
}
