/*
 * Passes its registration and removal on to the injected ProbeView, whose counters and recorded
 * data show a test when they happened.
 */
using CardSight.Framework;

namespace CardSight.App.Tests;

public sealed class ProbeMediator : BaseMediator
{
    [Inject]
    public ProbeView view { get; set; } = null!;

    public override void OnRegister() => view.LoadView();

    public override void OnRemove() => view.RemoveView();
}
