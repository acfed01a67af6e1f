/*
 * Gives code that is not injected a static way to the context's dispatcher and injection binder.
 * Every event function asks ResolveDispatcher first and then forwards its arguments. Until the
 * first Update has created the context there is nothing to forward to: the call is logged and
 * dropped, not queued, so a caller must repeat it later. The camera and screen helpers do not
 * depend on the context.
 */
using CardSight.Engine;
using CardSight.Framework;

namespace CardSight.App;

public sealed partial class MainContextView
{
    private const string NotReady = "strangeDispatcher Not Ready";

    /// <summary>
    /// Returns the cached dispatcher, or takes it from the running context and caches it. Because
    /// Update assigns the context before starting it, this can succeed while start-up is still
    /// running, earlier than Update's own caching in a later frame.
    /// </summary>
    private static IEventDispatcher? ResolveDispatcher()
    {
        if (strangeDispatcher == null && instance is { context: MainContextRoot { dispatcher: { } d } })
            strangeDispatcher = d;
        return strangeDispatcher;
    }

    public static void DispatchStrangeEvent(object eventType)
    {
        if (ResolveDispatcher() is { } d) d.Dispatch(eventType);
        else Log.Warning(NotReady);
    }

    public static void DispatchStrangeEvent(object eventType, object? data)
    {
        if (ResolveDispatcher() is { } d) d.Dispatch(eventType, data);
        else Log.Warning(NotReady);
    }

    /// <summary>
    /// A listener added too early is not remembered; only the warning shows that it was never
    /// registered.
    /// </summary>
    public static void AddListenerStrangeEvent(object evt, Action callback)
    {
        if (ResolveDispatcher() is { } d) d.AddListener(evt, callback);
        else Log.Warning(NotReady);
    }

    public static void AddListenerStrangeEvent(object evt, Action<IEvent> callback)
    {
        if (ResolveDispatcher() is { } d) d.AddListener(evt, callback);
        else Log.Warning(NotReady);
    }

    public static void RemoveListenerStrangeEvent(object evt, Action callback)
    {
        if (ResolveDispatcher() is { } d) d.RemoveListener(evt, callback);
        else Log.Warning(NotReady);
    }

    public static void RemoveListenerStrangeEvent(object evt, Action<IEvent> callback)
    {
        if (ResolveDispatcher() is { } d) d.RemoveListener(evt, callback);
        else Log.Warning(NotReady);
    }

    /// <summary>
    /// False can mean either no such listener or no dispatcher yet; only the log entry tells them
    /// apart, at info level.
    /// </summary>
    public static bool HasListenerStrangeEvent(object evt, Action callback)
    {
        if (ResolveDispatcher() is { } d) return d.HasListener(evt, callback);
        Log.Info(NotReady);
        return false;
    }

    public static bool HasListenerStrangeEvent(object evt, Action<IEvent> callback)
    {
        if (ResolveDispatcher() is { } d) return d.HasListener(evt, callback);
        Log.Info(NotReady);
        return false;
    }

    /// <summary>
    /// Caches the binder on first success, like ResolveDispatcher, but hands null to the caller
    /// when there is no context yet.
    /// </summary>
    public static IInjectionBinder? GetStrangeInjectionBinder()
    {
        if (injectionBinder == null && instance is { context: MainContextRoot { injectionBinder: { } b } })
            injectionBinder = b;
        if (injectionBinder == null) Log.Warning("injectionBinder Not Ready");
        return injectionBinder;
    }

    /// <summary>The main camera's object, else the first camera whose object is itself active; no log when none.</summary>
    public static SceneObject? getCamera()
    {
        var main = Camera.Main;
        if (main != null) return main.SceneObject;
        // Inactive objects are searched too, because the test below looks only at the object's own
        // active flag.
        foreach (var c in EngineObject.FindObjectsOfType<Camera>(includeInactive: true))
            if (c.SceneObject.ActiveSelf && !c.SceneObject.IsDestroyed) return c.SceneObject;
        return null;
    }

    /// <summary>
    /// Turns fractions of the screen into pixels, measured against the size minus one. On a 101 by
    /// 201 screen, (0.25, 0.5, 0.5, 0.5) gives x 25, y 100, width 50 and height 100. Fractions
    /// outside 0 to 1 are not clamped.
    /// </summary>
    public static Rect ScreenRect(float left, float top, float width, float height)
    {
        var w = Screen.Width - 1;
        var h = Screen.Height - 1;
        return new Rect(w * left, h * top, w * width, h * height);
    }

    public static bool isDevice() => true;
}
