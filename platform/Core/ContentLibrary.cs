using Dogfight.Platform.Input;

namespace Dogfight.Platform.Core;

/// <summary>Builds the hierarchy of a template inside a world and returns its root.</summary>
public delegate SceneObject TemplateBuilder(World world);

/// <summary>Builds the objects of a scene inside a world.</summary>
public delegate void SceneBuilder(World world);

/// <summary>
/// The authored content the game registers at start-up: templates by path ("Planes/AI_SE5a_HQ"),
/// scenes by name ("Game_Menu"), assets by path ("Audio/00_EngineStart"), the layer table, the
/// game's name and its named gamepad inputs. Everything is built by code; nothing is read from disk.
/// </summary>
public sealed class ContentLibrary
{
    private readonly Dictionary<string, TemplateBuilder> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneBuilder> _scenes = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, Func<object>> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _loadedAssets = new(StringComparer.Ordinal);

    /// <summary>Layer names of the project.</summary>
    public LayerTable Layers { get; } = new();

    /// <summary>The game's name: the window's title and the start of screenshot file names.</summary>
    public string Name { get; set; } = "Game";

    /// <summary>The named gamepad inputs and what feeds each (the game's table; empty until it registers one).</summary>
    public GamepadConfiguration Controls { get; set; } = new();

    /// <summary>Registers (or replaces) a template under its path.</summary>
    public void AddTemplate(string path, TemplateBuilder build) => _templates[path] = build;

    /// <summary>Whether a template exists.</summary>
    public bool HasTemplate(string path) => _templates.ContainsKey(path);

    /// <summary>Registers (or replaces) a scene under its name.</summary>
    public void AddScene(string name, SceneBuilder build) => _scenes[name] = build;

    /// <summary>Whether a scene exists.</summary>
    public bool HasScene(string name) => _scenes.ContainsKey(name);

    /// <summary>Names of all scenes, sorted.</summary>
    public IEnumerable<string> SceneNames => _scenes.Keys.OrderBy(static n => n, StringComparer.Ordinal);

    /// <summary>Registers an asset made on first use (a synthesised sound, a drawn texture).</summary>
    public void AddAsset(string path, Func<object> make)
    {
        _assets[path] = make;
        _loadedAssets.Remove(path);
    }

    /// <summary>An asset by path, made on first use, or null when there is none of that type.</summary>
    public T? LoadAsset<T>(string path) where T : class
    {
        if (_loadedAssets.TryGetValue(path, out var made)) return made as T;
        if (!_assets.TryGetValue(path, out var make)) return null;
        made = make();
        _loadedAssets[path] = made;
        return made as T;
    }

    /// <summary>
    /// Every asset of a type directly in a folder, ordered by path with ordinal comparison
    /// (so "Audio/00_…" comes before "Audio/01_…"). The order is a contract: callers index it.
    /// </summary>
    public List<T> LoadFolder<T>(string folder) where T : class
    {
        string prefix = folder.EndsWith('/') ? folder : folder + "/";
        var results = new List<T>();
        foreach (var path in _assets.Keys)
        {
            if (!path.StartsWith(prefix, StringComparison.Ordinal) || path.IndexOf('/', prefix.Length) >= 0) continue;
            if (LoadAsset<T>(path) is { } asset) results.Add(asset);
        }
        return results;
    }

    internal TemplateBuilder? FindTemplate(string path) => _templates.TryGetValue(path, out var b) ? b : null;

    internal SceneBuilder? FindScene(string name) => _scenes.TryGetValue(name, out var b) ? b : null;
}

/// <summary>Names of the 32 layers. Layer 0 is "Default".</summary>
public sealed class LayerTable
{
    private readonly string[] _names = new string[32];

    /// <summary>A table with only layer 0 named.</summary>
    public LayerTable() => _names[0] = "Default";

    /// <summary>Names a layer.</summary>
    public void Name(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        _names[layer] = name;
    }

    /// <summary>The name of a layer, or "" when unnamed.</summary>
    public string NameOf(int layer) => (uint)layer <= 31 ? _names[layer] ?? "" : "";

    /// <summary>The number of a named layer, or −1.</summary>
    public int NumberOf(string name) => Array.IndexOf(_names, name);

    /// <summary>A bit mask of the named layers (unknown names add nothing).</summary>
    public int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int i = NumberOf(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }
}
