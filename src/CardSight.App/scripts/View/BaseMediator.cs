/*
 * Engine enabling and disabling drive OnRegister and OnRemove, with wasUnregistered recording
 * which came last, and also add and remove the back-button listener. Disable and Enable are a
 * separate pair for callers, where wasHidden lets OnEnabled follow only an earlier Disable.
 */
using CardSight.Engine;
using CardSight.Framework;

namespace CardSight.App;

/// <summary>
/// Base of every mediator. Deactivating the view's object removes the mediator's registration once
/// and reactivating it registers again, so a hidden screen drops its subscriptions.
/// </summary>
public abstract class BaseMediator : Mediator
{
    [Inject]
    public IEventDispatcher dispatcher { get; set; } = null!;

    [Inject]
    public ILocalization texts { get; set; } = null!;

    private Action? backHandler;

    public bool wasHidden;

    public bool wasUnregistered;

    public override void OnRegister() => wasUnregistered = false;

    public override void OnRemove() => wasUnregistered = true;

    public virtual void onAppBackButton() => Log.Info("Escape Key EVENT DISABLE");

    public virtual void OnEnabled() => OnRegister();

    public virtual void OnSleep()
    {
    }

    public void Disable()
    {
        wasHidden = true;
        OnSleep();
    }

    public void Enable()
    {
        if (!wasHidden) return;
        OnEnabled();
        wasHidden = false;
    }

    protected override void OnEnable()
    {
        if (wasUnregistered)
        {
            // Set here as well as in OnRegister, because an override may not call the base method.
            wasUnregistered = false;
            OnRegister();
        }
        // The delegate is kept in a field so that OnDisable removes the one added here; dispatcher
        // is null until injected, hence the null check.
        dispatcher?.AddListener(EventKey.Boxed(EventGlobal.E_AppBackButton), backHandler ??= onAppBackButton);
    }

    protected override void OnDisable()
    {
        if (!wasUnregistered)
        {
            wasUnregistered = true;
            OnRemove();
        }
        if (backHandler != null) dispatcher?.RemoveListener(EventKey.Boxed(EventGlobal.E_AppBackButton), backHandler);
    }
}
