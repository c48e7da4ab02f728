/*
 * Turns an airframe type, a detail level and a player flag into a finished PlaneModel, from
 * measurements written into the code. Build makes one Lod and one PlaneAssembly and passes both to
 * the builder for the type, which adds its parts to that assembly through the PlaneKit helpers.
 * The builders run in the same order: markers, fuselage, engine, propeller, tail, wings, bracing,
 * undercarriage, guns, crew. Wing shapes come before bracing because Spar reads the strut and wire
 * ends off the same WingShape that WingPair is given, so a moved wing takes its bracing along. The
 * class holds no state between calls; the assembly is what the steps share.
 */
using System.Numerics;
using static Dogfight.Modeling.PlaneKit;

namespace Dogfight.Modeling;

/// <summary>
/// The four airframes at both detail levels, built in code to historical dimensions. Root origin
/// at the propeller hub, nose toward +Z, Y up; every part follows the plane template skeleton
/// (see <see cref="PlaneModel"/> and the part paths used here).
/// </summary>
public static class PlaneModels
{
    /// <summary>Whether the type has a player template (Camel and Dr.I).</summary>
    public static bool HasPlayerTemplate(PlaneType type) => type is PlaneType.SopwithCamel or PlaneType.FokkerDr1;

    /// <summary>Builds the model of <paramref name="type"/> at <paramref name="detail"/>; <paramref name="player"/> adds the cockpit, camera mount and "Marker" in place of a pilot figure.</summary>
    public static PlaneModel Build(PlaneType type, Detail detail, bool player)
    {
        var lod = new Lod(detail == Detail.High);
        var a = new PlaneAssembly(lod);
        // HasPlayerTemplate is not consulted here. With player set, each type gets a cockpit
        // through Crew, while only Camel and Triplane also add a Gunsight.
        switch (type)
        {
            case PlaneType.SopwithCamel: Camel(a, lod, player); break;
            case PlaneType.FokkerDr1: Triplane(a, lod, player); break;
            case PlaneType.SE5a: Se5a(a, lod, player); break;
            // The default branch catches AlbatrosD3 and also any value outside the enum, so a type
            // added to PlaneType would come out as an Albatros until it gets its own case.
            default: Albatros(a, lod, player); break;
        }
        // The PlaneModel constructor throws if a part is listed before its parent or if two parts
        // share a path. Each builder therefore has to add "Fuselage" ahead of the "Fuselage/..."
        // parts and use each path once.
        return a.Build(type, detail, player);
    }

    /// <summary>The wing links of a right panel whose partner, bracing and centre cables follow the usual names.</summary>
    private static WingLinks Links(bool top, string? other, string cables, bool centre) =>
        new(top, true, other, cables, centre ? "CenterCables_R" : null, null);

    // The flight model's markers sit where the type's figures put them.
    private static void Common(PlaneAssembly a, PlaneFigures figures)
    {
        // These are the lengths that PlaneModel.MarkerLengths measures back from the "MassCenter",
        // "Rear" and "Right" parts. Each builder also puts its fuselage origin at -F, so a change
        // to F in the figures moves both together.
        Markers(a, figures.F, figures.B, figures.S);
        a.Part("AudioSources", new Vector3(0, 0, -0.5f), mesh: false);
    }

    /// <summary>
    /// A player model gets a cockpit and no pilot figure, any other model the reverse. The pilot
    /// needs only the eye point; floorY, boardZ, rimY, halfWidth and length matter only to the
    /// cockpit. They have to agree with the opening in the fuselage stations: on the Camel boardZ
    /// is -1.98, the station where the opening ends, and the eye at -2.30 lies inside it.
    /// </summary>
    private static void Crew(PlaneAssembly a, Lod lod, bool player, Vector3 eye, float floorY, float boardZ, float rimY, float halfWidth, float length)
    {
        if (player) Cockpit(a, eye, floorY, boardZ, rimY, halfWidth, length, lod);
        else Pilot(a, eye, lod);
    }

    // Struts and wires of one single-bay side: a front and rear interplane strut at x, flying wires
    // from the lower root up to the strut tops, landing wires from the upper root down to the feet.
    private static Bracing Bay(WingShape up, WingShape low, float x, float lowerRootX, bool high, float front = 0.15f, float rear = 0.7f)
    {
        // x has to lie on both wings, since each strut joins the upper and the lower wing at the
        // same x. The front and rear arguments are chord positions and apply to both wings, so
        // with different chords or stagger the struts lean.
        var ut = Spar(up, x, front); var ur = Spar(up, x, rear);
        var lt = Spar(low, x, front); var lr = Spar(low, x, rear);
        var struts = new List<(Vector3, Vector3)> { (ut, lt), (ur, lr) };
        var wires = new List<(Vector3, Vector3)> { (Spar(low, lowerRootX, front), ut), (Spar(up, 0.35f, front), lt) };
        // The front pair of wires is present at both detail levels; High adds the same pair at the
        // rear spar, giving four wires instead of two. The struts do not depend on the detail
        // level.
        if (high)
        {
            wires.Add((Spar(low, lowerRootX, rear), ur));
            wires.Add((Spar(up, 0.35f, rear), lr));
        }
        return new Bracing(struts, wires);
    }

