using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// An on-screen button of the touch templates. While it is held it presses its named virtual
/// button (if it has one), raises <see cref="HeldChanged"/> and shows its pressed colours. A
/// finger that slides off lets it go and one that slides back on takes it again; with
/// <see cref="PressOnSlide"/> any finger held down that slides onto it presses it, so the
/// throttle's + and − answer the finger that opened the throttle display.
/// </summary>
public sealed class TouchButton : UiControl, IEveryFrame
{
    private VirtualButtonHandle? _handle;
    private bool _held;
    private int _heldBy = int.MinValue;
    private Color _faceIdle, _iconIdle;
    private bool _coloursTaken;

    /// <summary>Name of the virtual button pressed while held; empty for none.</summary>
    public string ButtonName = "";

    /// <summary>A finger already down elsewhere presses the button by sliding onto it.</summary>
    public bool PressOnSlide;

    /// <summary>The face recoloured while held.</summary>
    public UiImage? Face;

    /// <summary>Face colour while held.</summary>
    public Color FacePressed = new(1f, 0.72f, 0.25f, 0.75f);

    /// <summary>The icon recoloured while held (optional).</summary>
    public UiGraphic? Icon;

    /// <summary>Icon colour while held.</summary>
    public Color IconPressed = new(1f, 1f, 1f, 1f);

    /// <summary>Raised with true when the button is taken and false when it is let go.</summary>
    public event Action<bool>? HeldChanged;

    /// <summary>Whether the button is held now.</summary>
    public bool Held => _held;

    /// <inheritdoc />
    protected override void Attached()
    {
        base.Attached();
        // The face colours are this control's feedback; the base tint would darken them twice.
        HoverTint = Color.White;
        PressedTint = Color.White;
    }

    /// <inheritdoc />
    protected override void Activated()
    {
        if (_handle == null && ButtonName.Length > 0) _handle = new VirtualButtonHandle(World.VirtualInput, ButtonName);
    }

    /// <inheritdoc />
    protected override void Deactivated()
    {
        base.Deactivated();
        Take(false, int.MinValue);
        _handle?.Dispose();
        _handle = null;
    }

    /// <inheritdoc />
    protected override void PointerPressed(in PointerEvent e) => Take(true, e.PointerId);

    /// <inheritdoc />
    protected override void PointerReleased(in PointerEvent e) => Take(false, int.MinValue);

    /// <inheritdoc />
    protected override void PressLost(int pointerId) => Take(false, int.MinValue);

    /// <inheritdoc />
    protected override void PointerExited(in PointerEvent e)
    {
        if (_held && e.PointerId == _heldBy) Take(false, int.MinValue);
    }

    /// <inheritdoc />
    protected override void PointerEntered(in PointerEvent e)
    {
        if (_held) return;
        bool ownFinger = Pressed && e.PointerId == PressingPointer;
        if (ownFinger || PressOnSlide && IsHeld(e.PointerId)) Take(true, e.PointerId);
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        // A finger that slid on may lift anywhere, and its up goes to the element it went down on.
        if (_held && !IsHeld(_heldBy)) Take(false, int.MinValue);
    }

    private bool IsHeld(int pointerId)
    {
        var input = Input;
        int n = input.TouchCount;
        if (pointerId == PointerEvent.MousePointerId) return n == 0 && input.PointerHeld;
        for (int i = 0; i < n; i++)
        {
            Touch t = input.TouchAt(i);
            if (t.Id == pointerId) return t.Phase != TouchPhase.Ended;
        }
        return false;
    }

    private void Take(bool held, int pointerId)
    {
        if (held == _held) return;
        if (!_coloursTaken)
        {
            _faceIdle = Face?.Color ?? Color.White;
            _iconIdle = Icon?.Color ?? Color.White;
            _coloursTaken = true;
        }
        _held = held;
        _heldBy = pointerId;
        // A name given after the button went live gets its handle on the first press.
        if (held && _handle == null && ButtonName.Length > 0 && IsActiveAndEnabled) _handle = new VirtualButtonHandle(World.VirtualInput, ButtonName);
        if (held) _handle?.Press(); else _handle?.Release();
        if (Face != null) Face.Color = held ? FacePressed : _faceIdle;
        if (Icon != null) Icon.Color = held ? IconPressed : _iconIdle;
        HeldChanged?.Invoke(held);
    }
}
