using System.Numerics;

namespace Dogfight.Platform.Interface;

/// <summary>
/// What the interface asks of a window backend to draw its canvases: passes over the screen or
/// into a 3D view, and inside them images (textures, shapes) and text under each element's
/// <see cref="DrawFrame"/>. Text layout needs the font, so the painter also breaks text into
/// lines. Only a window has one.
/// </summary>
public interface ICanvasPainter
{
    /// <summary>Starts a pass over the screen (pixels, y down, no depth test).</summary>
    void BeginScreen(int screenHeight);

    /// <summary>Starts a pass into a 3D view: depth-tested against the scene (unless drawn over it), never writing depth.</summary>
    void BeginWorld(in Matrix4x4 view, in Matrix4x4 projection, bool depthTested);

    /// <summary>Ends the pass.</summary>
    void End();

    /// <summary>Draws an image element.</summary>
    void DrawImage(UiImage image, in DrawFrame frame);

    /// <summary>Draws a text element.</summary>
    void DrawText(UiText text, in DrawFrame frame);
}

/// <summary>A graphics device that can also paint interface canvases (the interface looks for it on the renderer's device).</summary>
public interface ICanvasDevice
{
    /// <summary>The painter.</summary>
    ICanvasPainter Canvas { get; }
}
