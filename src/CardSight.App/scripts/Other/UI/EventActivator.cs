/*
 * Shows or hides one scene object in answer to two global events; the object starts hidden, and
 * both listeners live from Awake to OnDestroy.
 */
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Turns a scene object on and off on two named events (string keys, such as a tutorial's end).</summary>
public sealed class EventActivator : Behaviour
{
    public string activateEventName = string.Empty;
    public string deactivateEventName = string.Empty;
    public SceneObject? activateElement;

    private Action? onActivate;
    private Action? onDeactivate;

    protected override void Awake()
    {
        activateElement?.SetActive(false);
        // The lambdas are kept in fields because removal needs the same delegate instances; the
        // event names must also stay unchanged after this point, since OnDestroy looks the
        // listeners up by them.
        MainContextView.AddListenerStrangeEvent(activateEventName, onActivate = () => activateElement?.SetActive(true));
        MainContextView.AddListenerStrangeEvent(deactivateEventName, onDeactivate = () => activateElement?.SetActive(false));
    }

    protected override void OnDestroy()
    {
        if (onActivate != null) MainContextView.RemoveListenerStrangeEvent(activateEventName, onActivate);
        if (onDeactivate != null) MainContextView.RemoveListenerStrangeEvent(deactivateEventName, onDeactivate);
    }
}
