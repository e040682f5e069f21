using System.Reflection;
using Xunit.Abstractions;

namespace CuddleClinic.Tests;

/// <summary>
/// A test class whose tests take seconds each, in real time (a window that plays at the clock's pace)
/// or one after another (a long table of whole plays): <see cref="LongFirst"/> starts it first.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class RunsLongAttribute : Attribute;

/// <summary>
/// The order in which the test classes are started, a few at a time: the long ones first, so that
/// none of them starts last and holds the whole run up after the short ones are done; the others
/// after them, in the order they came.
/// </summary>
public sealed class LongFirst : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var all = testCollections.ToList();
        if (all.Count == 0 || all[0].TestAssembly.Assembly is not IReflectionAssemblyInfo reflected) return all;
        // A class in no named collection has a collection of its own, named after it.
        var longOnes = new HashSet<string>(StringComparer.Ordinal);
        foreach (var type in reflected.Assembly.GetTypes().Where(t => t.GetCustomAttribute<RunsLongAttribute>() != null))
        {
            longOnes.Add("Test collection for " + type.FullName);
            if (type.GetCustomAttributesData().FirstOrDefault(a => a.AttributeType == typeof(CollectionAttribute)) is { } named)
                longOnes.Add(named.ConstructorArguments[0].Value as string ?? "");
        }
        return all.OrderBy(c => longOnes.Contains(c.DisplayName) ? 0 : 1).ToList();
    }
}

/// <summary>
/// The windows the tests open draw with Mesa's software renderer, a dozen or more at once: each with
/// two drawing threads (LP_NUM_THREADS, unless set already) rather than one for every CPU, which
/// costs them less in all and draws the same pictures.
/// </summary>
internal static class SoftwareRenderer
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void FewThreads()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("LP_NUM_THREADS"))) Environment.SetEnvironmentVariable("LP_NUM_THREADS", "2");
    }
}
