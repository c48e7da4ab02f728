using System.Numerics;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Input;
using Dogfight.Platform.Math;
using Dogfight.Platform.Storage;

namespace Dogfight.Platform.Core;

/// <summary>What a world is made with. Anything left null gets a quiet default.</summary>
public sealed class WorldOptions
{
    /// <summary>The registered templates, scenes and assets.</summary>
    public ContentLibrary? Content { get; init; }

    /// <summary>The log; default: a capturing log with no output.</summary>
    public Log? Log { get; init; }

    /// <summary>The devices; default: a scripted device with nothing pressed.</summary>
    public IInputSource? Input { get; init; }

    /// <summary>The persistent settings store; default: an in-memory store.</summary>
    public SettingsStore? Store { get; init; }

    /// <summary>Seed of the world's random source; null for a time-based seed.</summary>
    public int? Seed { get; init; }

    /// <summary>Let exceptions from hooks escape instead of logging them (tests want to see them).</summary>
    public bool RethrowHookErrors { get; init; }
}

/// <summary>
/// The running game: the objects of the active scene, the clock, the devices, the engine
/// systems and the frame loop that calls every component's hooks in a fixed order:
/// physics steps, first-frame hooks, every-frame hooks, timed routines, after-every-frame hooks,
/// rendering, and last the destroys, removals and scene load that the frame asked for.
/// </summary>
public sealed class World : IDisposable
{
    /// <summary>Most physics steps one frame may run; the rest of a slow frame's time is dropped.</summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    private readonly ObjectRegistry _objects = new();
    private readonly HookDispatcher _hooks;
    private readonly List<WorldSystem> _systems = new();
    private readonly List<SceneObject> _destroyRequests = new();
    private readonly List<Component> _removalRequests = new();
    private readonly bool _rethrow;
    private long _creationCounter;
    private double _stepAccumulator;
    private string? _pendingScene;

