using System.Numerics;

namespace Dogfight.Platform.Interface;

/// <summary>What a pointer hook is told.</summary>
/// <param name="PointerId">Which pointer: <see cref="PointerEvent.MousePointerId"/> for the mouse, the touch id for a finger.</param>
/// <param name="Position">Screen pixels, x to the right, y upward.</param>
/// <param name="Delta">Movement since the pointer's previous frame (zero for down).</param>
public readonly record struct PointerEvent(int PointerId, Vector2 Position, Vector2 Delta)
{
    /// <summary>Pointer id of the mouse.</summary>
    public const int MousePointerId = -1;
}

// Pointer hooks: a component on an interface object opts in by implementing them. The
// interface's event system calls them on the object the pointer hit, or the nearest parent
// with a handler for that event, before the every-frame hooks of the frame.

/// <summary>The pointer went down on this element.</summary>
public interface IPointerDown
{
    /// <summary>The pointer-down hook.</summary>
    void OnPointerDown(in PointerEvent e);
}

/// <summary>The pointer that went down on this element went up (wherever it is now).</summary>
public interface IPointerUp
{
    /// <summary>The pointer-up hook.</summary>
    void OnPointerUp(in PointerEvent e);
}

/// <summary>The pointer that went down on this element moved while held.</summary>
public interface IPointerDrag
{
    /// <summary>The drag hook.</summary>
    void OnPointerDrag(in PointerEvent e);
}

/// <summary>A pointer came over this element (or one of its children).</summary>
public interface IPointerEnter
{
    /// <summary>The pointer-enter hook.</summary>
    void OnPointerEnter(in PointerEvent e);
}

/// <summary>A pointer left this element and its children (a finger lifting leaves too).</summary>
public interface IPointerExit
{
    /// <summary>The pointer-exit hook.</summary>
    void OnPointerExit(in PointerEvent e);
}

/// <summary>The pointer went down and up on this element (up while still over it).</summary>
public interface IPointerClick
{
    /// <summary>The click hook.</summary>
    void OnPointerClick(in PointerEvent e);
}
