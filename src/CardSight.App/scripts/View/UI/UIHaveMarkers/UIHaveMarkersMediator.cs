/*
 * Only loads the question; the view holds no dispatcher listener to remove afterwards.
 */
using CardSight.Framework;

namespace CardSight.App;

public sealed class UIHaveMarkersMediator : BaseMediator
{
    [Inject]
    public UIHaveMarkersView view { get; set; } = null!;

    public override void OnRegister() => view.LoadView();

    public override void OnRemove()
    {
    }
}
