using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Dogfight.Platform.Physics;

// Native bodies are kept for reuse, and the native engine's per-body and per-world tables are
// sized up front, so a body that comes or goes mid-game (a part breaking off) or a first contact
// allocates nothing.
public sealed partial class PhysicsWorld
{
    /// <summary>Contacts and touching bodies a native body has room for before its tables grow.</summary>
    internal const int ContactRoom = 16;

    /// <summary>Contact pairs the native world has room for before its tables grow.</summary>
    internal const int PairRoom = 1024;

    // Native bodies with no shapes, parked as static (never moved, never touched), ready for the next body.
    private readonly Stack<JBody> _spareNatives = new();
    private int _reservedBodies;
    private bool _presizeFailed;

    /// <summary>Native bodies kept ready for reuse (internal: tests).</summary>
    internal int SpareNatives => _spareNatives.Count;

    /// <summary>
    /// Keeps native bodies ready for <paramref name="count"/> bodies that will join later (a
    /// negative count hands such a reservation back: the body joined, or will never), so that
    /// switching on a body then, such as a part breaking off, allocates nothing. Bodies that
    /// leave give their native body back for reuse as well.
    /// </summary>
    public void ReserveBodies(int count)
    {
        _reservedBodies = System.Math.Max(0, _reservedBodies + count);
        _bodies.EnsureCapacity(_bodies.Count + _reservedBodies);
        if (_native != null) TopUpSpares();
    }

    // Colliders that may be switched on (made and not yet gone): the lists of colliders have room
    // for all of them, so a burst of them switched on at once grows nothing mid-game.
    private int _colliderCandidates;

    internal void ColliderMade(int change)
    {
        _colliderCandidates = System.Math.Max(0, _colliderCandidates + change);
        _colliders.EnsureCapacity(_colliderCandidates);
        _leavingColliders.EnsureCapacity(_colliderCandidates);
    }

    private void TopUpSpares()
    {
        while (_spareNatives.Count < _reservedBodies) _spareNatives.Push(NewSpare());
    }

    private JBody NewSpare()
    {
        JBody n = _native!.CreateRigidBody();
        n.AffectedByGravity = false;
        Presize(n);
        n.MotionType = MotionType.Static;
        return n;
    }

    // A native body for a body joining now: a spare when there is one. The reservation a joining
    // part held is handed back by the part itself; a body that held none (a new plane) leaves the
    // spares short, and the next flush makes them up again, so every part still waiting finds one.
    private JBody TakeNative() => _spareNatives.Count == 0 ? NewSpare() : _spareNatives.Pop();

    // A native body whose shapes are gone goes back to the spares, still and out of every list of moving bodies.
    private void RetireNative(JBody n)
    {
        n.Tag = null;
        n.Velocity = Jitter2.LinearMath.JVector.Zero;
        n.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
        n.EnableCcd = false;
        n.MotionType = MotionType.Static;
        _spareNatives.Push(n);
    }

    private static bool _warmedUp;

    // The native engine's first contact of each kind of shape pair sets up its code and buffers
    // (tens of kilobytes once per process); a throwaway world makes those contacts at once, so
    // the first collision of a battle allocates nothing.
    private static void WarmUp()
    {
        if (_warmedUp) return;
        _warmedUp = true;
        using var w = new JWorld { AllowDeactivation = false, SubstepCount = 1, Gravity = Jitter2.LinearMath.JVector.Zero, SolveMode = Jitter2.SolveMode.Deterministic };
        JBody ground = w.CreateRigidBody();
        ground.AddShape(new Jitter2.Collision.Shapes.BoxShape(100f, 1f, 100f));
        ground.MotionType = MotionType.Static;
        var shapes = new Jitter2.Collision.Shapes.RigidBodyShape[]
        {
            new Jitter2.Collision.Shapes.BoxShape(1f), new Jitter2.Collision.Shapes.SphereShape(0.5f), new Jitter2.Collision.Shapes.CapsuleShape(0.3f, 1f),
            new Jitter2.Collision.Shapes.BoxShape(1f), new Jitter2.Collision.Shapes.SphereShape(0.5f), new Jitter2.Collision.Shapes.CapsuleShape(0.3f, 1f),
        };
        var bodies = new List<JBody>();
        for (int i = 0; i < shapes.Length; i++)
        {
            // Each one overlaps the ground and its neighbours, dynamic against static and dynamic.
            JBody b = w.CreateRigidBody();
            b.AddShape(new Jitter2.Collision.Shapes.TransformedShape(shapes[i], Jitter2.LinearMath.JVector.Zero));
            b.Position = new Jitter2.LinearMath.JVector(0.6f * (i % 3), 0.6f, 0.6f * (i / 3));
            b.EnableCcd = i % 2 == 0;
            bodies.Add(b);
        }
        for (int i = 0; i < 4; i++) w.Step(0.02f, false);
        // Contacts ending and bodies leaving take their own ways.
        bodies[0].RemoveShape(bodies[0].Shapes[0]);
        w.Remove(bodies[1]);
        for (int i = 0; i < 2; i++) w.Step(0.02f, false);
        // So does the first removal from a table keyed by shape (a part breaking off mid-battle).
        var byShape = new Dictionary<ulong, Collider> { [1] = null! };
        byShape.Remove(1);
    }