    /// <summary>Creates a world.</summary>
    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Content = options.Content ?? new ContentLibrary();
        Log = options.Log ?? Log.Capturing();
        Input = options.Input ?? new ScriptedInputDevice();
        // A scripted stand-in answers questions about the named inputs as the real device would.
        if (Input is ScriptedInputDevice { Configuration.Rows.Count: 0 } scripted) scripted.Configuration = Content.Controls;
        Store = options.Store ?? SettingsStore.InMemory(Log);
        Random = options.Seed is int seed ? new RandomSource(seed) : new RandomSource();
        _rethrow = options.RethrowHookErrors;
        _hooks = new HookDispatcher(Log, _rethrow);
        VirtualInput = new VirtualInputRegistry(Log);
        Routines = new RoutineScheduler(this);
    }

    /// <summary>The clock.</summary>
    public GameTime Time { get; } = new();

    /// <summary>The platform log.</summary>
    public Log Log { get; }

    /// <summary>The devices.</summary>
    public IInputSource Input { get; }

    /// <summary>The named on-screen axes and buttons.</summary>
    public VirtualInputRegistry VirtualInput { get; }

    /// <summary>The persistent settings store.</summary>
    public SettingsStore Store { get; }

    /// <summary>The one random source of the world (seedable for reproducible runs).</summary>
    public RandomSource Random { get; }

    /// <summary>Templates, scenes and assets.</summary>
    public ContentLibrary Content { get; }

    /// <summary>The size of the drawing surface.</summary>
    public Screen Screen { get; } = new();

    /// <summary>Debug lines drawn into the scene when debugging is on.</summary>
    public DebugLines Debug { get; } = new();

    /// <summary>The engine systems in call order.</summary>
    public IReadOnlyList<WorldSystem> Systems => _systems;

    /// <summary>The running timed routines.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>Name of the active scene ("" before the first load).</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Whether hook exceptions escape instead of being logged (tests); engine systems that call hooks follow it.</summary>
    public bool RethrowHookErrors => _rethrow;

    /// <summary>
    /// False when nothing will draw this world (a headless run): work that only feeds the picture,
    /// such as turning billboards to the eye, may then be skipped. True unless the host clears it.
    /// </summary>
    public bool Drawn { get; set; } = true;

    /// <summary>Set once the game asked to end the application.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the application after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Number of live scene objects.</summary>
    public int ObjectCount => _objects.Count;

    internal long NextCreationIndex() => _creationCounter++;

    /// <summary>Grows whenever an object gets another parent: systems that cache who hangs below whom look again then.</summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    internal void Retagged(SceneObject obj, string oldTag) => _objects.Retagged(obj, oldTag);

    // ----- systems -----

    /// <summary>Adds an engine system; it is called at its points of every frame from now on.</summary>
    public T AddSystem<T>(T system) where T : WorldSystem
    {
        system.World = this;
        int at = _systems.Count;
        while (at > 0 && _systems[at - 1].Order > system.Order) at--;
        _systems.Insert(at, system);
        system.Added();
        return system;
    }

    /// <summary>The system of a type, or null.</summary>
    public T? GetSystem<T>() where T : class
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    // ----- creating and finding objects -----

    /// <summary>Creates an empty active object at the origin.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        _objects.Add(obj);
        if (parent != null) obj.SetParent(parent, keepWorldPlacement: false);
        return obj;
    }

    /// <summary>Creates an object from a template at the template's own placement; null (with one error line) when the template does not exist.</summary>
    public SceneObject? Create(string templatePath) => Instantiate(templatePath, null, null, null);

    /// <summary>Creates an object from a template at a world position and rotation.</summary>
    public SceneObject? Create(string templatePath, Vector3 position, Quaternion rotation) => Instantiate(templatePath, position, rotation, null);

    /// <summary>Creates an object from a template under a parent, keeping the template's placement as its local one.</summary>
    public SceneObject? Create(string templatePath, SceneObject parent) => Instantiate(templatePath, null, null, parent);

    private SceneObject? Instantiate(string path, Vector3? position, Quaternion? rotation, SceneObject? parent)
    {
        TemplateBuilder? build = Content.FindTemplate(path);
        if (build == null)
        {
            Log.Error($"Template \"{path}\" does not exist.");
            return null;
        }
        BeginBuild();
        SceneObject root;
        try
        {
            root = build(this);
            int slash = path.LastIndexOf('/');
            root.Name = path[(slash + 1)..] + "(Clone)";
            if (parent != null) root.SetParent(parent, keepWorldPlacement: false);
            if (rotation is { } r) root.Rotation = r;
            if (position is { } p) root.Position = p;
        }
        catch (Exception e)
        {
            Log.Error($"Template \"{path}\" failed to build: {e}");
            EndBuild();
            if (_rethrow) throw;
            return null;
        }
        EndBuild();
        return root;
    }

    /// <summary>
    /// Copies a live scene object with its children and components, like a template: the copy
    /// of the root is named after the original with "(Clone)" (children keep their names), tags,
    /// layers, active flags, local placements and the components' authored state are copied, and
    /// references from a copied component to an object or component of the copied hierarchy point
    /// at its copy. The copy is a root at the original's world position and rotation with its local
    /// scale. Creation hooks run once everything is copied. Null (with one error line) for an
    /// object that no longer exists.
    /// </summary>
    public SceneObject? Copy(SceneObject original) => CopyObject(original, null, null, null);

    /// <summary>Copies a live scene object (see <see cref="Copy(SceneObject)"/>) to a world position and rotation.</summary>
    public SceneObject? Copy(SceneObject original, Vector3 position, Quaternion rotation) => CopyObject(original, position, rotation, null);

    /// <summary>Copies a live scene object (see <see cref="Copy(SceneObject)"/>) under a parent, keeping the original's local placement.</summary>
    public SceneObject? Copy(SceneObject original, SceneObject parent) => CopyObject(original, null, null, parent);

    private SceneObject? CopyObject(SceneObject original, Vector3? position, Quaternion? rotation, SceneObject? parent)
    {
        if (original == null || original.Destroyed || original.World != this)
        {
            Log.Error($"Cannot copy {original?.Name ?? "nothing"}: it is not a live object of this world.");
            return null;
        }
        BeginBuild();
        SceneObject root;
        try
        {
            var map = new CopyMap();
            var pairs = new List<(Component Original, Component Copy)>();
            root = CopyHierarchy(original, parent, map, pairs);
            foreach (var (from, to) in pairs)
            {
                from.CopyTo(to, map);
                to.Enabled = from.Enabled;
            }
            root.Name = original.Name + "(Clone)";
            if (parent == null)
            {
                root.LocalRotation = rotation ?? original.Rotation;
                root.LocalPosition = position ?? original.Position;
            }
        }
        catch (Exception e)
        {
            Log.Error($"Copying {original.Name} failed: {e}");
            EndBuild();
            if (_rethrow) throw;
            return null;
        }
        EndBuild();
        return root;
    }

    private SceneObject CopyHierarchy(SceneObject original, SceneObject? parent, CopyMap map, List<(Component, Component)> pairs)
    {
        var copy = CreateObject(original.Name, parent);
        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        copy.LocalPosition = original.LocalPosition;
        copy.LocalRotation = original.LocalRotation;
        copy.LocalScale = original.LocalScale;
        if (!original.ActiveSelf) copy.SetActive(false);
        map.Add(original, copy);
        var components = original.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Removed || c.RemovalRequested) continue;
            // Engine components may have added a companion already (a control adds its rectangle).
            Component? made = FindCompanion(copy, c) ?? MakeComponent(c);
            if (made == null) continue;
            if (made.OwnerOrNull != copy) copy.Add(made);
            map.Add(c, made);
            pairs.Add((c, made));
        }
        for (int i = 0; i < original.ChildCount; i++)
        {
            var child = original.GetChild(i);
            if (!child.Destroyed) CopyHierarchy(child, copy, map, pairs);
        }
        return copy;
    }

    // A component the copy already carries because an earlier one added it, not yet matched to an original.
    private static Component? FindCompanion(SceneObject copy, Component original)
    {
        var list = copy.Components;
        Type t = original.GetType();
        int seen = 0, before = 0;
        var originals = original.Object.Components;
        for (int i = 0; i < originals.Count && originals[i] != original; i++)
            if (originals[i].GetType() == t) before++;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].GetType() != t) continue;
            if (seen++ == before) return list[i];
        }
        return null;
    }

    private Component? MakeComponent(Component original)
    {
        Type t = original.GetType();
        if (t.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) == null)
        {
            Log.Error($"{t.Name} on {original.Object.Name} has no constructor without arguments; the copy goes without it.");
            return null;
        }
        return (Component)Activator.CreateInstance(t, nonPublic: true)!;
    }

    /// <summary>Starts a build: components added until the matching <see cref="EndBuild"/> get their creation hooks only then, after every authored value is set.</summary>
    public void BeginBuild() => _hooks.BeginBuild();

    /// <summary>Ends a build and runs the creation hooks it held back.</summary>
    public void EndBuild() => _hooks.EndBuild();

    /// <summary>The first live object with a name, in creation order.</summary>
    public SceneObject? FindObject(string name) => _objects.FindByName(name);

    /// <summary>An object by path: "Finale/Congrats" is a child named Congrats under a root named Finale. A path without a slash finds a root.</summary>
    public SceneObject? FindPath(string path)
    {
        int slash = path.IndexOf('/');
        if (slash < 0) return _objects.FindRoot(path);
        string rootName = path[..slash], rest = path[(slash + 1)..];
        for (int i = 0; i < _objects.Capacity; i++)
        {
            var o = _objects[i];
            if (o == null || o.Parent != null || o.Name != rootName) continue;
            var found = o.FindChild(rest);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first active object with a tag, in creation order.</summary>
    public SceneObject? FindWithTag(string tag) => _objects.FindWithTag(tag);

    /// <summary>Every active object with a tag, in creation order, appended to <paramref name="results"/>.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results) => _objects.FindAllWithTag(tag, results);

    /// <summary>Every active object with a tag, in creation order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var results = new List<SceneObject>();
        _objects.FindAllWithTag(tag, results);
        return results;
    }

    /// <summary>Every component of a type on live objects, in object creation order, appended to <paramref name="results"/>.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class => _objects.FindAll(results, includeInactive);

    /// <summary>Every component of a type on active objects, in object creation order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        _objects.FindAll(results, includeInactive);
        return results;
    }

    /// <summary>The first component of a type on an active object, or null.</summary>
    public T? Find<T>() where T : class => _objects.Find<T>();

    /// <summary>Every live object in creation order.</summary>
    public IEnumerable<SceneObject> Objects
    {
        get
        {
            for (int i = 0; i < _objects.Capacity; i++)
                if (_objects[i] is { } o) yield return o;
        }
    }

    // ----- scenes -----

    /// <summary>Replaces the active scene with another at the end of this frame.</summary>
    public void LoadScene(string name) => _pendingScene = name;

    /// <summary>Replaces the active scene at once (used by hosts before the first frame and by tests).</summary>
    public void LoadSceneNow(string name)
    {
        _pendingScene = null;
        SceneBuilder? build = Content.FindScene(name);
        if (build == null)
        {
            Log.Error($"Scene \"{name}\" does not exist.");
            return;
        }
        for (int i = 0; i < _objects.Capacity; i++)
        {
            var o = _objects[i];
            if (o != null && o.Parent == null && !o.PersistsAcrossScenes) DestroyNow(o);
        }
        _objects.Compact();
        foreach (var s in _systems) s.SceneUnloaded();
        ActiveSceneName = name;
        BeginBuild();
        try
        {
            build(this);
        }
        catch (Exception e)
        {
            Log.Error($"Scene \"{name}\" failed to build: {e}");
            if (_rethrow) { EndBuild(); throw; }
        }
        EndBuild();
    }

    // ----- the frame -----

    /// <summary>Runs one frame of the given real length (clamped to <see cref="GameTime.MaxFrameTime"/>).</summary>
    public void RunFrame(float realFrameTime)
    {
        Time.BeginFrame(realFrameTime);
        Input.BeginFrame(Time.RealFrameTime);
        VirtualInput.BeginFrame();
        foreach (var s in _systems) s.FrameStarted();

        RunPhysicsSteps();
        _hooks.RunFirstFrameHooks();
        foreach (var s in _systems) s.BeforeFrameHooks();
        _hooks.RunEveryFrameHooks();
        Routines.ResumeAll();
        _hooks.RunAfterEveryFrameHooks();
        foreach (var s in _systems) s.FrameHooksDone();
        foreach (var s in _systems) s.Render();
        EndFrame();
    }

    /// <summary>Runs frames of a fixed length.</summary>
    public void RunFrames(int count, float frameTime)
    {
        for (int i = 0; i < count; i++) RunFrame(frameTime);
    }

    private void RunPhysicsSteps()
    {
        if (Time.FrameTime <= 0f) return;
        double step = Time.StepLength;
        _stepAccumulator += Time.FrameTime;
        int steps = 0;
        while (_stepAccumulator >= step - 1e-7)
        {
            if (steps == MaxPhysicsStepsPerFrame)
            {
                _stepAccumulator = 0;
                break;
            }
            _stepAccumulator -= step;
            steps++;
            _hooks.RunPhysicsStepHooks();
            foreach (var s in _systems) s.Simulate((float)step);
            Time.PhysicsStepCount++;
        }
        if (_stepAccumulator < 0) _stepAccumulator = 0;
    }

    private void EndFrame()
    {
        // Removals and destroys requested by the hooks below may request more; walk until done.
        for (int i = 0; i < _removalRequests.Count; i++) RemoveNow(_removalRequests[i]);
        _removalRequests.Clear();
        for (int i = 0; i < _destroyRequests.Count; i++)
        {
            var o = _destroyRequests[i];
            if (!o.Destroyed) DestroyNow(o);
        }
        _destroyRequests.Clear();
        _hooks.Compact();
        _objects.Compact();
        Debug.EndFrame(Time.RealSinceStart);
        if (_pendingScene != null) LoadSceneNow(_pendingScene);
    }

    // ----- component life -----

    internal void ComponentAdded(Component c) => _hooks.ComponentAdded(c);

    internal void RefreshComponents(SceneObject obj) => _hooks.RefreshComponents(obj);

    internal void RefreshLive(Component c) => _hooks.RefreshLive(c);

    internal void RequestRemoval(Component c)
    {
        if (c.RemovalRequested || c.Removed) return;
        c.RemovalRequested = true;
        _removalRequests.Add(c);
    }

    internal void RequestDestroy(SceneObject o)
    {
        if (o.DestroyRequested || o.Destroyed) return;
        o.DestroyRequested = true;
        _destroyRequests.Add(o);
    }

    private void RemoveNow(Component c)
    {
        if (c.Removed) return;
        c.Removed = true;
        _hooks.RefreshLive(c);
        Routines.StopAllOf(c);
        c.Object.RemoveComponentEntry(c);
        _hooks.Released(c);
        c.Released();
    }

    private void DestroyNow(SceneObject o)
    {
        // Children go first so a parent's disabled hook still sees a consistent hierarchy above it.
        for (int i = o.ChildCount - 1; i >= 0; i--) DestroyNow(o.GetChild(i));
        o.Destroyed = true;
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            _hooks.RefreshLive(list[i]);
            Routines.StopAllOf(list[i]);
        }
        for (int i = 0; i < list.Count; i++)
        {
            _hooks.Released(list[i]);
            list[i].Released();
        }
        o.DetachForDestroy();
        _objects.Remove(o);
    }

    /// <summary>Destroys every object and disposes the systems.</summary>
    public void Dispose()
    {
        for (int i = 0; i < _objects.Capacity; i++)
        {
            var o = _objects[i];
            if (o != null && o.Parent == null) DestroyNow(o);
        }
        _objects.Compact();
        Routines.Clear();
        foreach (var s in _systems) s.Dispose();
        _systems.Clear();
        // Whatever the last frames changed reaches the file before the game goes.
        Store.Flush();
    }
}
