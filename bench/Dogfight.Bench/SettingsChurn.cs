using System.Globalization;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Storage;

namespace Dogfight.Bench;

/// <summary>
/// <c>settings-churn PATH [KEYS]</c>: rewrites a settings file through the real store as fast as it
/// can, for the fault-injection script to kill at random moments. The file holds KEYS padding
/// entries (default 20000, about half a megabyte, so a write takes long enough to be caught in
/// the middle) and a "Counter"; after each completed write the counter is printed on a line of
/// its own, so the killer knows which values must have survived.
/// </summary>
public static class SettingsChurn
{
    /// <summary>Runs until killed.</summary>
    public static int Run(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: settings-churn PATH [KEYS]");
            return 2;
        }
        int keys = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int k) ? k : 20000;
        using var log = new Log(Console.Error);
        using var store = new SettingsStore(args[0], log);
        int counter = store.GetInt("Counter", 0);
        for (int i = 0; i < keys; i++) store.SetInt(string.Create(CultureInfo.InvariantCulture, $"Pad{i:D6}"), i);
        var output = Console.Out;
        while (true)
        {
            counter++;
            store.SetInt("Counter", counter);
            // Every padding entry follows the counter, so a torn write would show as a mismatch.
            store.SetInt("Pad000000", counter);
            store.Flush();
            output.WriteLine(counter.ToString(CultureInfo.InvariantCulture));
            output.Flush();
        }
    }
}
