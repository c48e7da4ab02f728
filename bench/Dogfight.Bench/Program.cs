namespace Dogfight.Bench;

/// <summary>Benchmarks and test drivers of the engine layer, one mode per first argument.</summary>
public static class Program
{
    private static readonly Dictionary<string, (Func<string[], int> Run, string Help)> Modes = new(StringComparer.Ordinal)
    {
        ["audio"] = (AudioBench.Run, "150 playing sources with volume and pitch changing every frame: main-thread cost and allocation (JSON)"),
        ["input-echo"] = (AudioInputEcho.Run, "a window that prints the named inputs it sees, one per line (driven by the device tests)"),
    };

    public static int Main(string[] args)
    {
        if (args.Length > 0 && Modes.TryGetValue(args[0], out var mode)) return mode.Run(args[1..]);
        Console.Error.WriteLine("usage: Dogfight.Bench MODE [options]");
        foreach (var (name, m) in Modes) Console.Error.WriteLine($"  {name,-12} {m.Help}");
        return 2;
    }
}
