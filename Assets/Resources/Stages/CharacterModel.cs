/*
 * Assembles a figure as a tree of scene objects: the hips carry the torso and both legs, and the
 * torso carries the head, scarf and both arms. Build makes a fresh set of materials per call,
 * places each object with Joint, gives it a mesh with Render, and hands the joints to a
 * CharacterPose on the root. Meshes are made on first request and kept in a static cache behind a
 * lock, so figures share geometry but not materials. The materials passed to Render must follow
 * the sub-mesh order set by the matching mesh method.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// The stage character's figure, built in code: a pilot in flying jacket, breeches, boots,
/// leather cap, goggles and scarf, about 1.7 m tall with its feet at its origin, facing +Z.
/// Each limb is a joint object at its pivot (hip, knee, shoulder, elbow, neck) with its mesh
/// hanging from it, so a <see cref="CharacterPose"/> poses it by turning joints.
/// </summary>
public static class CharacterModel
{
    /// <summary>Colours of one figure.</summary>
    /// <param name="Jacket">Jacket and sleeves.</param>
    /// <param name="Trousers">Breeches.</param>
    /// <param name="Boots">Boots and gloves.</param>
    /// <param name="Cap">Leather cap.</param>
    /// <param name="Scarf">Scarf.</param>
    public readonly record struct Palette(Color Jacket, Color Trousers, Color Boots, Color Cap, Color Scarf);

    /// <summary>A British pilot: brown leather, khaki, white scarf.</summary>
    public static readonly Palette Camel = new(new Color(0.45f, 0.28f, 0.15f), new Color(0.58f, 0.52f, 0.36f),
        new Color(0.16f, 0.11f, 0.08f), new Color(0.3f, 0.2f, 0.12f), new Color(0.96f, 0.95f, 0.9f));

    /// <summary>A German pilot: field grey, dark breeches, red scarf.</summary>
    public static readonly Palette Fokker = new(new Color(0.42f, 0.46f, 0.42f), new Color(0.26f, 0.28f, 0.27f),
        new Color(0.12f, 0.1f, 0.09f), new Color(0.2f, 0.2f, 0.2f), new Color(0.78f, 0.12f, 0.1f));

    /// <summary>
    /// Skin, brass and lens colours are the same for every figure; the other colours come from the
    /// palette.
    /// </summary>
    private static readonly Color Skin = new(0.93f, 0.74f, 0.6f);
    private static readonly Color Brass = new(0.76f, 0.6f, 0.28f);
    private static readonly Color Lens = new(0.55f, 0.75f, 0.85f);

    /// <summary>Heights of the joints above the feet.</summary>
    public const float HipHeight = 0.93f, ThighLength = 0.44f, ShinLength = 0.46f, UpperArmLength = 0.28f, ForearmLength = 0.27f;

    /// <summary>Builds the figure under <paramref name="parent"/> and returns its root ("Model") with a pose component whose joints are set.</summary>
    public static SceneObject Build(World world, SceneObject parent, Palette colours)
    {
        var m = new Materials(colours);
        var model = world.CreateObject("Model", parent);
        var hips = Joint(world, "Hips", model, new Vector3(0, HipHeight, 0));
        Render(hips, Pelvis(), m.Trousers, m.Boots);
        var torso = Joint(world, "Torso", hips, new Vector3(0, 0.04f, 0));
        Render(torso, TorsoMesh(), m.Jacket, m.Jacket, m.Brass);
        var head = Joint(world, "Head", torso, new Vector3(0, 0.55f, 0.01f));
        Render(head, HeadMesh(), m.Skin, m.Cap, m.Brass, m.Lens);
        // The scarf's parent is the torso, so turning the head leaves it in place. Its pivot lies
        // 0.1 behind the torso's axis, at the back of the neck.
        var scarf = Joint(world, "Scarf", torso, new Vector3(0, 0.5f, -0.1f));
        Render(scarf, Limb(0.045f, 0.42f, flat: true), m.Scarf);

        var pose = model.Add<CharacterPose>();
        pose.Hips = hips;
        pose.Torso = torso;
        pose.Head = head;
        pose.Scarf = scarf;
        // Runs twice, with side −1 for L and +1 for R; multiplying the X offsets by side mirrors
        // the limbs.
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "L" : "R";
            var shoulder = Joint(world, "Shoulder" + s, torso, new Vector3(0.2f * side, 0.46f, 0));
            Render(shoulder, Limb(0.055f, UpperArmLength), m.Jacket);
            var elbow = Joint(world, "Elbow" + s, shoulder, new Vector3(0, -UpperArmLength, 0));
            Render(elbow, Forearm(), m.Jacket, m.Boots);
            // The leg offsets must add up to HipHeight for the feet to meet the root's origin:
            // 0.93 − 0.03 − 0.44 − 0.46 = 0. Change the 0.03 drop or any of the three lengths and
            // another has to change with it.
            var hip = Joint(world, "Hip" + s, hips, new Vector3(0.095f * side, -0.03f, 0));
            Render(hip, Limb(0.075f, ThighLength), m.Trousers);
            var knee = Joint(world, "Knee" + s, hip, new Vector3(0, -ThighLength, 0));
            Render(knee, Shin(), m.Boots);
            if (side < 0) { pose.ShoulderL = shoulder; pose.ElbowL = elbow; pose.HipL = hip; pose.KneeL = knee; }
            else { pose.ShoulderR = shoulder; pose.ElbowR = elbow; pose.HipR = hip; pose.KneeR = knee; }
        }
        return model;
    }

    /// <summary>
    /// One figure's materials. A material used on several parts, such as Boots on belt, gloves and
    /// boots, is a single object, so recolouring it changes all of those parts on that figure only.
    /// </summary>
    private sealed class Materials(Palette p)
    {
        public readonly Material Jacket = Make("Jacket", p.Jacket, 0.3f);
        public readonly Material Trousers = Make("Trousers", p.Trousers, 0.1f);
        public readonly Material Boots = Make("Boots", p.Boots, 0.45f);
        public readonly Material Cap = Make("Cap", p.Cap, 0.35f);
        public readonly Material Scarf = Make("Scarf", p.Scarf, 0.05f);
        /// <summary>
        /// The qualifier is needed: inside this class plain Skin means the material field, not the
        /// colour. The same holds for Brass and Lens.
        /// </summary>
        public readonly Material Skin = Make("Skin", CharacterModel.Skin, 0.15f);
        public readonly Material Brass = Make("Brass", CharacterModel.Brass, 0.8f);
        public readonly Material Lens = Make("Lens", CharacterModel.Lens, 0.9f);

        private static Material Make(string name, Color color, float gloss)
        {
            var m = new Material(ShaderLibrary.StandardName, "Pilot " + name) { Color = color };
            m.SetFloat("_Glossiness", gloss);
            return m;
        }
    }

    private static SceneObject Joint(World world, string name, SceneObject parent, Vector3 at)
    {
        var o = world.CreateObject(name, parent);
        o.LocalPosition = at;
        return o;
    }

    /// <summary>
    /// Slot i colours sub-mesh i, so the order of the arguments matters. The torso, for example,
    /// takes jacket, jacket, brass for body, collar and buttons.
    /// </summary>
    private static void Render(SceneObject o, Mesh mesh, params Material[] slots)
    {
        var r = o.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterials = slots;
    }

    // ----- meshes (each cached: every figure shares them) -----

    private static readonly Dictionary<string, Mesh> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>
    /// Returns the mesh stored under the key, or makes and stores it. The key must include every
    /// value that shapes the mesh, or two different shapes would share one entry. If make throws,
    /// nothing is stored and the next call tries again.
    /// </summary>
    private static Mesh Cached(string key, Func<Mesh> make)
    {
        // The lock is held while make runs, and Forearm and Shin call Limb from inside theirs.
        // That works because a C# lock can be re-entered by the thread that holds it.
        lock (Gate)
        {
            if (!Cache.TryGetValue(key, out var mesh)) Cache[key] = mesh = make();
            return mesh;
        }
    }

    /// <summary>
    /// Scale comes first, so the position stays in metres; in the other order the offset would be
    /// scaled too.
    /// </summary>
    private static Matrix4x4 At(Vector3 scale, Vector3 position) => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position);

    /// <summary>A rounded limb hanging from its pivot down to −length (a flat strip for the scarf, hanging back).</summary>
    private static Mesh Limb(float radius, float length, bool flat = false) => Cached($"limb {radius} {length} {flat}", () =>
    {
        if (flat)
        {
            // For the scarf, radius 0.045 gives a strip 0.135 wide. Shifting it back by half its
            // length puts the pivot at its front end.
            var strip = Primitives.Box(new Vector3(radius * 3f, 0.035f, length));
            return Mesh.Combine(new[] { new MeshPart(strip, Matrix4x4.CreateTranslation(0, 0, -length * 0.5f)) }, name: "Scarf");
        }
        // The cylinder is centred on its own origin, hence the shift by half the length. The balls
        // round both ends and fill the gap when a joint bends; the lower one reaches one radius
        // beyond length.
        var cylinder = Primitives.Cylinder(radius, length, 12);
        var ball = Primitives.Sphere(radius, 12, 8);
        return Mesh.Combine(new[]
        {
            new MeshPart(cylinder, Matrix4x4.CreateTranslation(0, -length * 0.5f, 0)),
            new MeshPart(ball, Matrix4x4.Identity),
            new MeshPart(ball, Matrix4x4.CreateTranslation(0, -length, 0)),
        }, name: "Limb");
    });

    private static Mesh Pelvis() => Cached("pelvis", () =>
    {
        var ball = Primitives.Sphere(1f, 16, 10);
        // A unit cylinder has radius 1 and height 1, so in At its X and Z are radii but Y is the
        // full height: this belt is 0.04 tall. For the unit ball all three are half sizes.
        var belt = Primitives.Cylinder(1f, 1f, 16);
        return Mesh.Combine(new[]
        {
            new MeshPart(ball, At(new Vector3(0.17f, 0.12f, 0.12f), new Vector3(0, -0.02f, 0)), 0),
            new MeshPart(belt, At(new Vector3(0.172f, 0.04f, 0.125f), new Vector3(0, 0.06f, 0))),
        }, mergeSubMeshes: false, name: "Pelvis");
    });

    private static Mesh TorsoMesh() => Cached("torso", () =>
    {
        var ball = Primitives.Sphere(1f, 16, 12);
        var collar = Primitives.Cylinder(1f, 1f, 16);
        var button = Primitives.Sphere(1f, 8, 6);
        var parts = new List<MeshPart>
        {
            new(ball, At(new Vector3(0.2f, 0.3f, 0.13f), new Vector3(0, 0.26f, 0))),
            new(collar, At(new Vector3(0.1f, 0.07f, 0.09f), new Vector3(0, 0.5f, 0))),
        };
        // Brass buttons down the front of the jacket, one sub-mesh.
        var buttons = new MeshPart[4];
        // Heights are 0.12, 0.21, 0.30 and 0.39. The jacket's front lies at about Z 0.113 to 0.127
        // there, so buttons centred at 0.12 with radius 0.016 all show.
        for (int i = 0; i < 4; i++) buttons[i] = new MeshPart(button, At(new Vector3(0.016f), new Vector3(0.03f, 0.12f + i * 0.09f, 0.12f)));
        // With mergeSubMeshes false each part gets its own sub-mesh, so the buttons are joined
        // first to need one brass slot instead of four.
        parts.Add(new MeshPart(Mesh.Combine(buttons, name: "Buttons"), Matrix4x4.Identity));
        return Mesh.Combine(parts.ToArray(), mergeSubMeshes: false, name: "Torso");
    });

    private static Mesh HeadMesh() => Cached("head", () =>
    {
        var ball = Primitives.Sphere(1f, 18, 12);
        var ring = Primitives.Cylinder(1f, 1f, 14);
        var lens = Primitives.Cylinder(1f, 1f, 14);
        // Turns the cylinder's axis from Y to Z, so the goggles face forward. At is applied after
        // the turn, so its Y is then the half height and its Z the depth.
        var turnToFront = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        // The sub-mesh order is face, cap, frames, lenses. Each pair is combined first so that
        // both eyes share one slot.
        return Mesh.Combine(new[]
        {
            new MeshPart(ball, At(new Vector3(0.105f, 0.125f, 0.115f), new Vector3(0, 0.11f, 0.01f))),
            // The cap covers the top and back of the head and hangs over the ears.
            new MeshPart(ball, At(new Vector3(0.118f, 0.1f, 0.125f), new Vector3(0, 0.16f, -0.01f))),
            new MeshPart(Mesh.Combine(new[]
            {
                new MeshPart(ring, turnToFront * At(new Vector3(0.036f, 0.025f, 0.036f), new Vector3(-0.045f, 0.18f, 0.105f))),
                new MeshPart(ring, turnToFront * At(new Vector3(0.036f, 0.025f, 0.036f), new Vector3(0.045f, 0.18f, 0.105f))),
            }, name: "GoggleFrames"), Matrix4x4.Identity),
            new MeshPart(Mesh.Combine(new[]
            {
                new MeshPart(lens, turnToFront * At(new Vector3(0.028f, 0.01f, 0.028f), new Vector3(-0.045f, 0.18f, 0.12f))),
                new MeshPart(lens, turnToFront * At(new Vector3(0.028f, 0.01f, 0.028f), new Vector3(0.045f, 0.18f, 0.12f))),
            }, name: "Lenses"), Matrix4x4.Identity),
        }, mergeSubMeshes: false, name: "Head");
    });

    private static Mesh Forearm() => Cached("forearm", () =>
    {
        // The sleeve stops 0.05 short of the wrist, at 0.22. The glove is centred at 0.27 with
        // half height 0.065, so it starts at 0.205 and overlaps the sleeve.
        var arm = Limb(0.048f, ForearmLength - 0.05f);
        var glove = Primitives.Sphere(1f, 10, 8);
        return Mesh.Combine(new[]
        {
            new MeshPart(arm, Matrix4x4.Identity),
            new MeshPart(glove, At(new Vector3(0.05f, 0.065f, 0.045f), new Vector3(0, -ForearmLength, 0.005f))),
        }, mergeSubMeshes: false, name: "Forearm");
    });

    private static Mesh Shin() => Cached("shin", () =>
    {
        var leg = Limb(0.062f, ShinLength - 0.08f);
        var foot = Primitives.Sphere(1f, 12, 8);
        // Leg and foot merge into one sub-mesh because Build passes only the boots material. The
        // foot's centre is 0.05 forward, so it runs from Z −0.08 at the heel to 0.18 at the toe.
        return Mesh.Combine(new[]
        {
            new MeshPart(leg, Matrix4x4.Identity),
            new MeshPart(foot, At(new Vector3(0.065f, 0.055f, 0.13f), new Vector3(0, -ShinLength + 0.045f, 0.05f))),
        }, name: "Boot");
    });
}
