using CardSight.Engine;

namespace CardSight.Framework.Tests;

/// <summary>What the fixtures did, in order; bound as a value so commands and mediators get it injected.</summary>
public sealed class Journal
{
    public List<string> Entries { get; } = [];

    public List<object> Instances { get; } = [];

    public void Add(string entry) => Entries.Add(entry);
}

public enum TestEvent
{
    Ping,
    Pong,
    Start,
}

public sealed class TestContextView : ContextView
{
}

/// <summary>A fresh engine, log capture and process state for each test.</summary>
public abstract class FrameworkTest : IDisposable
{
    protected FrameworkTest()
    {
        FrameworkStatics.Reset();
        Host = new EngineHost();
        Logs = new LogCapture();
    }

    protected EngineHost Host { get; }

    protected LogCapture Logs { get; }

    protected Journal Journal { get; } = new();

    /// <summary>A started context on a root object, with the journal injectable.</summary>
    protected Context StartContext(Action<Context>? bind = null)
    {
        var context = NewContext();
        context.injectionBinder.Bind<Journal>().ToValue(Journal);
        bind?.Invoke(context);
        return context.Start();
    }

    protected static Context NewContext()
    {
        var root = new SceneObject("Root");
        var view = root.AddComponent<TestContextView>();
        return new Context(view, ContextStartupFlags.ManualMapping);
    }

    public void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
        FrameworkStatics.Reset();
    }
}

/// <summary>Runs routines for tests.</summary>
public sealed class Runner : Behaviour
{
}
