/*
 * Publishes the preferences view when the framework registers it and withdraws it on removal.
 */
using CardSight.Framework;

namespace CardSight.App;

public sealed class PlayerPrefsManagerMediator : BaseMediator
{
    [Inject]
    public PlayerPrefsManagerView view { get; set; } = null!;

    public override void OnRegister() => view.LoadView();

    public override void OnRemove() => view.RemoveView();
}