    /// <summary>
    /// Takes the upper and the lower skin point at the same x and chord position f and returns the
    /// point halfway between. Struts and wires that end there finish inside the wing's thickness,
    /// which leaves no gap at the skin. With skins at Y 1.06 and 1.00, for example, the end is at
    /// 1.03.
    /// </summary>
    private static Vector3 Spar(WingShape w, float x, float f)
    {
        var t = w.Surface(x, f, true);
        var b = w.Surface(x, f, false);
        return (t + b) * 0.5f;
    }

    /// <summary>
    /// Struts of the centre section: the heads follow the upper wing, while footX and footY are
    /// fixed numbers that must be kept on the fuselage by hand.
    /// </summary>
    private static Bracing Cabane(WingShape up, float footX, float footY, float headX, bool high, float front = 0.15f, float rear = 0.7f)
    {
        var hf = Spar(up, headX, front); var hr = Spar(up, headX, rear);
        // +Z is forward, so the front foot sits 0.05 behind its head and the rear foot 0.1 ahead
        // of its own. The struts therefore splay apart towards the wing.
        var ff = new Vector3(footX, footY, hf.Z - 0.05f); var fr = new Vector3(footX, footY, hr.Z + 0.1f);
        var struts = new List<(Vector3, Vector3)> { (ff, hf), (fr, hr) };
        var wires = new List<(Vector3, Vector3)>();
        // The single diagonal runs from the front foot to the rear head and exists only at High;
        // at Low the wire list stays empty.
        if (high) wires.Add((ff, hr));
        return new Bracing(struts, wires);
    }

    // ---------------------------------------------------------------- Sopwith Camel F.1

