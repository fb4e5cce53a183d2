using Xunit.Abstractions;
using Xunit.Sdk;

namespace TestSupport;

/// <summary>
/// A fact that may decide while it runs that it cannot run here: a <see cref="SkipException"/>
/// thrown from it reports the test as skipped with the exception's reason, so a run shows what it
/// did not test instead of counting it as passed.
/// </summary>
[XunitTestCaseDiscoverer("TestSupport.SkippableFactDiscoverer", Assembly)]
[AttributeUsage(AttributeTargets.Method)]
public sealed class SkippableFactAttribute : FactAttribute
{
    /// <summary>Where the framework finds the discoverers: this assembly.</summary>
    internal const string Assembly = "TestSupport";
}

/// <summary>A theory whose rows may skip themselves the same way.</summary>
[XunitTestCaseDiscoverer("TestSupport.SkippableTheoryDiscoverer", SkippableFactAttribute.Assembly)]
[AttributeUsage(AttributeTargets.Method)]
public sealed class SkippableTheoryAttribute : TheoryAttribute;

/// <summary>Thrown by a test that cannot run in this environment; the message says why.</summary>
public sealed class SkipException(string reason) : Exception(reason);

public static class Skip
{
    public static void If(bool condition, string reason)
    {
        if (condition) throw new SkipException(reason);
    }

    /// <summary>
    /// Skips the test where there is no display to open a window on (run under xvfb-run to have
    /// one). Only the variable is looked at: a probe connection of its own, closed just before the
    /// window connects, is what makes a busy X server refuse the window now and then.
    /// </summary>
    public static void IfNoDisplay() =>
        If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display (DISPLAY is not set); run under xvfb-run");
}

public sealed class SkippableFactDiscoverer(IMessageSink diagnostics) : IXunitTestCaseDiscoverer
{
    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute)
    {
        yield return new SkippableTestCase(diagnostics, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method);
    }
}

public sealed class SkippableTheoryDiscoverer(IMessageSink diagnostics) : TheoryDiscoverer(diagnostics)
{
    protected override IEnumerable<IXunitTestCase> CreateTestCasesForDataRow(ITestFrameworkDiscoveryOptions options, ITestMethod method,
        IAttributeInfo attribute, object[] dataRow)
    {
        yield return new SkippableTestCase(DiagnosticMessageSink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method, dataRow);
    }

    protected override IEnumerable<IXunitTestCase> CreateTestCasesForTheory(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute)
    {
        yield return new SkippableTheoryTestCase(DiagnosticMessageSink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method);
    }
}

public sealed class SkippableTestCase : XunitTestCase
{
    [Obsolete("For the test framework's deserialisation only.")]
    public SkippableTestCase() { }

    public SkippableTestCase(IMessageSink diagnostics, TestMethodDisplay display, TestMethodDisplayOptions displayOptions, ITestMethod method,
        object[]? arguments = null)
        : base(diagnostics, display, displayOptions, method, arguments) { }

    public override Task<Xunit.Sdk.RunSummary> RunAsync(IMessageSink diagnostics, IMessageBus bus, object[] arguments,
        ExceptionAggregator aggregator, CancellationTokenSource cancellation) =>
        SkippingBus.Run(bus, b => base.RunAsync(diagnostics, b, arguments, aggregator, cancellation));
}

public sealed class SkippableTheoryTestCase : XunitTheoryTestCase
{
    [Obsolete("For the test framework's deserialisation only.")]
    public SkippableTheoryTestCase() { }

    public SkippableTheoryTestCase(IMessageSink diagnostics, TestMethodDisplay display, TestMethodDisplayOptions displayOptions, ITestMethod method)
        : base(diagnostics, display, displayOptions, method) { }

    public override Task<Xunit.Sdk.RunSummary> RunAsync(IMessageSink diagnostics, IMessageBus bus, object[] arguments,
        ExceptionAggregator aggregator, CancellationTokenSource cancellation) =>
        SkippingBus.Run(bus, b => base.RunAsync(diagnostics, b, arguments, aggregator, cancellation));
}

/// <summary>Turns the failure of a test that threw <see cref="SkipException"/> into a skip.</summary>
sealed class SkippingBus(IMessageBus inner) : IMessageBus
{
    int _skipped;

    public static async Task<Xunit.Sdk.RunSummary> Run(IMessageBus bus, Func<IMessageBus, Task<Xunit.Sdk.RunSummary>> run)
    {
        var skipping = new SkippingBus(bus);
        var summary = await run(skipping);
        summary.Failed -= skipping._skipped;
        summary.Skipped += skipping._skipped;
        return summary;
    }

    public bool QueueMessage(IMessageSinkMessage message)
    {
        if (message is ITestFailed failed && failed.ExceptionTypes.FirstOrDefault() == typeof(SkipException).FullName)
        {
            _skipped++;
            return inner.QueueMessage(new TestSkipped(failed.Test, failed.Messages.FirstOrDefault() ?? "skipped"));
        }
        return inner.QueueMessage(message);
    }

    // The bus belongs to the runner.
    public void Dispose() { }
}
