/*
 * Loads the marker targets when the framework registers the view and unsubscribes it on removal.
 */
using CardSight.Framework;

namespace CardSight.App;

public sealed class EasyARMarkerTargetMediator : BaseMediator
{
    [Inject]
    public EasyARMarkerTargetView view { get; set; } = null!;

    public override void OnRegister() => view.LoadView();

    public override void OnRemove() => view.RemoveView();
}
