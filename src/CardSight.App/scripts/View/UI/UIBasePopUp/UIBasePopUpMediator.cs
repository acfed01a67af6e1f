/*
 * Loads the template-driven popup on registration and removes its back key listener on removal.
 */
using CardSight.Framework;

namespace CardSight.App;

public sealed class UIBasePopUpMediator : BaseMediator
{
    [Inject]
    public UIBasePopUpView view { get; set; } = null!;

    public override void OnRegister() => view.LoadView();

    public override void OnRemove() => view.RemoveView();
}
