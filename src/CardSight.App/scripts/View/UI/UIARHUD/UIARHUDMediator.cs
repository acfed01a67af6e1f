/*
 * Starts the scanning screen on registration and releases its subscriptions on removal.
 */
using CardSight.Framework;

namespace CardSight.App;

public sealed class UIARHUDMediator : BaseMediator
{
    [Inject]
    public UIARHUDView view { get; set; } = null!;

    public override void OnRegister() => view.LoadView();

    public override void OnRemove() => view.RemoveView();
}
