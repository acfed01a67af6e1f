using CardSight.Framework;

namespace CardSight.App;

public sealed class ScreenShotMediator : BaseMediator
{
    [Inject]
    public ScreenShotView view { get; set; } = null!;

    public override void OnRegister() => view.LoadView();

    public override void OnRemove() => view.RemoveView();

    /// <summary>The photo view has nothing to close on the back key.</summary>
    public override void onAppBackButton()
    {
    }
}
