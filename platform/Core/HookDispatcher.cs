using Dogfight.Platform.Diagnostics;

namespace Dogfight.Platform.Core;

/// <summary>
/// The life of components: creation (held back while a template or scene is being built),
/// becoming live and leaving it (enabled, on an active object, not removed), the first-frame
/// queue, and the ordered lists of the per-frame and per-step hooks that the frame loop walks.
/// </summary>
internal sealed class HookDispatcher
{
    private readonly HookList _everyFrame = new(Component.EveryFrameKind);
    private readonly HookList _afterEveryFrame = new(Component.AfterEveryFrameKind);
    private readonly HookList _physicsStep = new(Component.PhysicsStepKind);
    // The two lists trade places every frame: both start with room, so a component switched on
    // mid-game (whichever list is current then) does not grow one.
    private List<Component> _firstFramePending = new(64);
    private List<Component> _firstFrameWaiting = new(64);
    private readonly List<Component> _creationQueue = new();
    private readonly Log _log;
    private readonly bool _rethrow;
    private int _buildDepth;

    public HookDispatcher(Log log, bool rethrow)
    {
        _log = log;
        _rethrow = rethrow;
    }

    public bool Building => _buildDepth > 0;

    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (_buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild");
        if (--_buildDepth > 0) return;
        // Creation hooks may create more objects (and so queue more components); walk until done.
        for (int i = 0; i < _creationQueue.Count; i++) Create(_creationQueue[i]);
        _creationQueue.Clear();
    }

    public void ComponentAdded(Component c)
    {
        if (Building) _creationQueue.Add(c);
        else Create(c);
    }

    /// <summary>Re-evaluates every component of an object after its active state changed.</summary>
    public void RefreshComponents(SceneObject obj)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Created)
            {
                if (!Building) Create(c);
            }
            else RefreshLive(c);
        }
    }

    private void Create(Component c)
    {
        // A component on an inactive object is created when the object first becomes active.
        if (c.Created || c.Removed || c.Object.Destroyed || !c.Object.ActiveInHierarchy) return;
        c.Created = true;
        AddCandidate(c, 1);
        if (c is IAtCreation a)
        {
            try { a.AtCreation(); }
            catch (Exception e) when (!_rethrow) { HookFailed(c, "creation", e); }
        }
        RefreshLive(c);
    }

    /// <summary>Brings a component's live state in line with its flags, running the enabled or disabled hook on a change.</summary>
    public void RefreshLive(Component c)
    {
        if (!c.Created) return;
        SceneObject obj = c.Object;
        bool should = c.Enabled && !c.Removed && !obj.Destroyed && obj.ActiveInHierarchy;
        if (should == c.Live) return;
        c.Live = should;
        if (should)
        {
            c.Activated();
            if (c is IWhenEnabled e)
            {
                try { e.WhenEnabled(); }
                catch (Exception ex) when (!_rethrow) { HookFailed(c, "enabled", ex); }
            }
            if (!c.Live) return;
            if (c.FirstFrameDone) Join(c);
            else if (!c.AwaitingFirstFrame)
            {
                c.AwaitingFirstFrame = true;
                _firstFramePending.Add(c);
            }
        }
        else
        {
            Leave(c);
            if (c is IWhenDisabled d)
            {
                try { d.WhenDisabled(); }
                catch (Exception ex) when (!_rethrow) { HookFailed(c, "disabled", ex); }
            }
            c.Deactivated();
        }
    }

    /// <summary>A component leaves the world for good (removed, or its object destroyed).</summary>
    public void Released(Component c)
    {
        if (c.Created) AddCandidate(c, -1);
    }

    private void AddCandidate(Component c, int change)
    {
        if (c is IEveryFrame) _everyFrame.AddCandidates(change);
        if (c is IAfterEveryFrame) _afterEveryFrame.AddCandidates(change);
        if (c is IEveryPhysicsStep) _physicsStep.AddCandidates(change);
    }

    private void Join(Component c)
    {
        if (c is IEveryFrame) _everyFrame.Add(c);
        if (c is IAfterEveryFrame) _afterEveryFrame.Add(c);
        if (c is IEveryPhysicsStep) _physicsStep.Add(c);
    }

    private void Leave(Component c)
    {
        _everyFrame.Remove(c);
        _afterEveryFrame.Remove(c);
        _physicsStep.Remove(c);
    }

    public void RunPhysicsStepHooks()
    {
        int n = _physicsStep.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _physicsStep[i];
            if (c == null || c.StepHookPaused) continue;
            try { ((IEveryPhysicsStep)c).EveryPhysicsStep(); }
            catch (Exception e) when (!_rethrow) { HookFailed(c, "physics-step", e); }
        }
    }

    /// <summary>Runs the first-frame hooks that are due, including those of components created by them.</summary>
    public void RunFirstFrameHooks()
    {
        var pending = _firstFramePending;
        for (int i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            if (c.Removed || c.FirstFrameDone) { c.AwaitingFirstFrame = false; continue; }
            if (!c.Live) { _firstFrameWaiting.Add(c); continue; }
            c.FirstFrameDone = true;
            c.AwaitingFirstFrame = false;
            if (c is IAtFirstFrame f)
            {
                try { f.AtFirstFrame(); }
                catch (Exception e) when (!_rethrow) { HookFailed(c, "first-frame", e); }
            }
            if (c.Live) Join(c);
        }
        pending.Clear();
        (_firstFramePending, _firstFrameWaiting) = (_firstFrameWaiting, pending);
    }

    public void RunEveryFrameHooks()
    {
        int n = _everyFrame.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _everyFrame[i];
            if (c == null) continue;
            try { ((IEveryFrame)c).EveryFrame(); }
            catch (Exception e) when (!_rethrow) { HookFailed(c, "every-frame", e); }
        }
    }

    public void RunAfterEveryFrameHooks()
    {
        int n = _afterEveryFrame.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _afterEveryFrame[i];
            if (c == null) continue;
            try { ((IAfterEveryFrame)c).AfterEveryFrame(); }
            catch (Exception e) when (!_rethrow) { HookFailed(c, "after-every-frame", e); }
        }
    }

    /// <summary>Closes the holes that removals left in the hook lists (end of frame).</summary>
    public void Compact()
    {
        _everyFrame.Compact();
        _afterEveryFrame.Compact();
        _physicsStep.Compact();
    }

    private void HookFailed(Component c, string hook, Exception e)
    {
        // One broken component must not stop the game; say what broke and carry on.
        _log.Error($"{hook} hook of {c} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }
}
