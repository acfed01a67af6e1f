/*
 * Only loads the notice; removal has nothing to undo, as the view adds no dispatcher listener.
 */
using CardSight.Framework;

namespace CardSight.App;

public sealed class UIAttentionPopUpMediator : BaseMediator
{
    [Inject]
    public UIAttentionPopUpView view { get; set; } = null!;

    public override void OnRegister() => view.LoadView();

    public override void OnRemove()
    {
    }
}
