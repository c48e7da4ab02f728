using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;

namespace Dogfight.Platform.Interface;

/// <summary>
/// Base of the interactive elements: a control reacts to the pointer on its object's rectangle
/// (or a child's) and tints its <see cref="TargetGraphic"/> while hovered, pressed or disabled.
/// A control that is not <see cref="Interactable"/> (or whose component is disabled) still
/// catches the pointer but ignores it.
/// </summary>
public abstract class UiControl : Component, IPointerEnter, IPointerExit, IPointerDown, IPointerUp
{
    private bool _interactable = true;
    private int _hoverCount;

    /// <summary>Whether the control reacts to the pointer.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) { Pressed = false; PressingPointer = int.MinValue; }
            RefreshTint();
        }
    }

    /// <inheritdoc />
    protected internal override void CopyTo(Component copy, CopyMap map)
    {
        // Event handlers are the author's code bound to the original; the copy starts without them.
        base.CopyTo(copy, map);
        ((UiControl)copy)._interactable = _interactable;
    }

    /// <summary>The graphic tinted to show the control's state (often the image on the same object).</summary>
    public UiGraphic? TargetGraphic { get; set; }

    /// <summary>Tint while the pointer is over the control.</summary>
    public Color HoverTint { get; set; } = new(0.92f, 0.92f, 0.92f);

    /// <summary>Tint while the control is held down.</summary>
    public Color PressedTint { get; set; } = new(0.75f, 0.75f, 0.75f);

    /// <summary>Tint while the control is not interactable.</summary>
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>Whether a pointer is held down on the control.</summary>
    public bool Pressed { get; private set; }

    /// <summary>Whether a pointer is over the control.</summary>
    public bool Hovered => _hoverCount > 0;

    /// <summary>The pointer that holds the control down (meaningful while <see cref="Pressed"/>).</summary>
    protected int PressingPointer { get; private set; } = int.MinValue;

    /// <summary>The element's rectangle.</summary>
    public UiRect Rect { get; private set; } = null!;

    /// <summary>Whether events are acted on now.</summary>
    protected bool Acting => _interactable && IsActiveAndEnabled;

    /// <inheritdoc />
    protected internal override void Attached()
    {
        Rect = Object.Get<UiRect>() ?? Object.Add<UiRect>();
        TargetGraphic ??= Object.Get<UiGraphic>();
    }

    /// <inheritdoc />
    protected internal override void Deactivated()
    {
        if (Pressed) { Pressed = false; PressLost(PressingPointer); }
        PressingPointer = int.MinValue;
        _hoverCount = 0;
        RefreshTint();
    }

    /// <inheritdoc />
    public void OnPointerEnter(in PointerEvent e)
    {
        _hoverCount++;
        if (Acting) PointerEntered(e);
        RefreshTint();
    }

    /// <inheritdoc />
    public void OnPointerExit(in PointerEvent e)
    {
        if (_hoverCount > 0) _hoverCount--;
        if (Acting) PointerExited(e);
        RefreshTint();
    }

    /// <inheritdoc />
    public void OnPointerDown(in PointerEvent e)
    {
        if (!Acting || Pressed) return;
        Pressed = true;
        PressingPointer = e.PointerId;
        PointerPressed(e);
        RefreshTint();
    }

    /// <inheritdoc />
    public void OnPointerUp(in PointerEvent e)
    {
        if (!Pressed || e.PointerId != PressingPointer) return;
        Pressed = false;
        PressingPointer = int.MinValue;
        if (Acting) PointerReleased(e);
        RefreshTint();
    }

    /// <summary>A pointer came over the control.</summary>
    protected virtual void PointerEntered(in PointerEvent e) { }

    /// <summary>A pointer left the control.</summary>
    protected virtual void PointerExited(in PointerEvent e) { }

    /// <summary>A pointer went down on the control.</summary>
    protected virtual void PointerPressed(in PointerEvent e) { }

    /// <summary>The pointer that pressed the control went up.</summary>
    protected virtual void PointerReleased(in PointerEvent e) { }

    /// <summary>The control stopped being live while pressed (no up will come).</summary>
    protected virtual void PressLost(int pointerId) { }

    private void RefreshTint()
    {
        var g = TargetGraphic ??= Exists ? Object.Get<UiGraphic>() : null;
        if (g == null) return;
        g.StateTint = !_interactable ? DisabledTint : Pressed ? PressedTint : Hovered ? HoverTint : Color.White;
    }
}

/// <summary>A button: <see cref="Clicked"/> runs when a pointer goes down and up on it.</summary>
public sealed class UiButton : UiControl, IPointerClick
{
    /// <summary>Raised on every click (and by <see cref="Click"/>).</summary>
    public event Action? Clicked;

