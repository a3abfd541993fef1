using System.Diagnostics;
using System.Reflection;

// Test classes run in parallel, each class its own collection, except those that touch what the
// game keeps per process: the designed process-wide values (touch flags, singletons, the ad gate,
// the counters' last numbers, the rewarded-video actions...) and the running engine that the
// game's static facades read (GameData, AdsManager, AnalyticsManager, FileHandler). Those run in
// the one collection below, one test at a time, after the parallel ones.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Sinkhole.Tests;

/// <summary>The tests that touch the process-wide values: one at a time, never beside another test.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide values";

    /// <summary>
    /// Fails when the test that calls it is not in this collection: a booted game or a scene of the
    /// game's components resets and reads the process-wide values, which a test running beside it
    /// would see change under it.
    /// </summary>
    public static void Check()
    {
        foreach (var frame in new StackTrace().GetFrames())
        {
            var type = frame.GetMethod()?.DeclaringType;
            while (type?.DeclaringType != null) type = type.DeclaringType; // lambdas, nested fixtures
            if (type == null || type.Assembly != typeof(ProcessWide).Assembly || !HasTests(type)) continue;
            if (CollectionOf(type) == Name) return;
            throw new InvalidOperationException($"{type.Name} touches the process-wide values: mark it [Collection(ProcessWide.Name)]");
        }
    }

    static bool HasTests(Type t) =>
        t.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static).Any(m => m.IsDefined(typeof(FactAttribute), inherit: true));

    static string? CollectionOf(Type t)
    {
        foreach (var a in t.GetCustomAttributesData())
            if (a.AttributeType == typeof(CollectionAttribute) && a.ConstructorArguments.Count == 1)
                return a.ConstructorArguments[0].Value as string;
        return null;
    }
}
