/*
 * Runs the bench program's touch preview in a process of its own and checks the screenshots it
 * leaves in a temporary folder.
 */
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.UI;

public class TouchPreviewWindowTests
{
    [WindowFact]
    public void TheTouchPreviewDrawsEveryTemplateAtBothSizesAtRestAndHeld()
    {
        // The process id keeps test runs going on at the same time out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), $"touch-preview-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        var run = BenchProcess.Run(TimeSpan.FromMinutes(3), "touch-preview", "--screenshot", Path.Combine(dir, "touch.png"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Output}\n{run.Errors}");
        foreach (var template in TouchTemplates.All)
        foreach (var size in new[] { "1280x720", "1920x1080" })
        foreach (var state in new[] { "", "-held" })
        {
            var file = new FileInfo(Path.Combine(dir, $"touch-{template}-{size}{state}.png"));
            Assert.True(file.Exists && file.Length > 20_000, $"{file.FullName} missing or blank");
        }
    }
}
