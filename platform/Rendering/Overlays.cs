using System.Numerics;

namespace Dogfight.Platform.Rendering;

/// <summary>
/// A world system that draws in screen pixels after the 3D view (the interface canvases).
/// The renderer calls every system that implements it, lowest <see cref="OverlayOrder"/> first,
/// with the graphics device it draws with. Pixels: x to the right, y downward; convert from the
/// interface's y-upward coordinates with <c>height − y</c>.
/// </summary>
public interface IScreenOverlay
{
    /// <summary>Order among overlays (lower is drawn first, so under later ones).</summary>
    int OverlayOrder { get; }

    /// <summary>Draws the overlay.</summary>
    void DrawOverlay(IGraphicsDevice device, int screenWidth, int screenHeight);
}

/// <summary>
/// A world system that draws into the 3D view (world-space canvases of the headset modes).
/// Called once per eye at the end of the 3D pass, after the opaque and transparent surfaces,
/// particles and 3D text, with the depth of the scene in place and the view and projection of
/// that eye (System.Numerics row-vector matrices, left-handed world).
/// </summary>
public interface IWorldOverlay
{
    /// <summary>Draws into the 3D view.</summary>
    void DrawInWorld(IGraphicsDevice device, in Matrix4x4 view, in Matrix4x4 projection);
}