    /// <summary>Clicks the button from code (ignored when not interactable).</summary>
    public void Click()
    {
        if (Interactable) Clicked?.Invoke();
    }

    /// <inheritdoc />
    public void OnPointerClick(in PointerEvent e)
    {
        if (Acting) Clicked?.Invoke();
    }
}

/// <summary>
/// Presses a named virtual button of the world's virtual input registry while a pointer is down
/// on the element, and releases it when that pointer goes up or leaves the element (or the
/// element stops being live). Readers see the press from the next frame on, as with every
/// virtual button.
/// </summary>
public sealed class UiVirtualButton : UiControl
{
    private VirtualButtonHandle? _handle;
    private string _buttonName = "";

    /// <summary>Name of the virtual button pressed.</summary>
    public string ButtonName
    {
        get => _buttonName;
        set
        {
            if (_buttonName == value) return;
            _buttonName = value ?? "";
            if (_handle != null) { _handle.Dispose(); _handle = null; }
            if (IsActiveAndEnabled) Attach();
        }
    }

    /// <inheritdoc />
    protected internal override void CopyTo(Component copy, CopyMap map)
    {
        base.CopyTo(copy, map);
        ((UiVirtualButton)copy)._buttonName = _buttonName;
    }

    /// <summary>Whether this element holds its button down now.</summary>
    public bool Holding => _handle?.IsPressed ?? false;

    /// <inheritdoc />
    protected internal override void Activated() => Attach();

    private void Attach()
    {
        if (_handle == null && _buttonName.Length > 0 && IsActiveAndEnabled)
            _handle = new VirtualButtonHandle(World.VirtualInput, _buttonName);
    }

    /// <inheritdoc />
    protected internal override void Deactivated()
    {
        base.Deactivated();
        _handle?.Dispose();
        _handle = null;
    }

    /// <inheritdoc />
    protected override void PointerPressed(in PointerEvent e)
    {
        Attach();
        _handle?.Press();
    }

    /// <inheritdoc />
    protected override void PointerReleased(in PointerEvent e) => _handle?.Release();

    /// <inheritdoc />
    protected override void PointerExited(in PointerEvent e)
    {
        if (Pressed && e.PointerId == PressingPointer) _handle?.Release();
    }
}

/// <summary>
/// A switch. <see cref="ValueChanged"/> is raised only when <see cref="IsOn"/> really changes,
/// whether by a click or by code setting <see cref="IsOn"/>; <see cref="SetIsOnSilently"/>
/// changes it silently. In a <see cref="Group"/> switching one on switches the others off (each
/// of those raises its own event), and a group that does not allow all off keeps a clicked-on
/// toggle on.
/// </summary>
public sealed class UiToggle : UiControl, IPointerClick
{
    private bool _isOn;
    private UiToggleGroup? _group;

    /// <summary>Raised with the new state whenever it changes.</summary>
    public event Action<bool>? ValueChanged;

    /// <summary>The graphic shown while on (a check mark); hidden while off.</summary>
    public UiGraphic? Checkmark { get; set; }

    /// <summary>The toggle's group, or null.</summary>
    public UiToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Members.Remove(this);
            _group = value;
            if (value != null)
            {
                value.Members.Add(this);
                if (_isOn) value.TurnedOn(this);
            }
        }
    }

    /// <summary>On or off; setting a different value raises <see cref="ValueChanged"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <inheritdoc />
    protected internal override void CopyTo(Component copy, CopyMap map)
    {
        base.CopyTo(copy, map);
        var t = (UiToggle)copy;
        t._isOn = _isOn;
        t.Group = map.Remap(_group);
    }

    /// <summary>Sets the state without raising <see cref="ValueChanged"/> (the group rule still applies).</summary>
    public void SetIsOnSilently(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowCheckmark(); return; }
        _isOn = value;
        ShowCheckmark();
        if (value) _group?.TurnedOn(this);
        if (notify) ValueChanged?.Invoke(value);
    }

    private void ShowCheckmark()
    {
        var c = Checkmark;
        if (c != null && c.Exists) c.Rect.Visible = _isOn;
    }

    /// <inheritdoc />
    protected internal override void Attached()
    {
        base.Attached();
        ShowCheckmark();
    }

    /// <inheritdoc />
    public void OnPointerClick(in PointerEvent e)
    {
        if (!Acting) return;
        if (_isOn && _group != null && !_group.AllowAllOff) return;
        IsOn = !_isOn;
    }
}

