/*
 * Reads compiled assemblies by reflection and fails when a dependency crosses a layer. The library
 * rules look at assembly references and at the type uses that TypeDependencies.Of yields. The
 * cycle rule has NamespaceEdges reduce those uses to a graph and StronglyConnected split it into
 * groups; a group of two or more is a loop. One more test gives the same search a small graph
 * whose answer is known.
 */
using System.Reflection;
using System.Text;
using Dogfight.Platform.Backends.Raylib;
using Dogfight.Platform.Core;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Architecture;

/// <summary>
/// The engine's layering, checked on the built assemblies: native libraries stay behind their
/// one project (Raylib-cs in the backend, Jitter2 in the physics namespace), and the engine's
/// namespaces depend on each other without a cycle, so each can be read from the bottom up.
/// </summary>
public class DependencyRulesTests
{
    private const string Raylib = "Raylib-cs";
    private const string Jitter = "Jitter2";

    /// <summary>
    /// Each assembly is found through a type it holds, so moving that type elsewhere would change
    /// which assembly the rules check.
    /// </summary>
    private static readonly Assembly Engine = typeof(World).Assembly;
    private static readonly Assembly Backend = typeof(RaylibGraphicsDevice).Assembly;

    /// <summary>Every assembly of the solution.</summary>
    public static TheoryData<string> SolutionAssemblies => new()
    {
        Engine.GetName().Name!,
        Backend.GetName().Name!,
        typeof(Dogfight.GameContent).Assembly.GetName().Name!,
        typeof(Dogfight.Bench.Program).Assembly.GetName().Name!,
        typeof(DependencyRulesTests).Assembly.GetName().Name!,
    };

    [Theory]
    [MemberData(nameof(SolutionAssemblies))]
    public void OnlyTheBackendReferencesRaylibAndOnlyTheEngineReferencesJitter(string name)
    {
        var assembly = Assembly.Load(name);
        // The C# compiler records a reference only when something from that assembly is used, so
        // an unused package does not show up here.
        var references = assembly.GetReferencedAssemblies().Select(a => a.Name).ToHashSet();

        // Comparing for equality checks both directions: the backend must have the reference and
        // the others must not.
        Assert.Equal(assembly == Backend, references.Contains(Raylib));
        if (assembly != Engine) Assert.DoesNotContain(Jitter, references);
    }

    [Fact]
    public void InsideTheEngineOnlyThePhysicsNamespaceUsesJitter()
    {
        // The namespace must match exactly, so a type in a namespace nested below Physics counts
        // as an offender too.
        var offenders = TypeDependencies.Of(Engine)
            .Where(u => u.To.Assembly.GetName().Name == Jitter && u.From.Namespace != "Dogfight.Platform.Physics")
            .Select(u => $"{u.From.FullName} uses {u.To.FullName}")
            .Distinct()
            .ToList();

        Assert.True(offenders.Count == 0, string.Join("\n", offenders));
    }

    [Fact]
    public void TheEngineNamespacesFormNoCycle()
    {
        var edges = NamespaceEdges(Engine, Backend);

        // Uses within one namespace are not edges, so a group of one is never a loop.
        var cycles = StronglyConnected(edges).Where(c => c.Count > 1).ToList();

        var message = new StringBuilder();
        foreach (var cycle in cycles)
        {
            message.Append("cycle: ").AppendJoin(" <-> ", cycle).Append('\n');
            // Edges leaving the group cannot be part of its loop and are left out. The lookup
            // cannot miss, as each member of a loop has an outgoing edge.
            foreach (var from in cycle)
            foreach (var (to, example) in edges[from])
                if (cycle.Contains(to)) message.Append("  ").Append(from).Append(" -> ").Append(to).Append(" (").Append(example).Append(")\n");
        }
        Assert.True(cycles.Count == 0, message.ToString());
    }

    [Fact]
    public void TheCycleCheckFindsACycleAndNamesItsEdges()
    {
        // A small picture with one loop (A -> B -> C -> A) and one dead end (C -> D).
        var edges = new Dictionary<string, Dictionary<string, string>>
        {
            ["A"] = new() { ["B"] = "a uses b" },
            ["B"] = new() { ["C"] = "b uses c" },
            ["C"] = new() { ["A"] = "c uses a", ["D"] = "c uses d" },
            ["D"] = new(),
        };

        var cycles = StronglyConnected(edges).Where(c => c.Count > 1).ToList();

        var cycle = Assert.Single(cycles);
        // Sorted because the search pops the group in reverse, as C, B, A.
        Assert.Equal(new[] { "A", "B", "C" }, cycle.Order(StringComparer.Ordinal));
    }

    /// <summary>Namespace → namespaces it uses, each with one example use, over the engine's own namespaces.</summary>
    internal static Dictionary<string, Dictionary<string, string>> NamespaceEdges(params Assembly[] assemblies)
    {
        var edges = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (var assembly in assemblies)
        foreach (var use in TypeDependencies.Of(assembly))
        {
            string? from = use.From.Namespace, to = use.To.Namespace;
            if (from == null || to == null || !IsEngine(from)) continue;
            // Entered before the target is tested, so a namespace that uses only itself or outside
            // code is still a node.
            if (!edges.TryGetValue(from, out var targets)) edges[from] = targets = new(StringComparer.Ordinal);
            if (from == to || !IsEngine(to)) continue;
            targets.TryAdd(to, $"{Short(use.From)} uses {Short(use.To)}");
        }
        return edges;
    }

    /// <summary>
    /// The dot keeps out names that merely begin alike, such as Dogfight.PlatformExtras.
    /// </summary>
    private static bool IsEngine(string ns) => ns == "Dogfight.Platform" || ns.StartsWith("Dogfight.Platform.", StringComparison.Ordinal);

    private static string Short(Type t) => t.DeclaringType != null ? $"{Short(t.DeclaringType)}.{t.Name}" : t.Name;

    // Tarjan's algorithm: the groups of nodes that all reach each other.
    private static List<List<string>> StronglyConnected(Dictionary<string, Dictionary<string, string>> edges)
    {
        // index is the order of first visit; low is the smallest index found reachable so far; the
        // stack holds visited nodes not yet in a group.
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var groups = new List<List<string>>();
        int next = 0;

        void Visit(string v)
        {
            index[v] = low[v] = next++;
            stack.Push(v);
            onStack.Add(v);
            // A node that is only a target has no entry in edges and counts as a dead end.
            foreach (var w in edges.TryGetValue(v, out var targets) ? targets.Keys : Enumerable.Empty<string>())
            {
                // A visited node that has left the stack belongs to a finished group and must not
                // lower low[v], or separate groups would run together.
                if (!index.ContainsKey(w))
                {
                    Visit(w);
                    low[v] = System.Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w)) low[v] = System.Math.Min(low[v], index[w]);
            }
            // Only the first visited node of a group keeps low equal to index. With A, B, C at 0,
            // 1, 2, C's edge back to A brings all three lows to 0; D, at 3, closes alone, then A
            // pops the rest.
            if (low[v] != index[v]) return;
            var group = new List<string>();
            string x;
            do
            {
                x = stack.Pop();
                onStack.Remove(x);
                group.Add(x);
            } while (x != v);
            groups.Add(group);
        }

        // One start may not reach all nodes, so each unvisited one starts its own search.
        foreach (var v in edges.Keys.Order(StringComparer.Ordinal))
            if (!index.ContainsKey(v)) Visit(v);
        return groups;
    }
}
