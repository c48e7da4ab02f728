using System.Diagnostics;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Platform.Input;

/// <summary>
/// Real keyboard and mouse events (sent with xdotool under Xvfb) reach the named inputs of a
/// raylib window: the bench's input-echo mode prints what it sees, one line per input.
/// </summary>
public class DevicesWindowTests
{
    private static readonly Lazy<string> EchoProgram = new(BuildBench);

    [WindowFact]
    public void Keys_clicks_and_taps_sent_to_the_window_reach_the_named_inputs()
    {
        var lines = new List<string>();
        var ready = new ManualResetEventSlim();
        using var echo = Process.Start(new ProcessStartInfo("dotnet", $"\"{EchoProgram.Value}\" input-echo --seconds 30")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        echo.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data.StartsWith("ready", StringComparison.Ordinal)) ready.Set();
        };
        echo.ErrorDataReceived += (_, _) => { };
        echo.BeginOutputReadLine();
        echo.BeginErrorReadLine();
        try
        {
            Assert.True(ready.Wait(TimeSpan.FromSeconds(30)), "the input-echo window did not open");
            string window = Xdotool($"search --sync --pid {echo.Id}").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            Xdotool($"mousemove --window {window} 100 100");
            Thread.Sleep(300);
            // Held for a few frames each; "t" is a tap shorter than a frame.
            Xdotool("keydown a sleep 0.2 keyup a sleep 0.2 keydown space sleep 0.2 keyup space sleep 0.2");
            Xdotool("mousedown 1 sleep 0.2 mouseup 1 sleep 0.2");
            // A click whose press and release arrive together, between two frames.
            Xdotool("click 1 sleep 0.3");
            Xdotool("key --delay 0 t sleep 0.3 key F12");
            Assert.True(echo.WaitForExit(10_000), "the input-echo window did not close on F12");
            echo.WaitForExit();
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

    private static string Xdotool(string arguments)
    {
        Process p;
        try
        {
            p = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException("xdotool is needed for this test (apt-get install xdotool)");
        }
        using (p)
        {
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"xdotool {arguments} failed: {p.StandardError.ReadToEnd()}");
            return output;
        }
    }

    private static string BuildBench()
    {
        string dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Dogfight.sln"))) dir = Path.GetDirectoryName(dir) ?? throw new InvalidOperationException("repository root not found");
        string configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        string project = Path.Combine(dir, "bench", "Dogfight.Bench", "Dogfight.Bench.csproj");
        using var build = Process.Start(new ProcessStartInfo("dotnet", $"build \"{project}\" -c {configuration} --nologo -v q") { RedirectStandardOutput = true, UseShellExecute = false })!;
        string log = build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0) throw new InvalidOperationException($"building the bench failed:\n{log}");
        return Path.Combine(dir, "bench", "Dogfight.Bench", "bin", configuration, "net10.0", "Dogfight.Bench.dll");
    }
}