    private static void Camel(PlaneAssembly a, Lod lod, bool player)
    {
        // Must be the F of the same figures that go to Common, because it places the fuselage
        // origin.
        float f = PlaneFigures.SopwithCamel.F;
        Common(a, PlaneFigures.SopwithCamel);
        Section[] shell =
        [
            new(-5.25f, 0.03f, 0.16f, 0.02f, 0.09f, 2.5f),
            new(-4.6f, 0.13f, 0.26f, -0.08f, 0.10f, 3f),
            new(-3.6f, 0.27f, 0.38f, -0.27f, 0.15f, 3.5f),
            new(-2.62f, 0.37f, 0.47f, -0.43f, 0.18f, 3.2f),
            new(-2.56f, 0.38f, 0.27f, -0.44f, 0.18f, 3.2f),
            new(-1.98f, 0.39f, 0.27f, -0.46f, 0.18f, 3.0f),
            new(-1.92f, 0.40f, 0.62f, -0.47f, 0.18f, 3.0f),
            new(-1.50f, 0.41f, 0.72f, -0.49f, 0.15f, 2.5f),
            new(-1.05f, 0.43f, 0.60f, -0.50f, 0.10f, 2.4f),
            new(-0.60f, 0.46f, 0.50f, -0.49f, 0.0f, 2.3f),
            new(-0.45f, 0.45f, 0.47f, -0.47f, 0.0f, 2.2f),
        ];
        // The result replaces the table, so that Shell and SideMarkings work from the same
        // stations. In the table, the third number falls from 0.47 to 0.27 between -2.62 and -2.56
        // and rises to 0.62 between -1.98 and -1.92. These closely spaced pairs make the cockpit
        // opening's ends steep; moving one station of a pair alone would turn the edge into a
        // slope.
        shell = Sections(shell, lod, 1, 10);
        var body = a.Part("Fuselage", new Vector3(0, 0, -f));
        Shell(body, shell, lod, FabricTop, FabricUnder);
        SideMarkings(body, shell, -3.55f, 0.06f, 0.56f, Roundel, lod);
        // The corners are measured from the hub like the stations, not from the fuselage origin at
        // -f. The box stops at -4.5 while the shell runs on to -5.25, so the thin tail end lies
        // outside it.
        body.RootBox(new Vector3(-0.42f, -0.50f, -4.5f), new Vector3(0.42f, 0.46f, -0.55f));

        var engine = a.Part("Fuselage/Engine", Vector3.Zero);
        RotaryCowling(engine, 0.52f, 0.55f, -0.07f, lod, horseshoe: false);
        engine.ColliderFromMesh = true;
        // The propeller objects sit under the engine, as in "Fuselage/Engine/PropellerStill", so
        // the engine part has to exist by now.
        Propeller(a, Vector3.Zero, 1.30f, 2, lod);

        Tail(a, lod, tailY: 0.10f, hingeZ: -5.02f, halfSpan: 1.25f, depth: 0.48f, elevatorDepth: 0.42f,
            finZ: -5.22f, finY: 0.14f, finHeight: 0.36f, finLength: 0.45f, rudderHeight: 0.40f, rudderDrop: 0.22f, rudderDepth: 0.42f,
            rudderFace: RudderStripes);

        var upper = new WingShape
        {
            RootX = 0, TipX = 4.265f, LeadingEdgeZ = -0.85f, Y = 1.02f, RootChord = 1.37f, TipChord = 1.37f, TipRound = 0.5f, TipPivot = 0.75f, TipMinimum = 0.3f,
            Thickness = 0.055f, Camber = 0.04f, AileronStartX = 2.05f, AileronChord = 0.40f, RootCutout = 0.45f, RootCutoutWidth = 0.32f,
        };
        // The copy keeps whatever is not overridden: tip position, chords, thickness and the
        // aileron figures come from the upper wing, and a change there alters the lower one too.
        // RootX moves out to 0.38 to clear the fuselage, and RootCutout goes back to 0.
        var lower = upper with { RootX = 0.38f, LeadingEdgeZ = -1.31f, Y = -0.47f, Dihedral = 5f, RootCutout = 0 };
        // Only right-side names are given: Links always sets RightWing and leaves MyRudder null.
        // The two panels name each other as partner and share "Cables_R"; only the upper one has
        // centre cables.
        WingPair(a, "U", upper, lod, Links(true, "Wing_LR", "Cables_R", true), Roundel, markTop: true);
        WingPair(a, "L", lower, lod, Links(false, "Wing_UR", "Cables_R", false), Roundel, markTop: false);
        // The lower root of the wires is at 0.40, just outboard of the lower wing's RootX of 0.38.
        // Keep it at or beyond RootX, or Spar is asked for a point where the panel does not exist.
        CablePair(a, "Cables_R", "Cables_L", Bay(upper, lower, 3.0f, 0.40f, lod.High), lod);
        CablePair(a, "CenterCables_R", "CenterCables_L", Cabane(upper, 0.22f, 0.40f, 0.30f, lod.High), lod, 0.07f, 0.03f, Steel);

        Gear(a, 0.80f, -1.02f, -0.78f, 0.34f, -0.45f, 0.28f, -0.55f, -1.25f, lod);

        // PlaneModel.Guns finds guns by the "Gun_" prefix on direct children of the root, so the
        // name and the level in the hierarchy both matter. The two guns are mirrored in x, and the
        // last argument changes sign with the side.
        BeltGun(a, "Gun_L", new Vector3(-0.13f, 0.645f, -0.60f), 1.15f, lod, -1);
        BeltGun(a, "Gun_R", new Vector3(0.13f, 0.645f, -0.60f), 1.15f, lod, 1);

        Crew(a, lod, player, new Vector3(0, 0.80f, -2.30f), -0.42f, -1.98f, 0.27f, 0.33f, 0.62f);
        // The ring over the rear of the breeches, the bead over their jackets.
        if (player) Gunsight(a, new Vector3(0, 0.80f, -2.30f), 0.705f, 0.62f, 1.45f, lod);
    }

    // ---------------------------------------------------------------- Fokker Dr.I

