namespace CardSight.App;

public sealed class UIEmailFailView : UIEmailResultView
{
    protected override string ResourcePath => UIEmailView.FailPath;

    protected override void Closed()
    {
        base.Closed();
        // The form that failed waits hidden beneath, its fields as the user left them.
        if (EventData is UIEmailView form && !form.IsDestroyed) form.Show();
    }
}
