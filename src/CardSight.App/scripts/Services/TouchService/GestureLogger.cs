using CardSight.Engine;
using CardSight.Framework;

namespace CardSight.App;

/// <summary>
/// Writes every gesture event with its model to the log, one line each ("Gesture E_... model").
/// Nothing of the application listens to the gestures, so this is how a scripted run sees them.
/// </summary>
public sealed class GestureLogger : Behaviour
{
    private static readonly EventGlobal[] Gestures =
    [
        EventGlobal.E_TouchAndMouseGestures_Zoom,
        EventGlobal.E_TouchAndMouseGestures_Drag,
        EventGlobal.E_TouchAndMouseGestures_Swipe,
        EventGlobal.E_TouchAndMouseGestures_Tap,
        EventGlobal.E_TouchAndMouseGestures_Hold,
    ];

    private readonly Action<IEvent> write = Write;
    private IEventDispatcher? subscribed;

    /// <summary>An object that survives scene loads and logs the gestures from the frame the context exists.</summary>
    public static GestureLogger Create()
    {
        var so = new SceneObject(nameof(GestureLogger));
        DontDestroyOnLoad(so);
        return so.AddComponent<GestureLogger>();
    }

    protected override void Update()
    {
        var d = MainContextView.strangeDispatcher ?? (MainContextView.instance?.context as MainContextRoot)?.dispatcher;
        if (d == null || d == subscribed) return;
        foreach (var e in Gestures) d.AddListener(EventKey.Boxed(e), write);
        subscribed = d;
    }

    protected override void OnDestroy()
    {
        if (subscribed == null) return;
        foreach (var e in Gestures) subscribed.RemoveListener(EventKey.Boxed(e), write);
        subscribed = null;
    }

    private static void Write(IEvent e) => Log.Info($"Gesture {e.Type} {e.data}");
}
