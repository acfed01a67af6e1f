/*
 * Starts the splash view on register; removal needs no work, as the view adds no dispatcher
 * listener.
 */
using CardSight.Framework;

namespace CardSight.App;

public sealed class UISplashScreenMediator : BaseMediator
{
    [Inject]
    public UISplashScreenView view { get; set; } = null!;

    public override void OnRegister() => view.LoadView();

    public override void OnRemove()
    {
    }
}