    private static void Triplane(PlaneAssembly a, Lod lod, bool player)
    {
        float f = PlaneFigures.FokkerDr1.F;
        Common(a, PlaneFigures.FokkerDr1);
        Section[] shell =
        [
            new(-5.15f, 0.03f, 0.12f, 0.0f, 0.06f, 3f),
            new(-4.3f, 0.14f, 0.22f, -0.12f, 0.05f, 4f),
            new(-3.3f, 0.28f, 0.34f, -0.32f, 0.05f, 4f),
            new(-2.55f, 0.36f, 0.45f, -0.44f, 0.10f, 3.5f),
            new(-2.50f, 0.37f, 0.30f, -0.45f, 0.10f, 3.5f),
            new(-1.97f, 0.38f, 0.30f, -0.46f, 0.10f, 3.5f),
            new(-1.92f, 0.38f, 0.48f, -0.46f, 0.10f, 3.5f),
            new(-0.70f, 0.42f, 0.46f, -0.46f, 0.0f, 3f),
            new(-0.45f, 0.42f, 0.44f, -0.44f, 0.0f, 2.6f),
        ];
        shell = Sections(shell, lod, 1, 7);
        var body = a.Part("Fuselage", new Vector3(0, 0, -f));
        Shell(body, shell, lod, FabricTop, FabricUnder);
        SideMarkings(body, shell, -3.45f, 0.02f, 0.52f, IronCross, lod);
        body.RootBox(new Vector3(-0.42f, -0.46f, -4.3f), new Vector3(0.42f, 0.48f, -0.50f));

        var engine = a.Part("Fuselage/Engine", Vector3.Zero);
        RotaryCowling(engine, 0.47f, 0.50f, -0.07f, lod, horseshoe: true);
        engine.ColliderFromMesh = true;
        Propeller(a, Vector3.Zero, 1.31f, 2, lod);

        // Triangular tailplane, no fixed fin to speak of, and the comma rudder with its horn balance.
        Surface(a, "Fuselage/Tailplane", new Vector3(0, 0.08f, -4.95f),
            [new(-1.0f, 0f), new(-0.4f, 0.45f), new(0f, 0.78f), new(0.4f, 0.45f), new(1.0f, 0f)],
            Vector3.UnitX, Vector3.UnitZ, 0.035f, FabricTop, FabricUnder);
        // The elevator shares its origin with the tailplane, and both outlines meet on the line
        // where the second coordinate is 0. Positive values there lie ahead of the hinge, negative
        // ones behind it, so turning the part about its origin swings it on the hinge.
        Surface(a, "Fuselage/Elevator", new Vector3(0, 0.08f, -4.95f),
            RoundedOutline([new(-1.08f, 0f), new(1.08f, 0f), new(1.02f, -0.38f), new(0.22f, -0.30f), new(-0.22f, -0.30f), new(-1.02f, -0.38f)], 0.15f, lod.High ? 2 : 0),
            Vector3.UnitX, Vector3.UnitZ, 0.03f, FabricTop, FabricUnder);
        Surface(a, "Fuselage/Fin", new Vector3(0, 0.11f, -5.12f), [new(0f, 0f), new(0f, 0.22f), new(-0.32f, 0.0f)],
            -Vector3.UnitZ, Vector3.UnitY, 0.03f, FabricTop, FabricTop);
        var comma = new List<Vector2>
        {
            new(0f, -0.20f), new(-0.06f, 0.30f), new(-0.12f, 0.62f), new(-0.04f, 0.74f), new(0.15f, 0.78f), new(0.36f, 0.72f),
            new(0.50f, 0.56f), new(0.55f, 0.30f), new(0.47f, 0.06f), new(0.28f, -0.12f), new(0.08f, -0.22f),
        };
        // Low detail keeps 7 of the 11 points, in their original order so that the outline runs
        // round the same way. The indices refer to the list above and must be revised if a point
        // is added or removed there.
        if (!lod.High) comma = [comma[0], comma[2], comma[4], comma[6], comma[7], comma[8], comma[10]];
        // The first outline coordinate runs backward and the second up. The point (0.55, 0.30)
        // thus lands at y 0.40 and z -5.67, while points with a negative first value, such as
        // (-0.12, 0.62), reach ahead of the hinge and form the balance.
        Surface(a, "Fuselage/Rudder", new Vector3(0, 0.10f, -5.12f), comma, -Vector3.UnitZ, Vector3.UnitY, 0.03f, IronCross, FabricTop);

        var upper = new WingShape
        {
            RootX = 0, TipX = 3.595f, LeadingEdgeZ = -0.70f, Y = 1.20f, RootChord = 1.0f, TipChord = 1.0f, TipRound = 0.35f, TipPivot = 0.7f, TipMinimum = 0.3f,
            Thickness = 0.13f, Camber = 0.03f, AileronStartX = 2.35f, AileronChord = 0.34f,
        };
        // AileronStartX is NaN on the middle and lower wings, so only the upper wing has an
        // aileron position; without the override the copy would inherit 2.35.
        var middle = upper with { TipX = 3.115f, LeadingEdgeZ = -0.92f, Y = 0.42f, AileronStartX = float.NaN, TipRound = 0.3f };
        var lower = upper with { RootX = 0.40f, TipX = 2.865f, LeadingEdgeZ = -1.05f, Y = -0.40f, AileronStartX = float.NaN, TipRound = 0.3f };
        WingPair(a, "U", upper, lod, Links(true, "Wing_MR", "Cables_R", true), IronCross, markTop: true);
        WingPair(a, "M", middle, lod, Links(false, "Wing_UR", "Cables_R", false), null, false);
        // The partner links are not mutual here: upper and middle name each other and share
        // "Cables_R", while the lower panel names the middle one and uses its own "Cables_R2".
        WingPair(a, "L", lower, lod, Links(false, "Wing_MR", "Cables_R2", false), IronCross, markTop: false);
        // Cantilever wings: one broad I-strut per side and no flying wires.
        const float sx = 2.50f;
        // Two struts at chord positions 0.2 and 0.65 stand for the broad I-strut. sx must stay
        // inside the tip of the shortest wing, the lower one at 2.865. The wire list is empty, so
        // nothing is left out at Low.
        CablePair(a, "Cables_R", "Cables_L", new Bracing([(Spar(upper, sx, 0.2f), Spar(middle, sx, 0.2f)), (Spar(upper, sx, 0.65f), Spar(middle, sx, 0.65f))], []), lod, 0.16f, 0.04f);
        CablePair(a, "Cables_R2", "Cables_L2", new Bracing([(Spar(middle, sx, 0.2f), Spar(lower, sx, 0.2f)), (Spar(middle, sx, 0.65f), Spar(lower, sx, 0.65f))], []), lod, 0.16f, 0.04f);
        CablePair(a, "CenterCables_R", "CenterCables_L", Cabane(upper, 0.26f, 0.46f, 0.36f, lod.High, 0.2f, 0.65f), lod, 0.06f, 0.03f, Steel);

        Gear(a, 0.80f, -1.15f, -0.75f, 0.36f, -0.44f, 0.30f, -0.45f, -1.15f, lod, axleWing: true);

        BeltGun(a, "Gun_L", new Vector3(-0.12f, 0.58f, -0.62f), 1.10f, lod, -1);
        BeltGun(a, "Gun_R", new Vector3(0.12f, 0.58f, -0.62f), 1.10f, lod, 1);

        Crew(a, lod, player, new Vector3(0, 0.78f, -2.22f), -0.42f, -1.97f, 0.33f, 0.33f, 0.55f);
        // The eye point repeats the one passed to Crew; change both together, or the sight no
        // longer lines up with the pilot's view.
        if (player) Gunsight(a, new Vector3(0, 0.78f, -2.22f), 0.64f, 0.58f, 1.40f, lod);
    }

