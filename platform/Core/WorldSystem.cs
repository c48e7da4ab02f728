namespace Dogfight.Platform.Core;

/// <summary>
/// An engine service that lives beside the scene: physics, rendering, audio, the interface's
/// event system. The world calls it at fixed points of the frame; each override is optional.
/// Systems survive scene loads; <see cref="SceneUnloaded"/> lets them drop per-scene state.
/// </summary>
public abstract class WorldSystem : IDisposable
{
    /// <summary>The world this system serves.</summary>
    public World World { get; internal set; } = null!;

    /// <summary>Order among systems at each call point (lower first); ties keep the order of adding.</summary>
    public virtual int Order => 0;

    /// <summary>Called when the system is added to the world.</summary>
    protected internal virtual void Added() { }

    /// <summary>Start of the frame, after the devices were read and before any hook.</summary>
    protected internal virtual void FrameStarted() { }

    /// <summary>Once per physics step, after every physics-step hook: the physics world advances here and reports contacts.</summary>
    protected internal virtual void Simulate(float stepLength) { }

    /// <summary>After the first-frame hooks and before the every-frame hooks (pointer events are routed here).</summary>
    protected internal virtual void BeforeFrameHooks() { }

    /// <summary>After the after-every-frame hooks, before rendering (sound positions follow the listener here).</summary>
    protected internal virtual void FrameHooksDone() { }

    /// <summary>Draws the frame (only the renderer does anything here).</summary>
    protected internal virtual void Render() { }

    /// <summary>After the old scene's objects are gone and before the new scene is built.</summary>
    protected internal virtual void SceneUnloaded() { }

    /// <inheritdoc />
    public virtual void Dispose() => GC.SuppressFinalize(this);
}
