using CardSight.Engine;

namespace CardSight.App;

/// <summary>Raises a configured event each time its object is shown (an animation switching it on, for example).</summary>
public sealed class CallEventOnEnable : Behaviour
{
    public string EventName = "E_ColorBallsFinished";

    protected override void OnEnable() => MainContextView.DispatchStrangeEvent(EventKey.FromName(EventName));
}
