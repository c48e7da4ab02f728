using System.Numerics;
using System.Runtime.CompilerServices;
using Dogfight.Platform.Core;

namespace Dogfight.Platform.Rendering;

/// <summary>
/// A shader with named property values: colours, floats, integers, 4-vectors and textures
/// (each texture with a scale and offset). A material can be shared by many renderers; a
/// renderer's <see cref="MeshRenderer.Material"/> makes a copy for that renderer on first use,
/// so changing one plane's propeller leaves the others alone.
/// </summary>
public sealed class Material
{
    private int[] _ids = new int[8];
    private PropertyKind[] _kinds = new PropertyKind[8];
    private Vector4[] _values = new Vector4[8];
    private Texture?[] _textures = new Texture?[8];
    private int _count;
    private Shader _shader;
    private static int _serials;

    /// <summary>A material of a shader, starting from the shader's property values.</summary>
    public Material(Shader shader, string name = "")
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = name;
        Serial = Interlocked.Increment(ref _serials);
        AddDefaults(shader);
    }

    /// <summary>A material of the shader with that name (the standard shader if there is none).</summary>
    public Material(string shaderName, string name = "") : this(ShaderLibrary.FindOrStandard(shaderName), name)
    {
        if (ShaderLibrary.Find(shaderName) == null) MissingShaderName = shaderName;
    }

    /// <summary>A copy of another material: same shader, same values, its own from now on.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        Name = source.Name;
        Blend = source.Blend;
        Serial = Interlocked.Increment(ref _serials);
        _ids = (int[])source._ids.Clone();
        _kinds = (PropertyKind[])source._kinds.Clone();
        _values = (Vector4[])source._values.Clone();
        _textures = (Texture?[])source._textures.Clone();
        _count = source._count;
        CopiedFrom = source;
    }

    /// <summary>Name for diagnostics (a per-object copy keeps its original's name with " (Instance)").</summary>
    public string Name { get; set; }

    /// <summary>The material this one was copied from, if any.</summary>
    public Material? CopiedFrom { get; }

    /// <summary>The name asked for when the shader did not exist (the standard one is used instead).</summary>
    public string? MissingShaderName { get; }

    /// <summary>Its shader. Changing it keeps the values and adds the new shader's missing properties.</summary>
    public Shader Shader
    {
        get => _shader;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _shader = value;
            AddDefaults(value);
            Version++;
        }
    }

    /// <summary>Blending; <see cref="BlendMode.Auto"/> uses the shader's.</summary>
    public BlendMode Blend { get; set; } = BlendMode.Auto;

    /// <summary>Bumped on every change.</summary>
    public int Version { get; private set; }

    /// <summary>A stable number for sorting draws.</summary>
    internal int Serial { get; }

    /// <summary>The main colour ("_Color").</summary>
    public Color Color
    {
        get => GetColor(ShaderProperty.Color);
        set => SetColor(ShaderProperty.Color, value);
    }

    /// <summary>The main texture ("_MainTex").</summary>
    public Texture? MainTexture
    {
        get => GetTexture(ShaderProperty.MainTex);
        set => SetTexture(ShaderProperty.MainTex, value);
    }

    /// <summary>The main texture's scale.</summary>
    public Vector2 MainTextureScale
    {
        get => GetTextureScale(ShaderProperty.MainTex);
        set => SetTextureScale(ShaderProperty.MainTex, value);
    }

    /// <summary>The main texture's offset (scroll it to move the picture).</summary>
    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(ShaderProperty.MainTex);
        set => SetTextureOffset(ShaderProperty.MainTex, value);
    }

    /// <summary>Whether the material draws blended this frame (explicitly, by its shader, or faded through "_Color" alpha).</summary>
    public bool IsTransparent => EffectiveBlend != BlendMode.Opaque;

    /// <summary>The blending that applies now.</summary>
    public BlendMode EffectiveBlend
    {
        get
        {
            var b = Blend != BlendMode.Auto ? Blend : _shader.Blend;
            if (b != BlendMode.Auto) return b;
            int i = Find(ShaderProperty.Color);
            return i >= 0 && _values[i].W < 0.999f ? BlendMode.Transparent : BlendMode.Opaque;
        }
    }

    /// <summary>Whether the shader offers the property or a value was set for it.</summary>
    public bool HasProperty(string name) => Find(ShaderProperty.Id(name)) >= 0;

    /// <summary>Sets a colour property.</summary>
    public void SetColor(string name, Color value) => SetColor(ShaderProperty.Id(name), value);
    /// <summary>Sets a colour property by number.</summary>
    public void SetColor(int id, Color value) => Set(id, PropertyKind.Color, value.ToVector4());
    /// <summary>A colour property (transparent black when absent).</summary>
    public Color GetColor(string name) => GetColor(ShaderProperty.Id(name));
    /// <summary>A colour property by number.</summary>
    public Color GetColor(int id) { var v = Get(id); return new Color(v.X, v.Y, v.Z, v.W); }

    /// <summary>Sets a float property.</summary>
    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.Id(name), value);
    /// <summary>Sets a float property by number.</summary>
    public void SetFloat(int id, float value) => Set(id, PropertyKind.Float, new Vector4(value, 0, 0, 0));
    /// <summary>A float property (0 when absent).</summary>
    public float GetFloat(string name) => Get(ShaderProperty.Id(name)).X;
    /// <summary>A float property by number.</summary>
    public float GetFloat(int id) => Get(id).X;

    /// <summary>Sets an integer property.</summary>
    public void SetInt(string name, int value) => SetInt(ShaderProperty.Id(name), value);
    /// <summary>Sets an integer property by number.</summary>
    public void SetInt(int id, int value) => Set(id, PropertyKind.Int, new Vector4(value, 0, 0, 0));
    /// <summary>An integer property (0 when absent).</summary>
    public int GetInt(string name) => (int)MathF.Round(Get(ShaderProperty.Id(name)).X);
    /// <summary>An integer property by number.</summary>
    public int GetInt(int id) => (int)MathF.Round(Get(id).X);

    /// <summary>Sets a 4-vector property.</summary>
    public void SetVector(string name, Vector4 value) => SetVector(ShaderProperty.Id(name), value);
    /// <summary>Sets a 4-vector property by number.</summary>
    public void SetVector(int id, Vector4 value) => Set(id, PropertyKind.Vector, value);
    /// <summary>A 4-vector property (zero when absent).</summary>
    public Vector4 GetVector(string name) => Get(ShaderProperty.Id(name));
    /// <summary>A 4-vector property by number.</summary>
    public Vector4 GetVector(int id) => Get(id);

    /// <summary>Sets a texture property (null for none: white is sampled).</summary>
    public void SetTexture(string name, Texture? texture) => SetTexture(ShaderProperty.Id(name), texture);

    /// <summary>Sets a texture property by number.</summary>
    public void SetTexture(int id, Texture? texture)
    {
        int i = Find(id);
        if (i < 0) i = Append(id, PropertyKind.Texture, new Vector4(1, 1, 0, 0));
        _kinds[i] = PropertyKind.Texture;
        _textures[i] = texture;
        Version++;
    }

    /// <summary>A texture property, or null.</summary>
    public Texture? GetTexture(string name) => GetTexture(ShaderProperty.Id(name));
    /// <summary>A texture property by number, or null.</summary>
    public Texture? GetTexture(int id) { int i = Find(id); return i >= 0 ? _textures[i] : null; }

    /// <summary>Sets a texture's scale (uv multiplier).</summary>
    public void SetTextureScale(string name, Vector2 scale) => SetTextureScale(ShaderProperty.Id(name), scale);
    /// <summary>Sets a texture's offset (added to uv after scaling).</summary>
    public void SetTextureOffset(string name, Vector2 offset) => SetTextureOffset(ShaderProperty.Id(name), offset);
    /// <summary>A texture's scale.</summary>
    public Vector2 GetTextureScale(string name) => GetTextureScale(ShaderProperty.Id(name));
    /// <summary>A texture's offset.</summary>
    public Vector2 GetTextureOffset(string name) => GetTextureOffset(ShaderProperty.Id(name));

    internal void SetTextureScale(int id, Vector2 s)
    {
        int i = TextureSlot(id);
        _values[i].X = s.X;
        _values[i].Y = s.Y;
        Version++;
    }

    internal void SetTextureOffset(int id, Vector2 o)
    {
        int i = TextureSlot(id);
        _values[i].Z = o.X;
        _values[i].W = o.Y;
        Version++;
    }

    internal Vector2 GetTextureScale(int id) { int i = Find(id); return i >= 0 ? new Vector2(_values[i].X, _values[i].Y) : Vector2.One; }
    internal Vector2 GetTextureOffset(int id) { int i = Find(id); return i >= 0 ? new Vector2(_values[i].Z, _values[i].W) : Vector2.Zero; }

    /// <summary>Copies every property value of another material into this one (the shader stays).</summary>
    public void CopyPropertiesFrom(Material other)
    {
        for (int i = 0; i < other._count; i++)
        {
            int at = Find(other._ids[i]);
            if (at < 0) at = Append(other._ids[i], other._kinds[i], other._values[i]);
            _kinds[at] = other._kinds[i];
            _values[at] = other._values[i];
            _textures[at] = other._textures[i];
        }
        Version++;
    }

    /// <summary>
    /// Whether another material draws exactly like this one: the same name, shader and blending,
    /// and the same value for every property (textures the same objects), in any order.
    /// </summary>
    public bool LooksLike(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(this, other)) return true;
        if (_shader != other._shader || Blend != other.Blend || _count != other._count || !string.Equals(Name, other.Name, StringComparison.Ordinal)) return false;
        for (int i = 0; i < _count; i++)
        {
            int j = other.Find(_ids[i]);
            if (j < 0 || other._kinds[j] != _kinds[i] || other._values[j] != _values[i] || !ReferenceEquals(other._textures[j], _textures[i])) return false;
        }
        return true;
    }

    /// <summary>A hash that materials which <see cref="LooksLike"/> each other share.</summary>
    public int LookHash()
    {
        // Summed per property, so the order the properties were added in does not count.
        int sum = 0;
        for (int i = 0; i < _count; i++)
            sum += HashCode.Combine(_ids[i], _kinds[i], _values[i], _textures[i] is { } t ? RuntimeHelpers.GetHashCode(t) : 0);
        return HashCode.Combine(RuntimeHelpers.GetHashCode(_shader), Blend, _count, StringComparer.Ordinal.GetHashCode(Name), sum);
    }

    // ----- what the renderer reads -----

    internal int PropertyCount => _count;
    internal int PropertyId(int index) => _ids[index];
    internal PropertyKind PropertyKindAt(int index) => _kinds[index];
    internal Vector4 PropertyValue(int index) => _values[index];
    internal Texture? PropertyTexture(int index) => _textures[index];

    private int TextureSlot(int id)
    {
        int i = Find(id);
        if (i < 0) i = Append(id, PropertyKind.Texture, new Vector4(1, 1, 0, 0));
        return i;
    }

    private void Set(int id, PropertyKind kind, Vector4 value)
    {
        int i = Find(id);
        if (i < 0) i = Append(id, kind, value);
        else
        {
            if (_kinds[i] == PropertyKind.Texture) return; // a texture name keeps its texture; use SetTexture
            _kinds[i] = kind;
            _values[i] = value;
        }
        Version++;
    }

    private Vector4 Get(int id)
    {
        int i = Find(id);
        return i >= 0 ? _values[i] : Vector4.Zero;
    }

    private int Find(int id)
    {
        var ids = _ids;
        for (int i = 0; i < _count; i++)
            if (ids[i] == id) return i;
        return -1;
    }

    private int Append(int id, PropertyKind kind, Vector4 value)
    {
        if (_count == _ids.Length)
        {
            int n = _count * 2;
            Array.Resize(ref _ids, n);
            Array.Resize(ref _kinds, n);
            Array.Resize(ref _values, n);
            Array.Resize(ref _textures, n);
        }
        _ids[_count] = id;
        _kinds[_count] = kind;
        _values[_count] = value;
        _textures[_count] = null;
        return _count++;
    }

    private void AddDefaults(Shader shader)
    {
        foreach (var d in shader.Properties)
        {
            int id = ShaderProperty.Id(d.Name);
            if (Find(id) < 0) Append(id, d.Kind, d.Default);
        }
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({_shader.Name})";
}
