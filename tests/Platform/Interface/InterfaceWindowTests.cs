/*
 * Runs the canvas-demo bench as a separate process and judges it by its exit code, the screenshots
 * it leaves and the figures it prints.
 */
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Platform.Interface;

public class InterfaceWindowTests
{
    [WindowFact]
    public void TheCanvasDemoDrawsBothWindowSizesAndTwoHundredElementsWithoutAllocatingPerFrame()
    {
        // The process id keeps test processes running at the same time out of each other's
        // screenshots.
        string dir = Path.Combine(Path.GetTempPath(), $"canvas-demo-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        var run = BenchProcess.Run(TimeSpan.FromMinutes(2), "canvas-demo", "--screenshot", Path.Combine(dir, "demo.png"));
        string output = run.Output;
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {output}\n{run.Errors}");

        foreach (var size in new[] { "1280x720", "1920x1080" })
        {
            var file = new FileInfo(Path.Combine(dir, $"demo-{size}.png"));
            // The demo puts the size into the requested name, so demo.png becomes
            // demo-1280x720.png.
            Assert.True(file.Exists && file.Length > 20_000, $"{file.FullName} missing or blank");
        }
        var m = System.Text.RegularExpressions.Regex.Match(output, @"elements=(\d+) drawAllocatedBytesPerFrame=(\d+)");
        Assert.True(m.Success, output);
        Assert.True(int.Parse(m.Groups[1].Value) >= 200, output);
        Assert.Equal("0", m.Groups[2].Value);
    }
}
