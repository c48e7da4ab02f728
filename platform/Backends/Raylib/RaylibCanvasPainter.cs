/*
 * Paints a canvas's images and text in immediate mode through raylib and rlgl. A pass opens with
 * BeginScreen or BeginWorld, which set the GL state, takes DrawImage and DrawText calls, and
 * closes with End, which flushes the batch. Each draw pushes the element's matrix, works in
 * element units from the top-left corner with y growing downwards, and pops the matrix again.
 * Textures are uploaded when first drawn and remembered on the texture object, while fonts are
 * baked per size and kept here. Dispose frees both, and has to run while the window is still open
 * to do so.
 */
using System.Numerics;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Interface;
using Raylib_cs;
using PColor = Dogfight.Platform.Core.Color;
using RColor = Raylib_cs.Color;
using Rl = Raylib_cs;

namespace Dogfight.Platform.Backends.Raylib;

/// <summary>
/// Draws canvases with raylib: shapes, textures and text under each element's matrix. Fonts are
/// DejaVu Sans from the system, baked at the pixel size they appear at (so text is drawn 1:1 on
/// screen canvases) and with mipmaps for world canvases; raylib's built-in font when it is
/// missing. Used only while a window exists.
/// </summary>
internal sealed unsafe class RaylibCanvasPainter : ICanvasPainter, IDisposable
{
    private const int Triangles = 0x0004;
    /// <summary>
    /// World canvases are seen from changing distances, so their text is baked at this one size and
    /// mipmaps handle the shrinking.
    /// </summary>
    private const int WorldFontSize = 64;
    /// <summary>
    /// Length of each font's direct code point table: 8704 shorts, about 17 KB per baked font. Code
    /// points from here up are treated as '?'.
    /// </summary>
    private const int GlyphMapSize = 0x2200;

    private readonly Log _log;
    /// <summary>
    /// Keyed by baked size and mipmapping together, see GetFont.
    /// </summary>
    private readonly Dictionary<int, FontEntry> _fonts = new();
    private readonly int[] _codepoints;
    /// <summary>
    /// Keeps every upload reachable for Dispose, since the textures that also refer to them belong
    /// to the callers.
    /// </summary>
    private readonly List<UploadedTexture> _uploads = new();
    /// <summary>
    /// Null both before the lookup and when no usable font exists; _fontLookedUp tells the two
    /// apart.
    /// </summary>
    private string? _fontPath;
    private bool _fontLookedUp;
    /// <summary>
    /// Which Begin method ran last, so that End knows whether there are matrices and a depth mask
    /// to restore.
    /// </summary>
    private bool _world;
    /// <summary>
    /// Read back from rlgl and therefore already in raylib's layout: End must put them back without
    /// transposing.
    /// </summary>
    private Matrix4x4 _savedModelview, _savedProjection;

    private sealed class FontEntry
    {
        public Font Font;
        /// <summary>
        /// Glyph index for each code point below GlyphMapSize, with '?' standing in for those the
        /// font lacks.
        /// </summary>
        public short[] Map = null!;
        /// <summary>
        /// True for raylib's built-in font, which raylib owns: it is never unloaded here, its
        /// filter is left alone, and it gets extra letter spacing.
        /// </summary>
        public bool IsDefault;
    }

    /// <summary>The graphics-card copy of a <see cref="UiTexture"/>, valid in the GL context it was made in.</summary>
    private sealed class UploadedTexture : IDisposable
    {
        public Texture2D Texture;
        /// <summary>
        /// The GL context the texture was made in. Texture ids mean nothing in a later context, so
        /// a mismatch makes TryUpload upload afresh.
        /// </summary>
        public int Generation;

        public void Dispose()
        {
            // A texture of an earlier context went away with that context, and its id may now
            // belong to something else, so it is only forgotten.
            if (Generation == GpuContext.Generation && Texture.Id != 0 && Rl.Raylib.IsWindowReady()) Rl.Raylib.UnloadTexture(Texture);
            Texture = default;
        }
    }

    public RaylibCanvasPainter(Log log)
    {
        _log = log;
        _codepoints = SystemFonts.TextCodepoints();
    }

    // ----- passes -----

