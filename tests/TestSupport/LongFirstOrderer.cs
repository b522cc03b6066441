using Xunit.Abstractions;

namespace TestSupport;

/// <summary>
/// Marks a test class whose cases each run a whole game for many seconds, so it starts before the
/// short classes: a project's wall time is then about its longest class, not its longest class
/// started last.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class RunsLongAttribute : Attribute;

/// <summary>
/// Starts the classes marked <see cref="RunsLongAttribute"/> first, then the rest, each group in
/// name order (so a run's order is the same every time).
/// </summary>
public sealed class LongFirstOrderer : ITestCollectionOrderer
{
    private const string Prefix = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => RunsLong(c) ? 0 : 1).ThenBy(c => c.DisplayName, StringComparer.Ordinal);

    private static bool RunsLong(ITestCollection collection)
    {
        // A class without a collection of its own is its own collection, named after it.
        if (!collection.DisplayName.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        var type = collection.TestAssembly.Assembly.GetType(collection.DisplayName[Prefix.Length..]) as IReflectionTypeInfo;
        return type?.Type.IsDefined(typeof(RunsLongAttribute), inherit: true) == true;
    }
}
