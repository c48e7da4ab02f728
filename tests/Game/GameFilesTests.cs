/*
 * Pins how environment variables and the user-dirs file become the settings, log and screenshot
 * paths, each either absolute or null. Every test hands UserDirectories a lookup into a dictionary
 * instead of the process environment, and GameFiles derives its paths from that object. A
 * temporary directory plays the existing home; xUnit builds and disposes a new instance for each
 * case, so files written by one case don't reach another.
 */
using Dogfight.Platform.Storage;

namespace Dogfight.Tests.Game;

/// <summary>Where settings, log and screenshots go for a given environment: never relative to the current directory.</summary>
public sealed class GameFilesTests : IDisposable
{
    /// <summary>
    /// Has to exist on disk, because a home that is named but missing counts as no home, as the
    /// rows with the nonexistent path show.
    /// </summary>
    private readonly string _home = Directory.CreateTempSubdirectory("dogfight-home-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>
    /// Attribute arguments must be constants, but the temporary path is known only at run time, so
    /// the rows carry this marker and the test replaces it in both input and expectation.
    /// </summary>
    private const string Home = "{home}", Missing = "/nonexistent-dogfight-home";

    // HOME, XDG_CONFIG_HOME, XDG_STATE_HOME, DOGFIGHT_SETTINGS → settings file, log file ("-" for none).
    [Theory]
    [InlineData(Home, null, null, null, "{home}/.config/dogfight/settings.json", "{home}/.local/state/dogfight/dogfight.log")]
    [InlineData(Home, "/xdg/c", "/xdg/s", null, "/xdg/c/dogfight/settings.json", "/xdg/s/dogfight/dogfight.log")]
    [InlineData(Home, "", "", "", "{home}/.config/dogfight/settings.json", "{home}/.local/state/dogfight/dogfight.log")]
    [InlineData(Home, "relative/c", "relative/s", null, "{home}/.config/dogfight/settings.json", "{home}/.local/state/dogfight/dogfight.log")]
    [InlineData(Home, null, null, "/custom/s.json", "/custom/s.json", "{home}/.local/state/dogfight/dogfight.log")]
    [InlineData(Home, null, null, "custom/s.json", "{home}/.config/dogfight/settings.json", "{home}/.local/state/dogfight/dogfight.log")]
    [InlineData(Missing, null, null, null, "-", "-")]
    [InlineData(Missing, "/xdg/c", null, null, "/xdg/c/dogfight/settings.json", "-")]
    [InlineData("relative-home", null, "/xdg/s", null, "-", "/xdg/s/dogfight/dogfight.log")]
    [InlineData("", null, null, null, "-", "-")]
    public void PathsFollowTheEnvironmentAndAreAbsoluteOrNone(string? home, string? config, string? state, string? chosen, string settings, string log)
    {
        // Empty and relative XDG values behave as if unset. An unusable home removes only the
        // paths that depend on it: with XDG_CONFIG_HOME at "/xdg/c" and a missing home, the
        // settings path still resolves while the log path is null.
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = home?.Replace(Home, _home, StringComparison.Ordinal),
            ["XDG_CONFIG_HOME"] = config,
            ["XDG_STATE_HOME"] = state,
            [GameFiles.SettingsVariable] = chosen,
        };
        // With no account home to fall back on, a missing, relative or empty HOME leaves the
        // directories without a home.
        var directories = new UserDirectories(name => environment.GetValueOrDefault(name), accountHome: null);

        string? settingsPath = GameFiles.SettingsPath(name => environment.GetValueOrDefault(name), directories, out string? problem);
        string? logPath = GameFiles.LogPath(directories);

        Assert.Equal(settings == "-" ? null : settings.Replace(Home, _home, StringComparison.Ordinal), settingsPath);
        Assert.Equal(log == "-" ? null : log.Replace(Home, _home, StringComparison.Ordinal), logPath);
        // The && binds tighter than ||, so a problem text is required when there is no settings
        // path, and also when a relative choice such as "custom/s.json" was passed over although
        // the default path was found.
        if (settingsPath == null || chosen is { Length: > 0 } && !Path.IsPathRooted(chosen)) Assert.False(string.IsNullOrEmpty(problem));
        if (directories.Home == null) Assert.False(string.IsNullOrEmpty(directories.Problem));
    }

    [Fact]
    public void ScreenshotsGoToThePicturesDirectoryOrUnderTheDataDirectory()
    {
        string pictures = Directory.CreateDirectory(Path.Combine(_home, "Bilder")).FullName;
        Directory.CreateDirectory(Path.Combine(_home, ".config"));
        // The value holds a literal $HOME that has to be expanded from the lookup, and the file
        // sits in the default .config because XDG_CONFIG_HOME is unset.
        File.WriteAllText(Path.Combine(_home, ".config", "user-dirs.dirs"), "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        var env = new Dictionary<string, string?> { ["HOME"] = _home };
        Assert.Equal(pictures, GameFiles.ScreenshotDirectory(new UserDirectories(name => env.GetValueOrDefault(name))));

        // The pictures directory named but missing, or pointed at the home itself: the data directory.
        File.WriteAllText(Path.Combine(_home, ".config", "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/\"\n");
        Assert.Equal(Path.Combine(_home, ".local", "share", "dogfight", "screenshots"), GameFiles.ScreenshotDirectory(new UserDirectories(name => env.GetValueOrDefault(name))));
        // The variable names a directory that was never created, so it is passed over.
        // XDG_DATA_HOME then moves the fallback from the home to "/data".
        env["XDG_PICTURES_DIR"] = Path.Combine(_home, "gone");
        env["XDG_DATA_HOME"] = "/data";
        Assert.Equal("/data/dogfight/screenshots", GameFiles.ScreenshotDirectory(new UserDirectories(name => env.GetValueOrDefault(name))));

        // No pictures directory, no data directory and no usable home: the result is null, not a
        // relative path.
        var homeless = new Dictionary<string, string?> { ["HOME"] = Missing };
        Assert.Null(GameFiles.ScreenshotDirectory(new UserDirectories(name => homeless.GetValueOrDefault(name))));
    }
}
