/*
 * Ties the rating request to its mediator's life: loaded on register, its back-key listener
 * dropped on remove.
 */
using CardSight.Framework;

namespace CardSight.App;

public sealed class UIRatePopUpMediator : BaseMediator
{
    [Inject]
    public UIRatePopUpView view { get; set; } = null!;

    public override void OnRegister() => view.LoadView();

    public override void OnRemove() => view.RemoveView();
}
