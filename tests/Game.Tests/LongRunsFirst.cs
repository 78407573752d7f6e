using Xunit.Abstractions;

[assembly: TestCollectionOrderer("SixFields.Game.Tests.LongRunsFirst", "SixFields.Game.Tests")]

namespace SixFields.Game.Tests;

/// <summary>Marks a test class (or a collection definition) whose tests play long runs: it is started first.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class LongRunAttribute : Attribute;

/// <summary>
/// Starts the collections marked <see cref="LongRunAttribute"/> before the rest, so that the suite, which runs
/// collections side by side, never ends waiting on a long run that happened to start last.
/// </summary>
public sealed class LongRunsFirst : ITestCollectionOrderer
{
    private static readonly HashSet<string> LongClasses = typeof(LongRunsFirst).Assembly.GetTypes()
        .Where(t => t.IsDefined(typeof(LongRunAttribute), false))
        .Select(t => t.FullName!)
        .ToHashSet(StringComparer.Ordinal);

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> collections) =>
        collections.OrderBy(c => IsLong(c) ? 0 : 1);

    // A class's own collection is named after the class; a named one is marked on its definition.
    private static bool IsLong(ITestCollection c) =>
        (c.CollectionDefinition != null && LongClasses.Contains(c.CollectionDefinition.Name)) ||
        (c.DisplayName.StartsWith("Test collection for ", StringComparison.Ordinal) && LongClasses.Contains(c.DisplayName["Test collection for ".Length..]));
}
