using Rl = Raylib_cs;

namespace Dogfight.Platform.Backends.Raylib;

/// <summary>
/// The keys pressed since raylib's last poll, shared by everyone who reads them. raylib keeps
/// one queue and empties it on every poll, and a key tapped quicker than a frame shows only
/// there (its held state is up again by the time the frame looks), so the window's own keys
/// and the input device both read it through this ring, each from where it last stopped.
/// Main thread only.
/// </summary>
internal static class RaylibKeyQueue
{
    private const int Capacity = 256;
    private static readonly int[] Ring = new int[Capacity];
    private static long _written;

    /// <summary>Where a new reader starts: only keys pressed from now on.</summary>
    public static long Now
    {
        get
        {
            Pump();
            return _written;
        }
    }

    /// <summary>The next key pressed since <paramref name="cursor"/> (moved past it); false when there is none.</summary>
    public static bool Next(ref long cursor, out int key)
    {
        Pump();
        // A reader that fell a whole ring behind loses the oldest keys.
        if (cursor < _written - Capacity) cursor = _written - Capacity;
        if (cursor >= _written)
        {
            key = 0;
            return false;
        }
        key = Ring[cursor++ % Capacity];
        return true;
    }

    private static void Pump()
    {
        if (!Rl.Raylib.IsWindowReady()) return;
        for (int k = Rl.Raylib.GetKeyPressed(); k != 0; k = Rl.Raylib.GetKeyPressed()) Ring[_written++ % Capacity] = k;
    }
}
