namespace Dogfight.Platform.Input;

/// <summary>
/// One source pressing a named virtual button: an on-screen button, or code standing in for
/// one. Several handles may share a name; the button is held while any of them is pressed.
/// </summary>
public sealed class VirtualButtonHandle : IDisposable
{
    private readonly VirtualInputRegistry _registry;
    private readonly VirtualInputRegistry.ButtonEntry _entry;
    private bool _disposed;

    /// <summary>Creates a released handle for the button <paramref name="name"/> in <paramref name="registry"/>.</summary>
    public VirtualButtonHandle(VirtualInputRegistry registry, string name)
    {
        _registry = registry ?? throw new ArgumentNullException(nameof(registry));
        ArgumentNullException.ThrowIfNull(name);
        _entry = registry.AttachHandle(name);
    }

    /// <summary>The button this handle presses.</summary>
    public string Name => _entry.Name;

    /// <summary>Whether this handle is currently pressing its button.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Presses the button; pressing an already pressed handle changes nothing.</summary>
    public void Press()
    {
        if (IsPressed || _disposed) return;
        IsPressed = true;
        _registry.Press(_entry);
    }

    /// <summary>Releases the button; releasing a handle that is not pressed changes nothing.</summary>
    public void Release()
    {
        if (!IsPressed) return;
        IsPressed = false;
        _registry.Release(_entry);
    }

    /// <summary>
    /// Releases the button if this handle holds it and detaches from the registry, so a control
    /// destroyed mid-press cannot leave its button stuck down. Later presses are ignored.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        Release();
        _disposed = true;
        _registry.DetachHandle(_entry);
    }
}
