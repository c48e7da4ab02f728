using Dogfight.Platform.Storage;

namespace Dogfight;

/// <summary>
/// Where the game keeps its files in the user's directories: settings under the configuration
/// directory, the log under the state directory, screenshots in the pictures directory (or
/// under the data directory). Each is null when there is no usable absolute place for it;
/// the caller then keeps that thing in memory or on the console and says so once.
/// </summary>
public static class GameFiles
{
    /// <summary>The game's folder name in each base directory.</summary>
    public const string Folder = "dogfight";

    /// <summary>Environment variable naming the settings file.</summary>
    public const string SettingsVariable = "DOGFIGHT_SETTINGS";

    /// <summary>
    /// The settings file: <c>$DOGFIGHT_SETTINGS</c> if it is an absolute path, else
    /// <c>settings.json</c> in the configuration directory. <paramref name="problem"/> says why
    /// there is none.
    /// </summary>
    public static string? SettingsPath(Func<string, string?> getVariable, UserDirectories directories, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(getVariable);
        ArgumentNullException.ThrowIfNull(directories);
        problem = null;
        string? chosen = getVariable(SettingsVariable);
        if (!string.IsNullOrEmpty(chosen))
        {
            if (Path.IsPathRooted(chosen)) return chosen;
            problem = $"{SettingsVariable} \"{chosen}\" is not an absolute path and is ignored";
        }
        if (directories.Config != null) return Path.Combine(directories.Config, Folder, "settings.json");
        string why = $"{directories.Problem}, and XDG_CONFIG_HOME is not an absolute path";
        problem = problem == null ? why : $"{problem}; {why}";
        return null;
    }

    /// <summary>The log file, <c>dogfight.log</c> in the state directory.</summary>
    public static string? LogPath(UserDirectories directories) =>
        directories.State == null ? null : Path.Combine(directories.State, Folder, "dogfight.log");

    /// <summary>The folder of the game's disk cache, <c>dogfight</c> in the cache directory (deleting it is always safe).</summary>
    public static string? CacheDirectory(UserDirectories directories) =>
        directories.Cache == null ? null : Path.Combine(directories.Cache, Folder);

    /// <summary>Where screenshots taken during play go: the pictures directory, else <c>screenshots</c> in the data directory.</summary>
    public static string? ScreenshotDirectory(UserDirectories directories) =>
        directories.Pictures ?? (directories.Data == null ? null : Path.Combine(directories.Data, Folder, "screenshots"));
    /// <summary>Where the test menu's "c" key saves its picture, inside the install directory.</summary>
    public const string TestCapture = "Assets/Captures/Test.png";

    /// <summary>
    /// The test menu's picture: <see cref="TestCapture"/> under the install directory when that can
    /// be written to, else the same path under the data directory (<paramref name="fallback"/> says
    /// so); null when neither can be had.
    /// </summary>
    public static string? TestCapturePath(string installDirectory, UserDirectories directories, out bool fallback)
    {
        ArgumentNullException.ThrowIfNull(directories);
        fallback = false;
        string inInstall = Path.Combine(installDirectory, "Assets", "Captures", "Test.png");
        if (CanWriteIn(Path.GetDirectoryName(inInstall)!)) return inInstall;
        fallback = true;
        return directories.Data == null ? null : Path.Combine(directories.Data, Folder, "Assets", "Captures", "Test.png");
    }

    private static bool CanWriteIn(string directory)
    {
        try
        {
            Directory.CreateDirectory(directory);
            string probe = Path.Combine(directory, $".write-test-{Environment.ProcessId}");
            using (File.Open(probe, FileMode.CreateNew, FileAccess.Write)) { }
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return false;
        }
    }
}
