/*
 * Runs real sh commands through ChildProcess.Run and checks that a timeout, a flood of output and
 * a missing program all come back as a ChildResult.
 */
using System.Diagnostics;
using Dogfight.Platform.IO;

namespace Dogfight.Tests.Platform;

public class ChildProcessTests
{
    [Fact]
    public void AChildThatHangsIsKilledWhenItsTimeIsUp()
    {
        var clock = Stopwatch.StartNew();
        // exec puts sleep in the shell's own process, so ending the child ends the sleep, and no
        // grandchild is left holding the output pipe.
        ChildResult result = ChildProcess.Run("sh", new[] { "-c", "echo started; exec sleep 1000" }, TimeSpan.FromSeconds(1));
        Assert.True(result.TimedOut);
        Assert.Null(result.ExitCode);
        Assert.False(result.Succeeded);
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.9, 10);
    }

    [Fact]
    public void AChattyChildNeverBlocksOnAFullPipeAndItsOutputIsBounded()
    {
        // Four megabytes on each stream, more than any pipe holds.
        ChildResult result = ChildProcess.Run("sh", new[] { "-c", "head -c 4194304 /dev/zero | tr '\\0' 'x' | fold -w 1000; head -c 4194304 /dev/zero | tr '\\0' 'y' | fold -w 1000 >&2; exit 3" }, TimeSpan.FromSeconds(60));
        Assert.Equal(3, result.ExitCode);
        Assert.False(result.TimedOut);
        // The margin of 1001 leaves room for one more line of 1000 characters and its newline past
        // MaxOutput.
        Assert.InRange(result.Output.Length, 1000, ChildProcess.MaxOutput + 1001);
        Assert.StartsWith("yyy", result.Errors);
    }

    [Fact]
    public void AMissingProgramIsAResultNotAnException()
    {
        ChildResult result = ChildProcess.Run("dogfight-no-such-program", Array.Empty<string>(), TimeSpan.FromSeconds(5));
        Assert.NotNull(result.Problem);
        Assert.Null(result.ExitCode);
    }
}
