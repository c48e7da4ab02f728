namespace Dogfight.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && RenderBench.Handles(args[0])) return RenderBench.Run(args);
        Console.Error.WriteLine("usage: Dogfight.Bench render-demo|render-bench [options]");
        return 2;
    }
}
