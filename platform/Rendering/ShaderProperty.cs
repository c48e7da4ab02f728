namespace Dogfight.Platform.Rendering;

/// <summary>
/// Numbers for material property names ("_Color", "_MainTex", "FogParam"), so the renderer
/// compares integers rather than strings while drawing. The same name always gets the same
/// number for the life of the process.
/// </summary>
public static class ShaderProperty
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = new();

    /// <summary>The main colour ("_Color").</summary>
    public static readonly int Color = Id("_Color");

    /// <summary>The main texture ("_MainTex").</summary>
    public static readonly int MainTex = Id("_MainTex");

    /// <summary>The main texture's scale (xy) and offset (zw) ("_MainTex_ST").</summary>
    public static readonly int MainTexST = Id("_MainTex_ST");

    /// <summary>The number of a property name (made on first use).</summary>
    public static int Id(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (Ids.TryGetValue(name, out int id)) return id;
            id = Names.Count;
            Names.Add(name);
            Ids.Add(name, id);
            return id;
        }
    }

    /// <summary>The name behind a number.</summary>
    public static string NameOf(int id)
    {
        lock (Gate) return id >= 0 && id < Names.Count ? Names[id] : "";
    }

    /// <summary>How many names have numbers.</summary>
    internal static int Count
    {
        get { lock (Gate) return Names.Count; }
    }
}

/// <summary>The kind of value a material property holds.</summary>
public enum PropertyKind : byte
{
    /// <summary>An RGBA colour.</summary>
    Color,
    /// <summary>A float.</summary>
    Float,
    /// <summary>An integer.</summary>
    Int,
    /// <summary>A 4-vector.</summary>
    Vector,
    /// <summary>A texture (with a scale and offset 4-vector named NAME_ST).</summary>
    Texture,
}
