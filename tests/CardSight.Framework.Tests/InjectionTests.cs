/*
 * Checks how bindings are resolved into injected properties: singletons, new instances, fixed
 * values, inherited properties, and the messages for what cannot be resolved. The small interfaces
 * and classes at the top form the dependency graphs: Client needs a service that needs a clock,
 * and the two cycle classes need each other. Most tests use a bare InjectionBinder and meet errors
 * on request; the last starts a whole context, which collects the problems of its bindings first.
 */
namespace CardSight.Framework.Tests;

public interface IClock
{
    int Id { get; }
}

public interface IService
{
    IClock Clock { get; }
}

public sealed class Clock : IClock
{
    /// <summary>
    /// Shared by all clocks in the process, so each new one gets a higher Id. Tests compare Ids
    /// with each other and never with a fixed number.
    /// </summary>
    private static int created;

    public Clock() => Id = ++created;

    public int Id { get; }
}

public sealed class Service : IService
{
    [Inject]
    public IClock Clock { get; set; } = null!;
}

public interface ICycleA;

public interface ICycleB;

/// <summary>
/// Both cycle classes can be constructed alone; the loop appears only when their properties are
/// filled.
/// </summary>
public sealed class CycleA : ICycleA
{
    [Inject]
    public ICycleB B { get; set; } = null!;
}

public sealed class CycleB : ICycleB
{
    [Inject]
    public ICycleA A { get; set; } = null!;
}

/// <summary>
/// Holds a property with a private setter and a wholly private one, so injecting a Client shows
/// that inherited and non-public members are filled too.
/// </summary>
public abstract class BaseClient
{
    [Inject]
    public IClock BaseClock { get; private set; } = null!;

    [Inject]
    private IService HiddenService { get; set; } = null!;

    public IService Hidden => HiddenService;
}

public sealed class Client : BaseClient
{
    [Inject]
    public IService Service { get; set; } = null!;

    /// <summary>
    /// Has no Inject attribute and must stay null even when IClock is bound.
    /// </summary>
    public IClock? NotInjected { get; set; }
}

public sealed class NeedsUnbound
{
    [Inject]
    public IComparable Comparer { get; set; } = null!;
}

public sealed class InjectionTests : FrameworkTest
{
    private readonly InjectionBinder binder = new();

    [Fact]
    public void A_singleton_is_created_at_its_first_injection_shared_and_injected_itself()
    {
        binder.Bind<IClock>().To<Clock>().ToSingleton();
        binder.Bind<IService>().To<Service>().ToSingleton();
        var a = new Client();
        var b = new Client();

        binder.Inject(a);
        binder.Inject(b);

        Assert.Same(a.Service, b.Service);
        Assert.Same(a.BaseClock, b.BaseClock);
        // The clock inside the service is the one the client got, so the singleton also holds for
        // objects the binder creates on the way.
        Assert.Same(a.BaseClock, a.Service.Clock);
        Assert.Same(a.Service, a.Hidden);
        Assert.Null(a.NotInjected);
        Assert.Same(a.Service, binder.GetInstance<IService>());
    }

    [Fact]
    public void A_binding_without_singleton_makes_a_new_instance_each_time()
    {
        binder.Bind<IClock>().To<Clock>();
        Assert.NotEqual(binder.GetInstance<IClock>().Id, binder.GetInstance<IClock>().Id);
    }

    [Fact]
    public void A_value_binding_gives_that_value_and_a_rebinding_replaces_the_old_one()
    {
        var first = new Clock();
        var second = new Clock();
        binder.Bind<IClock>().ToValue(first);
        // Needed although only the clock is checked: Client has two IService properties, and
        // injection fails on an unbound one.
        binder.Bind<IService>().To<Service>();
        var client = new Client();
        binder.Inject(client);
        Assert.Same(first, client.BaseClock);

        binder.Bind<IClock>().ToValue(second);
        // Injecting the same object again overwrites its properties, so the client moves from the
        // first clock to the second.
        binder.Inject(client);
        Assert.Same(second, client.BaseClock);
    }

    [Fact]
    public void A_dependency_cycle_is_reported_as_a_path()
    {
        binder.Bind<ICycleA>().To<CycleA>().ToSingleton();
        binder.Bind<ICycleB>().To<CycleB>().ToSingleton();

        // Filling CycleA asks for ICycleB, and filling CycleB asks for ICycleA, whose class is
        // still in progress. The path names the classes, not the interfaces that were asked for.
        var e = Assert.Throws<InjectionException>(() => binder.GetInstance<ICycleA>());

        Assert.Equal("Dependency cycle: CycleA -> CycleB -> CycleA", e.Message);
        // The failed attempt leaves nothing behind: it fails the same way again.
        Assert.Throws<InjectionException>(() => binder.GetInstance<ICycleB>());
    }

    [Fact]
    public void A_missing_binding_names_the_target_type_and_the_property()
    {
        var e = Assert.Throws<InjectionException>(() => binder.Inject(new NeedsUnbound()));
        Assert.Equal("Cannot inject NeedsUnbound.Comparer: no injection binding for IComparable", e.Message);

        // A direct request has no target property, so this message can name the wanted type only.
        var notBound = Assert.Throws<InjectionException>(() => binder.GetInstance<IClock>());
        Assert.Equal("No injection binding for IClock", notBound.Message);
    }

    [Fact]
    public void Binding_to_a_class_or_value_of_another_type_is_refused_at_once()
    {
        // To itself throws, before any instance is asked for. Only the start of the message is
        // compared.
        var e = Assert.Throws<ArgumentException>(() => binder.Bind<IService>().To<Clock>());
        Assert.StartsWith("Cannot bind IService to Clock: Clock is not a IService", e.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => binder.Bind<IService>().ToValue(new Clock()));
    }

    [Fact]
    public void A_context_reports_every_binding_problem_at_once_when_it_starts()
    {
        var context = NewContext();
        context.injectionBinder.Bind<ICycleA>().To<CycleA>().ToSingleton();
        context.injectionBinder.Bind<ICycleB>().To<CycleB>().ToSingleton();
        context.injectionBinder.Bind<IService>();
        // Bound without To, it stands for its own class, so the problem reported is its unbound
        // property and not an empty binding as for IService.
        context.injectionBinder.Bind<NeedsUnbound>().ToSingleton();

        var e = Assert.Throws<InjectionException>(() => context.Start());

        Assert.Contains("Dependency cycle: CycleA -> CycleB -> CycleA", e.Problems);
        Assert.Contains("The injection binding of IService names nothing to inject: bind it To<T>() a class or ToValue(value)", e.Problems);
        Assert.Contains("Cannot inject NeedsUnbound.Comparer: no injection binding for IComparable", e.Problems);
        // Four bindings give three problems: the cycle is reported once, although both of its
        // classes are bound.
        Assert.Equal(3, e.Problems.Count);
    }
}
