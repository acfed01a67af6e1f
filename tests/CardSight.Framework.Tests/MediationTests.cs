/*
 * Checks when views on scene objects are injected and given mediators: on waking if they sit below
 * a started context's view, on starting if they sit elsewhere, and during the context's start if
 * they were there before it. PanelMediator is the probe: it notes what it can see in Awake,
 * OnEnable and OnRegister and writes its calls to the Journal, whose entries the tests compare in
 * order. Most tests call Start to bind PanelView to PanelMediator, build objects, and use
 * Host.Step to let pending starts and destructions take effect.
 */
using CardSight.Engine;

namespace CardSight.Framework.Tests;

public class PanelView : View
{
    [Inject]
    public Journal Journal { get; set; } = null!;
}

/// <summary>
/// Has no binding of its own, so a mediator can reach it only through the binding of PanelView.
/// </summary>
public sealed class SpecialPanelView : PanelView
{
}

public sealed class PlainView : View
{
    [Inject]
    public Journal Journal { get; set; } = null!;
}

public sealed class PanelMediator : Mediator
{
    /// <summary>
    /// The Journal as Awake saw it; null means that nothing had been injected by then.
    /// </summary>
    private Journal? journalAtEnable;

    [Inject]
    public PanelView view { get; set; } = null!;

    /// <summary>
    /// Asks for the same view by its base type, so the view must resolve as View as well as by its
    /// own class.
    /// </summary>
    [Inject]
    public View anyView { get; set; } = null!;

    [Inject]
    public Journal Journal { get; set; } = null!;

    public bool EnabledBeforeInjection { get; private set; }

    public bool ViewInjectedFirst { get; private set; }

    protected override void Awake() => journalAtEnable = Journal;

    /// <summary>
    /// True only if Journal was null in both Awake and OnEnable; injection ahead of either call
    /// would turn it false.
    /// </summary>
    protected override void OnEnable() => EnabledBeforeInjection = Journal == null && journalAtEnable == null;

    public override void OnRegister()
    {
        // Needs the view's own injection done and this mediator already attached to the view's
        // object, so OnRegister may rely on both.
        ViewInjectedFirst = view.Journal != null && view.GetComponent<PanelMediator>() == this;
        Journal.Add($"register {view.SceneObject.Name}");
        Journal.Instances.Add(this);
    }

    public override void OnRemove() => Journal.Add($"remove {view.SceneObject.Name}");
}

public sealed class MediationTests : FrameworkTest
{
    /// <summary>
    /// Tests that need other bindings, or a moment before the context starts, use NewContext
    /// instead.
    /// </summary>
    private Context Start() => StartContext(c => c.mediationBinder.BindView<PanelView>().ToMediator<PanelMediator>());

    [Fact]
    public void A_view_below_the_context_view_is_mediated_when_it_wakes()
    {
        var context = Start();
        // Created inactive so that the parent is set before the view wakes. No Host.Step follows,
        // so registration has to happen within SetActive(true).
        var panel = SceneObject.CreateInactive("Panel");
        panel.Transform.SetParent(context.contextView.Transform);
        var view = panel.AddComponent<PanelView>();

        panel.SetActive(true);

        var mediator = panel.GetComponent<PanelMediator>();
        Assert.NotNull(mediator);
        Assert.True(view.IsRegistered);
        Assert.Same(context, view.RegisteredContext);
        Assert.Same(view, mediator.view);
        Assert.Same(view, mediator.anyView);
        Assert.Same(view, mediator.MediatedView);
        Assert.True(mediator.EnabledBeforeInjection);
        Assert.True(mediator.ViewInjectedFirst);
        Assert.Equal(["register Panel"], Journal.Entries);
    }

    [Fact]
    public void A_view_elsewhere_registers_when_it_starts_with_the_first_context()
    {
        Start();
        var panel = new SceneObject("Loose");
        var view = panel.AddComponent<PanelView>();
        // Waking outside the context's view registers nothing; the view has to wait for its start
        // in the next step.
        Assert.False(view.IsRegistered);
        Assert.Null(panel.GetComponent<PanelMediator>());

        Host.Step();

        Assert.True(view.IsRegistered);
        Assert.NotNull(panel.GetComponent<PanelMediator>());
        Assert.Equal(["register Loose"], Journal.Entries);
    }

