using CardSight.Engine;
using CardSight.Framework;

namespace CardSight.App;

/// <summary>
/// The root component of the first scene: creates the application context in its first frame, turns
/// the back key into <see cref="EventGlobal.E_AppBackButton"/>, runs the touch service, keeps the screen awake, and lets
/// components that are not injected raise and await events through its static functions.
/// </summary>
public sealed partial class MainContextView : ContextView
{
    public static string APPLICATION_PERSISTENTDATAPATH { get; internal set; } = string.Empty;

    public static MainContextView? instance { get; internal set; }

    public static IEventDispatcher? strangeDispatcher { get; internal set; }

    public static IInjectionBinder? injectionBinder { get; internal set; }

    /// <summary>Debug switch read when the bindings are made; with it on, the start-up sequence is not bound.</summary>
    public static bool IsDebug { get; set; }

    public bool isRunContext;

    /// <summary>Turns the frame's touches into gesture events, once a frame from the second frame on.</summary>
    public TouchService? touchService;

    protected override void Awake()
    {
        touchService = new TouchService();
        APPLICATION_PERSISTENTDATAPATH = Application.PersistentDataPath;
        DontDestroyOnLoad(SceneObject);
        instance = this;
        isRunContext = false;
    }

    protected override void Update()
    {
        if (!isRunContext)
        {
            isRunContext = true;
            var root = new MainContextRoot(this);
            context = root;
            root.Start();
            return;
        }
        if (context == null) return;
        if (strangeDispatcher == null && context is MainContextRoot { dispatcher: { } d })
            strangeDispatcher = d;
        if (strangeDispatcher != null && Input.GetKeyDown(Key.Escape))
        {
            Log.Info("Escape Key EVENT");
            strangeDispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_AppBackButton));
        }
        touchService ??= new TouchService();
        touchService.Update();
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
    }
}
