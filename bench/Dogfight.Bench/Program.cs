using Dogfight.Bench;

// Benchmarks by name: "physics" (default).
string which = args.Length > 0 ? args[0] : "physics";
switch (which)
{
    case "physics":
        return PhysicsBench.Run(args.Length > 1 ? args[1..] : Array.Empty<string>());
    default:
        Console.Error.WriteLine($"unknown benchmark \"{which}\"; known: physics");
        return 2;
}
