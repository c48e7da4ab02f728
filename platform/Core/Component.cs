using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Input;

namespace Dogfight.Platform.Core;

/// <summary>
/// A piece of behaviour or data attached to a scene object. Hooks are opted into by
/// implementing <see cref="IAtCreation"/>, <see cref="IEveryFrame"/> and the other hook
/// interfaces. A component reaches time, input, the log and the rest of the world through
/// <see cref="World"/>, never through global state.
/// </summary>
public abstract class Component
{
    internal const int EveryFrameKind = 0, AfterEveryFrameKind = 1, PhysicsStepKind = 2, HookKinds = 3;

    internal readonly int[] HookSlots = { -1, -1, -1 };
    internal bool Created;
    internal bool Live;
    internal bool FirstFrameDone;
    internal bool AwaitingFirstFrame;
    internal bool RemovalRequested;
    internal bool Removed;
    internal bool StepHookPaused;
    private bool _enabled = true;
    private SceneObject? _object;

    /// <summary>The scene object this component sits on.</summary>
    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    /// <summary>The world the component lives in.</summary>
    public World World => Object.World;

    /// <summary>Frame and physics time of the world.</summary>
    public GameTime Time => Object.World.Time;

    /// <summary>The devices the world reads.</summary>
    public IInputSource Input => Object.World.Input;

    /// <summary>The platform log.</summary>
    public Log Log => Object.World.Log;

    /// <summary>Whether the component wants its hooks. A disabled component keeps its fields readable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _object?.World.RefreshLive(this);
        }
    }

    /// <summary>
    /// While set, the world skips this component's physics-step hook. The component keeps its
    /// place among the hooks, so clearing it again runs the hook in the same order as before:
    /// for a component that has nothing to do in most steps.
    /// </summary>
    protected bool PhysicsStepPaused
    {
        get => StepHookPaused;
        set => StepHookPaused = value;
    }

    /// <summary>Enabled, not removed, and its object is active with all its parents.</summary>
    public bool IsActiveAndEnabled => Live;

    /// <summary>False once the component was removed or its object destroyed (at the end of the frame that asked for it).</summary>
    public bool Exists => !Removed && _object != null && _object.Exists;

    /// <summary>The object's name (shorthand).</summary>
    public string Name => Object.Name;

    internal void Attach(SceneObject owner) => _object = owner;

    internal SceneObject? OwnerOrNull => _object;

    /// <summary>Starts a timed routine owned by this component. It runs at once up to its first wait.</summary>
    public TimedRoutine Run(IEnumerator<Wait> routine) => Object.World.Routines.Start(this, routine);

    /// <summary>Stops every timed routine this component started.</summary>
    public void StopRoutines() => Object.World.Routines.StopAllOf(this);

    /// <summary>Removes this component from its object at the end of the frame.</summary>
    public void Remove() => Object.World.RequestRemoval(this);

    /// <summary>Another component on the same object.</summary>
    public T? Get<T>() where T : class => Object.Get<T>();

    /// <summary>
    /// Gives a new component of the same type, made for a copy of this component's object, this
    /// one's authored state. By default that is every public field and every auto-property with a
    /// public setter (references into the copied hierarchy point at the copies); components whose
    /// authored state lives in private fields override this and copy it themselves. It runs before
    /// the copy's creation hook; enabled state, object and hooks are the world's business.
    /// </summary>
    protected internal virtual void CopyTo(Component copy, CopyMap map) => ComponentCopier.CopyAuthoredState(this, copy, map);

    /// <summary>Called by the world once the component is attached and before its creation hook; engine components set up native resources here.</summary>
    protected internal virtual void Attached() { }

    /// <summary>Called by the world once the component is gone for good (removed or its object destroyed), after its disabled hook.</summary>
    protected internal virtual void Released() { }

    /// <summary>Called by the world when the component starts receiving hooks (before <see cref="IWhenEnabled"/>); engine components join their system here.</summary>
    protected internal virtual void Activated() { }

    /// <summary>Called by the world when the component stops receiving hooks (after <see cref="IWhenDisabled"/>); engine components leave their system here.</summary>
    protected internal virtual void Deactivated() { }

    /// <inheritdoc />
    public override string ToString() => _object == null ? GetType().Name : $"{GetType().Name} on {_object.Name}";
}
