/*
 * Moves the running of window tests onto one thread while leaving the rest to xunit. The
 * discoverers, named by the test attributes, make the cases: one for a plain test, one for each
 * row of a table known at discovery, or one for a whole table whose rows must wait until run time.
 * When the runner later calls RunAsync on a case, the base class's run is handed to
 * WindowThread.Run, and the task that comes back ends with the case.
 */
using System.ComponentModel;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace CardSight.Desktop.Tests;

/// <summary>A test case of a window test: run as usual, but on <see cref="WindowThread"/>.</summary>
public sealed class WindowTestCase : XunitTestCase
{
    /// <summary>
    /// The runner makes an empty case and lets the base class fill it from its serialised form, so
    /// a field added here would need serialising as well.
    /// </summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    [Obsolete("Called by the test runner when it reads a test case back")]
    public WindowTestCase()
    {
    }

    /// <summary>
    /// The arguments are one row of a table test, or null for a plain test.
    /// </summary>
    public WindowTestCase(IMessageSink sink, TestMethodDisplay display, TestMethodDisplayOptions options, ITestMethod method, object[]? arguments = null)
        : base(sink, display, options, method, arguments)
    {
    }

    /// <summary>
    /// The base call sits inside the lambda so that it starts on the window thread; called outside,
    /// the test would begin on the runner's thread.
    /// </summary>
    public override Task<RunSummary> RunAsync(IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource) =>
        WindowThread.Run(() => base.RunAsync(diagnosticMessageSink, messageBus, constructorArguments, aggregator, cancellationTokenSource));
}

/// <summary>A table test whose rows are found at run time, run on <see cref="WindowThread"/>.</summary>
public sealed class WindowTheoryTestCase : XunitTheoryTestCase
{
    [EditorBrowsable(EditorBrowsableState.Never)]
    [Obsolete("Called by the test runner when it reads a test case back")]
    public WindowTheoryTestCase()
    {
    }

    public WindowTheoryTestCase(IMessageSink sink, TestMethodDisplay display, TestMethodDisplayOptions options, ITestMethod method)
        : base(sink, display, options, method)
    {
    }

    public override Task<RunSummary> RunAsync(IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource) =>
        WindowThread.Run(() => base.RunAsync(diagnosticMessageSink, messageBus, constructorArguments, aggregator, cancellationTokenSource));
}

public sealed class WindowFactDiscoverer(IMessageSink sink) : FactDiscoverer(sink)
{
    private readonly IMessageSink sink = sink;

    protected override IXunitTestCase CreateTestCase(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute) =>
        new WindowTestCase(sink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod);
}

public sealed class WindowTheoryDiscoverer(IMessageSink sink) : TheoryDiscoverer(sink)
{
    private readonly IMessageSink sink = sink;

    protected override IEnumerable<IXunitTestCase> CreateTestCasesForDataRow(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute, object[] dataRow) =>
        [new WindowTestCase(sink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod, dataRow)];

    /// <summary>
    /// Used when the rows cannot be listed or serialised at discovery; the case then reads them
    /// while running, all within one RunAsync.
    /// </summary>
    protected override IEnumerable<IXunitTestCase> CreateTestCasesForTheory(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute) =>
        [new WindowTheoryTestCase(sink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod)];
}
