/*
 * Binds the support form's lifetime to the mediator's: registration loads it, removal unhooks it.
 */
using CardSight.Framework;

namespace CardSight.App;

public sealed class UIEmailMediator : BaseMediator
{
    [Inject]
    public UIEmailView view { get; set; } = null!;

    public override void OnRegister() => view.LoadView();

    public override void OnRemove() => view.RemoveView();
}
