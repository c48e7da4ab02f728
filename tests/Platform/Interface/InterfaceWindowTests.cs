using System.Diagnostics;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Platform.Interface;

public class InterfaceWindowTests
{
    [WindowFact]
    public void TheCanvasDemoDrawsBothWindowSizesAndTwoHundredElementsWithoutAllocatingPerFrame()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"canvas-demo-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        string bench = Path.Combine(AppContext.BaseDirectory, "Dogfight.Bench.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { bench, "canvas-demo", "--screenshot", Path.Combine(dir, "demo.png") }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        string errors = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "demo did not finish");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {output}\n{errors}");

        foreach (var size in new[] { "1280x720", "1920x1080" })
        {
            var file = new FileInfo(Path.Combine(dir, $"demo-{size}.png"));
            Assert.True(file.Exists && file.Length > 20_000, $"{file.FullName} missing or blank");
        }
        var m = System.Text.RegularExpressions.Regex.Match(output, @"elements=(\d+) drawAllocatedBytesPerFrame=(\d+)");
        Assert.True(m.Success, output);
        Assert.True(int.Parse(m.Groups[1].Value) >= 200, output);
        Assert.Equal("0", m.Groups[2].Value);
    }
}
