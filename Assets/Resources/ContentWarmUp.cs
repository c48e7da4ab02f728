using Dogfight.Platform.Diagnostics;
using Dogfight.Sounds;

namespace Dogfight;

/// <summary>
/// Starts making the procedural content the first scenes need on worker threads as soon as the
/// game has registered it: the ground and cloud textures, the planes' models, the sound library
/// and the music. Everything is made once through its own lazy value, so a scene that needs a
/// piece finds it made, or waits only for the rest of that piece, instead of making it all in
/// turn on the main thread while the player looks at a black window. The order is the longest
/// first; what nobody asks for is still made once, off the main thread. Of the music only the
/// first scene's track is made (the other, six megabytes of samples, waits until its scene loads),
/// and the menu's field only for a start in the menu. When the last piece is made, one full
/// collection gives the making's scratch memory back.
/// </summary>
public static class ContentWarmUp
{
    private static int _started;
    private static int _pending;

    // The templates a first match and the menu use (the player's and the computer pilots' planes in high detail).
    private static readonly string[] FirstPlanes =
    {
        "Planes/Player_SopwithCamel_HQ", "Planes/AI_FokkerDr1_HQ", "Planes/AI_SopwithCamel_HQ", "Planes/Player_FokkerDr1_HQ",
    };

    /// <summary>Starts the work for a start in <paramref name="firstScene"/> (once per process; later calls do nothing).</summary>
    public static void Begin(string firstScene)
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        // Held until everything is queued, so a piece finished early does not count as the last.
        Interlocked.Increment(ref _pending);
        Queue("ground tile", () => EnvironmentTemplates.MakeGroundTile(lowDetail: false));
        foreach (var (name, clip) in MusicLibrary.Tracks)
            if (name == FirstTrack(firstScene)) Queue("music " + name, () => clip());
        // A match start leaves it to the menu's first visit: a megabyte kept for a scene not yet shown.
        if (firstScene == Program.FirstScene) Queue("menu field tile", MenuScene.MakeFieldTile);
        foreach (string plane in FirstPlanes) Queue(plane, () => PlaneTemplates.MakeAssets(plane));
        Queue("cloud texture", () => CloudField.MakeTexture(lowDetail: false));
        for (int i = 0; i < SoundLibrary.Entries.Count; i++)
        {
            int index = i;
            Queue("sound " + i, () => SoundLibrary.Make(index));
        }
        if (Interlocked.Decrement(ref _pending) == 0) CollectScratch();
    }

    // The menu plays the march, a match the tattoo; stages and benches play neither.
    private static string? FirstTrack(string scene) => scene switch
    {
        Program.FirstScene => MusicLibrary.MenuMarch,
        MatchScenes.TestScene or Settings.MatchScene => MusicLibrary.MatchTattoo,
        _ => null,
    };

    private static void Queue(string name, Action make)
    {
        Interlocked.Increment(ref _pending);
        ThreadPool.UnsafeQueueUserWorkItem(static job =>
        {
            // A failure is the lazy value's to report: the scene that needs it sees the same exception on the main thread.
            try { job.make(); }
            catch (Exception) { }
            StartupTrace.Mark("made " + job.name);
            if (Interlocked.Decrement(ref _pending) == 0) CollectScratch();
        }, (name, make), preferLocal: false);
    }

    // The making leaves tens of megabytes of scratch arrays (mix buffers, mesh builders) in the
    // large-object heap, which only a full collection frees and only compaction gives back; steady
    // frames allocate nothing, so without this they would stay resident for the whole run.
    private static void CollectScratch()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        StartupTrace.Mark("collected the making's scratch");
    }
}
