using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Game.Tests.Support;

/// <summary>
/// Runs each test class (with its fixtures) and then puts the game's process-wide static values back as the class
/// found them, so no class hands a dead game's world, a fake service or a loaded table to whichever class runs next.
/// With GAME_TESTS_STATIC_AUDIT set to a file path, it also writes there what each class left changed.
/// </summary>
public sealed class IsolatedTestFramework(IMessageSink sink) : XunitTestFramework(sink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName name, ISourceInformationProvider source, IMessageSink sink)
        : XunitTestFrameworkExecutor(name, source, sink)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new Runner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class Runner(ITestAssembly assembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageSink execution, ITestFrameworkExecutionOptions options)
        : XunitTestAssemblyRunner(assembly, testCases, diagnostics, execution, options)
    {
        private static readonly string? s_report = Environment.GetEnvironmentVariable("GAME_TESTS_STATIC_AUDIT");

        protected override async Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource)
        {
            var before = StaticState.Take();
            try
            {
                return await base.RunTestCollectionAsync(messageBus, testCollection, testCases, cancellationTokenSource);
            }
            finally
            {
                if (s_report is not null)
                {
                    var name = testCollection.DisplayName;
                    File.AppendAllLines(s_report, StaticState.Take().ChangedSince(before).Select(line => name + "\t" + line));
                }
                before.Restore();
            }
        }
    }
}
