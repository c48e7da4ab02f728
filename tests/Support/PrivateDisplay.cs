using System.Diagnostics;

namespace Dogfight.Tests.Support;

/// <summary>
/// An Xvfb server of a test's own, so keys sent to it and windows opened on it meet no other
/// test's windows. Xvfb picks a free display number and reports it.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    private readonly Process _server;

    /// <summary>The display's name (":N").</summary>
    public string Name { get; }

    /// <summary>Starts a server with one screen of the given size.</summary>
    public PrivateDisplay(int width = 1280, int height = 720)
    {
        // -displayfd writes the number it chose to a descriptor; standard output is one.
        var start = new ProcessStartInfo("Xvfb", $"-displayfd 1 -screen 0 {width}x{height}x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        _server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var number = _server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(number.Result))
        {
            _server.Kill();
            throw new InvalidOperationException("Xvfb did not report its display number");
        }
        Name = ":" + number.Result.Trim();
    }

    /// <summary>Runs xdotool on this display and waits for it (at most 20 s).</summary>
    public void Xdotool(string arguments)
    {
        var start = new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = Name;
        using var p = Process.Start(start)!;
        Assert.True(p.WaitForExit(20_000), $"xdotool {arguments} did not finish");
    }

    /// <inheritdoc />
    public void Dispose()
    {
        try
        {
            _server.Kill();
            _server.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _server.Dispose();
    }
}