    public void BeginScreen(int screenHeight)
    {
        _world = false;
        // rlgl queues vertices and applies the state current when they are flushed, so what is
        // already queued must go out before the state changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Takes over rlgl's matrices for a canvas standing in the scene; End gives them back. Both
    /// matrices come in System.Numerics layout.
    /// </summary>
    public void BeginWorld(in Matrix4x4 view, in Matrix4x4 projection, bool depthTested)
    {
        _world = true;
        Rlgl.DrawRenderBatchActive();
        _savedModelview = Rlgl.GetMatrixModelview();
        _savedProjection = Rlgl.GetMatrixProjection();
        // raylib takes its matrices in the transposed layout of System.Numerics ones.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.DisableBackfaceCulling();
        // Depth-tested against the scene (unless drawn over it) but never written, so the
        // canvas's own layers keep their drawing order.
        if (depthTested) Rlgl.EnableDepthTest();
        else Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
    }

    public void End()
    {
        // Flushed before anything is restored, because the queued shapes still need the canvas's
        // matrices and depth state. Depth testing itself stays as Begin set it; the device's
        // ResumeView turns it on again.
        Rlgl.DrawRenderBatchActive();
        if (_world)
        {
            Rlgl.SetMatrixProjection(_savedProjection);
            Rlgl.SetMatrixModelView(_savedModelview);
            Rlgl.EnableDepthMask();
        }
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Enters the element's coordinate space. Each call needs one matching PopMatrix, so the draw
    /// methods do their early returns before it.
    /// </summary>
    private static void Push(in DrawFrame f)
    {
        Rlgl.PushMatrix();
        // The local copy gives the matrix a fixed stack address, which lets its first element be
        // passed as a pointer to sixteen floats.
        Matrix4x4 m = f.ToSurface;
        // System.Numerics row-vector memory order is the column-major order OpenGL expects.
        Rlgl.MultMatrixf(&m.M11);
    }

    private static RColor ToRaylib(PColor c)
    {
        // Clamps to 0..1 and rounds to nearest: 0.5 gives 127.5 + 0.5, so 128.
        static byte B(float v) => (byte)(v <= 0 ? 0 : v >= 1 ? 255 : v * 255f + 0.5f);
        return new RColor(B(c.R), B(c.G), B(c.B), B(c.A));
    }

    // ----- images -----

    public void DrawImage(UiImage image, in DrawFrame f)
    {
        PColor color = image.DrawColor;
        if (color.A <= 0f && image.OutlineWidth <= 0f) return;
        float w = f.Width, h = f.Height;
        if (w <= 0 || h <= 0) return;
        Push(f);
        RColor c = ToRaylib(color);
        // Share of the width shown, from the left: 0.25 of a 200 wide element covers 50. Textures
        // and both rectangle shapes honour it; the other shapes are drawn whole.
        float fill = System.Math.Clamp(image.FillAmount, 0f, 1f);
        // When the upload fails, the element falls through to its plain shape below.
        if (image.Texture != null && TryUpload(image.Texture, out Texture2D tex))
        {
            Vector4 border = image.SliceBorder;
            // The border is in texture pixels, ordered left, bottom, right, top. With no border
            // the texture is simply stretched.
            if (border != Vector4.Zero)
            {
                var info = new NPatchInfo
                {
                    Source = new Rectangle(0, 0, tex.Width, tex.Height),
                    Left = (int)border.X, Bottom = (int)border.Y, Right = (int)border.Z, Top = (int)border.W,
                    Layout = NPatchLayout.NinePatch,
                };
                // The whole patch is fitted into the reduced width, so the corners keep their size
                // and a partly filled bar still has both ends.
                Rl.Raylib.DrawTextureNPatch(tex, info, new Rectangle(0, 0, w * fill, h), Vector2.Zero, 0f, c);
            }
            else
            {
                // Source and destination are cut by the same fraction, so a partial fill reveals
                // the picture instead of squeezing it: at 0.25 a 256 wide texture shows its left
                // 64 columns.
                Rl.Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width * fill, tex.Height), new Rectangle(0, 0, w * fill, h), Vector2.Zero, 0f, c);
            }
            Rlgl.PopMatrix();
            return;
        }

        float ow = image.OutlineWidth;
        // The outline fades along with the element: an outline alpha of 0.8 on an element at 0.5
        // is drawn at 0.4.
        RColor oc = ToRaylib(image.OutlineColor * new PColor(1, 1, 1, color.A));
        float t = image.Thickness;
        switch (image.Shape)
        {
            case UiShape.Rectangle:
                if (ow > 0)
                {
                    Rl.Raylib.DrawRectangleRec(new Rectangle(0, 0, w * fill, h), oc);
                    // The fill is laid inside the outline-coloured rectangle and skipped when the
                    // outline leaves no room: a height of 10 with an outline of 5 is outline only.
                    if (w * fill > 2 * ow && h > 2 * ow) Rl.Raylib.DrawRectangleRec(new Rectangle(ow, ow, w * fill - 2 * ow, h - 2 * ow), c);
                }
                else Rl.Raylib.DrawRectangleRec(new Rectangle(0, 0, w * fill, h), c);
                break;
            case UiShape.RoundedRectangle:
            {
                // Capped at half the shorter side so that opposite corners cannot overlap: 100 by
                // 20 with radius 16 uses 10 and becomes a pill.
                float r = MathF.Min(image.CornerRadius, MathF.Min(w * fill, h) * 0.5f);
                if (ow > 0)
                {
                    Rounded(0, 0, w * fill, h, r, oc);
                    // Taking the outline width off the radius keeps both corner arcs concentric,
                    // so the border is equally wide around the bend. Rounded itself ignores a size
                    // that has shrunk to nothing.
                    Rounded(ow, ow, w * fill - 2 * ow, h - 2 * ow, MathF.Max(0, r - ow), c);
                }
                else Rounded(0, 0, w * fill, h, r, c);
                break;
            }
            case UiShape.Ellipse:
                if (ow > 0)
                {
                    Ellipse(w * 0.5f, h * 0.5f, w * 0.5f, h * 0.5f, oc);
                    // Ellipse draws nothing for radii of zero or less, so an outline as thick as
                    // the shape needs no check here.
                    Ellipse(w * 0.5f, h * 0.5f, w * 0.5f - ow, h * 0.5f - ow, c);
                }
                else Ellipse(w * 0.5f, h * 0.5f, w * 0.5f, h * 0.5f, c);
                break;
            case UiShape.Ring:
                Ring(w * 0.5f, h * 0.5f, w * 0.5f, h * 0.5f, t, c);
                break;
            case UiShape.Triangle:
                Rl.Raylib.DrawTriangle(new Vector2(w * 0.5f, 0), new Vector2(0, h), new Vector2(w, h), c);
                break;
            case UiShape.Cross:
            {
                // Pulling the stroke ends in by half the thickness keeps their square corners
                // inside the element: with w and h 20 and t 4 the first stroke runs from (2, 2) to
                // (18, 18).
                float i = t * 0.5f;
                Rl.Raylib.DrawLineEx(new Vector2(i, i), new Vector2(w - i, h - i), t, c);
                Rl.Raylib.DrawLineEx(new Vector2(w - i, i), new Vector2(i, h - i), t, c);
                break;
            }
            case UiShape.Check:
            {
                var a = new Vector2(w * 0.12f, h * 0.55f);
                var b = new Vector2(w * 0.4f, h * 0.85f);
                var e = new Vector2(w * 0.9f, h * 0.15f);
                Rl.Raylib.DrawLineEx(a, b, t, c);
                Rl.Raylib.DrawLineEx(b, e, t, c);
                // A disc as wide as the strokes fills the notch on the outside of the corner where
                // they meet.
                Rl.Raylib.DrawCircleV(b, t * 0.5f, c);
                break;
            }
            case UiShape.Pause:
                // Bars from 15% to 40% and from 60% to 85% of the width, which leaves equal
                // margins on both sides.
                Rl.Raylib.DrawRectangleRec(new Rectangle(w * 0.15f, 0, w * 0.25f, h), c);
                Rl.Raylib.DrawRectangleRec(new Rectangle(w * 0.6f, 0, w * 0.25f, h), c);
                break;
            case UiShape.Plus:
                // One full upright and two arms that stop at its sides, so the centre is painted
                // once and a translucent plus stays even. With w 20 and t 4 the upright spans 8 to
                // 12 and the arms 0 to 8 and 12 to 20.
                Rl.Raylib.DrawRectangleRec(new Rectangle((w - t) * 0.5f, 0, t, h), c);
                Rl.Raylib.DrawRectangleRec(new Rectangle(0, (h - t) * 0.5f, (w - t) * 0.5f, t), c);
                Rl.Raylib.DrawRectangleRec(new Rectangle((w + t) * 0.5f, (h - t) * 0.5f, (w - t) * 0.5f, t), c);
                break;
        }
        Rlgl.PopMatrix();
    }

