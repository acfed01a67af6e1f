/*
 * Loads the start screen on register; removal has nothing to undo, as the view adds no dispatcher
 * listener.
 */
using CardSight.Framework;

namespace CardSight.App;

public sealed class UIStartScreenMediator : BaseMediator
{
    [Inject]
    public UIStartScreenView view { get; set; } = null!;

    public override void OnRegister() => view.LoadView();

    public override void OnRemove()
    {
    }
}
