/*
 * Puts a chain of runners of its own in place of xunit's, so that each test case runs inside a
 * fresh GameContext. xunit's stock runners create the next level themselves, so the one step that
 * matters, in MethodRunner, can be reached only by overriding every level above it: executor,
 * assembly, collection, class and method. Each override builds the next runner and passes its
 * arguments on; apart from the context, the work is left to the base classes. The assembly
 * attribute names the framework by strings, so renaming the class, its namespace or the assembly
 * means changing those too.
 */
using System.Reflection;
using Marchline.Game;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Marchline.Tests.ContextTestFramework", "Marchline.Tests")]

namespace Marchline.Tests;

/// <summary>
/// xunit as it is, except that every test case runs in a game context of its own, entered before its class is
/// made and left after it is disposed: a test that touches the game's class-wide state without a fixture still
/// cannot see, or spoil, a test running beside it. Fixtures enter their own context inside this one.
/// </summary>
public sealed class ContextTestFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    /// <summary>
    /// xunit asks here for the executor that runs the tests; discovery is not overridden and stays
    /// as it is.
    /// </summary>
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
    {
        /// <summary>
        /// The base method returns void, so the override has to be async void to await the run. The
        /// await also keeps the runner from being disposed before its tests are done.
        /// </summary>
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class AssemblyRunner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink,
        IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        : XunitTestAssemblyRunner(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
    {
        /// <summary>
        /// The same construction as in xunit's own runner, with CollectionRunner as the type. The
        /// aggregator is copied, so that errors gathered within one collection do not show up in
        /// the next.
        /// </summary>
        protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection,
            IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource) =>
            new CollectionRunner(testCollection, testCases, DiagnosticMessageSink, messageBus, TestCaseOrderer,
                new ExceptionAggregator(Aggregator), cancellationTokenSource).RunAsync();
    }

    private sealed class CollectionRunner(ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink,
        IMessageBus messageBus, ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
        : XunitTestCollectionRunner(testCollection, testCases, diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource)
    {
        /// <summary>
        /// CollectionFixtureMappings hands on the fixtures already made for the collection; without
        /// it, classes that ask for one in their constructor would not get it.
        /// </summary>
        protected override Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases) =>
            new ClassRunner(testClass, @class, testCases, DiagnosticMessageSink, MessageBus, TestCaseOrderer,
                new ExceptionAggregator(Aggregator), CancellationTokenSource, CollectionFixtureMappings).RunAsync();
    }

    private sealed class ClassRunner(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink,
        IMessageBus messageBus, ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource,
        IDictionary<Type, object> collectionFixtureMappings)
        : XunitTestClassRunner(testClass, @class, testCases, diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource, collectionFixtureMappings)
    {
        /// <summary>
        /// The constructor arguments, class fixtures among them, are resolved before this call, so
        /// they are made outside the context of any single test case.
        /// </summary>
        protected override Task<RunSummary> RunTestMethodAsync(ITestMethod testMethod, IReflectionMethodInfo method,
            IEnumerable<IXunitTestCase> testCases, object[] constructorArguments) =>
            new MethodRunner(testMethod, Class, method, testCases, DiagnosticMessageSink, MessageBus,
                new ExceptionAggregator(Aggregator), CancellationTokenSource, constructorArguments).RunAsync();
    }

    private sealed class MethodRunner(ITestMethod testMethod, IReflectionTypeInfo @class, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> testCases,
        IMessageSink diagnosticMessageSink, IMessageBus messageBus, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource,
        object[] constructorArguments)
        : XunitTestMethodRunner(testMethod, @class, method, testCases, diagnosticMessageSink, messageBus, aggregator, cancellationTokenSource, constructorArguments)
    {
        // an async method: what it enters flows into the test case and goes when it returns
        protected override async Task<RunSummary> RunTestCaseAsync(IXunitTestCase testCase)
        {
            // One context per test case: theory rows that xunit discovers as separate cases get
            // one each.
            using var scope = GameContext.Enter(new GameContext());
            // Awaited rather than returned as a task: otherwise the scope would be disposed at the
            // first real wait, while the test was still running.
            return await base.RunTestCaseAsync(testCase);
        }
    }
}
