using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Input;
using Dogfight.Platform.Storage;

namespace Dogfight.Tests;

/// <summary>
/// The one way tests make a world. By default hook errors escape (so a test sees them), the
/// random source has seed 1 (so a run is the same every time) and the log captures lines in
/// memory; pass what a test needs to differ: content, a scripted device, a log or store to
/// look at, another seed, and a silent sound system where real templates carry sound sources
/// (as the headless host has it).
/// </summary>
internal static class TestWorlds
{
    public static World Make(ContentLibrary? content = null, IInputSource? input = null, Log? log = null, SettingsStore? store = null,
        int seed = 1, bool rethrow = true, bool sound = false)
    {
        var world = new World(new WorldOptions { Content = content, Input = input, Log = log, Store = store, Seed = seed, RethrowHookErrors = rethrow });
        if (sound) world.AddSystem(new AudioSystem(offReason: "headless run"));
        return world;
    }
}
