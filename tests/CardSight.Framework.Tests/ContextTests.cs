/*
 * Checks the start-up order of a context, the flags that hold parts of it back, and the services
 * it offers for injection. RecordingContext overrides the start-up methods and writes their names
 * to a list owned by its StepsView, so the whole order can be compared as one sequence. Make
 * builds the view before the context, because the constructor already runs at least one step and,
 * with the Automatic flag, all of them.
 */
using CardSight.Engine;

namespace CardSight.Framework.Tests;

public sealed class ContextTests : FrameworkTest
{
    /// <summary>Records each start-up step in its view's list (the base constructor already calls one of them).</summary>
    private sealed class RecordingContext(StepsView view, ContextStartupFlags flags) : Context(view, flags)
    {
        /// <summary>
        /// Looked up through contextView at each use, so contextView must already be set when the
        /// base constructor calls addCoreComponents.
        /// </summary>
        private List<string> steps => ((StepsView)contextView).Steps;

        protected override void addCoreComponents()
        {
            base.addCoreComponents();
            steps.Add("addCoreComponents");
        }

        protected override void instantiateCoreComponents()
        {
            base.instantiateCoreComponents();
            steps.Add("instantiateCoreComponents");
        }

        protected override void mapBindings()
        {
            base.mapBindings();
            steps.Add("mapBindings");
            // Added before Launch, so it hears the event raised there. It stays registered and
            // also records any later dispatch of the same key.
            dispatcher.AddListener(ContextEvent.Start, () => steps.Add("start event"));
        }

        protected override void postBindings()
        {
            steps.Add("postBindings");
            base.postBindings();
        }

        protected override void Launch()
        {
            // Recorded before the base call, which raises the start event; the other way round,
            // "start event" would come before "Launch" in the list.
            steps.Add("Launch");
            base.Launch();
        }

        public void LaunchNow() => Launch();
    }

    private sealed class StepsView : ContextView
    {
        public List<string> Steps { get; } = [];
    }

    /// <summary>
    /// Collects the injected services in its own properties and hands itself to the test through
    /// Journal.Instances, where each is compared with the context's own.
    /// </summary>
    private sealed class ServicesCommand : Command
    {
        [Inject]
        public IEventDispatcher dispatcher { get; set; } = null!;

        [Inject]
        public ICommandBinder commandBinder { get; set; } = null!;

        [Inject]
        public IMediationBinder mediationBinder { get; set; } = null!;

        [Inject]
        public IInjectionBinder injectionBinder { get; set; } = null!;

        [Inject]
        public Context context { get; set; } = null!;

        [Inject]
        public ContextView contextView { get; set; } = null!;

        [Inject]
        public Journal Journal { get; set; } = null!;

        public override void Execute() => Journal.Instances.Add(this);
    }

    /// <summary>
    /// Does not call Start, so what the list holds on return is the work of the constructor alone.
    /// </summary>
    private (RecordingContext Context, List<string> Steps) Make(ContextStartupFlags flags)
    {
        var view = new SceneObject("Root").AddComponent<StepsView>();
        return (new RecordingContext(view, flags), view.Steps);
    }

    [Fact]
    public void Start_runs_instantiate_mapBindings_postBindings_and_Launch_in_order_once()
    {
        var (context, steps) = Make(ContextStartupFlags.ManualMapping);
        Assert.Equal(["addCoreComponents"], steps);
        Assert.Same(context, Context.firstContext);
        Assert.Same(context, context.contextView.context);

        context.Start();
        context.Start();
        // Accounts for the second "start event" in the expected list: the first comes from Launch,
        // this one from the test. A repeated launch by the second Start would add more.
        context.dispatcher.Dispatch(ContextEvent.Start);

        Assert.Equal(["addCoreComponents", "instantiateCoreComponents", "mapBindings", "postBindings", "Launch", "start event", "start event"], steps);
        Assert.True(context.IsReady);
        Assert.True(context.IsLaunched);
    }

    [Fact]
    public void Launch_raises_the_start_event_once()
    {
        var (context, steps) = Make(ContextStartupFlags.ManualLaunch);
        context.Start();
        Assert.DoesNotContain("start event", steps);

        context.LaunchNow();
        // RecordingContext notes "Launch" both times, as its override has no guard; the base
        // method is what keeps the event to one.
        context.LaunchNow();

        Assert.Single(steps, "start event");
    }

    [Fact]
    public void An_automatic_context_starts_itself()
    {
        var (context, steps) = Make(ContextStartupFlags.Automatic);
        // The full list is there without a call to Start.
        Assert.Equal(["addCoreComponents", "instantiateCoreComponents", "mapBindings", "postBindings", "Launch", "start event"], steps);
        Assert.True(context.IsLaunched);
    }

    [Fact]
    public void The_framework_services_are_injectable_as_the_contexts_own()
    {
        var context = StartContext(c => c.commandBinder.Bind(TestEvent.Ping).To<ServicesCommand>());
        context.dispatcher.Dispatch(TestEvent.Ping);

        var c = Assert.IsType<ServicesCommand>(Assert.Single(Journal.Instances));
        Assert.Same(context.dispatcher, c.dispatcher);
        Assert.Same(context.commandBinder, c.commandBinder);
        Assert.Same(context.mediationBinder, c.mediationBinder);
        Assert.Same(context.injectionBinder, c.injectionBinder);
        Assert.Same(context, c.context);
        Assert.Same(context.contextView, c.contextView);
    }

    [Fact]
    public void The_first_context_stays_the_first()
    {
        // Relies on FrameworkTest resetting the process-wide state before each test, or a context
        // from an earlier test could still be the first.
        var first = NewContext();
        var second = NewContext();
        Assert.Same(first, Context.firstContext);
        Assert.NotSame(first, second);
    }
}
