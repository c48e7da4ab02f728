using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;

namespace Dogfight.Platform.Interface;

/// <summary>What a scene-pointer hook is told.</summary>
/// <param name="Position">The pointer in screen pixels, x to the right, y upward.</param>
/// <param name="Collider">The collider under the pointer.</param>
/// <param name="Point">Where the main camera's ray through the pointer met it, in world space.</param>
public readonly record struct ScenePointerEvent(Vector2 Position, Collider Collider, Vector3 Point);

/// <summary>
/// The primary pointer (left mouse button or first finger) was released over this object's
/// collider, seen from the main camera, with no interface element over that point. Delivered
/// by the world's <see cref="ScenePointer"/>, which a component that implements this adds with
/// <see cref="ScenePointer.For"/>.
/// </summary>
public interface IPointerReleasedOver
{
    /// <summary>The release hook.</summary>
    void OnPointerReleasedOver(in ScenePointerEvent e);
}

/// <summary>
/// Finds what a released pointer was over in the 3D scene: every frame in which the primary
/// pointer went up, before the every-frame hooks, it casts the main camera's ray through the
/// pointer and tells the components of the nearest collider it hits (triggers included when
/// asked for). A pointer released over a caught interface element belongs to the interface and
/// reaches nothing here. Allocates nothing.
/// </summary>
public sealed class ScenePointer : WorldSystem
{
    /// <summary>The world's scene pointer, added on first use.</summary>
    public static ScenePointer For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetSystem<ScenePointer>() ?? world.AddSystem(new ScenePointer());
    }

    /// <summary>After the interface's own routing, so its last layout decides what it covers.</summary>
    public override int Order => 10;

    /// <summary>Layers whose colliders the pointer can be released over (all by default).</summary>
    public int LayerMask { get; set; } = PhysicsWorld.AllLayers;

    /// <summary>Whether trigger colliders count (default false).</summary>
    public bool IncludeTriggers { get; set; }

    /// <summary>Farthest distance from the camera that counts, in metres.</summary>
    public float MaxDistance { get; set; } = 1000f;

    /// <summary>The collider the last release was over (null when it met none), for diagnostics and tests.</summary>
    public Collider? LastHit { get; private set; }

    /// <inheritdoc />
    protected internal override void BeforeFrameHooks()
    {
        var input = World.Input;
        if (!input.PointerUp) return;
        LastHit = null;
        Vector2 at = input.PointerPosition;
        if (World.GetSystem<InterfaceSystem>()?.HitTest(at) != null) return;
        var camera = Camera.MainOf(World);
        var physics = World.GetSystem<PhysicsWorld>();
        if (camera == null || physics == null) return;
        var (origin, direction) = camera.ScreenPointToRay(at, World.Screen.Width, World.Screen.Height);
        if (!physics.CastRay(origin, direction, MaxDistance, LayerMask, out RayHit hit, IncludeTriggers)) return;
        LastHit = hit.Collider;
        var e = new ScenePointerEvent(at, hit.Collider, hit.Point);
        var list = hit.Collider.Object.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not IPointerReleasedOver hook || !list[i].IsActiveAndEnabled) continue;
            try { hook.OnPointerReleasedOver(in e); }
            catch (Exception ex) when (!World.RethrowHookErrors)
            {
                World.Log.Error($"pointer-released hook of {list[i]} failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
            if (i >= list.Count) break;
        }
    }

    /// <inheritdoc />
    protected internal override void SceneUnloaded() => LastHit = null;
}
