using Dogfight.Platform.IO;

namespace Dogfight.Tests.Support;

/// <summary>
/// The bench run as a process of its own. The bench is a project reference of the tests, so its
/// built program sits beside them: nothing is built while the tests run.
/// </summary>
public static class BenchProcess
{
    /// <summary>The bench's built program in the test output.</summary>
    public static string Program => Path.Combine(AppContext.BaseDirectory, "Dogfight.Bench.dll");

    /// <summary>Runs a bench mode and waits for it (at most <paramref name="timeout"/>; past that it is killed and the test fails).</summary>
    public static ChildResult Run(TimeSpan timeout, params string[] args)
    {
        var result = ChildProcess.Run("dotnet", new[] { Program }.Concat(args), timeout);
        Assert.True(result.Problem == null, result.Problem);
        Assert.False(result.TimedOut, $"bench {string.Join(' ', args)} did not finish within {timeout.TotalSeconds:0} s:\n{result.Output}\n{result.Errors}");
        return result;
    }
}
