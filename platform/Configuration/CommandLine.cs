using System.Globalization;
using Dogfight.Platform.Diagnostics;

namespace Dogfight.Platform.Configuration;

/// <summary>One documented command-line option.</summary>
/// <param name="Name">Its name without the leading dashes.</param>
/// <param name="Argument">Name of its value ("N", "PATH"), or null for a flag.</param>
/// <param name="Help">One line of help.</param>
public sealed record CommandLineOption(string Name, string? Argument, string Help);

/// <summary>
/// The parsed command line: "--name value" options and "--flag" switches. Options must be
/// declared (the engine declares its own, the game adds its), so a typo is reported instead of
/// silently ignored, and <see cref="HelpText"/> lists every one.
/// </summary>
public sealed class CommandLine
{
    private readonly List<CommandLineOption> _declared = new();
    private readonly Dictionary<string, string?> _values = new(StringComparer.Ordinal);
    private readonly List<string> _errors = new();

    /// <summary>Declares an option that takes a value.</summary>
    public CommandLine Option(string name, string argument, string help)
    {
        _declared.Add(new CommandLineOption(name, argument, help));
        return this;
    }

    /// <summary>Declares a switch.</summary>
    public CommandLine Flag(string name, string help)
    {
        _declared.Add(new CommandLineOption(name, null, help));
        return this;
    }

    /// <summary>Replaces the help of an option declared earlier (a game names its own defaults for the engine's options); an undeclared name is ignored.</summary>
    public CommandLine Describe(string name, string help)
    {
        int i = _declared.FindIndex(o => o.Name == name);
        if (i >= 0) _declared[i] = _declared[i] with { Help = help };
        return this;
    }

    /// <summary>The declared options in declaration order.</summary>
    public IReadOnlyList<CommandLineOption> Declared => _declared;

    /// <summary>Problems found while parsing (unknown options, missing values, bad numbers).</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>Reads the arguments. Later occurrences of an option win.</summary>
    public CommandLine Parse(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                _errors.Add($"unexpected argument \"{LogText.Quote(arg)}\"");
                continue;
            }
            string name = arg[2..];
            string? inlineValue = null;
            int eq = name.IndexOf('=');
            if (eq >= 0)
            {
                inlineValue = name[(eq + 1)..];
                name = name[..eq];
            }
            CommandLineOption? option = _declared.Find(o => o.Name == name);
            if (option == null)
            {
                _errors.Add($"unknown option --{LogText.Quote(name)}");
                continue;
            }
            if (option.Argument == null)
            {
                _values[name] = inlineValue;
                continue;
            }
            if (inlineValue == null)
            {
                if (i + 1 >= args.Count)
                {
                    _errors.Add($"--{name} needs a value ({option.Argument})");
                    continue;
                }
                inlineValue = args[++i];
            }
            _values[name] = inlineValue;
        }
        return this;
    }

    /// <summary>Whether an option or flag was given.</summary>
    public bool Has(string name) => _values.ContainsKey(name);

    /// <summary>The text value of an option, or the fallback.</summary>
    public string? GetString(string name, string? fallback = null) =>
        _values.TryGetValue(name, out var v) && v != null ? v : fallback;

    /// <summary>An integer option, or the fallback (a malformed value is reported in <see cref="Errors"/>).</summary>
    public int GetInt(string name, int fallback)
    {
        string? text = GetString(name);
        if (text == null) return fallback;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        _errors.Add($"--{name} wants a whole number, not \"{LogText.Quote(text)}\"");
        return fallback;
    }

    /// <summary>A number option, or the fallback (a malformed value is reported in <see cref="Errors"/>).</summary>
    public float GetFloat(string name, float fallback)
    {
        string? text = GetString(name);
        if (text == null) return fallback;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)) return v;
        _errors.Add($"--{name} wants a number, not \"{LogText.Quote(text)}\"");
        return fallback;
    }

    /// <summary>
    /// A file path option, or null. An empty value or a directory is reported in
    /// <see cref="Errors"/> (and null returned): a path option always names a file.
    /// </summary>
    public string? GetPath(string name)
    {
        string? text = GetString(name);
        if (text == null) return null;
        if (string.IsNullOrWhiteSpace(text))
        {
            _errors.Add($"--{name} wants a file path, not an empty value");
            return null;
        }
        if (Directory.Exists(text) || text.EndsWith('/'))
        {
            _errors.Add($"--{name} wants a file, and \"{LogText.Quote(text)}\" is a directory");
            return null;
        }
        return text;
    }

    /// <summary>Adds a problem found in a value after parsing (a word that is none of the allowed ones, say), so it is reported with the rest.</summary>
    public void Report(string problem)
    {
        ArgumentNullException.ThrowIfNull(problem);
        _errors.Add(problem);
    }

    /// <summary>A size option written "WxH" (such as 1280x720), or the fallback.</summary>
    public (int Width, int Height) GetSize(string name, (int, int) fallback)
    {
        string? text = GetString(name);
        if (text == null) return fallback;
        string[] parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int h)
            && w > 0 && h > 0)
            return (w, h);
        _errors.Add($"--{name} wants a size such as 1280x720, not \"{LogText.Quote(text)}\"");
        return fallback;
    }

    /// <summary>Every declared option, one per line, for --help.</summary>
    public string HelpText()
    {
        var lines = new System.Text.StringBuilder();
        foreach (var o in _declared)
        {
            string left = o.Argument == null ? $"--{o.Name}" : $"--{o.Name} {o.Argument}";
            lines.Append("  ").Append(left.PadRight(26));
            // A long option name gets its help on the next line rather than running into it.
            if (left.Length >= 26) lines.Append('\n').Append(' ', 28);
            lines.Append(o.Help).Append('\n');
        }
        return lines.ToString();
    }
}