    // Uploaded the first time it is drawn in this GL context.
    private bool TryUpload(UiTexture source, out Texture2D texture)
    {
        // A failed upload is remembered too: its id of 0 returns false on later draws without
        // another attempt in this context.
        if (source.Gpu is UploadedTexture done && done.Generation == GpuContext.Generation)
        {
            texture = done.Texture;
            return texture.Id != 0;
        }
        var upload = new UploadedTexture { Generation = GpuContext.Generation };
        // The pixels stay pinned only while raylib copies them to the card. The Image borrows the
        // managed array, so it must not be given to UnloadImage. Later edits to the array do not
        // show while this copy is in use.
        fixed (byte* p = source.Pixels)
        {
            var image = new Image { Data = p, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            upload.Texture = Rl.Raylib.LoadTextureFromImage(image);
        }
        Rl.Raylib.SetTextureFilter(upload.Texture, source.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        // Without clamping, filtering at an edge would mix in colour from the opposite side of the
        // texture.
        Rl.Raylib.SetTextureWrap(upload.Texture, TextureWrap.Clamp);
        source.Gpu = upload;
        _uploads.Add(upload);
        texture = upload.Texture;
        return texture.Id != 0;
    }

    private static void Rounded(float x, float y, float w, float h, float r, RColor c)
    {
        // Lets callers pass an inset size without checking it first.
        if (w <= 0 || h <= 0) return;
        if (r <= 0.01f) { Rl.Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), c); return; }
        // Centre cross, then four quarter discs: exact radius in pixels, no overlap (so alpha stays even).
        Rl.Raylib.DrawRectangleRec(new Rectangle(x + r, y, w - 2 * r, h), c);
        // The side strips cover only the height between the corner squares, which are left to the
        // quarter discs.
        Rl.Raylib.DrawRectangleRec(new Rectangle(x, y + r, r, h - 2 * r), c);
        Rl.Raylib.DrawRectangleRec(new Rectangle(x + w - r, y + r, r, h - 2 * r), c);
        // Larger corners get more segments, within limits: radius 8 gives 4 + 4 = 8, and from
        // radius 24 on it stays at 16.
        int seg = System.Math.Clamp((int)(r * 0.5f) + 4, 4, 16);
        // With y pointing down, angles run clockwise on screen: 180 to 270 degrees goes from the
        // left point to the top one, which is the top-left corner. The other three follow
        // clockwise.
        Quarter(x + r, y + r, r, 180f, seg, c);
        Quarter(x + w - r, y + r, r, 270f, seg, c);
        Quarter(x + w - r, y + h - r, r, 0f, seg, c);
        Quarter(x + r, y + h - r, r, 90f, seg, c);
    }

