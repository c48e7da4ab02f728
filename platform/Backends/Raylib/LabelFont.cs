using Dogfight.Platform.Diagnostics;
using Rl = Raylib_cs;

namespace Dogfight.Platform.Backends.Raylib;

/// <summary>
/// The font of 3D text labels: DejaVu Sans baked as a signed distance field and drawn with a
/// shader that cuts the glyph edge at the field's middle, blurred by one screen pixel, so a
/// label stays sharp from a cockpit gauge a hand away to a sign far off. Without the font file
/// (or if the shader does not compile) labels use raylib's built-in pixel font, with one log line.
/// </summary>
internal sealed unsafe class LabelFont
{
    /// <summary>Pixel size the glyphs are baked at.</summary>
    public const int BakedSize = 64;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            // raylib's distance atlases put the glyph outline at 128/255 in alpha.
            float d = texture(texture0, fragTexCoord).a;
            float w = clamp(fwidth(d) * 0.7, 0.002, 0.25);
            float a = smoothstep(0.502 - w, 0.502 + w, d);
            // Outside the glyph nothing is written, not even depth, so labels do not cut boxes out of what lies behind.
            if (a < 0.004) discard;
            finalColor = vec4(fragColor.rgb * colDiffuse.rgb, fragColor.a * colDiffuse.a * a);
        }
        """;

    private Rl.Font _font;
    private Rl.Shader _shader;
    private int _generation = -1;
    private bool _loggedFallback;

    /// <summary>The font to measure and draw with.</summary>
    public Rl.Font Font => _font;

    /// <summary>Whether the distance-field font is in use (false: the built-in pixel font).</summary>
    public bool IsDistanceField { get; private set; }

    /// <summary>The size to lay text out at.</summary>
    public float DrawSize => IsDistanceField ? BakedSize : 40f;

    /// <summary>Extra space between letters (the pixel font needs some; the TrueType one has its own advances).</summary>
    public float Spacing => IsDistanceField ? 0f : DrawSize / 10f;

    /// <summary>Loads the font once per GL context.</summary>
    public void Ensure(Log log)
    {
        if (_generation == GpuContext.Generation) return;
        _generation = GpuContext.Generation;
        IsDistanceField = false;
        string? path = SystemFonts.FindDejaVuSans();
        string? problem = path == null ? "DejaVu Sans not found (fontconfig or /usr/share/fonts)" : null;
        if (path != null) TryLoad(path, out problem);
        if (!IsDistanceField)
        {
            _font = Rl.Raylib.GetFontDefault();
            Rl.Raylib.SetTextureFilter(_font.Texture, Rl.TextureFilter.Bilinear);
            if (!_loggedFallback) log.Info($"3D text: {problem}; labels use the built-in pixel font.");
            _loggedFallback = true;
        }
    }

    // The glyphs' distance fields and their atlas, made on the CPU (a few hundred milliseconds:
    // every texel of every glyph measures its distance to the outline) before the first label needs them.
    private sealed class Baked
    {
        public string Path = "";
        public Rl.GlyphInfo* Glyphs;
        public Rl.Rectangle* Recs;
        public Rl.Image Atlas;
        public int Count;
        public string? Problem;
    }

    private static Task<Baked?>? _baking;
    private static readonly object BakingGate = new();

    /// <summary>Starts baking the distance-field glyphs on a worker thread (once; the first <see cref="Ensure"/> takes them).</summary>
    public static void BeginBaking()
    {
        lock (BakingGate) _baking ??= Task.Run(() => SystemFonts.FindDejaVuSans() is { } path ? Bake(path) : null);
    }

    private static Baked TakeBaked(string path)
    {
        Task<Baked?>? baking;
        lock (BakingGate)
        {
            baking = _baking;
            _baking = null;
        }
        Baked? baked = baking?.GetAwaiter().GetResult();
        if (baked != null && baked.Path == path) return baked;
        if (baked != null) Free(baked);
        return Bake(path);
    }

    private static void Free(Baked baked)
    {
        if (baked.Glyphs != null) Rl.Raylib.UnloadFontData(baked.Glyphs, baked.Count);
        if (baked.Recs != null) Rl.Raylib.MemFree(baked.Recs);
        if (baked.Atlas.Data != null) Rl.Raylib.UnloadImage(baked.Atlas);
    }

    private static Baked Bake(string path)
    {
        var baked = new Baked { Path = path };
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            baked.Problem = $"font \"{path}\" could not be read ({e.Message})";
            return baked;
        }
        int[] codepoints = SystemFonts.TextCodepoints();
        Rl.GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
            glyphs = Rl.Raylib.LoadFontData(d, data.Length, BakedSize, cp, codepoints.Length, Rl.FontType.Sdf);
        if (glyphs == null)
        {
            baked.Problem = $"font \"{path}\" could not be loaded";
            return baked;
        }
        Rl.Rectangle* recs = null;
        baked.Atlas = Rl.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BakedSize, 0, 1);
        baked.Glyphs = glyphs;
        baked.Recs = recs;
        baked.Count = codepoints.Length;
        return baked;
    }

    private bool TryLoad(string path, out string? problem)
    {
        Baked baked = TakeBaked(path);
        problem = baked.Problem;
        if (problem != null) return false;
        var atlas = baked.Atlas;
        var font = new Rl.Font { BaseSize = BakedSize, GlyphCount = baked.Count, GlyphPadding = 0, Glyphs = baked.Glyphs, Recs = baked.Recs };
        font.Texture = Rl.Raylib.LoadTextureFromImage(atlas);
        Rl.Raylib.UnloadImage(atlas);
        var shader = Rl.Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (font.Texture.Id == 0 || shader.Id == 0 || !Rl.Raylib.IsShaderValid(shader))
        {
            Rl.Raylib.UnloadFont(font);
            if (shader.Id != 0) Rl.Raylib.UnloadShader(shader);
            problem = "the distance-field text shader did not compile";
            return false;
        }
        // Mipmaps keep far labels from sparkling; distances average sensibly between levels.
        Rl.Raylib.GenTextureMipmaps(ref font.Texture);
        Rl.Raylib.SetTextureFilter(font.Texture, Rl.TextureFilter.Trilinear);
        _font = font;
        _shader = shader;
        IsDistanceField = true;
        return true;
    }

    /// <summary>Starts drawing labels (the distance-field shader when in use).</summary>
    public void Begin()
    {
        if (IsDistanceField) Rl.Raylib.BeginShaderMode(_shader);
    }

    /// <summary>Ends drawing labels.</summary>
    public void End()
    {
        if (IsDistanceField) Rl.Raylib.EndShaderMode();
    }

    /// <summary>Frees the font and shader (the built-in font belongs to raylib).</summary>
    public void Release()
    {
        if (IsDistanceField && _generation == GpuContext.Generation && Rl.Raylib.IsWindowReady())
        {
            Rl.Raylib.UnloadFont(_font);
            Rl.Raylib.UnloadShader(_shader);
        }
        _font = default;
        _shader = default;
        IsDistanceField = false;
        _generation = -1;
    }
}