    // ---------------------------------------------------------------- RAF S.E.5a

    private static void Se5a(PlaneAssembly a, Lod lod, bool player)
    {
        float f = PlaneFigures.SE5a.F;
        Common(a, PlaneFigures.SE5a);
        Section[] shell =
        [
            new(-5.95f, 0.03f, 0.14f, 0.0f, 0.05f, 3f),
            new(-5.0f, 0.15f, 0.25f, -0.12f, 0.05f, 5f),
            new(-3.8f, 0.30f, 0.40f, -0.32f, 0.05f, 5f),
            new(-2.85f, 0.38f, 0.52f, -0.45f, 0.15f, 5f),
            new(-2.80f, 0.38f, 0.30f, -0.45f, 0.15f, 5f),
            new(-2.25f, 0.39f, 0.30f, -0.47f, 0.15f, 5f),
            new(-2.20f, 0.40f, 0.55f, -0.47f, 0.15f, 5f),
            new(-1.10f, 0.42f, 0.52f, -0.50f, 0.05f, 5f),
            new(-0.30f, 0.41f, 0.48f, -0.50f, 0.0f, 6f),
        ];
        shell = Sections(shell, lod, 1);
        var body = a.Part("Fuselage", new Vector3(0, 0, -f));
        Shell(body, shell, lod, FabricTop, FabricUnder);
        // Headrest fairing behind the cockpit.
        body.Use(FabricTop).Loft([new(-3.7f, 0.03f, 0.43f, 0.40f, 0.41f, 2f), new(-2.86f, 0.12f, 0.66f, 0.40f, 0.45f, 2f)], lod.High ? 8 : 4, false, true);
        SideMarkings(body, shell, -4.1f, 0.05f, 0.56f, Roundel, lod);
        body.RootBox(new Vector3(-0.42f, -0.50f, -5.0f), new Vector3(0.42f, 0.50f, -1.08f));

        // Inline engine: the square radiator block with its shutters is the nose.
        var engine = a.Part("Fuselage/Engine", Vector3.Zero);
        var eb = engine.Use(Cowling);
        // The block reaches from z -0.39 to -0.21. The loft on the next line ends at -0.39,
        // against its back, and starts with the same figures as the shell's station at -1.10, so
        // the cowling joins the fuselage without a step.
        eb.Box(new Vector3(0, -0.02f, -0.30f), new Vector3(0.82f, 0.96f, 0.18f));
        eb.Loft([new(-1.10f, 0.42f, 0.52f, -0.50f, 0.05f, 5f), new(-0.39f, 0.41f, 0.48f, -0.49f, 0.0f, 6f)], lod.FuselageSides, false, false);
        eb = engine.Use(Engine);
        // Lies at -0.205, 0.005 ahead of the block's front at -0.21, so the two surfaces do not
        // share a plane and flicker.
        eb.Face([new(-0.33f, -0.42f, -0.205f), new(0.33f, -0.42f, -0.205f), new(0.33f, 0.38f, -0.205f), new(-0.33f, 0.38f, -0.205f)], Vector3.UnitZ);
        if (lod.High)
        {
            eb = engine.Use(Metal);
            // Seven slats 0.09 apart cover x from -0.27 to 0.27, within the dark face's 0.33 half
            // width. Their backs are at -0.201, just clear of that face.
            for (int k = -3; k <= 3; k++) eb.Box(new Vector3(k * 0.09f, -0.02f, -0.195f), new Vector3(0.015f, 0.78f, 0.012f));
        }
        // Ends at -1.06, while the fuselage box begins at -1.08, so the two colliders do not
        // overlap and a point falls in at most one of them.
        engine.RootBox(new Vector3(-0.42f, -0.52f, -1.06f), new Vector3(0.42f, 0.48f, -0.19f));
        Propeller(a, Vector3.Zero, 1.30f, 2, lod);

        Tail(a, lod, tailY: 0.10f, hingeZ: -5.55f, halfSpan: 1.35f, depth: 0.58f, elevatorDepth: 0.45f,
            finZ: -5.82f, finY: 0.13f, finHeight: 0.52f, finLength: 0.70f, rudderHeight: 0.62f, rudderDrop: 0.30f, rudderDepth: 0.45f,
            rudderFace: RudderStripes);

        var upper = new WingShape
        {
            RootX = 0, TipX = 4.055f, LeadingEdgeZ = -0.98f, Y = 1.08f, RootChord = 1.52f, TipChord = 1.52f, TipRound = 0.40f, TipPivot = 0.9f,
            TipMinimum = 0.35f, Dihedral = 5f, Thickness = 0.055f, Camber = 0.035f, AileronStartX = 2.3f, AileronChord = 0.40f, SpanBands = 2,
            RootCutout = 0.4f, RootCutoutWidth = 0.3f,
        };
        var lower = upper with { RootX = 0.42f, LeadingEdgeZ = -1.30f, Y = -0.50f, RootCutout = 0 };
        WingPair(a, "U", upper, lod, Links(true, "Wing_LR", "Cables_R", true), Roundel, markTop: true);
        WingPair(a, "L", lower, lod, Links(false, "Wing_UR", "Cables_R", false), Roundel, markTop: false);
        // Two bays: inner struts, outer struts, wires to both.
        var inner = Bay(upper, lower, 1.75f, 0.44f, false);
        // The inner bay is always built in its two-wire form, and the outer bay follows the detail
        // level. High therefore ends with four struts and six wires, Low with four struts and the
        // outer bay's two wires.
        var outer = Bay(upper, lower, 3.45f, 0.44f, lod.High);
        var both = new Bracing([.. inner.Struts, .. outer.Struts], lod.High ? [.. outer.Wires, .. inner.Wires] : outer.Wires);
        CablePair(a, "Cables_R", "Cables_L", both, lod);
        CablePair(a, "CenterCables_R", "CenterCables_L", Cabane(upper, 0.24f, 0.48f, 0.28f, lod.High), lod, 0.07f, 0.03f, Steel);

        Gear(a, 0.85f, -1.05f, -0.85f, 0.36f, -0.48f, 0.30f, -0.55f, -1.35f, lod);

        // One Vickers in the decking on the left, the Lewis on its Foster mount over the upper wing.
        BeltGun(a, "Gun_L", new Vector3(-0.22f, 0.56f, -0.55f), 1.15f, lod, -1);
        LewisGun(a, "Gun_R", new Vector3(0f, 1.33f, -0.50f), lod);
        // The lookup needs "Gun_R" to have been added already. The mount strut goes into the gun's
        // own mesh, in the steel slot, so it belongs to the gun part and not to the wing.
        var mount = a["Gun_R"].Use(Steel);
        mount.Strut(new Vector3(0, 1.25f, -1.0f), Spar(upper, 0.02f, 0.25f), 0.05f, 0.03f, 3);

        Crew(a, lod, player, new Vector3(0, 0.82f, -2.55f), -0.45f, -2.25f, 0.30f, 0.34f, 0.58f);
    }

