using Xunit.Abstractions;
using Xunit.Sdk;

namespace Praline.Tests;

/// <summary>
/// Runs the test classes, and the tests within each class, in an order shuffled by the seed in
/// <c>PRALINE_TEST_ORDER</c>; without it, in xunit's own order. Shows that no test depends on what
/// ran before it: <c>PRALINE_TEST_ORDER=7 dotnet test</c> repeats the order of seed 7.
/// </summary>
public sealed class RandomOrder : ITestCaseOrderer, ITestCollectionOrderer
{
    /// <summary>The full name of this type, for the assembly attributes.</summary>
    public const string TypeName = "Praline.Tests.RandomOrder";

    private static readonly int? Seed =
        int.TryParse(Environment.GetEnvironmentVariable("PRALINE_TEST_ORDER"), out var seed) ? seed : null;

    /// <inheritdoc />
    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases)
        where TTestCase : ITestCase => Shuffle(testCases, c => c.UniqueID);

    /// <inheritdoc />
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        Shuffle(testCollections, c => c.DisplayName);

    // Sorted by a stable key first, so that a seed gives the same order on every machine.
    private static IEnumerable<T> Shuffle<T>(IEnumerable<T> items, Func<T, string> key)
    {
        if (Seed is not { } seed)
        {
            return items;
        }

        var list = items.OrderBy(key, StringComparer.Ordinal).ToArray();
        new Random(seed).Shuffle(list);
        return list;
    }
}
