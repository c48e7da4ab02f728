using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Rendering;

namespace Dogfight.Platform.Interface;

/// <summary>
/// The interface's event system and canvas drawer, one per world (the first canvas adds it).
/// <para>
/// Every frame, after the first-frame hooks and before the every-frame hooks, it lays out every
/// canvas and routes the pointers: the mouse (left button) while no finger is down, otherwise
/// each touch as its own pointer (the primary pointer that mirrors the first finger is then
/// ignored). Per pointer, in this order: exits and enters as the pointer moves between
/// elements, down, drag (held and moved since the last frame, not in the frame of the down),
/// up, then click (up while still over the element that got the down). A finger that lifts also
/// exits. Pointers are handled mouse first, then touches in the device's order.
/// </para>
/// <para>
/// The element hit is the top-most one under the pointer that catches it (canvases by sort
/// order, children over parents, later siblings over earlier ones). Down goes to the nearest
/// object, from the hit one up through its parents, with a down, up, drag or click handler; drag,
/// up and click then go to that same object. Enter and exit go to every object on the path
/// between the elements left and entered. Hidden elements, flattened ones (scale 0) and those
/// whose rectangles do not catch the pointer are passed over. Routing allocates nothing.
/// </para>
/// <para>
/// Drawing: screen canvases after the 3D view (<see cref="IScreenOverlay"/>), world canvases
/// inside each eye's 3D pass (<see cref="IWorldOverlay"/>), both only with a window, through the
/// device's <see cref="ICanvasPainter"/>; world canvases with <see cref="UiCanvas.DrawOverScene"/> last, without the depth test.
/// </para>
/// </summary>
public sealed class InterfaceSystem : WorldSystem, IScreenOverlay, IWorldOverlay
{
    private const int Down = 0, Up = 1, Drag = 2, Enter = 3, Exit = 4, Click = 5;

    private readonly List<UiCanvas> _canvases = new();
    private UiCanvas[] _sorted = new UiCanvas[4];
    private int _sortedCount;
    private Entry[] _entries = new Entry[64];
    private int _entryCount;
    private int[] _canvasEnd = new int[4];
    private PointerState[] _pointers = new PointerState[11];

    private struct Entry
    {
        public UiRect Rect;
        public UiBox Box;
        public bool Catches;
    }

    private struct PointerState
    {
        public bool Used;
        public int Id;
        public bool Held;
        public Vector2 Position;
        public SceneObject? Hover;
        public SceneObject? Pressed;
        public bool Seen;
    }

