/*
 * Compares the cost of sending one event through the dispatcher to a pooled command, a fresh
 * command, a listener without arguments and a listener that takes the event. Setup binds a service
 * and the commands, starts the context, and only then takes its dispatcher and adds the listeners.
 * Every benchmark sends the same payload, so the differences come from the key and from what is
 * bound to it.
 */
using BenchmarkDotNet.Attributes;
using CardSight.Engine;
using CardSight.Framework;

namespace CardSight.Bench.Framework;

/// <summary>
/// Dispatch through a started context, steady state. Keys are boxed once and cached, as the
/// application does; <see cref="PooledCommand_KeyBoxedAtCall"/> shows what boxing an enumeration
/// value at the call site costs.
/// </summary>
[MemoryDiagnoser]
public class DispatchBenchmarks
{
    /// <summary>
    /// Typed as object so that the enumeration value is boxed here, once, and dispatching with it
    /// allocates no box.
    /// </summary>
    private static readonly object PooledKey = BenchEvent.Pooled;
    private static readonly object FreshKey = BenchEvent.Fresh;
    private static readonly object PlainListenerKey = BenchEvent.PlainListener;
    private static readonly object EventListenerKey = BenchEvent.EventListener;
    private static readonly object Payload = "payload";

    private EngineHost host = null!;
    private IEventDispatcher dispatcher = null!;
    private int heard;

    public enum BenchEvent
    {
        Pooled,
        Fresh,
        PlainListener,
        EventListener,
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleWriter = null;
        host = new EngineHost();
        var view = new SceneObject("Root").AddComponent<BenchContextView>();
        var context = new Context(view, ContextStartupFlags.ManualMapping);
        // One service instance serves all commands, so its call count keeps growing over the whole
        // run.
        context.injectionBinder.Bind<IBenchService>().To<BenchService>().ToSingleton();
        // Both keys lead to the same command class and differ only in pooling, so the gap between
        // their benchmarks is the price of not reusing the instance.
        context.commandBinder.Bind(PooledKey).To<BenchCommand>().Pooled();
        context.commandBinder.Bind(FreshKey).To<BenchCommand>();
        context.Start();
        dispatcher = context.dispatcher;
        dispatcher.AddListener(PlainListenerKey, OnPlain);
        dispatcher.AddListener(EventListenerKey, OnEvent);
        // Warm the pools, the injectors and the singleton.
        for (var i = 0; i < 4; i++)
        {
            dispatcher.Dispatch(PooledKey, Payload);
            dispatcher.Dispatch(FreshKey, Payload);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void PooledCommand() => dispatcher.Dispatch(PooledKey, Payload);

    /// <summary>
    /// A new box is made on every call; it still finds the pooled binding because boxed enumeration
    /// values compare by value, not by reference.
    /// </summary>
    [Benchmark]
    public void PooledCommand_KeyBoxedAtCall() => dispatcher.Dispatch(BenchEvent.Pooled, Payload);

    [Benchmark]
    public void FreshCommand() => dispatcher.Dispatch(FreshKey, Payload);

    [Benchmark]
    public void PlainListener() => dispatcher.Dispatch(PlainListenerKey, Payload);

    [Benchmark]
    public void EventListener() => dispatcher.Dispatch(EventListenerKey, Payload);

    private void OnPlain() => heard++;

    /// <summary>
    /// Reads the event's data, unlike OnPlain; the payload is never null here, so each dispatch
    /// adds one.
    /// </summary>
    private void OnEvent(IEvent e) => heard += e.data == null ? 0 : 1;

    public interface IBenchService
    {
        int Calls { get; set; }
    }

    public sealed class BenchService : IBenchService
    {
        public int Calls { get; set; }
    }

    /// <summary>
    /// Adds nothing to its base class; it only gives the context a view to be built on.
    /// </summary>
    public sealed class BenchContextView : ContextView
    {
    }

    /// <summary>Shaped like an application command: the dispatcher, the event, binders and a service.</summary>
    public sealed class BenchCommand : Command
    {
        /// <summary>
        /// The five injected properties are part of what is measured, although Execute reads only
        /// the event and the service.
        /// </summary>
        [Inject]
        public IMediationBinder mediationBinder { get; set; } = null!;

        [Inject]
        public IBenchService service { get; set; } = null!;

        [Inject]
        public IEventDispatcher dispatcher { get; set; } = null!;

        [Inject]
        public IEvent eventData { get; set; } = null!;

        [Inject]
        public IInjectionBinder injectionBinder { get; set; } = null!;

        public override void Execute()
        {
            // Minimal work with a visible effect: with the fixed payload, each execution raises
            // the shared count by one.
            if (eventData.data != null) service.Calls++;
        }
    }
}
