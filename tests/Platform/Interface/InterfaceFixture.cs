using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Interface;

namespace Dogfight.Tests.Platform.Interface;

/// <summary>Writes every pointer event and every-frame hook it receives into a shared journal.</summary>
internal sealed class PointerRecorder : Component, IPointerDown, IPointerUp, IPointerDrag, IPointerEnter, IPointerExit, IPointerClick, IEveryFrame
{
    public List<string> Journal { get; set; } = new();
    public bool RecordFrames { get; set; }

    private void Add(string what, in PointerEvent e) => Journal.Add($"{Name}:{what}@{e.Position.X:0},{e.Position.Y:0}");
    public void OnPointerDown(in PointerEvent e) => Add("down", e);
    public void OnPointerUp(in PointerEvent e) => Add("up", e);
    public void OnPointerDrag(in PointerEvent e) => Add("drag", e);
    public void OnPointerEnter(in PointerEvent e) => Add("enter", e);
    public void OnPointerExit(in PointerEvent e) => Add("exit", e);
    public void OnPointerClick(in PointerEvent e) => Add("click", e);
    public void EveryFrame() { if (RecordFrames) Journal.Add($"{Name}:frame"); }
}

/// <summary>A world with a scripted pointer and a canvas, plus helpers to hang elements on it.</summary>
internal sealed class UiScene : IDisposable
{
    public World World { get; }
    public ScriptedInputDevice Input { get; } = new();
    public UiCanvas Canvas { get; }
    public InterfaceSystem Events => InterfaceSystem.For(World);

    /// <summary>A canvas of 1 pixel per unit at <paramref name="width"/>×<paramref name="height"/>, or one that keeps a 1920×1080 layout.</summary>
    public UiScene(int width = 800, int height = 600, bool referenceScaled = false)
    {
        World = TestWorlds.Make(input: Input);
        World.Screen.Resize(width, height);
        var canvasObject = World.CreateObject("MainCanvas");
        Canvas = canvasObject.Add<UiCanvas>();
        if (!referenceScaled) Canvas.ScaleMode = CanvasScaleMode.FixedPixelSize;
    }

    /// <summary>An element placed at a fixed size with its lower-left corner at (x, y) of its parent's lower-left corner.</summary>
    public UiRect Box(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var obj = World.CreateObject(name, parent ?? Canvas.Object);
        var rect = obj.Add<UiRect>();
        rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
        return rect;
    }

    /// <summary>A box with an image (so it catches the pointer).</summary>
    public UiImage Image(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var rect = Box(name, x, y, w, h, parent);
        return rect.Object.Add<UiImage>();
    }

    public void Pointer(float x, float y, bool held, int frames = 1)
    {
        Input.SetPointer(new Vector2(x, y), held);
        World.RunFrames(frames, 1f / 60f);
    }

    public void Touches(params Touch[] touches)
    {
        Input.SetTouches(touches);
        World.RunFrame(1f / 60f);
    }

    public void Dispose() => World.Dispose();
}
