using System.Security.Cryptography;
using System.Text;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestCollectionOrderer("Castrovar.Game.Tests.TestOrder", "Castrovar.Game.Tests")]
[assembly: TestCaseOrderer("Castrovar.Game.Tests.TestOrder", "Castrovar.Game.Tests")]

namespace Castrovar.Game.Tests;

/// <summary>
/// Orders test classes and the tests inside them by the environment variable CASTROVAR_TEST_ORDER, to show that
/// no test relies on another having run first: "name" (by name), "reverse" (by name, backwards) or "random:SEED"
/// (a shuffle that the same seed repeats). Unset, classes run in the runner's own order (which changes from run
/// to run) and tests by name.
/// </summary>
public sealed class TestOrder : ITestCollectionOrderer, ITestCaseOrderer
{
    public static string Mode => Environment.GetEnvironmentVariable("CASTROVAR_TEST_ORDER") ?? "";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var list = testCollections.ToList();
        return Mode == "" ? list : Arrange(list, c => c.DisplayName);
    }

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase
    {
        var list = testCases.ToList();
        return Mode == "" ? list.OrderBy(t => t.DisplayName, StringComparer.Ordinal).ToList() : Arrange(list, t => t.DisplayName);
    }

    /// <summary>The items in the order <see cref="Mode"/> names.</summary>
    public static List<T> Arrange<T>(IEnumerable<T> items, Func<T, string> name)
    {
        var mode = Mode;
        var byName = items.OrderBy(name, StringComparer.Ordinal).ToList();
        if (mode == "reverse") { byName.Reverse(); return byName; }
        if (mode.StartsWith("random:", StringComparison.Ordinal))
        {
            var seed = mode["random:".Length..];
            return byName.OrderBy(x => Key(seed, name(x)), StringComparer.Ordinal).ToList();
        }
        return byName;
    }

    private static string Key(string seed, string name) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(seed + "\n" + name)));
}
