/*
 * Draws each plane type at each detail level into PNG files on the CPU. Run creates the textures
 * once, builds each model and passes it to Render, which fills a two by two sheet from
 * RenderPanel's parallel projections; models with a player template also go to Cockpit, which
 * projects in perspective from the camera mount. Both turn corners into pixel positions plus depth
 * and hand them to Triangle, which tests and fills a Target, while Line draws over it without a
 * depth test. Both work at double resolution and average down before writing.
 */
using System.Numerics;
using Dogfight.Modeling;
using Dogfight.Platform.Core;

namespace Dogfight.Bench;

/// <summary>
/// Renders the plane models and textures to PNG files with a small software z-buffer:
/// flat Lambert shading, livery colours, textures, back faces culled by the mesh winding
/// (so a wrongly wound face shows up as a hole). Run:
/// <c>dotnet run --project bench/Dogfight.Bench -- model-preview OUTDIR</c>.
/// </summary>
public static class ModelPreview
{
    /// <summary>
    /// With Supersample 2 a panel is drawn at 1040 x 760 and each output pixel is the mean of a 2 x
    /// 2 block, which smooths the edges.
    /// </summary>
    private const int PanelWidth = 520, PanelHeight = 380, Supersample = 2;

    /// <summary>
    /// Run walks all PlaneType values and the renderers index this table directly, so a new type
    /// needs an entry here or the lookup throws. Main paints slots with PaintIndex 0, Second the
    /// other painted slots.
    /// </summary>
    private static readonly Dictionary<PlaneType, (Color Main, Color Second)> Liveries = new()
    {
        [PlaneType.SopwithCamel] = (new Color(0.33f, 0.33f, 0.20f), new Color(0.86f, 0.81f, 0.66f)),
        [PlaneType.SE5a] = (new Color(0.32f, 0.26f, 0.17f), new Color(0.86f, 0.81f, 0.66f)),
        [PlaneType.FokkerDr1] = (new Color(0.70f, 0.08f, 0.07f), new Color(0.36f, 0.37f, 0.21f)),
        [PlaneType.AlbatrosD3] = (new Color(0.72f, 0.52f, 0.28f), new Color(0.30f, 0.37f, 0.22f)),
    };

    /// <summary>Writes one picture per type and detail (three-quarter, side, top and colliders) and the texture sheets; returns 0.</summary>
    public static int Run(string outDir)
    {
        Directory.CreateDirectory(outDir);
        var textures = new Dictionary<string, TextureData>();
        // Keyed by name because the model's slots refer to their textures by name; the one set
        // serves all models and the sheet at the end.
        foreach (var name in PlaneTextures.Names) textures[name] = PlaneTextures.Create(name)!;
        foreach (PlaneType type in Enum.GetValues<PlaneType>())
        {
            foreach (Detail detail in Enum.GetValues<Detail>())
            {
                bool player = PlaneModels.HasPlayerTemplate(type);
                var model = PlaneModels.Build(type, detail, player);
                string path = Path.Combine(outDir, $"{type}_{detail}.png");
                Render(model, textures, path);
                if (player) Cockpit(model, textures, Path.Combine(outDir, $"{type}_{detail}_cockpit.png"));
                Console.WriteLine($"{path}: {model.TriangleCount} triangles");
                // Setting PREVIEW_PARTS to 1 adds a triangle count per part, leaving out parts
                // without triangles.
                if (Environment.GetEnvironmentVariable("PREVIEW_PARTS") == "1")
                    foreach (var p in model.Parts) if (p.TriangleCount > 0) Console.WriteLine($"    {p.Path,-36} {p.TriangleCount,5}");
            }
        }
        TextureSheet(textures.Values.ToList(), Path.Combine(outDir, "plane_textures.png"));
        return 0;
    }

    private static void TextureSheet(List<TextureData> list, string path)
    {
        const int cell = 160;
        int w = cell * list.Count, h = cell;
        var px = new byte[w * h * 4];
        for (int k = 0; k < list.Count; k++)
        {
            var t = list[k];
            for (int y = 0; y < cell; y++)
            {
                for (int x = 0; x < cell; x++)
                {
                    // The half pixel samples at pixel centres: x = 0 reads u = 0.5 / 160 =
                    // 0.003125, and the last pixel stays just below 1.
                    var (r, g, b, a) = t.Sample((x + 0.5f) / cell, (y + 0.5f) / cell);
                    // Show alpha over a checkerboard.
                    float bg = ((x / 10 + y / 10) & 1) == 0 ? 0.55f : 0.75f;
                    // Cells stand side by side in one row, so texture k starts k * 160 pixels in:
                    // with three textures (w = 480) the first pixel of the second one is at byte
                    // 160 * 4 = 640.
                    int i = (y * w + k * cell + x) * 4;
                    px[i] = (byte)(255 * (r * a + bg * (1 - a)));
                    px[i + 1] = (byte)(255 * (g * a + bg * (1 - a)));
                    px[i + 2] = (byte)(255 * (b * a + bg * (1 - a)));
                    px[i + 3] = 255;
                }
            }
        }
        ModelPreviewPng.Write(path, w, h, px);
        Console.WriteLine(path);
    }