    /// <summary>
    /// Fills a quarter disc with seg thin triangles around its centre, covering the 90 degrees that
    /// follow startDeg.
    /// </summary>
    private static void Quarter(float cx, float cy, float r, float startDeg, int seg, RColor c)
    {
        // Must come before Begin: it flushes the batch if the three vertices per segment would not
        // fit, so the shape is not split halfway.
        Rlgl.CheckRenderBatchLimit(seg * 3);
        Rlgl.Begin(Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        float a0 = startDeg * MathF.PI / 180f, step = MathF.PI * 0.5f / seg;
        for (int i = 0; i < seg; i++)
        {
            // The later angle b is emitted before a, which makes the triangles counter-clockwise
            // on screen.
            float a = a0 + step * i, b = a + step;
            Rlgl.Vertex2f(cx, cy);
            Rlgl.Vertex2f(cx + MathF.Cos(b) * r, cy + MathF.Sin(b) * r);
            Rlgl.Vertex2f(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        Rlgl.End();
    }

    private static void Ellipse(float cx, float cy, float rx, float ry, RColor c)
    {
        // An outlined ellipse can arrive here with its radii used up by the outline; nothing is
        // drawn then.
        if (rx <= 0 || ry <= 0) return;
        const int seg = 64;
        Rlgl.CheckRenderBatchLimit(seg * 3);
        Rlgl.Begin(Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        float step = MathF.Tau / seg;
        for (int i = 0; i < seg; i++)
        {
            float a = step * i, b = a + step;
            Rlgl.Vertex2f(cx, cy);
            Rlgl.Vertex2f(cx + MathF.Cos(b) * rx, cy + MathF.Sin(b) * ry);
            Rlgl.Vertex2f(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry);
        }
        Rlgl.End();
    }

    private static void Ring(float cx, float cy, float rx, float ry, float thickness, RColor c)
    {
        if (rx <= 0 || ry <= 0) return;
        // The thickness comes off both radii, so radius 20 with thickness 5 leaves a hole of
        // radius 15. A thickness beyond the radius closes the hole and gives a filled ellipse.
        float ix = MathF.Max(0, rx - thickness), iy = MathF.Max(0, ry - thickness);
        const int seg = 64;
        Rlgl.CheckRenderBatchLimit(seg * 6);
        Rlgl.Begin(Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        float step = MathF.Tau / seg;
        for (int i = 0; i < seg; i++)
        {
            float a = step * i, b = a + step;
            float ca = MathF.Cos(a), sa = MathF.Sin(a), cb = MathF.Cos(b), sb = MathF.Sin(b);
            // Two triangles per segment fill the strip between inner and outer edge, hence six
            // vertices. They wind the opposite way from those in Ellipse, which relies on both
            // Begin methods having switched culling off.
            Rlgl.Vertex2f(cx + ca * ix, cy + sa * iy);
            Rlgl.Vertex2f(cx + ca * rx, cy + sa * ry);
            Rlgl.Vertex2f(cx + cb * rx, cy + sb * ry);
            Rlgl.Vertex2f(cx + ca * ix, cy + sa * iy);
            Rlgl.Vertex2f(cx + cb * rx, cy + sb * ry);
            Rlgl.Vertex2f(cx + cb * ix, cy + sb * iy);
        }
        Rlgl.End();
    }

    // ----- text -----

    public void DrawText(UiText text, in DrawFrame f)
    {
        ReadOnlySpan<char> s = text.Chars;
        // Returning here also keeps a zero size out of the font baking and scaling below.
        if (s.IsEmpty || text.FontSize <= 0) return;
        PColor color = text.DrawColor;
        if (color.A <= 0f) return;

        // Bake at the size the text covers on screen; draw at exactly that size when the element is upright.
        float size = text.FontSize;
        int baked;
        if (f.World) baked = WorldFontSize;
        else
        {
            // Font size 14 at pixel scale 1.5 is baked at 21. The limits keep tiny text legible
            // and the glyph texture bounded.
            baked = System.Math.Clamp((int)MathF.Round(size * f.PixelScale), 6, 240);
            // Large sizes are rounded up to a multiple of 4, so that smoothly growing text shares
            // bakes: 70 becomes (70 + 3) / 4 * 4 = 72.
            if (baked > 64) baked = (baked + 3) / 4 * 4;
            // Turns the rounded bake size back into element units, so that one glyph texel lands
            // on one surface pixel: 21 / 1.5 = 14. Rotated text is filtered anyway and keeps the
            // requested size.
            if (f.AxisAligned) size = baked / f.PixelScale;
        }
        FontEntry font = GetFont(baked, mipmapped: f.World);
        // Converts the font's own pixel metrics into element units.
        float scale = size / font.Font.BaseSize;
        // The built-in font needs a gap between letters, a tenth of the size as in raylib's own
        // DrawText; the baked font's advances already include theirs.
        float spacing = font.IsDefault ? size / 10f : 0f;

        int lines = LayoutLines(text, font, scale, spacing, f.Width);
        float lineHeight = size * text.LineSpacing;
        // The last line adds only its size, not the line spacing: three lines of size 20 at
        // spacing 1.2 make 2 * 24 + 20 = 68.
        float blockHeight = (lines - 1) * lineHeight + size;
        int align = (int)text.Alignment;
        // Relies on the enum listing a 3 by 3 grid row by row: 5 gives column 2 and row 1, which
        // is right-aligned and vertically centred.
        int col = align % 3, row = align / 3;
        float top = row == 0 ? 0 : row == 1 ? (f.Height - blockHeight) * 0.5f : f.Height - blockHeight;

        Push(f);
        RColor main = ToRaylib(color);
        RColor effect = ToRaylib(text.EffectColor * new PColor(1, 1, 1, color.A));
        float d = text.EffectDistance;
        for (int l = 0; l < lines; l++)
        {
            float width = text.LineWidth[l];
            float x = col == 0 ? 0 : col == 1 ? (f.Width - width) * 0.5f : f.Width - width;
            float y = top + l * lineHeight;
            if (f.AxisAligned)
            {
                // Whole surface pixels keep the glyphs as sharp as they were baked.
                float sx = f.ToSurface.M11 * x + f.ToSurface.M41, sy = f.ToSurface.M22 * y + f.ToSurface.M42;
                // The rounding error is measured in surface pixels and divided by the scale to
                // shift the element position: with M11 1.5, M41 10 and x 3.2 the pixel is 14.8, so
                // x moves by 0.2 / 1.5.
                x += (MathF.Round(sx) - sx) / f.ToSurface.M11;
                y += (MathF.Round(sy) - sy) / f.ToSurface.M22;
            }
            int start = text.LineStart[l], end = text.LineEnd[l];
            // Effects go first so that the main text covers them.
            switch (text.Effect)
            {
                case TextEffect.Shadow:
                    DrawRun(font, s, start, end, x + d, y + d, size, scale, spacing, effect);
                    break;
                case TextEffect.Outline:
                    for (int k = 0; k < 8; k++)
                    {
                        float ang = k * MathF.PI / 4f;
                        // Eight copies, 45 degrees apart. Rounding the offsets keeps the copies on
                        // whole steps: at distance 1 the diagonal 0.71 becomes 1, which fills the
                        // outline's corners.
                        DrawRun(font, s, start, end, x + MathF.Round(MathF.Cos(ang) * d), y + MathF.Round(MathF.Sin(ang) * d), size, scale, spacing, effect);
                    }
                    break;
            }
            DrawRun(font, s, start, end, x, y, size, scale, spacing, main);
        }
        Rlgl.PopMatrix();
    }

    private static void DrawRun(FontEntry font, ReadOnlySpan<char> s, int start, int end, float x, float y, float size, float scale, float spacing, RColor c)
    {
        for (int i = start; i < end; i++)
        {
            // Each UTF-16 unit is taken as one character, so a surrogate pair takes up the space
            // of two '?' glyphs.
            int cp = s[i];
            int idx = Index(font, cp);
            if (cp != ' ' && cp != '\t') Rl.Raylib.DrawTextCodepoint(font.Font, cp, new Vector2(x, y), size, c);
            // Must stay the same sum as in LayoutLines, or the drawn width would drift from the
            // measured one used for alignment.
            x += Advance(font, idx) * scale + spacing;
        }
    }

    private static int Index(FontEntry font, int cp) => cp >= 0 && cp < GlyphMapSize ? font.Map[cp] : font.Map['?'];

    private static float Advance(FontEntry font, int idx)
    {
        GlyphInfo g = font.Font.Glyphs[idx];
        // The built-in font stores no advance, so the width of the glyph's rectangle serves
        // instead.
        return g.AdvanceX != 0 ? g.AdvanceX : font.Font.Recs[idx].Width;
    }

    /// <summary>Breaks the text into lines (at "\n", and at spaces to fit the width when wrapping) into the text's line buffers; returns the count.</summary>
    private static int LayoutLines(UiText text, FontEntry font, float scale, float spacing, float maxWidth)
    {
        ReadOnlySpan<char> s = text.Chars;
        int n = s.Length, count = 0, i = 0;
        // Without a usable width everything would be too wide, so wrapping is off then.
        bool wrap = text.Wrap && maxWidth > 0;
        // Running up to and including n gives text that ends in a newline its empty last line:
        // "a\n" makes two lines.
        while (i <= n)
        {
            int lineStart = i, lastBreak = -1, next = n + 1, end = n;
            float width = 0, widthAtBreak = 0, lineWidth = 0;
            for (int j = i; ; j++)
            {
                if (j == n || s[j] == '\n') { end = j; lineWidth = width; next = j + 1; break; }
                float w = Advance(font, Index(font, s[j])) * scale + spacing;
                // The check on j guarantees at least one character per line, so a glyph wider than
                // the element cannot stall the loop.
                if (wrap && width + w > maxWidth && j > lineStart)
                {
                    // Breaks at the last space and swallows it, or cuts the word when the line has
                    // none past its start. With "ab cd", 10 per character and a limit of 40, the d
                    // overflows: the line is "ab", 20 wide, and the next starts at c.
                    if (lastBreak > lineStart) { end = lastBreak; lineWidth = widthAtBreak; next = lastBreak + 1; }
                    else { end = j; lineWidth = width; next = j; }
                    break;
                }
                // The width is noted before the space is added, so the swallowed space does not
                // shift centred or right-aligned lines.
                if (s[j] == ' ') { lastBreak = j; widthAtBreak = width; }
                width += w;
            }
            // The three buffers belong to the text, run in parallel and are reused between draws.
            // They must grow together, and doubling requires that they start with at least one
            // slot.
            if (count == text.LineStart.Length)
            {
                Array.Resize(ref text.LineStart, count * 2);
                Array.Resize(ref text.LineEnd, count * 2);
                Array.Resize(ref text.LineWidth, count * 2);
            }
            text.LineStart[count] = lineStart;
            text.LineEnd[count] = end;
            text.LineWidth[count] = lineWidth;
            count++;
            i = next;
        }
        return count;
    }

    private FontEntry GetFont(int size, bool mipmapped)
    {
        // The low bit separates mipmapped bakes from plain ones of the same size: 64 gives 128 for
        // screen canvases and 129 for world ones.
        int key = size * 2 + (mipmapped ? 1 : 0);
        if (_fonts.TryGetValue(key, out FontEntry? entry)) return entry;
        entry = new FontEntry();
        string? path = FontPath();
        if (path != null)
        {
            entry.Font = Rl.Raylib.LoadFontEx(path, size, _codepoints, _codepoints.Length);
            if (entry.Font.GlyphCount == 0 || entry.Font.Texture.Id == 0)
            {
                _log.Error($"Interface font \"{path}\" could not be loaded; using the built-in font.");
                // Forgetting the path sends sizes baked later straight to the built-in font,
                // without loading and logging the same failure again.
                _fontPath = null;
                path = null;
            }
        }
        if (path == null)
        {
            entry.Font = Rl.Raylib.GetFontDefault();
            entry.IsDefault = true;
        }
        if (!entry.IsDefault)
        {
            var tex = entry.Font.Texture;
            if (mipmapped)
            {
                // raylib records the new mipmap count in the struct it is given, so the changed
                // copy has to be stored back in the font.
                Rl.Raylib.GenTextureMipmaps(&tex);
                entry.Font.Texture = tex;
                Rl.Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            }
            else Rl.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        }
        entry.Map = new short[GlyphMapSize];
        int fallback = 0;
        for (int g = 0; g < entry.Font.GlyphCount; g++)
            if (entry.Font.Glyphs[g].Value == '?') fallback = g;
        // Filled with the '?' glyph first, or glyph 0 if the font has none, so that Index needs no
        // check for missing characters.
        Array.Fill(entry.Map, (short)fallback);
        for (int g = 0; g < entry.Font.GlyphCount; g++)
        {
            int v = entry.Font.Glyphs[g].Value;
            if (v >= 0 && v < GlyphMapSize) entry.Map[v] = (short)g;
        }
        _fonts.Add(key, entry);
        return entry;
    }

    private string? FontPath()
    {
        if (_fontLookedUp) return _fontPath;
        // Set before the search so that a missing font is looked for and logged only once.
        _fontLookedUp = true;
        _fontPath = SystemFonts.FindDejaVuSans();
        if (_fontPath == null) _log.Info("Interface: DejaVu Sans not found (fontconfig or /usr/share/fonts); using raylib's built-in font.");
        else _log.Info($"Interface font: {_fontPath}");
        return _fontPath;
    }

    public void Dispose()
    {
        // Unloading needs a live GL context; without a window the entries are just dropped.
        // Uploaded textures make this check themselves.
        if (Rl.Raylib.IsWindowReady())
            foreach (var f in _fonts.Values)
                if (!f.IsDefault) Rl.Raylib.UnloadFont(f.Font);
        _fonts.Clear();
        foreach (var u in _uploads) u.Dispose();
        _uploads.Clear();
    }
}
