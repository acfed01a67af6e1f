/*
 * Ties the permission request to its mediator's life: loaded on register, its back-key listener
 * dropped on remove.
 */
using CardSight.Framework;

namespace CardSight.App;

public sealed class UIRequestPermissionMediator : BaseMediator
{
    [Inject]
    public UIRequestPermissionView view { get; set; } = null!;

    public override void OnRegister() => view.LoadView();

    public override void OnRemove() => view.RemoveView();
}
