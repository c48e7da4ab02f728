using System.Runtime.InteropServices;
using Dogfight.Platform.Core;

namespace Dogfight.Platform.Hosting;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP into the game's own quit, so the host loop ends as it does
/// when the window closes: statistics printed, the window and audio closed, pending settings
/// written, exit code 0. A second signal while that runs ends the process at once, as usual.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly World _world;
    private int _received;

    private ShutdownSignals(World world)
    {
        _world = world;
        foreach (PosixSignal signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, Received));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                world.Log.Error($"{signal} cannot be watched ({e.Message}); it ends the game without saving.");
            }
        }
    }

    /// <summary>Watches the signals for a world until disposed.</summary>
    public static ShutdownSignals Watch(World world) => new(world ?? throw new ArgumentNullException(nameof(world)));

    private void Received(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1)
        {
            // Asked twice: the default action, so a stuck shutdown can still be ended.
            context.Cancel = false;
            return;
        }
        context.Cancel = true;
        _world.Log.Info($"{context.Signal} received: saving and shutting down.");
        _world.Quit();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
