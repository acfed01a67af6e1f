/*
 * Starts the loading screen on registration and detaches its two progress listeners on removal.
 */
using CardSight.Framework;

namespace CardSight.App;

public sealed class UILoadingScreenMediator : BaseMediator
{
    [Inject]
    public UILoadingScreenView view { get; set; } = null!;

    public override void OnRegister() => view.LoadView();

    public override void OnRemove() => view.RemoveView();
}
