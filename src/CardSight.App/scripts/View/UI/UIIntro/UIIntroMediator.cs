/*
 * Loads the welcome screen on registration; removal needs no work, as RemoveView is empty.
 */
using CardSight.Framework;

namespace CardSight.App;

public sealed class UIIntroMediator : BaseMediator
{
    [Inject]
    public UIIntroView view { get; set; } = null!;

    public override void OnRegister() => view.LoadView();

    public override void OnRemove()
    {
    }
}
