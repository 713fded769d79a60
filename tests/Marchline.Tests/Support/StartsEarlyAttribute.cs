using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Marchline.Tests.StartsEarlyFirst", "Marchline.Tests")]

namespace Marchline.Tests;

/// <summary>
/// A test class that runs for tens of seconds (games killed hundreds of times, long scripts, fuzzing): started
/// before the short ones, so that the run does not end waiting on a long class that got its turn last.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class StartsEarlyAttribute : Attribute
{
}

/// <summary>The collections of <see cref="StartsEarlyAttribute"/> classes first, the rest after them, each group in the order given.</summary>
public sealed class StartsEarlyFirst : ITestCollectionOrderer
{
    private const string PER_CLASS = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var early = new List<ITestCollection>();
        var rest = new List<ITestCollection>();
        foreach (var collection in testCollections)
        {
            (StartsEarly(collection) ? early : rest).Add(collection);
        }
        return [.. early, .. rest];
    }

    private static bool StartsEarly(ITestCollection collection)
    {
        Type? type = collection.CollectionDefinition?.ToRuntimeType();
        if (type is null && collection.DisplayName.StartsWith(PER_CLASS, StringComparison.Ordinal))
        {
            type = typeof(StartsEarlyFirst).Assembly.GetType(collection.DisplayName[PER_CLASS.Length..].Split(' ')[0]);
        }
        return type is not null && Attribute.IsDefined(type, typeof(StartsEarlyAttribute), inherit: true);
    }
}
