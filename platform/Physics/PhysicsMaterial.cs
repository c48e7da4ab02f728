namespace Dogfight.Platform.Physics;

/// <summary>How the values of two touching colliders' materials are combined into one.</summary>
public enum CombineMode
{
    /// <summary>The mean of the two values.</summary>
    Average,
    /// <summary>The smaller value.</summary>
    Minimum,
    /// <summary>The product of the two values.</summary>
    Multiply,
    /// <summary>The larger value.</summary>
    Maximum,
}

/// <summary>
/// Surface properties of a collider: friction, bounciness and how they combine with the
/// other collider's. A material may be shared by many colliders; changes take effect at the
/// next physics step, also for contacts that already touch. Writing a value it already has
/// costs nothing, so a component may set its friction every step.
/// </summary>
public sealed class PhysicsMaterial
{
    // Bumped on every change anywhere, so the physics world only refreshes contact
    // coefficients in steps after something changed.
    internal static int ChangeCount;

    private float _dynamicFriction = 0.6f;
    private float _staticFriction = 0.6f;
    private float _restitution;
    private CombineMode _frictionCombine = CombineMode.Average;
    private CombineMode _restitutionCombine = CombineMode.Average;

    /// <summary>The material colliders use when none is set: friction 0.6, no bounce, average.</summary>
    public static PhysicsMaterial Default { get; } = new();

    /// <summary>Friction while sliding (0 = ice). The solver uses this coefficient for all friction.</summary>
    public float DynamicFriction
    {
        get => _dynamicFriction;
        set { float v = value < 0f ? 0f : value; if (v == _dynamicFriction) return; _dynamicFriction = v; ChangeCount++; }
    }

    /// <summary>Friction at rest. Kept for authoring; the solver has one coefficient and uses <see cref="DynamicFriction"/>.</summary>
    public float StaticFriction
    {
        get => _staticFriction;
        set { float v = value < 0f ? 0f : value; if (v == _staticFriction) return; _staticFriction = v; ChangeCount++; }
    }

    /// <summary>Bounciness from 0 (none) to 1 (fully elastic).</summary>
    public float Restitution
    {
        get => _restitution;
        set { float v = System.Math.Clamp(value, 0f, 1f); if (v == _restitution) return; _restitution = v; ChangeCount++; }
    }

    /// <summary>How friction combines with the other collider's.</summary>
    public CombineMode FrictionCombine
    {
        get => _frictionCombine;
        set { if (_frictionCombine == value) return; _frictionCombine = value; ChangeCount++; }
    }

    /// <summary>How restitution combines with the other collider's.</summary>
    public CombineMode RestitutionCombine
    {
        get => _restitutionCombine;
        set { if (_restitutionCombine == value) return; _restitutionCombine = value; ChangeCount++; }
    }

    /// <summary>
    /// Combines two values; when the two sides ask for different modes the stronger one wins,
    /// in the order average &lt; minimum &lt; multiply &lt; maximum.
    /// </summary>
    public static float Combine(float a, CombineMode modeA, float b, CombineMode modeB)
    {
        CombineMode mode = modeA > modeB ? modeA : modeB;
        return mode switch
        {
            CombineMode.Minimum => System.Math.Min(a, b),
            CombineMode.Multiply => a * b,
            CombineMode.Maximum => System.Math.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}
