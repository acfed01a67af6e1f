/*
 * Starts the tutorial when its view is registered and detaches its listeners on removal.
 */
using CardSight.Framework;

namespace CardSight.App;

public class UIBaseTutorialMediator : BaseMediator
{
    [Inject]
    public UIBaseTutorialView view { get; set; } = null!;

    public override void OnRegister() => view.LoadView();

    public override void OnRemove() => view.RemoveView();
}
