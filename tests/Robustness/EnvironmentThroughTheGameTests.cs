using Dogfight.Tests.Support;

namespace Dogfight.Tests.Robustness;

/// <summary>A broken home or XDG environment: the game starts, says once where things go, and never writes into the current directory.</summary>
public sealed class EnvironmentThroughTheGameTests
{
    // HOME ("{dir}" = the run's folder, which has a home in it), XDG_CONFIG_HOME, XDG_STATE_HOME;
    // then where settings and log must end up under the run's folder ("-" for nowhere).
    [Theory]
    [InlineData("/nonexistent-dogfight-home", null, null, "-", "-")]
    [InlineData("relative-home", null, null, "-", "-")]
    [InlineData("{dir}/home", "relative/config", "relative/state", "home/.config/dogfight/settings.json", "home/.local/state/dogfight/dogfight.log")]
    [InlineData("/nonexistent-dogfight-home", "{dir}/xdg/config", "{dir}/xdg/state", "xdg/config/dogfight/settings.json", "xdg/state/dogfight/dogfight.log")]
    public void NothingIsWrittenRelativeToTheCurrentDirectory(string home, string? config, string? state, string settings, string log)
    {
        string folder = Directory.CreateTempSubdirectory("dogfight-env-").FullName;
        Directory.CreateDirectory(Path.Combine(folder, "home"));
        string cwd = Directory.CreateDirectory(Path.Combine(folder, "cwd")).FullName;
        var launch = new GameProcess.Launch
        {
            OwnFiles = false,
            Folder = folder,
            WorkingDirectory = cwd,
            Environment = { ["HOME"] = home, ["XDG_CONFIG_HOME"] = config, ["XDG_STATE_HOME"] = state, ["DOGFIGHT_SETTINGS"] = null },
        };

        var run = GameProcess.Run(launch, TimeSpan.FromSeconds(90), "--headless", "--scene", "Game_Menu", "--frames", "5");

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Empty(Directory.GetFileSystemEntries(cwd));
        if (settings == "-") Assert.Contains("settings are kept in memory only", run.Errors);
        else Assert.True(File.Exists(Path.Combine(folder, settings)), run.Errors);
        if (log == "-") Assert.Contains("logging to the console only", run.Errors);
        else Assert.True(File.Exists(Path.Combine(folder, log)), run.Errors);
        Assert.DoesNotContain("Unhandled", run.Errors);
        Directory.Delete(folder, recursive: true);
    }
}
