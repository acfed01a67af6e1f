/*
 * Ties the view's dispatcher subscriptions to registration, loading on register and unloading on
 * remove.
 */
using CardSight.Framework;

namespace CardSight.App;

public sealed class EasyARCameraMediator : BaseMediator
{
    [Inject]
    public EasyARCameraView view { get; set; } = null!;

    public override void OnRegister() => view.LoadView();

    public override void OnRemove() => view.RemoveView();
}
