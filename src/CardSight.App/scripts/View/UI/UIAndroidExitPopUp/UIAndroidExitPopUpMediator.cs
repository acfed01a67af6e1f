/*
 * Loads the exit question on registration and takes its back key listener away on removal.
 */
using CardSight.Framework;

namespace CardSight.App;

public sealed class UIAndroidExitPopUpMediator : BaseMediator
{
    [Inject]
    public UIAndroidExitPopUpView view { get; set; } = null!;

    public override void OnRegister() => view.LoadView();

    public override void OnRemove() => view.RemoveView();
}
