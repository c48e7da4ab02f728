using System.Diagnostics;
using System.Reflection;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Architecture;

/// <summary>
/// Rules for the tests themselves, read from their IL: no wait without a time limit (a hung
/// window or child process must fail the run, not stall it), and no build started from a test
/// (what a test runs is already built beside it).
/// </summary>
public class TestHygieneTests
{
    private static readonly (Type Type, string Name)[] WaitsWithoutEnd =
    {
        (typeof(Process), nameof(Process.WaitForExit)),
        (typeof(Thread), nameof(Thread.Join)),
        (typeof(Task), nameof(Task.Wait)),
        (typeof(WaitHandle), nameof(WaitHandle.WaitOne)),
        (typeof(ManualResetEventSlim), nameof(ManualResetEventSlim.Wait)),
        (typeof(SemaphoreSlim), nameof(SemaphoreSlim.Wait)),
        (typeof(Monitor), nameof(Monitor.Wait)),
    };

    [Fact]
    public void NoTestWaitsWithoutATimeLimitOrStartsABuild()
    {
        var offenders = new List<string>();
        foreach (var (caller, named) in TypeDependencies.CallsAndStrings(typeof(TestHygieneTests).Assembly))
        {
            // This test names what it looks for.
            if (caller.DeclaringType == typeof(TestHygieneTests)) continue;
            string where = $"{caller.DeclaringType?.FullName}.{caller.Name}";
            switch (named)
            {
                case MethodBase callee when IsWaitWithoutEnd(callee):
                    offenders.Add($"{where} calls {callee.DeclaringType?.Name}.{callee.Name}() with no time limit");
                    break;
                case string text when text.Contains("--sync", StringComparison.Ordinal):
                    offenders.Add($"{where} runs xdotool --sync, which waits without end: \"{text}\"");
                    break;
                case string text when text.StartsWith("build ", StringComparison.Ordinal) || text.Contains("dotnet build", StringComparison.Ordinal):
                    offenders.Add($"{where} starts a build: \"{text}\"");
                    break;
            }
        }

        Assert.True(offenders.Count == 0, string.Join("\n", offenders.Distinct()));
    }

    // The overloads without a timeout (or cancellation) are the ones that can wait for ever.
    private static bool IsWaitWithoutEnd(MethodBase method)
    {
        if (method.GetParameters().Any(p => p.ParameterType == typeof(int) || p.ParameterType == typeof(TimeSpan))) return false;
        foreach (var (type, name) in WaitsWithoutEnd)
            if (method.Name == name && method.DeclaringType is { } d && (d == type || d.IsSubclassOf(type))) return true;
        return false;
    }
}