    /// <summary>
    /// Forward is the direction of sight. Up is only a hint that RenderPanel squares up, but it
    /// must not be parallel to Forward, or nothing is left to normalize; the view straight down
    /// therefore uses Z.
    /// </summary>
    private readonly record struct View(Vector3 Forward, Vector3 Up, bool Colliders);

    private static void Render(PlaneModel model, Dictionary<string, TextureData> textures, string path)
    {
        View[] views =
        [
            new(Vector3.Normalize(new Vector3(0.62f, -0.38f, -0.68f)), Vector3.UnitY, false),
            new(-Vector3.UnitX, Vector3.UnitY, false),
            new(-Vector3.UnitY, Vector3.UnitZ, false),
            new(Vector3.Normalize(new Vector3(-0.55f, -0.45f, 0.70f)), Vector3.UnitY, true),
        ];
        int cols = 2, rows = 2;
        int w = PanelWidth * cols, h = PanelHeight * rows;
        var image = new byte[w * h * 4];
        for (int v = 0; v < views.Length; v++)
        {
            var panel = RenderPanel(model, textures, views[v]);
            // Panels fill row by row: v = 1 is top right at (520, 0), v = 2 bottom left at (0,
            // 380).
            int ox = (v % cols) * PanelWidth, oy = (v / cols) * PanelHeight;
            // Copied one row at a time because a row of the sheet is two panels wide, so a panel's
            // rows do not lie next to each other in it.
            for (int y = 0; y < PanelHeight; y++)
                Array.Copy(panel, y * PanelWidth * 4, image, ((oy + y) * w + ox) * 4, PanelWidth * 4);
        }
        ModelPreviewPng.Write(path, w, h, image);
    }

    /// <summary>
    /// A drawing surface whose arrays both hold W * H entries, row by row from the top, at index y
    /// * W + x. A smaller Depth is nearer; Color is kept as floats and turned into bytes only after
    /// averaging.
    /// </summary>
    private sealed class Target
    {
        public required int W, H;
        public required float[] Depth;
        public required Vector3[] Color;
    }

    private static byte[] RenderPanel(PlaneModel model, Dictionary<string, TextureData> textures, View view)
    {
        var fwd = Vector3.Normalize(view.Forward);
        // Takes the part along the line of sight out of the up hint, so that right, up and fwd are
        // at right angles and the projection does not skew.
        var up = Vector3.Normalize(view.Up - Vector3.Dot(view.Up, fwd) * fwd);
        var right = Vector3.Cross(up, fwd);
        int W = PanelWidth * Supersample, H = PanelHeight * Supersample;
        var target = new Target { W = W, H = H, Depth = new float[W * H], Color = new Vector3[W * H] };
        // Starts at the farthest possible depth, so the first surface on a pixel passes the test;
        // the background colour has no depth of its own.
        Array.Fill(target.Depth, float.MaxValue);
        for (int i = 0; i < target.Color.Length; i++)
        {
            // The integer division i / W gives the row, so t runs from 0 at the top to almost 1 at
            // the bottom.
            float t = (i / W) / (float)H;
            target.Color[i] = Vector3.Lerp(new Vector3(0.62f, 0.74f, 0.88f), new Vector3(0.86f, 0.88f, 0.90f), t);
        }
        var (main, second) = Liveries[model.Type];

        // Fit: bounds of every drawn vertex in view axes.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        // Keeps the parts that passed the filter with their matrices, so the fit and the drawing
        // use the same set. A part drawn but not measured could run off the panel.
        var drawn = new List<(PlanePart Part, Matrix4x4 M)>();
        foreach (var part in model.Parts)
        {
            if (part.Mesh == null || part.Name == "MuzzleFlash" || part.Name == "PropellerDisc") continue;
            var m = model.RootMatrix(part.Path);
            drawn.Add((part, m));
            foreach (var p in part.Mesh.Positions)
            {
                var q = Vector3.Transform(p, m);
                float x = Vector3.Dot(q, right), y = Vector3.Dot(q, up);
                minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x); minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
            }
        }
        // The tighter direction sets the scale, and 0.9 leaves a margin of 5 % on each side. A
        // model 8 wide and 3 high gets 0.9 * min(1040 / 8, 760 / 3) = 117 pixels per unit, so it
        // covers 936 of 1040 pixels.
        float scale = 0.9f * MathF.Min(W / (maxX - minX), H / (maxY - minY));
        float cx = (minX + maxX) * 0.5f, cy = (minY + maxY) * 0.5f;
        // Y is subtracted because image rows count downwards. Z is the distance along the line of
        // sight, which may be negative; only its order matters to the depth test.
        Vector3 Project(Vector3 q) => new(W * 0.5f + (Vector3.Dot(q, right) - cx) * scale, H * 0.5f - (Vector3.Dot(q, up) - cy) * scale, Vector3.Dot(q, fwd));

