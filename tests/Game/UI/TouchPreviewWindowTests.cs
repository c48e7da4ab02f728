using System.Diagnostics;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.UI;

public class TouchPreviewWindowTests
{
    [WindowFact]
    public void TheTouchPreviewDrawsEveryTemplateAtBothSizesAtRestAndHeld()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"touch-preview-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        string bench = Path.Combine(AppContext.BaseDirectory, "Dogfight.Bench.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { bench, "touch-preview", "--screenshot", Path.Combine(dir, "touch.png") }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        string errors = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(180_000), "preview did not finish");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {output}\n{errors}");
        foreach (var template in TouchTemplates.All)
        foreach (var size in new[] { "1280x720", "1920x1080" })
        foreach (var state in new[] { "", "-held" })
        {
            var file = new FileInfo(Path.Combine(dir, $"touch-{template}-{size}{state}.png"));
            Assert.True(file.Exists && file.Length > 20_000, $"{file.FullName} missing or blank");
        }
    }
}
