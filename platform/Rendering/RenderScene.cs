using System.Runtime.CompilerServices;
using Dogfight.Platform.Core;

namespace Dogfight.Platform.Rendering;

/// <summary>
/// What a world holds for drawing: its render settings and the live cameras, renderers,
/// lights, emitters, lines and labels (they join when they become active and leave when they
/// stop). It exists without a window, so all of it is plain data in headless runs.
/// </summary>
internal sealed class RenderScene
{
    private static readonly ConditionalWeakTable<World, RenderScene> Scenes = new();
    private static readonly object Gate = new();

    // Sized for a busy scene from the start, so the first emitter or label that an event
    // switches on does not grow a list mid-game.
    public readonly SceneLighting Settings = new();
    public readonly List<Camera> Cameras = new(4);
    public readonly List<MeshRenderer> Renderers = new(256);
    public readonly List<Light> Lights = new(16);
    public readonly List<ParticleEmitter> Emitters = new(32);
    public readonly List<LineRenderer> Lines = new(16);
    public readonly List<TextLabel> Labels = new(64);

    // Line renderers in existence, switched on or off (a bullet's tracer between shots): the
    // list of live lines has room for all of them, so a burst bigger than any before grows nothing.
    private int _linesMade;

    public void LineMade(int change)
    {
        _linesMade += change;
        if (change > 0) Lines.EnsureCapacity(_linesMade);
    }

    public static RenderScene Of(World world)
    {
        if (Scenes.TryGetValue(world, out var scene)) return scene;
        lock (Gate)
        {
            if (!Scenes.TryGetValue(world, out scene))
            {
                scene = new RenderScene();
                Scenes.Add(world, scene);
            }
            return scene;
        }
    }

    public static void Remove<T>(List<T> list, T item) where T : class
    {
        int i = list.IndexOf(item);
        if (i < 0) return;
        int last = list.Count - 1;
        list[i] = list[last];
        list.RemoveAt(last);
    }
}