/// <summary>A set of toggles of which at most one is on (exactly one once any is on, unless <see cref="AllowAllOff"/>).</summary>
public sealed class UiToggleGroup : Component
{
    internal readonly List<UiToggle> Members = new();

    /// <summary>Whether clicking the toggle that is on may switch it off, leaving none on.</summary>
    public bool AllowAllOff { get; set; }

    /// <summary>The toggles of the group, in joining order.</summary>
    public IReadOnlyList<UiToggle> Toggles => Members;

    internal void TurnedOn(UiToggle on)
    {
        for (int i = 0; i < Members.Count; i++)
        {
            var t = Members[i];
            if (t != on && t.IsOn) t.IsOn = false;
        }
    }
}

/// <summary>Which way a slider grows.</summary>
public enum SliderDirection
{
    /// <summary>Minimum on the left.</summary>
    LeftToRight,
    /// <summary>Minimum at the bottom.</summary>
    BottomToTop,
}

/// <summary>
/// A slider. Its handle's rectangle (<see cref="HandleRect"/>) lies in a slide area; the usual
/// build is Slider / Handle Slide Area / Handle / (read-out text), so a read-out on the handle's
/// child sits three levels below the slider. <see cref="ValueChanged"/> is raised whenever the
/// value really changes, by the pointer or by code setting <see cref="Value"/>;
/// <see cref="SetValueSilently"/> changes it silently. Pressing anywhere on the slider jumps
/// the value to the pointer; dragging follows it.
/// </summary>
public sealed class UiSlider : UiControl, IPointerDrag
{
    private float _min, _max = 1f, _value;
    private bool _whole;
    private UiRect? _handle, _fill;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>Lowest value.</summary>
    public float MinValue
    {
        get => _min;
        set { _min = value; Set(_value, notify: true); }
    }

    /// <summary>Highest value.</summary>
    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, notify: true); }
    }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _whole;
        set { _whole = value; Set(_value, notify: true); }
    }

    /// <summary>Direction of growth.</summary>
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>The value, clamped to the range (and rounded for whole numbers).</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * System.Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The handle; its anchors along the direction are set to the value, its parent's rectangle is the slide area.</summary>
    public UiRect? HandleRect
    {
        get => _handle;
        set { _handle = value; UpdateVisuals(); }
    }

    /// <summary>Optional fill bar; its upper anchor along the direction follows the value.</summary>
    public UiRect? FillRect
    {
        get => _fill;
        set { _fill = value; UpdateVisuals(); }
    }

    /// <inheritdoc />
    protected internal override void CopyTo(Component copy, CopyMap map)
    {
        base.CopyTo(copy, map);
        var s = (UiSlider)copy;
        (s._min, s._max, s._value, s._whole) = (_min, _max, _value, _whole);
        s._handle = map.Remap(_handle);
        s._fill = map.Remap(_fill);
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueSilently(float value) => Set(value, notify: false);

    private float Clamp(float v)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        if (float.IsNaN(v)) v = lo;
        v = System.Math.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        return v;
    }

    private void Set(float value, bool notify)
    {
        float v = Clamp(value);
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) ValueChanged?.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        int axis = Direction == SliderDirection.LeftToRight ? 0 : 1;
        if (_handle != null && _handle.Exists)
        {
            Vector2 min = _handle.AnchorMin, max = _handle.AnchorMax;
            if (axis == 0) { min.X = t; max.X = t; } else { min.Y = t; max.Y = t; }
            if (min != _handle.AnchorMin) _handle.AnchorMin = min;
            if (max != _handle.AnchorMax) _handle.AnchorMax = max;
        }
        if (_fill != null && _fill.Exists)
        {
            Vector2 max = _fill.AnchorMax;
            if (axis == 0) max.X = t; else max.Y = t;
            if (max != _fill.AnchorMax) _fill.AnchorMax = max;
        }
    }

    /// <inheritdoc />
    protected override void PointerPressed(in PointerEvent e) => Follow(e.Position);

    /// <inheritdoc />
    public void OnPointerDrag(in PointerEvent e)
    {
        if (Acting && Pressed && e.PointerId == PressingPointer) Follow(e.Position);
    }

    private void Follow(Vector2 screen)
    {
        UiRect area = _handle?.ParentRect ?? Rect;
        if (!area.WorldToLocal(screen, out Vector2 local)) return;
        UiBox box = area.LocalBox;
        float t = Direction == SliderDirection.LeftToRight
            ? (box.Width <= 0 ? 0 : (local.X - box.X) / box.Width)
            : (box.Height <= 0 ? 0 : (local.Y - box.Y) / box.Height);
        NormalizedValue = t;
    }
}
