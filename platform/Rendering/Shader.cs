using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight.Platform.Rendering;

/// <summary>How a material's surface is blended into the frame.</summary>
public enum BlendMode : byte
{
    /// <summary>Opaque, unless the material's "_Color" alpha is below 1 (a faded material blends).</summary>
    Auto,
    /// <summary>Always opaque (writes depth).</summary>
    Opaque,
    /// <summary>Alpha blended, sorted back to front, no depth writes.</summary>
    Transparent,
    /// <summary>Added to the frame (glows, fire), no depth writes.</summary>
    Additive,
}

/// <summary>Which faces a shader draws.</summary>
public enum CullMode : byte
{
    /// <summary>Front faces only (triangles wound clockwise as seen from the front).</summary>
    Back,
    /// <summary>Both sides (billboards, the propeller disc, foliage).</summary>
    Off,
}

/// <summary>A property a shader offers, with the value a new material starts from.</summary>
/// <param name="Name">Property name.</param>
/// <param name="Kind">Its kind.</param>
/// <param name="Default">Start value (colours and vectors as x, y, z, w; floats and integers in x).</param>
public readonly record struct ShaderPropertyDefault(string Name, PropertyKind Kind, Vector4 Default)
{
    /// <summary>A colour property.</summary>
    public static ShaderPropertyDefault Color(string name, Color value) => new(name, PropertyKind.Color, value.ToVector4());

    /// <summary>A float property.</summary>
    public static ShaderPropertyDefault Float(string name, float value) => new(name, PropertyKind.Float, new Vector4(value, 0, 0, 0));

    /// <summary>An integer property.</summary>
    public static ShaderPropertyDefault Int(string name, int value) => new(name, PropertyKind.Int, new Vector4(value, 0, 0, 0));

    /// <summary>A vector property.</summary>
    public static ShaderPropertyDefault Vector(string name, Vector4 value) => new(name, PropertyKind.Vector, value);

    /// <summary>A texture property (its scale and offset start at 1, 1, 0, 0).</summary>
    public static ShaderPropertyDefault Texture(string name) => new(name, PropertyKind.Texture, new Vector4(1, 1, 0, 0));
}

/// <summary>
/// A shader known by name: GLSL 330 vertex and fragment code plus the properties it offers.
/// It is plain data until a window draws with it; the renderer compiles it then, and a shader
/// that does not compile is reported once and drawn with the standard one.
/// </summary>
public sealed class Shader
{
    private readonly ShaderPropertyDefault[] _defaults;

    internal Shader(string name, string vertex, string fragment, ShaderPropertyDefault[] defaults, BlendMode blend, CullMode cull, bool instancing, int queue)
    {
        Name = name;
        VertexSource = vertex;
        FragmentSource = fragment;
        _defaults = defaults;
        Blend = blend;
        Cull = cull;
        SupportsInstancing = instancing;
        Queue = queue;
        Serial = System.Threading.Interlocked.Increment(ref _serials);
    }

    private static int _serials;

    /// <summary>Name the shader is looked up by ("Standard", "Custom/Standard_Toon").</summary>
    public string Name { get; }

    /// <summary>GLSL 330 vertex code.</summary>
    public string VertexSource { get; }

    /// <summary>GLSL 330 fragment code.</summary>
    public string FragmentSource { get; }

    /// <summary>How materials of this shader blend unless the material says otherwise.</summary>
    public BlendMode Blend { get; }

    /// <summary>Which faces it draws.</summary>
    public CullMode Cull { get; }

    /// <summary>Whether many copies of a mesh can be drawn in one call with it.</summary>
    public bool SupportsInstancing { get; }

    /// <summary>Draw order bucket among transparent surfaces of equal distance (lower first).</summary>
    public int Queue { get; }

    /// <summary>The properties it offers and their start values.</summary>
    public ReadOnlySpan<ShaderPropertyDefault> Properties => _defaults;

    /// <summary>A stable number for sorting draws.</summary>
    internal int Serial { get; }

    /// <summary>Whether the shader offers a property.</summary>
    public bool HasProperty(string name)
    {
        foreach (var d in _defaults)
            if (d.Name == name) return true;
        return false;
    }

    /// <summary>GPU state, owned by the graphics device on the window's thread.</summary>
    internal object? Gpu;

    /// <inheritdoc />
    public override string ToString() => Name;

    internal static ShaderPropertyDefault C(string name, Color c) => ShaderPropertyDefault.Color(name, c);
    internal static ShaderPropertyDefault F(string name, float v) => ShaderPropertyDefault.Float(name, v);
    internal static ShaderPropertyDefault I(string name, int v) => ShaderPropertyDefault.Int(name, v);
    internal static ShaderPropertyDefault V(string name, Vector4 v) => ShaderPropertyDefault.Vector(name, v);
    internal static ShaderPropertyDefault T(string name) => ShaderPropertyDefault.Texture(name);
}
