/*
 * Turns entry to and exit from an animation state into application events: each callback builds an
 * EventKey from its configured name and dispatches it through MainContextView, passing the
 * animator along.
 */
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Tells the application when an animation state is entered and left, by configured event names.</summary>
public sealed class AnimationDispatchEvent : StateBehaviour
{
    public string eventNameOnEnter = string.Empty;
    public string eventNameOnExit = string.Empty;

    public override void OnStateEnter(Animator animator, AnimationStateInfo stateInfo, int layerIndex)
    {
        // An empty or null name raises nothing, so a state may announce only one of its two sides.
        if (!string.IsNullOrEmpty(eventNameOnEnter)) MainContextView.DispatchStrangeEvent(EventKey.FromName(eventNameOnEnter), animator);
    }

    public override void OnStateExit(Animator animator, AnimationStateInfo stateInfo, int layerIndex)
    {
        if (!string.IsNullOrEmpty(eventNameOnExit)) MainContextView.DispatchStrangeEvent(EventKey.FromName(eventNameOnExit), animator);
    }
}
