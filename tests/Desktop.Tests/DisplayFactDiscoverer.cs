/*
 * Decides at discovery time what kind of test case a display fact becomes. The test framework
 * finds this class through the type and assembly names written as strings in the attribute on
 * DisplayFactAttribute, so renaming either means changing those strings too.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace SnipRun.Desktop.Tests;

/// <summary>Turns a <see cref="DisplayFactAttribute"/> that has no display under CI into a failing test case.</summary>
public sealed class DisplayFactDiscoverer(IMessageSink diagnosticMessageSink) : FactDiscoverer(diagnosticMessageSink)
{
    protected override IXunitTestCase CreateTestCase(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        // Run and Skip both take the normal path, as the attribute's constructor has already set
        // the skip reason that the base case reports.
        if (DisplayFactAttribute.Current != DisplayFactAttribute.Verdict.Fail)
            return base.CreateTestCase(discoveryOptions, testMethod, factAttribute);
        // This kind of case fails with the given message without running the test method, so no
        // window code is reached.
        return new ExecutionErrorTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(),
            discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod, DisplayFactAttribute.FailReason);
    }
}
