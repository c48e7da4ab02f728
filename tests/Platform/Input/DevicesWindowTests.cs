using System.Diagnostics;
using Dogfight.Platform.IO;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Platform.Input;

/// <summary>
/// Real keyboard and mouse events (sent with xdotool under Xvfb) reach the named inputs of a
/// raylib window: the bench's input-echo mode prints what it sees, one line per input.
/// </summary>
public class DevicesWindowTests
{
    private static readonly TimeSpan XdotoolLimit = TimeSpan.FromSeconds(20);

    [WindowFact]
    public void Keys_clicks_and_taps_sent_to_the_window_reach_the_named_inputs()
    {
        // A display of its own: no other test's window takes the keys meant for this one.
        using var display = new PrivateDisplay();
        var lines = new List<string>();
        var ready = new ManualResetEventSlim();
        var closed = new ManualResetEventSlim();
        var start = new ProcessStartInfo("dotnet", $"\"{BenchProcess.Program}\" input-echo --seconds 30")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display.Name;
        using var echo = Process.Start(start)!;
        echo.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                closed.Set();
                return;
            }
            lock (lines) lines.Add(e.Data);
            if (e.Data.StartsWith("ready", StringComparison.Ordinal)) ready.Set();
        };
        echo.ErrorDataReceived += (_, _) => { };
        echo.BeginOutputReadLine();
        echo.BeginErrorReadLine();
        try
        {
            Assert.True(ready.Wait(TimeSpan.FromSeconds(30)), "the input-echo window did not open");
            string window = WindowOf(display, echo.Id);
            Xdotool(display, $"mousemove --window {window} 100 100");
            Thread.Sleep(300);
            // Held for a few frames each; "t" is a tap shorter than a frame.
            Xdotool(display, "keydown a sleep 0.2 keyup a sleep 0.2 keydown space sleep 0.2 keyup space sleep 0.2");
            Xdotool(display, "mousedown 1 sleep 0.2 mouseup 1 sleep 0.2");
            // A click whose press and release arrive together, between two frames.
            Xdotool(display, "click 1 sleep 0.3");
            Xdotool(display, "key --delay 0 t sleep 0.3 key F12");
            Assert.True(echo.WaitForExit(10_000), "the input-echo window did not close on F12");
            Assert.True(closed.Wait(TimeSpan.FromSeconds(10)), "the input-echo output did not end");
        }
        finally
        {
            if (!echo.HasExited) echo.Kill();
        }

        string[] seen;
        lock (lines) seen = lines.ToArray();
        string all = string.Join("\n", seen);
        foreach (var expected in new[]
        {
            "key a", "axis Secondary X -1", "axis Horizontal -1", "axis Horizontal 0",
            "key space", "button-down Button 8", "button-up Button 8",
            "button-down Fire1", "pointer-down 100 260", "touch 1 Began 100 260", "touch 1 Ended 100 260", "pointer-up",
            "key t", "button-down Button 2", "any-key-down",
        })
            Assert.True(seen.Contains(expected), $"\"{expected}\" not seen; the window printed:\n{all}");
        Assert.StartsWith("ready 640x360 joysticks=Keyboard", seen[0]);
        Assert.True(seen.Count(l => l == "pointer-down 100 260") == 2 && seen.Count(l => l == "pointer-up") == 2,
            $"the instant click was not seen as a press and a release; the window printed:\n{all}");
    }

    // The window of a process, once it has mapped one (xdotool's own --sync would wait without end).
    private static string WindowOf(PrivateDisplay display, int pid)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < XdotoolLimit)
        {
            var found = ChildProcess.Run("xdotool", new[] { "search", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture) }, XdotoolLimit, On(display));
            string? first = found.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (first != null) return first;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no window of process {pid} appeared within {XdotoolLimit.TotalSeconds:0} s");
    }

    private static Dictionary<string, string?> On(PrivateDisplay display) => new() { ["DISPLAY"] = display.Name };

    private static string Xdotool(PrivateDisplay display, string arguments)
    {
        var run = ChildProcess.Run("xdotool", arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries), XdotoolLimit, On(display));
        if (run.Problem != null) throw new InvalidOperationException($"xdotool is needed for this test (apt-get install xdotool): {run.Problem}");
        Assert.True(run.Succeeded, $"xdotool {arguments} failed{(run.TimedOut ? " (timed out)" : "")}: {run.Errors}");
        return run.Output;
    }
}
