/*
 * Checks that a capturing log finds a message by its text and leaves informational lines out of
 * ErrorCount.
 */
namespace Dogfight.Tests;

public class LogTests
{
    [Fact]
    public void CapturedLinesKeepTheCallersTextExactly()
    {
        using var log = Dogfight.Platform.Diagnostics.Log.Capturing();
        log.Info("XR started.");
        log.Error("boom");
        Assert.True(log.Contains("XR started."));
        Assert.Equal(1, log.ErrorCount);
    }
}
