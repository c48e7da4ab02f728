using Dogfight.Platform.IO;

namespace Dogfight.Platform.Storage;

/// <summary>
/// The user's base directories by the XDG rules: configuration, state, data and pictures.
/// Every one is absolute or null. A relative XDG variable is invalid and ignored; a home
/// directory that is unset, relative or missing is not used, so nothing is ever written relative
/// to the current directory. <see cref="Problem"/> says why a directory is missing, for one log line.
/// </summary>
public sealed class UserDirectories
{
    /// <summary>Reads the directories from the process environment.</summary>
    public static UserDirectories FromEnvironment() =>
        new(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>Reads the directories from a given environment.</summary>
    /// <param name="getVariable">Looks up an environment variable; null or empty means unset.</param>
    /// <param name="accountHome">The account's home directory when HOME is unset (from the user database); may be empty.</param>
    public UserDirectories(Func<string, string?> getVariable, string? accountHome = null)
    {
        ArgumentNullException.ThrowIfNull(getVariable);
        string? home = getVariable("HOME");
        string homeSource = "HOME";
        if (string.IsNullOrEmpty(home))
        {
            home = accountHome;
            homeSource = "the account's home directory";
        }
        if (string.IsNullOrEmpty(home)) Problem = "HOME is not set";
        else if (!Path.IsPathRooted(home)) Problem = $"{homeSource} \"{home}\" is not an absolute path";
        else if (!System.IO.Directory.Exists(home)) Problem = $"{homeSource} {home} does not exist";
        else Home = home;

        Config = Base(getVariable, "XDG_CONFIG_HOME", ".config");
        State = Base(getVariable, "XDG_STATE_HOME", Path.Combine(".local", "state"));
        Data = Base(getVariable, "XDG_DATA_HOME", Path.Combine(".local", "share"));
        Cache = Base(getVariable, "XDG_CACHE_HOME", ".cache");
        Pictures = PicturesDirectory(getVariable);
    }

    /// <summary>The home directory: absolute and existing, else null.</summary>
    public string? Home { get; }

    /// <summary>Configuration: $XDG_CONFIG_HOME, else ~/.config.</summary>
    public string? Config { get; }

    /// <summary>State such as logs: $XDG_STATE_HOME, else ~/.local/state.</summary>
    public string? State { get; }

    /// <summary>Data: $XDG_DATA_HOME, else ~/.local/share.</summary>
    public string? Data { get; }

    /// <summary>Caches (what can be made again): $XDG_CACHE_HOME, else ~/.cache.</summary>
    public string? Cache { get; }

    /// <summary>The pictures directory of xdg-user-dirs ($XDG_PICTURES_DIR or user-dirs.dirs), if it exists.</summary>
    public string? Pictures { get; }

    /// <summary>Why the home directory is not used (null when it is).</summary>
    public string? Problem { get; }

    private string? Base(Func<string, string?> getVariable, string variable, string underHome)
    {
        string? value = getVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        return Home == null ? null : Path.Combine(Home, underHome);
    }

    private string? PicturesDirectory(Func<string, string?> getVariable)
    {
        string? pictures = getVariable("XDG_PICTURES_DIR");
        if (string.IsNullOrEmpty(pictures) && Config != null) pictures = FromUserDirsFile(Path.Combine(Config, "user-dirs.dirs"));
        if (string.IsNullOrEmpty(pictures) || !Path.IsPathRooted(pictures)) return null;
        // xdg-user-dirs points an unset directory at the home directory itself: that is no pictures folder.
        if (Home != null && Path.TrimEndingDirectorySeparator(pictures) == Path.TrimEndingDirectorySeparator(Home)) return null;
        return System.IO.Directory.Exists(pictures) ? pictures : null;
    }

    // Lines of the form XDG_PICTURES_DIR="$HOME/Pictures" (the only expansion the format allows).
    private string? FromUserDirsFile(string file)
    {
        try
        {
            if (FileProbe.KindOf(file) != FileKind.Regular) return null;
            foreach (string raw in File.ReadLines(file).Take(200))
            {
                string line = raw.Trim();
                const string prefix = "XDG_PICTURES_DIR=";
                if (!line.StartsWith(prefix, StringComparison.Ordinal)) continue;
                string value = line[prefix.Length..].Trim('"');
                if (value.StartsWith("$HOME", StringComparison.Ordinal))
                {
                    if (Home == null) return null;
                    value = Home + value[5..];
                }
                return value;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No pictures directory then.
        }
        return null;
    }
}