        // Fixed in model space, not to the camera, so a face has the same brightness in each panel
        // that shows it.
        var light = Vector3.Normalize(new Vector3(-0.35f, 0.85f, 0.40f));
        foreach (var (part, m) in drawn)
        {
            var mesh = part.Mesh!;
            for (int s = 0; s < mesh.SubMeshes.Length; s++)
            {
                var slot = part.Slots[s];
                var baseColor = slot.Painted ? (slot.PaintIndex == 0 ? main : second) : slot.Color;
                // A texture name missing from the dictionary gives null, and the slot is then
                // drawn in its plain colour.
                TextureData? tex = slot.Texture != null ? textures.GetValueOrDefault(slot.Texture) : null;
                bool alphaTest = slot.Kind == SurfaceKind.Marking;
                var range = mesh.SubMeshes[s];
                for (int k = range.IndexStart; k < range.IndexStart + range.IndexCount; k += 3)
                {
                    int ia = mesh.Indices[k], ib = mesh.Indices[k + 1], ic = mesh.Indices[k + 2];
                    var a = Vector3.Transform(mesh.Positions[ia], m);
                    var b = Vector3.Transform(mesh.Positions[ib], m);
                    var c = Vector3.Transform(mesh.Positions[ic], m);
                    var n = Vector3.Cross(b - a, c - a);
                    // A triangle with almost no area has no usable normal, and normalizing a zero
                    // vector would give NaN.
                    if (n.LengthSquared() < 1e-16f) continue;
                    n = Vector3.Normalize(n);
                    // With a parallel projection one fixed direction decides for the whole panel:
                    // a normal pointing along the sight line, or square to it, faces away.
                    if (Vector3.Dot(n, fwd) >= 0) continue;
                    // Ranges from 0.38 for faces turned from the light to 1 for faces square to
                    // it; a dot product of 0.5 gives 0.69.
                    float shade = 0.38f + 0.62f * MathF.Max(0, Vector3.Dot(n, light));
                    Triangle(target, Project(a), Project(b), Project(c), mesh.Uvs[ia], mesh.Uvs[ib], mesh.Uvs[ic], baseColor, tex, alphaTest, shade);
                }
            }
        }
        // Drawn after the surfaces and without a depth test, so boxes and gun lines show through
        // the skin.
        if (view.Colliders)
        {
            foreach (var part in model.Parts)
            {
                if (part.Collider is not { } box) continue;
                var m = model.RootMatrix(part.Path);
                var h = box.Size * 0.5f;
                var corners = new Vector3[8];
                // The three bits of i pick the sign on X, Y and Z: corner 5 (binary 101) is +X,
                // -Y, +Z.
                for (int i = 0; i < 8; i++)
                    corners[i] = Project(Vector3.Transform(box.Center + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z), m));
                // Corners that differ in one bit share an edge. Starting only where that bit is
                // clear draws each of the 12 edges once; corner 5 adds just the edge to corner 7.
                for (int i = 0; i < 8; i++)
                    for (int bit = 1; bit < 8; bit <<= 1)
                        if ((i & bit) == 0) Line(target, corners[i], corners[i | bit], new Vector3(1, 0.1f, 0.6f));
            }
            foreach (var gun in model.Guns)
            {
                var p = Project(Vector3.Transform(Vector3.Zero, model.RootMatrix(gun)));
                // The gun line runs 1.5 units along the gun's own Z axis, so it shows where the
                // mount points as well as where it sits.
                var q = Project(Vector3.Transform(new Vector3(0, 0, 1.5f), model.RootMatrix(gun)));
                Line(target, p, q, new Vector3(1, 1, 0));
            }
        }
        var outPx = new byte[PanelWidth * PanelHeight * 4];
        for (int y = 0; y < PanelHeight; y++)
        {
            for (int x = 0; x < PanelWidth; x++)
            {
                var sum = Vector3.Zero;
                for (int sy = 0; sy < Supersample; sy++)
                    for (int sx = 0; sx < Supersample; sx++)
                        sum += target.Color[(y * Supersample + sy) * W + x * Supersample + sx];
                sum /= Supersample * Supersample;
                int i = (y * PanelWidth + x) * 4;
                outPx[i] = (byte)Math.Clamp(sum.X * 255, 0, 255);
                outPx[i + 1] = (byte)Math.Clamp(sum.Y * 255, 0, 255);
                outPx[i + 2] = (byte)Math.Clamp(sum.Z * 255, 0, 255);
                outPx[i + 3] = 255;
            }
        }
        return outPx;
    }

    // The player's view from the camera mount along the nose: perspective, 90° horizontal field of view.
    private static void Cockpit(PlaneModel model, Dictionary<string, TextureData> textures, string path)
    {
        // Twice a panel's size in each direction, so the finished picture is 1040 x 760, as large
        // as the four-panel sheet.
        int W = PanelWidth * Supersample * 2, H = PanelHeight * Supersample * 2;
        var target = new Target { W = W, H = H, Depth = new float[W * H], Color = new Vector3[W * H] };
        Array.Fill(target.Depth, float.MaxValue);
        for (int i = 0; i < target.Color.Length; i++)
        {
            float t = (i / W) / (float)H;
            // The background changes from sky to ground at half height, which is where Project
            // puts directions with no Y component.
            target.Color[i] = t < 0.5f ? Vector3.Lerp(new Vector3(0.50f, 0.64f, 0.85f), new Vector3(0.80f, 0.85f, 0.90f), t * 2) : new Vector3(0.40f, 0.46f, 0.30f);
        }
        var eye = model.RootPosition("CameraMount");
        var (main, second) = Liveries[model.Type];
        // Half the width as focal length makes a point with d.X equal to d.Z land on the right
        // edge, 45° off the axis; the height then covers about 72°.
        float focal = W * 0.5f;
        Vector3 Project(Vector3 q)
        {
            // The view is along model Z with no rotation. Dividing by d.Z needs a point in front
            // of the eye, which the near check in the loop ensures before Project is called.
            var d = q - eye;
            return new Vector3(W * 0.5f + d.X / d.Z * focal, H * 0.5f - d.Y / d.Z * focal, d.Z);
        }
        var light = Vector3.Normalize(new Vector3(-0.35f, 0.85f, 0.40f));
        foreach (var part in model.Parts)
        {
            if (part.Mesh == null || part.Name == "MuzzleFlash") continue;
            bool disc = part.Name == "PropellerDisc";
            // The turning propeller is shown here as a faint disc in place of the still blades,
            // the reverse of the outside views.
            if (part.Name == "PropellerStill") continue;
            var m = model.RootMatrix(part.Path);
            var mesh = part.Mesh;
            for (int s = 0; s < mesh.SubMeshes.Length; s++)
            {
                var slot = part.Slots[s];
                var baseColor = slot.Painted ? (slot.PaintIndex == 0 ? main : second) : slot.Color;
                TextureData? tex = slot.Texture != null ? textures.GetValueOrDefault(slot.Texture) : null;
                var range = mesh.SubMeshes[s];
                for (int k = range.IndexStart; k < range.IndexStart + range.IndexCount; k += 3)
                {
                    var a = Vector3.Transform(mesh.Positions[mesh.Indices[k]], m);
                    var b = Vector3.Transform(mesh.Positions[mesh.Indices[k + 1]], m);
                    var c = Vector3.Transform(mesh.Positions[mesh.Indices[k + 2]], m);
                    // A triangle with any corner less than 0.05 ahead of the eye, or behind it, is
                    // dropped whole rather than clipped; its projection would blow up or flip.
                    if (a.Z - eye.Z < 0.05f || b.Z - eye.Z < 0.05f || c.Z - eye.Z < 0.05f) continue;
                    var n = Vector3.Cross(b - a, c - a);
                    if (n.LengthSquared() < 1e-16f) continue;
                    n = Vector3.Normalize(n);
                    // In perspective the sight line differs from face to face, so the test uses
                    // the ray from the eye to a corner, not one fixed forward direction.
                    if (Vector3.Dot(n, a - eye) >= 0) continue;
                    // The disc ignores the light and its texture and is mixed in at a quarter
                    // strength, tinting what earlier parts have left on the pixel.
                    float shade = disc ? 1 : 0.38f + 0.62f * MathF.Max(0, Vector3.Dot(n, light));
                    Triangle(target, Project(a), Project(b), Project(c), mesh.Uvs[mesh.Indices[k]], mesh.Uvs[mesh.Indices[k + 1]], mesh.Uvs[mesh.Indices[k + 2]],
                        baseColor, disc ? null : tex, slot.Kind == SurfaceKind.Marking, shade, disc ? 0.25f : 1f);
                }
            }
        }
        int w = W / Supersample, h = H / Supersample;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var sum = Vector3.Zero;
                for (int sy = 0; sy < Supersample; sy++)
                    for (int sx = 0; sx < Supersample; sx++)
                        sum += target.Color[(y * Supersample + sy) * W + x * Supersample + sx];
                sum /= Supersample * Supersample;
                int i = (y * w + x) * 4;
                px[i] = (byte)Math.Clamp(sum.X * 255, 0, 255);
                px[i + 1] = (byte)Math.Clamp(sum.Y * 255, 0, 255);
                px[i + 2] = (byte)Math.Clamp(sum.Z * 255, 0, 255);
                px[i + 3] = 255;
            }
        ModelPreviewPng.Write(path, w, h, px);
        Console.WriteLine(path);
    }

    /// <summary>
    /// Fills one projected triangle by barycentric weights. X and Y are target pixels and Z is
    /// depth; culling is the caller's job, because dividing by the signed area makes either winding
    /// work.
    /// </summary>
    private static void Triangle(Target t, Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, Color color, TextureData? tex, bool alphaTest, float shade, float opacity = 1f)
    {
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-9f) return;
        // The box is cut to the target, so the pixel index stays inside the arrays; for a triangle
        // wholly outside, the start lies past the end and the loops do not run.
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(t.W - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(t.H - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Each weight is the share of the area opposite its corner. For (0,0), (4,0),
                // (0,4) the area term is 16 and pixel (1,1), centre (1.5,1.5), gets w0 = 0.25, w1
                // = 0.375 and w2 = 0.375. A negative weight means the centre is outside.
                float w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) / area;
                float w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) / area;
                float w2 = 1 - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                // Ordinary surfaces must be nearer than the stored depth, while markings pass
                // until 0.02 behind it: over a stored 5.000 a marking at 5.015 is drawn and one at
                // 5.030 is not.
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int i = y * t.W + x;
                // A small bias lets decals lifted a few millimetres win over the skin beneath.
                if (z >= t.Depth[i] - (alphaTest ? 0.004f : 0)) { if (!alphaTest || z >= t.Depth[i] + 0.02f) continue; }
                var col = new Vector3(color.R, color.G, color.B);
                if (tex != null)
                {
                    var uv = w0 * ua + w1 * ub + w2 * uc;
                    var (r, g, bb, al) = tex.Sample(uv.X, uv.Y);
                    // Leaves before anything is stored, so the cut-out area of a marking changes
                    // neither colour nor depth and the skin stays visible.
                    if (alphaTest && al < 0.5f) continue;
                    // The texture tints the base colour, so a white base shows it unchanged.
                    col *= new Vector3(r, g, bb);
                }
                if (opacity < 1)
                {
                    // Translucent (the propeller disc): blend, leave the depth alone.
                    t.Color[i] = Vector3.Lerp(t.Color[i], col * shade, opacity);
                    continue;
                }
                t.Depth[i] = z;
                t.Color[i] = col * shade;
            }
        }
    }

    private static void Line(Target t, Vector3 a, Vector3 b, Vector3 color)
    {
        // Counts along the longer axis and adds one, so neighbouring samples are at most a pixel
        // apart and a line of zero length does not divide by zero: (10,10) to (14,12) takes 5
        // steps.
        int steps = (int)MathF.Max(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)) + 1;
        for (int k = 0; k <= steps; k++)
        {
            var p = Vector3.Lerp(a, b, (float)k / steps);
            int x = (int)p.X, y = (int)p.Y;
            // A 2 x 2 dot matches the supersampling block, so a line keeps its strength when
            // averaged down. The bounds are checked per pixel because end points are not clipped.
            for (int dy = 0; dy < 2; dy++)
                for (int dx = 0; dx < 2; dx++)
                    if (x + dx >= 0 && x + dx < t.W && y + dy >= 0 && y + dy < t.H) t.Color[(y + dy) * t.W + x + dx] = color;
        }
    }
}
