using System.Reflection;

namespace Nivra.Window.Tests;

/// <summary>
/// Guards the README's promise that plain `dotnet test` passes without a display: a window test
/// marked [Fact] or [Theory] would fail there instead of being skipped.
/// </summary>
[RunsWithoutDisplay]
public sealed class WindowTestMarkingTests
{
    [Fact]
    public void EveryTest_OutsideDisplayFreeClasses_IsMarkedAsAWindowTest()
    {
        var unmarked = typeof(WindowTestMarkingTests).Assembly.GetTypes()
            .Where(type => type.GetCustomAttribute<RunsWithoutDisplayAttribute>() is null)
            .SelectMany(type => type.GetMethods())
            .Where(method => method.GetCustomAttribute<FactAttribute>() is { } fact
                && fact is not WindowFactAttribute and not WindowTheoryAttribute)
            .Select(method => $"{method.DeclaringType!.Name}.{method.Name}")
            .ToList();

        Assert.True(unmarked.Count == 0,
            "mark these [WindowFact] or [WindowTheory] (or their class [RunsWithoutDisplay]): " + string.Join(", ", unmarked));
    }
}
