/*
 * Ties the update popup to its mediator's life: the back key it swallows is released again on
 * remove.
 */
using CardSight.Framework;

namespace CardSight.App;

public sealed class UIUpdatePopUpMediator : BaseMediator
{
    [Inject]
    public UIUpdatePopUpView view { get; set; } = null!;

    public override void OnRegister() => view.LoadView();

    public override void OnRemove() => view.RemoveView();
}
