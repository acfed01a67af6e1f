/*
 * Ties the view's setup and teardown to the mediator's registration and removal.
 */
using CardSight.Framework;

namespace CardSight.App;

public sealed class UIYourCardMediator : BaseMediator
{
    [Inject]
    public UIYourCardView view { get; set; } = null!;

    public override void OnRegister() => view.LoadView();

    public override void OnRemove() => view.RemoveView();
}