    // ---------------------------------------------------------------- Albatros D.III

    private static void Albatros(PlaneAssembly a, Lod lod, bool player)
    {
        float f = PlaneFigures.AlbatrosD3.F;
        Common(a, PlaneFigures.AlbatrosD3);
        Section[] shell =
        [
            new(-6.75f, 0.03f, 0.21f, 0.09f, 0.15f, 2f),
            new(-5.8f, 0.17f, 0.32f, -0.05f, 0.14f, 2f),
            new(-4.3f, 0.35f, 0.45f, -0.35f, 0.08f, 2.1f),
            new(-2.90f, 0.42f, 0.55f, -0.50f, 0.05f, 2.1f),
            new(-2.85f, 0.42f, 0.30f, -0.50f, 0.05f, 2.1f),
            new(-2.25f, 0.43f, 0.30f, -0.51f, 0.05f, 2.1f),
            new(-2.20f, 0.43f, 0.55f, -0.51f, 0.05f, 2.1f),
            new(-1.00f, 0.43f, 0.50f, -0.52f, 0.0f, 2.1f),
            new(-0.30f, 0.36f, 0.36f, -0.40f, -0.02f, 2.05f),
            new(-0.10f, 0.31f, 0.31f, -0.33f, -0.01f, 2f),
        ];
        shell = Sections(shell, lod, 1, 8);
        var body = a.Part("Fuselage", new Vector3(0, 0, -f));
        // One slot covers the whole shell here, where the fabric-covered types pass separate top
        // and under slots.
        Shell(body, shell, lod, Plywood);
        SideMarkings(body, shell, -4.6f, 0.06f, 0.60f, IronCross, lod);
        body.RootBox(new Vector3(-0.43f, -0.52f, -5.6f), new Vector3(0.43f, 0.50f, -1.02f));

        // Nose: spinner, the Mercedes' six cylinders standing out of the top decking, exhaust on the right.
        var engine = a.Part("Fuselage/Engine", Vector3.Zero);
        // Each pair is a position along Z and a radius. The last radius of 0 closes the spinner to
        // a point at 0.34, which is also the front of the engine's collider box.
        engine.Use(Cowling).Lathe([new(-0.12f, 0.30f), new(0.0f, 0.305f), new(0.15f, 0.25f), new(0.27f, 0.14f), new(0.34f, 0.0f)], lod.LatheSides);
        var cb = engine.Use(Engine);
        int cylinders = lod.High ? 6 : 2;
        // The row always fills 0.80 from z -0.42 back to -1.22, whatever the count. High gives six
        // blocks at a pitch of 0.133, the first centred at about -0.487; Low gives two at 0.40,
        // centred at -0.62 and -1.02. Each block takes 85% of its pitch, which leaves the gaps
        // between cylinders.
        float cylLength = 0.80f / cylinders;
        for (int k = 0; k < cylinders; k++)
            cb.Box(new Vector3(0, 0.52f, -0.42f - cylLength * (k + 0.5f)), new Vector3(0.15f, 0.22f, cylLength * 0.85f));
        cb.Cylinder(new Vector3(0.30f, 0.48f, -0.45f), new Vector3(0.34f, 0.50f, -1.25f), 0.04f, 0.05f, lod.High ? 5 : 3, false);
        engine.RootBox(new Vector3(-0.40f, -0.42f, -1.00f), new Vector3(0.40f, 0.42f, 0.34f));
        Propeller(a, new Vector3(0, 0, 0.06f), 1.40f, 2, lod);

        Tail(a, lod, tailY: 0.16f, hingeZ: -6.35f, halfSpan: 1.45f, depth: 0.62f, elevatorDepth: 0.45f,
            finZ: -6.62f, finY: 0.20f, finHeight: 0.58f, finLength: 0.80f, rudderHeight: 0.62f, rudderDrop: 0.32f, rudderDepth: 0.44f,
            rudderFace: IronCross);

        var upper = new WingShape
        {
            RootX = 0, TipX = 4.52f, LeadingEdgeZ = -0.85f, Y = 1.10f, RootChord = 1.70f, TipChord = 1.62f, TipRound = 0.55f, TipPivot = 0.75f, TipMinimum = 0.3f,
            Thickness = 0.05f, Camber = 0.035f, AileronStartX = 2.9f, AileronChord = 0.45f, SpanBands = 2,
        };
        // The sesquiplane's narrow lower wing on a single spar.
        var lower = upper with
        {
            RootX = 0.43f, TipX = 4.365f, LeadingEdgeZ = -1.25f, Y = -0.52f, RootChord = 1.10f, TipChord = 0.92f, TipRound = 0.45f,
            Dihedral = 2.5f, AileronStartX = float.NaN, Thickness = 0.06f,
        };
        WingPair(a, "U", upper, lod, Links(true, "Wing_LR", "Cables_R", true), IronCross, markTop: true);
        WingPair(a, "L", lower, lod, Links(false, "Wing_UR", "Cables_R", false), IronCross, markTop: false);
        // V-struts: from both upper spars down to the lower wing's single spar.
        const float vx = 3.1f;
        // Both struts end at this one point, which makes the V. Chord position 0.38 stands for the
        // single spar and is used for the lower wire ends too, so change them together.
        var foot = Spar(lower, vx - 0.05f, 0.38f);
        var vee = new Bracing(
            [(Spar(upper, vx, 0.12f), foot), (Spar(upper, vx, 0.68f), foot)],
            lod.High
                ? [(Spar(lower, 0.45f, 0.38f), Spar(upper, vx, 0.12f)), (Spar(lower, 0.45f, 0.38f), Spar(upper, vx, 0.68f)), (Spar(upper, 0.35f, 0.12f), foot), (Spar(upper, 0.35f, 0.68f), foot)]
                : [(Spar(lower, 0.45f, 0.38f), Spar(upper, vx, 0.12f)), (Spar(upper, 0.35f, 0.12f), foot)]);
        CablePair(a, "Cables_R", "Cables_L", vee, lod, 0.12f, 0.035f);
        CablePair(a, "CenterCables_R", "CenterCables_L", Cabane(upper, 0.26f, 0.50f, 0.34f, lod.High), lod, 0.07f, 0.03f, Steel);

        Gear(a, 0.90f, -1.12f, -0.90f, 0.38f, -0.50f, 0.28f, -0.55f, -1.45f, lod);

        BeltGun(a, "Gun_L", new Vector3(-0.15f, 0.62f, -1.10f), 1.05f, lod, -1);
        BeltGun(a, "Gun_R", new Vector3(0.15f, 0.62f, -1.10f), 1.05f, lod, 1);

        Crew(a, lod, player, new Vector3(0, 0.85f, -2.60f), -0.48f, -2.25f, 0.30f, 0.35f, 0.58f);
    }

