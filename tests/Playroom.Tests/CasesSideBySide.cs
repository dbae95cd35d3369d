using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Playroom.Tests;

/// <summary>
/// Marks a collection that runs alone (its definition disables parallel runs) whose cases may
/// still run a few at a time beside one another: alone from the busy rest of the suite, not from each other.
/// </summary>
public interface ICasesSideBySide;

/// <summary>
/// xunit's own framework, with two changes to what runs beside what. Every case of a class that
/// names no collection is a collection of its own, so the rows of one long play-through theory
/// spread over the cores instead of running as one chain (each case has its own class instance
/// and its own engine either way). The cases of a collection that runs alone and is marked
/// <see cref="ICasesSideBySide"/> run a few at a time, still after and apart from the rest.
/// A test assembly takes it with <c>[assembly: TestFramework("Playroom.Tests.CasesSideBySide", "its own name")]</c>.
/// </summary>
public sealed class CasesSideBySide(IMessageSink diagnosticMessageSink) : XunitTestFramework(diagnosticMessageSink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider source, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(assemblyName, source, diagnostics)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class AssemblyRunner : XunitTestAssemblyRunner
    {
        public AssemblyRunner(ITestAssembly assembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageSink execution, ITestFrameworkExecutionOptions options)
            : base(assembly, testCases, diagnostics, execution, options) => TestCases = OwnCollections(testCases);

        // A class that names no collection is a collection of its own (xunit's default): its cases
        // become one collection each. Named collections, defined or not, keep their cases together.
        private static List<IXunitTestCase> OwnCollections(IEnumerable<IXunitTestCase> testCases)
        {
            var all = new List<IXunitTestCase>();
            foreach (var byCollection in testCases.GroupBy(tc => tc.TestMethod.TestClass.TestCollection, TestCollectionComparer.Instance))
            {
                var cases = byCollection.ToList();
                bool named = byCollection.Key.CollectionDefinition is not null
                    || cases.Any(tc => tc.TestMethod.TestClass.Class.GetCustomAttributes(typeof(CollectionAttribute)).Any());
                if (named || cases.Count == 1)
                {
                    all.AddRange(cases);
                    continue;
                }
                all.AddRange(cases.Select(CaseInItsOwnCollection.Of));
            }
            return all;
        }

        protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource) =>
            testCollection.CollectionDefinition is IReflectionTypeInfo { Type: var type } && typeof(ICasesSideBySide).IsAssignableFrom(type)
                ? new SideBySideCollectionRunner(testCollection, testCases, DiagnosticMessageSink, messageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), cancellationTokenSource).RunAsync()
                : base.RunTestCollectionAsync(messageBus, testCollection, testCases, cancellationTokenSource);
    }

    /// <summary>
    /// A case as found, placed in a collection of its own for scheduling; it runs and reports as
    /// itself, so the runner sees the very case it discovered.
    /// </summary>
    private sealed class CaseInItsOwnCollection : LongLivedMarshalByRefObject, IXunitTestCase
    {
        private IXunitTestCase _inner = null!;

        /// <summary>For the serializer only; the runner never moves these cases between processes.</summary>
        public CaseInItsOwnCollection() { }

        private CaseInItsOwnCollection(IXunitTestCase inner, ITestMethod method)
        {
            _inner = inner;
            TestMethod = method;
        }

        /// <summary>The case in a new collection (a new identity too: two cases may show the same name).</summary>
        public static CaseInItsOwnCollection Of(IXunitTestCase testCase)
        {
            var found = testCase.TestMethod.TestClass;
            var own = new TestCollection(found.TestCollection.TestAssembly, null, $"{found.TestCollection.DisplayName} / {testCase.DisplayName}", Guid.NewGuid());
            return new CaseInItsOwnCollection(testCase, new TestMethod(new TestClass(own, found.Class), testCase.TestMethod.Method));
        }

        public ITestMethod TestMethod { get; private set; } = null!;
        public IMethodInfo Method => _inner.Method;
        public string DisplayName => _inner.DisplayName;
        public string SkipReason => _inner.SkipReason;
        public ISourceInformation SourceInformation { get => _inner.SourceInformation; set => _inner.SourceInformation = value; }
        public object[] TestMethodArguments => _inner.TestMethodArguments;
        public Dictionary<string, List<string>> Traits => _inner.Traits;
        public string UniqueID => _inner.UniqueID;
        public Exception InitializationException => _inner.InitializationException;
        public int Timeout => _inner.Timeout;

        public Task<RunSummary> RunAsync(IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource) =>
            _inner.RunAsync(diagnosticMessageSink, messageBus, constructorArguments, aggregator, cancellationTokenSource);

        public void Serialize(IXunitSerializationInfo info) => _inner.Serialize(info);

        public void Deserialize(IXunitSerializationInfo info) => throw new NotSupportedException("A case in its own collection is made where it runs.");
    }

    private sealed class SideBySideCollectionRunner(ITestCollection collection, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageBus bus, ITestCaseOrderer orderer, ExceptionAggregator aggregator, CancellationTokenSource cancellation)
        : XunitTestCollectionRunner(collection, testCases, diagnostics, bus, orderer, aggregator, cancellation)
    {
        // Few enough that the peers these cases talk to are never starved of the machine.
        private static readonly int Lanes = Math.Clamp(Environment.ProcessorCount / 3, 1, 6);

        protected override async Task<RunSummary> RunTestClassesAsync()
        {
            var queue = new System.Collections.Concurrent.ConcurrentQueue<IXunitTestCase>(TestCases);
            // Each lane is a thread of its own: the peers' own work needs the pool's threads.
            var lanes = Enumerable.Range(0, Lanes).Select(_ => Task.Factory.StartNew(() =>
                {
                    var summary = new RunSummary();
                    while (!CancellationTokenSource.IsCancellationRequested && queue.TryDequeue(out var testCase))
                    {
                        // A collection of its own within this one, so two cases of one class never report the same class starting twice at once.
                        var own = CaseInItsOwnCollection.Of(testCase);
                        var runner = new XunitTestCollectionRunner(own.TestMethod.TestClass.TestCollection, [own], DiagnosticMessageSink, MessageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), CancellationTokenSource);
                        summary.Aggregate(runner.RunAsync().GetAwaiter().GetResult());
                    }
                    return summary;
                }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default))
                .ToList();
            var summary = new RunSummary();
            foreach (var lane in lanes) summary.Aggregate(await lane);
            return summary;
        }
    }
}
