using Dogfight.Platform.Diagnostics;

namespace Dogfight.Platform.Input;

/// <summary>
/// The named on-screen inputs: virtual axes and virtual buttons, in separate name spaces (an axis
/// and a button may both be called "Roll"). The world owns one registry and keeps it across
/// scene loads. Button state is latched by <see cref="BeginFrame"/>: a press or release at any
/// time during frame N is seen during the whole of frame N+1, so every reader in a frame agrees
/// whatever order they run in. Used from the frame-loop thread only.
/// </summary>
public sealed class VirtualInputRegistry
{
    private readonly Log _log;
    private readonly Dictionary<string, VirtualAxis> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonEntry> _buttons = new(StringComparer.Ordinal);
    // Buttons pressed or released since the last BeginFrame, and buttons showing an edge this
    // frame: only these need visiting, so the latch costs nothing for idle buttons.
    private readonly List<ButtonEntry> _changed = new();
    private readonly List<ButtonEntry> _showingEdge = new();

    /// <summary>Creates an empty registry.</summary>
    /// <param name="log">Where registration mistakes are reported.</param>
    public VirtualInputRegistry(Log log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>
    /// Makes <paramref name="axis"/> readable under its name. If another axis already has the
    /// name, that one stays, an error is logged and false is returned. Registering the same axis
    /// again is harmless and returns true.
    /// </summary>
    public bool Register(VirtualAxis axis)
    {
        ArgumentNullException.ThrowIfNull(axis);
        if (_axes.TryGetValue(axis.Name, out VirtualAxis? existing))
        {
            if (ReferenceEquals(existing, axis)) return true;
            _log.Error($"Virtual axis \"{axis.Name}\" is already registered; the new one is ignored.");
            return false;
        }
        _axes.Add(axis.Name, axis);
        return true;
    }

    /// <summary>Removes <paramref name="axis"/> if it is the axis registered under its name; false otherwise.</summary>
    public bool Unregister(VirtualAxis axis)
    {
        ArgumentNullException.ThrowIfNull(axis);
        if (!_axes.TryGetValue(axis.Name, out VirtualAxis? existing) || !ReferenceEquals(existing, axis)) return false;
        return _axes.Remove(axis.Name);
    }

    /// <summary>Removes whichever axis is registered under <paramref name="name"/>; false if none is.</summary>
    public bool Unregister(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _axes.Remove(name);
    }

    /// <summary>Whether an axis is registered under <paramref name="name"/>.</summary>
    public bool HasAxis(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _axes.ContainsKey(name);
    }

    /// <summary>The value of the axis registered under <paramref name="name"/>; 0 when there is none.</summary>
    public float Axis(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _axes.TryGetValue(name, out VirtualAxis? axis) ? axis.Value : 0f;
    }

    /// <summary>
    /// The unsmoothed value of the axis registered under <paramref name="name"/>. Virtual axes
    /// are never smoothed, so this equals <see cref="Axis"/>; it exists so callers written
    /// against device input can ask for either.
    /// </summary>
    public float RawAxis(string name) => Axis(name);

    /// <summary>Whether at least one <see cref="VirtualButtonHandle"/> exists for <paramref name="name"/>.</summary>
    public bool HasButton(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _buttons.TryGetValue(name, out ButtonEntry? entry) && entry.HandleCount > 0;
    }

    /// <summary>Whether the button was held at the start of this frame; false for unknown names.</summary>
    public bool Held(string name) => Find(name)?.Held ?? false;

    /// <summary>Whether the button went down during the previous frame; false for unknown names.</summary>
    public bool Pressed(string name) => Find(name)?.Down ?? false;

    /// <summary>Whether the button was released during the previous frame; false for unknown names.</summary>
    public bool Released(string name) => Find(name)?.Up ?? false;

    /// <summary>
    /// Latches button state for the frame that starts now. Called by the frame loop once at the
    /// start of every frame, before any reader. Edges shown last frame are cleared and presses
    /// and releases since then become visible.
    /// </summary>
    public void BeginFrame()
    {
        for (int i = 0; i < _showingEdge.Count; i++)
        {
            _showingEdge[i].Down = false;
            _showingEdge[i].Up = false;
        }
        _showingEdge.Clear();

        for (int i = 0; i < _changed.Count; i++)
        {
            ButtonEntry entry = _changed[i];
            entry.Held = entry.PressCount > 0;
            entry.Down = entry.PendingDown;
            entry.Up = entry.PendingUp;
            entry.PendingDown = false;
            entry.PendingUp = false;
            entry.Queued = false;
            if (entry.Down || entry.Up) _showingEdge.Add(entry);
        }
        _changed.Clear();
    }

    private ButtonEntry? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _buttons.TryGetValue(name, out ButtonEntry? entry) ? entry : null;
    }

    internal ButtonEntry AttachHandle(string name)
    {
        if (!_buttons.TryGetValue(name, out ButtonEntry? entry))
        {
            entry = new ButtonEntry(name);
            _buttons.Add(name, entry);
        }
        entry.HandleCount++;
        return entry;
    }

    internal void DetachHandle(ButtonEntry entry) => entry.HandleCount--;

    internal void Press(ButtonEntry entry)
    {
        // Only the first of several simultaneous presses is an edge.
        if (entry.PressCount++ == 0)
        {
            entry.PendingDown = true;
        }
        Queue(entry);
    }

    internal void Release(ButtonEntry entry)
    {
        if (entry.PressCount == 0) return;
        if (--entry.PressCount == 0)
        {
            entry.PendingUp = true;
        }
        Queue(entry);
    }

    private void Queue(ButtonEntry entry)
    {
        if (entry.Queued) return;
        entry.Queued = true;
        _changed.Add(entry);
    }

    /// <summary>State of one button name, shared by all its handles.</summary>
    internal sealed class ButtonEntry(string name)
    {
        public string Name { get; } = name;
        public int HandleCount;
        public int PressCount;
        public bool PendingDown;
        public bool PendingUp;
        public bool Queued;
        public bool Held;
        public bool Down;
        public bool Up;
    }
}
