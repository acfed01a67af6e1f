using CardSight.Framework;

namespace CardSight.App;

/// <summary>
/// The one application context: the four shared services, the view/mediator pairs and the
/// event/command bindings, made once at start in the order every Part of the system relies on.
/// </summary>
public sealed partial class MainContextRoot : Context
{
    public MainContextRoot(MainContextView view)
        : base(view, ContextStartupFlags.ManualMapping)
    {
    }

    private static volatile bool firebaseInit;
    private static volatile bool firebaseFail;

    /// <summary>The analytics SDK reported ready; written only by its start-up command.</summary>
    public static bool isFirebaseInit
    {
        get => firebaseInit;
        set => firebaseInit = value;
    }

    /// <summary>The analytics SDK reported that it cannot work; written only by its start-up command.</summary>
    public static bool isFirebaseFail
    {
        get => firebaseFail;
        set => firebaseFail = value;
    }

    protected override void addCoreComponents()
    {
        base.addCoreComponents();
        injectionBinder.Bind<IExecutor>().To<CoroutineExecutor>().ToSingleton();
        injectionBinder.Bind<ILocalization>().To<LocalizationManager>().ToSingleton();
        injectionBinder.Bind<IEventTracking>().To<FireBaseEventTracking>().ToSingleton();
        injectionBinder.Bind<ICloudSave>().To<NullableCloudSave>().ToSingleton();
    }

    protected override void mapBindings()
    {
        base.mapBindings();
        if (!MainContextView.IsDebug) BindStartUp();
        BindViews();
        BindCommands();
    }

    private static object K(EventGlobal e) => EventKey.Boxed(e);
}
