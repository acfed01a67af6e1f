/*
 * Ties the photo preview to its mediator's life: loaded on register, both its event listeners
 * dropped on remove.
 */
using CardSight.Framework;

namespace CardSight.App;

public sealed class UISharePopUpMediator : BaseMediator
{
    [Inject]
    public UISharePopUpView view { get; set; } = null!;

    public override void OnRegister() => view.LoadView();

    public override void OnRemove() => view.RemoveView();
}
