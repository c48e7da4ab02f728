using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight.Platform.Hosting;

/// <summary>
/// A native window the host loop runs a world in, from a window backend: it opens, reports
/// its size and its own keys before each frame, draws through its graphics device and closes.
/// </summary>
public interface IHostWindow : IDisposable
{
    /// <summary>Opens the window for a world; false (after one log line) when it cannot.</summary>
    bool Open(World world, HostOptions options);

    /// <summary>The device the renderer draws with while the window is open.</summary>
    IGraphicsDevice Graphics { get; }

    /// <summary>Whether the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>
    /// Called before every frame: keeps the world's screen size and minimised state current and
    /// handles the window's own keys. Returns true when the user asked for a screenshot.
    /// </summary>
    bool BeginFrame(World world);

    /// <summary>Closes the window (its GPU objects go with it).</summary>
    void Close();
}
