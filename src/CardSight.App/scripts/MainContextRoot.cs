using CardSight.Engine;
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
        services = ServiceSettings.Load(Application.PersistentDataPath);
        injectionBinder.Bind<ServiceSettings>().ToValue(services);
        BindCloudSave();
    }

    /// <summary>The user's service settings ("services.json" of the data folder and its environment overrides).</summary>
    public ServiceSettings Services => services;

    private ServiceSettings services = ServiceSettings.Empty;

    protected override void mapBindings()
    {
        base.mapBindings();
        if (!MainContextView.IsDebug) BindStartUp();
        BindViews();
        BindCommands();
    }

    protected override void Launch()
    {
        // Cloud-backed mode starts before the start-up sequence, so every stored value the sequence
        // reads already comes through the cloud copy.
        if (IsCloudBacked) dispatcher.Dispatch(InitCloudSaveCommand.LaunchKey);
        base.Launch();
    }

    private static object K(EventGlobal e) => EventKey.Boxed(e);
}