    [Fact]
    public void Views_that_exist_before_the_context_are_mediated_when_it_starts_before_launch()
    {
        var early = new SceneObject("Early").AddComponent<PanelView>();
        // Lets the view start while there is no context, so that later only the context's own
        // start can pick it up.
        Host.Step();
        Assert.False(early.IsRegistered);

        var context = NewContext();
        var below = SceneObject.CreateInactive("Below");
        below.Transform.SetParent(context.contextView.Transform);
        var belowView = below.AddComponent<PanelView>();
        below.SetActive(true);
        // The right parent is not enough while the context has not started.
        Assert.False(belowView.IsRegistered);

        context.injectionBinder.Bind<Journal>().ToValue(Journal);
        context.mediationBinder.BindView<PanelView>().ToMediator<PanelMediator>();
        // Records both flags at the moment of the event, so the expected last entry proves that
        // mediation of existing views is finished before Start listeners run.
        context.dispatcher.AddListener(ContextEvent.Start, () => Journal.Add($"start, mediated: {early.IsRegistered && belowView.IsRegistered}"));
        context.Start();

        Assert.Equal(["register Early", "register Below", "start, mediated: True"], Journal.Entries);
    }

    [Fact]
    public void Destroying_the_views_object_calls_OnRemove()
    {
        Start();
        var panel = new SceneObject("Panel");
        panel.AddComponent<PanelView>();
        Host.Step();

        EngineObject.Destroy(panel);
        Host.Step();

        Assert.Equal(["register Panel", "remove Panel"], Journal.Entries);
    }

    [Fact]
    public void Removing_only_the_view_removes_its_mediator_too()
    {
        Start();
        var panel = new SceneObject("Panel");
        var view = panel.AddComponent<PanelView>();
        Host.Step();

        // Destroys the component alone; the object lives on, so the test can ask it whether the
        // mediator is gone.
        EngineObject.Destroy(view);
        Host.Step();

        Assert.Equal(["register Panel", "remove Panel"], Journal.Entries);
        Assert.Null(panel.GetComponent<PanelMediator>());
        Assert.False(view.IsRegistered);
    }

    [Fact]
    public void A_view_destroyed_before_the_context_starts_is_never_mediated()
    {
        var early = new SceneObject("Early");
        early.AddComponent<PanelView>();
        Host.Step();
        // The context starts only after the next step, when the view is already gone and must not
        // be picked up.
        EngineObject.Destroy(early);
        Host.Step();

        Start();

        Assert.Empty(Journal.Entries);
    }

    [Fact]
    public void A_view_of_a_derived_class_gets_the_mediator_of_its_bound_base_class()
    {
        Start();
        var panel = new SceneObject("Special");
        panel.AddComponent<SpecialPanelView>();
        Host.Step();

        Assert.Equal(["register Special"], Journal.Entries);
    }

    [Fact]
    public void A_view_without_a_mediator_binding_is_still_injected()
    {
        Start();
        var plain = new SceneObject("Plain").AddComponent<PlainView>();
        Host.Step();

        Assert.True(plain.IsRegistered);
        Assert.Same(Journal, plain.Journal);
        // The view itself is the single Behaviour expected, so no mediator was added beside it.
        Assert.Single(plain.SceneObject.Components.OfType<Behaviour>());
    }

    [Fact]
    public void A_view_that_cannot_be_injected_is_logged_and_left_unmediated()
    {
        // Started without binding Journal, so the view's injected property has nothing to resolve
        // to.
        NewContext().Start();

        var plain = new SceneObject("Plain").AddComponent<PlainView>();
        Host.Step();

        Assert.False(plain.IsRegistered);
        Assert.Contains(Logs.Of(LogLevel.Error), m => m.Contains("Cannot inject PlainView.Journal: no injection binding for Journal", StringComparison.Ordinal));
    }
}