    // Tailplane, elevator, fin and rudder of the conventional types (fixed surfaces ahead of
    // straight hinge lines; elevator and rudder origins on their hinges).
    private static void Tail(PlaneAssembly a, Lod lod, float tailY, float hingeZ, float halfSpan, float depth, float elevatorDepth,
        float finZ, float finY, float finHeight, float finLength, float rudderHeight, float rudderDrop, float rudderDepth, MaterialSlot rudderFace)
    {
        int round = lod.High ? 2 : 0;
        // Tailplane and elevator share this origin: the first outline extends forward from it and
        // the second backward, so their edges meet on the hinge at any halfSpan.
        var hinge = new Vector3(0, tailY, hingeZ);
        Surface(a, "Fuselage/Tailplane", hinge,
            RoundedOutline([new(-halfSpan, 0f), new(-halfSpan * 0.9f, depth * 0.7f), new(-0.3f, depth), new(0.3f, depth), new(halfSpan * 0.9f, depth * 0.7f), new(halfSpan, 0f)], 0.25f, round),
            Vector3.UnitX, Vector3.UnitZ, 0.035f, FabricTop, FabricUnder);
        Surface(a, "Fuselage/Elevator", hinge,
            RoundedOutline([new(-halfSpan, 0f), new(halfSpan, 0f), new(halfSpan * 0.95f, -elevatorDepth * 0.8f), new(halfSpan * 0.7f, -elevatorDepth), new(0.12f, -elevatorDepth * 0.85f), new(-0.12f, -elevatorDepth * 0.85f), new(-halfSpan * 0.7f, -elevatorDepth), new(-halfSpan * 0.95f, -elevatorDepth * 0.8f)], 0.2f, round),
            Vector3.UnitX, Vector3.UnitZ, 0.03f, FabricTop, FabricUnder);
        // The fin and rudder have their own hinge position, separate from hingeZ; on the Camel it
        // is -5.22, 0.20 behind the elevator's -5.02.
        var finRoot = new Vector3(0, finY, finZ);
        // Outlines in (back, up): the fin lies ahead of the hinge, the rudder behind it.
        Surface(a, "Fuselage/Fin", finRoot,
            RoundedOutline([new(0f, 0f), new(0f, finHeight), new(-finLength * 0.35f, finHeight * 0.85f), new(-finLength, 0.0f)], 0.15f, round),
            -Vector3.UnitZ, Vector3.UnitY, 0.035f, FabricTop, FabricTop);
        // The rudder hangs below its origin by rudderDrop. With the Camel's figures it spans y
        // from -0.08 to 0.54 and reaches back to z -5.64.
        Surface(a, "Fuselage/Rudder", finRoot,
            RoundedOutline([new(0f, -rudderDrop), new(0f, rudderHeight), new(rudderDepth * 0.55f, rudderHeight), new(rudderDepth, rudderHeight * 0.6f), new(rudderDepth, -rudderDrop * 0.4f), new(rudderDepth * 0.6f, -rudderDrop)], 0.18f, round),
            -Vector3.UnitZ, Vector3.UnitY, 0.03f, rudderFace, FabricTop);
    }
}
