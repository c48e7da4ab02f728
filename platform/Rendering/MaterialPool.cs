using System.Runtime.CompilerServices;
using Dogfight.Platform.Core;

namespace Dogfight.Platform.Rendering;

/// <summary>
/// A world's materials that look alike, one object per look. Objects that were given their own
/// materials only to be coloured (a plane's livery) hand them in once coloured and draw with the
/// shared one, so twenty planes in four liveries draw their fabric in four instanced draws rather
/// than twenty single ones. A shared material must not be changed afterwards: a renderer that
/// wants to change its look takes its own copy (<see cref="MeshRenderer.Material"/>).
/// </summary>
public sealed class MaterialPool
{
    private static readonly ConditionalWeakTable<World, MaterialPool> Pools = new();
    private static readonly object Gate = new();
    private readonly Dictionary<int, List<Material>> _byLook = new();

    /// <summary>The pool of a world.</summary>
    public static MaterialPool Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        lock (Gate) return Pools.GetValue(world, static _ => new MaterialPool());
    }

    /// <summary>Looks in the pool.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// The pool's material that looks like <paramref name="material"/> (same name, shader,
    /// blending and property values, textures by identity); the material itself joins the pool
    /// when none does.
    /// </summary>
    public Material Share(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        int hash = material.LookHash();
        if (!_byLook.TryGetValue(hash, out var alike))
        {
            alike = new List<Material>(1);
            _byLook[hash] = alike;
        }
        for (int i = 0; i < alike.Count; i++)
            if (alike[i].LooksLike(material)) return alike[i];
        alike.Add(material);
        Count++;
        return material;
    }
}