    /// <summary>The world's interface system, added on first use.</summary>
    public static InterfaceSystem For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetSystem<InterfaceSystem>() ?? world.AddSystem(new InterfaceSystem());
    }

    /// <summary>
    /// Whether screen pointers (mouse and touches) are routed to the canvases. The headset modes
    /// switch it off: their gaze reaches gaze components, not the canvas. Switching off ends
    /// every pointer in progress with up and exit events.
    /// </summary>
    public bool PointerRoutingEnabled { get; set; } = true;

    /// <summary>Order among the screen overlays (the interface draws over most others).</summary>
    public int OverlayOrder { get; set; } = 100;

    /// <summary>Number of elements laid out in the last pass (drawn and hit-testable ones).</summary>
    public int ElementCount => _entryCount;

    /// <summary>
    /// Makes room for <paramref name="elements"/> more laid-out elements than are laid out now,
    /// so that showing hidden elements later (a pool of markers) allocates nothing.
    /// </summary>
    public void Reserve(int elements)
    {
        int wanted = _entryCount + System.Math.Max(0, elements);
        if (_entries.Length < wanted) Array.Resize(ref _entries, wanted);
    }

    /// <summary>The canvases that are live, in joining order.</summary>
    public IReadOnlyList<UiCanvas> Canvases => _canvases;

    internal void AddCanvas(UiCanvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void RemoveCanvas(UiCanvas canvas) => _canvases.Remove(canvas);

    /// <inheritdoc />
    protected internal override void BeforeFrameHooks()
    {
        Layout();
        if (!PointerRoutingEnabled)
        {
            EndAllPointers();
            return;
        }
        RoutePointers();
    }

    /// <inheritdoc />
    protected internal override void SceneUnloaded()
    {
        for (int i = 0; i < _pointers.Length; i++) _pointers[i] = default;
        _entryCount = 0;
        Array.Clear(_entries);
    }

    // ----- layout -----

    /// <summary>Lays out every live canvas and collects its elements in drawing order (done every frame before routing and before drawing).</summary>
    public void Layout()
    {
        SortCanvases();
        _entryCount = 0;
        for (int c = 0; c < _sortedCount; c++)
        {
            UiCanvas canvas = _sorted[c];
            canvas.ApplyScreen();
            UiRect root = canvas.Rect;
            if (root.Exists && root.Object.ActiveInHierarchy && root.Visible)
            {
                var parent = root.ParentRect;
                UiBox parentBox = parent == null ? default : parent.LocalBox;
                Collect(root, parentBox);
            }
            _canvasEnd[c] = _entryCount;
        }
    }

    private void SortCanvases()
    {
        int n = _canvases.Count;
        if (_sorted.Length < n)
        {
            _sorted = new UiCanvas[n * 2];
            _canvasEnd = new int[n * 2];
        }
        // Insertion sort by sort order keeps joining order among equals and allocates nothing.
        for (int i = 0; i < n; i++)
        {
            UiCanvas item = _canvases[i];
            int j = i;
            while (j > 0 && _sorted[j - 1].SortOrder > item.SortOrder)
            {
                _sorted[j] = _sorted[j - 1];
                j--;
            }
            _sorted[j] = item;
        }
        for (int i = n; i < _sortedCount; i++) _sorted[i] = null!;
        _sortedCount = n;
    }

    private void Collect(UiRect rect, in UiBox parentBox)
    {
        rect.SyncSelf(parentBox);
        UiBox box = rect.BoxIn(parentBox);
        if (_entryCount == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        _entries[_entryCount++] = new Entry { Rect = rect, Box = box, Catches = rect.TakesPointer && CatchesPointer(rect.Object) };
        SceneObject obj = rect.Object;
        int n = obj.ChildCount;
        for (int i = 0; i < n; i++)
        {
            SceneObject child = obj.GetChild(i);
            if (!child.ActiveInHierarchy) continue;
            UiRect? childRect = child.Get<UiRect>();
            if (childRect == null || !childRect.Visible) continue;
            Collect(childRect, box);
        }
    }

    private static bool CatchesPointer(SceneObject obj)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (!c.IsActiveAndEnabled && c is not UiControl) continue;
            if (c is UiGraphic g) { if (g.TakesPointer) return true; }
            else if (c is IPointerDown or IPointerUp or IPointerDrag or IPointerClick or IPointerEnter or IPointerExit) return true;
        }
        return false;
    }

    // ----- hit testing -----

    /// <summary>
    /// The top-most element under a screen point (pixels, y up) that catches the pointer, from
    /// the last layout; null when none. World canvases are not hit by screen pointers.
    /// </summary>
    public UiRect? HitTest(Vector2 screenPoint)
    {
        for (int c = _sortedCount - 1; c >= 0; c--)
        {
            if (_sorted[c].Space != CanvasSpace.Screen) continue;
            int start = c == 0 ? 0 : _canvasEnd[c - 1];
            for (int i = _canvasEnd[c] - 1; i >= start; i--)
            {
                ref Entry e = ref _entries[i];
                if (e.Catches && e.Rect.Contains(screenPoint, e.Box)) return e.Rect;
            }
        }
        return null;
    }

    // ----- routing -----

    private void RoutePointers()
    {
        IInputSource input = World.Input;
        int touches = input.TouchCount;
        bool touchInProgress = touches > 0;
        for (int i = 1; i < _pointers.Length; i++) if (_pointers[i].Used) { touchInProgress = true; break; }

        if (!touchInProgress)
        {
            ref PointerState mouse = ref _pointers[0];
            if (!mouse.Used) { mouse.Used = true; mouse.Id = PointerEvent.MousePointerId; mouse.Position = input.PointerPosition; }
            RouteOne(ref mouse, input.PointerPosition, input.PointerDown, input.PointerHeld, input.PointerUp, hovers: true);
            return;
        }

        for (int i = 1; i < _pointers.Length; i++) _pointers[i].Seen = false;
        for (int t = 0; t < touches; t++)
        {
            Touch touch = input.TouchAt(t);
            int slot = SlotFor(touch.Id, create: touch.Phase != TouchPhase.Ended);
            if (slot < 0) continue;
            ref PointerState p = ref _pointers[slot];
            p.Seen = true;
            bool began = touch.Phase == TouchPhase.Began || !p.Held && touch.Phase != TouchPhase.Ended;
            bool ended = touch.Phase == TouchPhase.Ended;
            RouteOne(ref p, touch.Position, began, !ended, ended, hovers: !ended);
            if (ended) p = default;
        }
        // A finger the device stopped reporting without an end still ends.
        for (int i = 1; i < _pointers.Length; i++)
        {
            ref PointerState p = ref _pointers[i];
            if (!p.Used || p.Seen) continue;
            RouteOne(ref p, p.Position, false, false, p.Held, hovers: false);
            p = default;
        }
    }

    private int SlotFor(int id, bool create)
    {
        int free = -1;
        for (int i = 1; i < _pointers.Length; i++)
        {
            if (_pointers[i].Used && _pointers[i].Id == id) return i;
            if (!_pointers[i].Used && free < 0) free = i;
        }
        if (!create) return -1;
        if (free < 0)
        {
            free = _pointers.Length;
            Array.Resize(ref _pointers, _pointers.Length * 2);
        }
        _pointers[free] = new PointerState { Used = true, Id = id };
        return free;
    }

    private void RouteOne(ref PointerState p, Vector2 position, bool down, bool held, bool up, bool hovers)
    {
        Vector2 delta = position - p.Position;
        bool moved = delta != Vector2.Zero;
        p.Position = position;
        var data = new PointerEvent(p.Id, position, delta);

        if (p.Pressed != null && !p.Pressed.ActiveInHierarchy) p.Pressed = null;
        if (p.Hover != null && !p.Hover.ActiveInHierarchy) p.Hover = null;

        SceneObject? hit = HitTest(position)?.Object;
        if (hit != p.Hover)
        {
            SceneObject? old = p.Hover;
            p.Hover = hit;
            ChangeHover(old, hit, data);
        }

        bool pressedNow = false;
        if (down && !p.Held)
        {
            p.Held = true;
            pressedNow = true;
            SceneObject? target = FindPressHandler(hit);
            p.Pressed = target;
            if (target != null) Dispatch(target, Down, new PointerEvent(p.Id, position, Vector2.Zero));
        }
        else if (!down && !held && !up && p.Held)
        {
            // The button was let go between frames without an up report: treat it as up.
            up = true;
        }

        if (p.Held && held && moved && !pressedNow && p.Pressed != null)
            Dispatch(p.Pressed, Drag, data);

        if (up && p.Held)
        {
            p.Held = false;
            SceneObject? target = p.Pressed;
            p.Pressed = null;
            if (target != null)
            {
                Dispatch(target, Up, data);
                SceneObject? over = HitTest(position)?.Object;
                if (IsSelfOrAncestor(target, over)) Dispatch(target, Click, data);
            }
        }

        if (!hovers && p.Hover != null)
        {
            SceneObject old = p.Hover;
            p.Hover = null;
            ChangeHover(old, null, data);
        }
    }

    private void EndAllPointers()
    {
        for (int i = 0; i < _pointers.Length; i++)
        {
            ref PointerState p = ref _pointers[i];
            if (!p.Used) continue;
            var data = new PointerEvent(p.Id, p.Position, Vector2.Zero);
            if (p.Held && p.Pressed != null && p.Pressed.ActiveInHierarchy) Dispatch(p.Pressed, Up, data);
            if (p.Hover != null && p.Hover.ActiveInHierarchy) ChangeHover(p.Hover, null, data);
            p = default;
        }
    }

    private static void ChangeHover(SceneObject? old, SceneObject? now, in PointerEvent data)
    {
        // Exit from the element left up to (not including) the first parent that is still under the pointer.
        for (SceneObject? o = old; o != null && !IsSelfOrAncestor(o, now); o = o.Parent)
            Dispatch(o, Exit, data);
        // Enter from the element reached up to (not including) the first parent that was already under it.
        for (SceneObject? o = now; o != null && !IsSelfOrAncestor(o, old); o = o.Parent)
            Dispatch(o, Enter, data);
    }

    private static bool IsSelfOrAncestor(SceneObject candidate, SceneObject? of)
    {
        for (SceneObject? o = of; o != null; o = o.Parent)
            if (o == candidate) return true;
        return false;
    }

    private static SceneObject? FindPressHandler(SceneObject? start)
    {
        for (SceneObject? o = start; o != null; o = o.Parent)
            if (HasPressHandler(o)) return o;
        return null;
    }

    private static bool HasPressHandler(SceneObject obj)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (c is IPointerDown or IPointerUp or IPointerDrag or IPointerClick) return true;
        }
        return false;
    }

    private static void Dispatch(SceneObject obj, int kind, in PointerEvent e)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (!c.IsActiveAndEnabled)
            {
                // Controls keep their hover and press books straight even while disabled.
                if (c is not UiControl || kind == Down || kind == Click || kind == Drag) continue;
            }
            switch (kind)
            {
                case Down: if (c is IPointerDown d) d.OnPointerDown(e); break;
                case Up: if (c is IPointerUp u) u.OnPointerUp(e); break;
                case Drag: if (c is IPointerDrag g) g.OnPointerDrag(e); break;
                case Enter: if (c is IPointerEnter n) n.OnPointerEnter(e); break;
                case Exit: if (c is IPointerExit x) x.OnPointerExit(e); break;
                case Click: if (c is IPointerClick k) k.OnPointerClick(e); break;
            }
            // A handler may have destroyed or emptied the object.
            if (i >= list.Count) break;
        }
    }

    // ----- drawing -----

    /// <inheritdoc />
    public void DrawOverlay(IGraphicsDevice device, int screenWidth, int screenHeight)
    {
        if (device is not ICanvasDevice { Canvas: var painter }) return;
        Layout();
        painter.BeginScreen(screenHeight);
        for (int c = 0; c < _sortedCount; c++)
        {
            if (_sorted[c].Space != CanvasSpace.Screen) continue;
            DrawRange(painter, c, world: false, screenHeight);
        }
        painter.End();
    }

    /// <inheritdoc />
    public void DrawInWorld(IGraphicsDevice device, in Matrix4x4 view, in Matrix4x4 projection)
    {
        if (device is not ICanvasDevice { Canvas: var painter }) return;
        bool any = false;
        for (int c = 0; c < _sortedCount; c++) if (_sorted[c].Space == CanvasSpace.World) { any = true; break; }
        if (!any) return;
        // Depth-tested canvases first, then those drawn over the scene, so nothing of this eye covers them.
        for (int pass = 0; pass < 2; pass++)
        {
            bool over = pass == 1;
            bool begun = false;
            for (int c = 0; c < _sortedCount; c++)
            {
                UiCanvas canvas = _sorted[c];
                if (canvas.Space != CanvasSpace.World || canvas.DrawOverScene != over) continue;
                if (!begun)
                {
                    painter.BeginWorld(view, projection, depthTested: !over);
                    begun = true;
                }
                DrawRange(painter, c, world: true, 0f);
            }
            if (begun) painter.End();
        }
    }

    private void DrawRange(ICanvasPainter painter, int canvasIndex, bool world, float screenHeight)
    {
        int start = canvasIndex == 0 ? 0 : _canvasEnd[canvasIndex - 1];
        int end = _canvasEnd[canvasIndex];
        for (int i = start; i < end; i++)
        {
            UiRect rect = _entries[i].Rect;
            SceneObject obj = rect.Object;
            var list = obj.Components;
            bool framed = false;
            DrawFrame frame = default;
            for (int k = 0; k < list.Count; k++)
            {
                if (list[k] is not UiGraphic g || !g.IsActiveAndEnabled) continue;
                if (!framed)
                {
                    frame = DrawFrame.For(rect, _entries[i].Box, world, screenHeight);
                    framed = true;
                    if (!frame.Drawable) break;
                }
                g.Draw(frame, painter);
            }
        }
    }
}
