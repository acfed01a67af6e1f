/*
 * Ties the refusal screen to its mediator's life: loaded on register, its back-key listener
 * dropped on remove.
 */
using CardSight.Framework;

namespace CardSight.App;

public sealed class UIPermissionDenyMediator : BaseMediator
{
    [Inject]
    public UIPermissionDenyView view { get; set; } = null!;

    public override void OnRegister() => view.LoadView();

    public override void OnRemove() => view.RemoveView();
}
