/*
 * Loads the success screen on registration and drops its back key listener on removal.
 */
using CardSight.Framework;

namespace CardSight.App;

public sealed class UIEmailSendedMediator : BaseMediator
{
    [Inject]
    public UIEmailSendedView view { get; set; } = null!;

    public override void OnRegister() => view.LoadView();

    public override void OnRemove() => view.RemoveView();
}
