/*
 * Loads the email failure view when the framework registers it and removes it afterwards.
 */
using CardSight.Framework;

namespace CardSight.App;

public sealed class UIEmailFailMediator : BaseMediator
{
    [Inject]
    public UIEmailFailView view { get; set; } = null!;

    public override void OnRegister() => view.LoadView();

    public override void OnRemove() => view.RemoveView();
}
