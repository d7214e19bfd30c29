using Xunit.Abstractions;
using Xunit.Sdk;

namespace Game.Tests.Support;

/// <summary>
/// The order tests run in, which a new class or a renamed one changes. GAME_TEST_ORDER picks another to show a
/// test whose result depends on what ran before it: unset, the runner's own order; "reverse", that order backwards;
/// a number, a shuffle from that seed (the same number gives the same order).
/// </summary>
public static class ShuffledTestOrder
{
    private static readonly string? s_order = Environment.GetEnvironmentVariable("GAME_TEST_ORDER");

    internal static IEnumerable<T> Apply<T>(string? order, IEnumerable<T> ordered, Func<T, string> key)
    {
        if (string.IsNullOrEmpty(order)) return ordered;
        if (order == "reverse") return ordered.Reverse();
        if (!int.TryParse(order, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var seed))
            throw new ArgumentException($"GAME_TEST_ORDER is \"{order}\": use \"reverse\" or a whole number");
        return ordered.OrderBy(item => Mix(seed, key(item))).ThenBy(key, StringComparer.Ordinal);
    }

    // FNV-1a over the seed and the name: stable across runs and machines, unlike string hash codes.
    private static uint Mix(int seed, string name)
    {
        var hash = 2166136261u ^ (uint)seed;
        foreach (var c in name)
        {
            hash = (hash ^ c) * 16777619u;
        }
        return (hash ^ (hash >> 15)) * 2246822519u;
    }

    /// <summary>Orders the test classes (each its own collection unless it names one).</summary>
    public sealed class Collections : ITestCollectionOrderer
    {
        private readonly DefaultTestCollectionOrderer _default = new();

        public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
            Apply(s_order, _default.OrderTestCollections(testCollections), c => c.DisplayName);
    }

    /// <summary>Orders the tests inside a class.</summary>
    public sealed class Cases(IMessageSink sink) : ITestCaseOrderer
    {
        private readonly DefaultTestCaseOrderer _default = new(sink);

        public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases)
            where TTestCase : ITestCase =>
            Apply(s_order, _default.OrderTestCases(testCases), c => c.DisplayName);
    }
}