    private void PresizeWorld(JWorld w)
    {
        WarmUp();
        if (_presizeFailed) return;
        try
        {
            Stack<Arbiter> pool = Native.ArbiterPool(w);
            for (int i = pool.Count; i < PairRoom; i++) pool.Push(Native.NewArbiter());
            pool.EnsureCapacity(2 * PairRoom);
            Stack<Island> islands = Native.IslandPool(w);
            for (int i = islands.Count; i < PairRoom / 4; i++)
            {
                var island = Native.NewIsland();
                Native.IslandBodies(island).EnsureCapacity(ContactRoom);
                islands.Push(island);
            }
            Native.HandleToIsland(w).EnsureCapacity(PairRoom);
            Native.DispatchArbiters(w).EnsureCapacity(PairRoom);
            Native.RetiredArbiters(w).EnsureCapacity(PairRoom);
            // Tables whose types the engine keeps to itself: sized through reflection, once per world.
            var flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
            foreach (string name in PresizedWorldTables)
                Reserve(typeof(JWorld).GetField(name, flags)?.GetValue(w) ?? throw new MissingFieldException(nameof(JWorld), name), PairRoom);
            object shards = typeof(JWorld).GetField("arbiters", flags)?.GetValue(w) ?? throw new MissingFieldException(nameof(JWorld), "arbiters");
            var dictionaries = (Array)(shards.GetType().GetField("dictionaries", flags)?.GetValue(shards) ?? throw new MissingFieldException("arbiters", "dictionaries"));
            foreach (object? d in dictionaries) Reserve(d!, 2 * PairRoom / dictionaries.Length + 16);
        }
        catch (Exception e) when (e is MissingMemberException or System.Reflection.TargetInvocationException or InvalidCastException)
        {
            PresizeFailed(e);
        }
    }

    // The world's lists of the step's contacts and pairs; the pair tables are sized by reflection above.
    private static readonly string[] PresizedWorldTables = { "sortedContacts", "islandRanges", "deferredArbiters", "brokenArbiters" };

    // A list, set, bag or dictionary of the engine given room for this many entries.
    private static void Reserve(object table, int count)
    {
        var type = table.GetType();
        if (type.GetMethod("EnsureCapacity", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, new[] { typeof(int) }) is { } ensure) ensure.Invoke(table, new object[] { count });
        else throw new MissingMethodException(type.Name, "EnsureCapacity");
    }

    private void Presize(JBody n, int contacts = ContactRoom)
    {
        if (_presizeFailed) return;
        try
        {
            Native.BodyShapes(n).EnsureCapacity(ContactRoom);
            Native.BodyContacts(n).EnsureCapacity(contacts);
            Native.BodyConnections(n).EnsureCapacity(contacts);
            if (n.Island is { } island) Native.IslandBodies(island).EnsureCapacity(ContactRoom);
        }
        catch (Exception e) when (e is MissingMemberException or System.Reflection.TargetInvocationException or InvalidCastException)
        {
            PresizeFailed(e);
        }
    }

    private void PresizeFailed(Exception e)
    {
        // Another version of the engine: it simply allocates as it goes.
        _presizeFailed = true;
        World.Log.Error($"physics tables cannot be sized up front ({e.Message}); contacts may allocate");
    }

    // The native engine's tables that grow on first use; reached by name, which fails loudly (above) if a new version renames them.
    private static class Native
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
        public static extern ref Stack<Arbiter> ArbiterPool(JWorld w);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
        public static extern ref Stack<Island> IslandPool(JWorld w);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handleToIsland")]
        public static extern ref Dictionary<int, int> HandleToIsland(JWorld w);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
        public static extern ref List<Arbiter> DispatchArbiters(JWorld w);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "retiredArbiters")]
        public static extern ref List<Arbiter> RetiredArbiters(JWorld w);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
        public static extern ref HashSet<Arbiter> BodyContacts(JBody b);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
        public static extern ref List<Jitter2.Collision.Shapes.RigidBodyShape> BodyShapes(JBody b);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
        public static extern ref List<JBody> BodyConnections(JBody b);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
        public static extern ref HashSet<JBody> IslandBodies(Island island);

        [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
        public static extern Arbiter NewArbiter();

        [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
        public static extern Island NewIsland();
    }
}
