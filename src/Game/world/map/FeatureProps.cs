/*
 * Landmark models are built here as plain meshes, or as pieces where something moves or several
 * objects belong together. Solid shapes are mostly put together in a MeshBuilder and passed
 * through Done, whose fixed seed gives the same shades on each build. The rainbow's bands and the
 * aurora write to a MeshKit directly, because they need their own facing or a colour at each
 * corner. Meshes used by pieces are asked of MapModels under a key that names whatever the builder
 * varies by, and a callback on the piece adds the behaviour that moves it. Smoke supplies the
 * plume for Campfire, Vent and HotSpring.
 */
using System.Numerics;
using Hearth.Platform;
using static UI.Facets;
using static UI.Props;

namespace UI;

/// <summary>
/// The landmarks that give each part its name — a windmill, a rainbow, a waterfall, a crater — and the few
/// that move: sails that turn, smoke and steam that rise, an aurora that waves.
/// </summary>
internal static class FeatureProps
{
    /// <summary>
    /// Turns a builder's smooth mesh into the faceted look. The seed only picks the shade of each
    /// face, so a different number per model keeps their patterns apart without changing the shape.
    /// </summary>
    private static Mesh Done(MeshBuilder b, int seed, float jitter = 0.04f, bool transparent = false)
    {
        // Facet makes a new mesh with three vertices per triangle and leaves out faces that look
        // straight down, so a model that shows its underside cannot come through here unchanged.
        var m = Facet(b.Build(), jitter, seed, b.Name);
        // Facet ends in MeshKit.Build(), which sets Transparent to false, so the flag has to be
        // set on the copy, after that call.
        m.Transparent = transparent;
        return m;
    }

    /// <summary>
    /// The tower without its sails: they are a separate piece, so that they can turn while this
    /// mesh stands still.
    /// </summary>
    public static Mesh WindmillTower()
    {
        var b = new MeshBuilder("Windmill");
        b.Cylinder(0.9f, 0.55f, 3f, Hex(0xF4EDE4), Matrix4x4.Identity, 8);
        b.Cone(0.75f, 0.9f, Hex(0xD9534F), T(0, 3f, 0), 8);
        // The wall narrows from 0.9 to 0.55 over a height of 3, so its radius is about 0.85 at the
        // door (y 0.4) and 0.69 at the window (y 1.8). The depths 0.86 and 0.68 follow that slope
        // and must change with the tower's radii.
        b.Box(new Vector3(0.5f, 0.8f, 0.1f), Hex(0x8B5A2B), T(0, 0.4f, 0.86f));
        b.Box(new Vector3(0.34f, 0.34f, 0.1f), Hex(0xBFE6F5), T(0, 1.8f, 0.68f));
        b.Cylinder(0.12f, 0.12f, 0.4f, Hex(0x5B6770), Rx(90) * T(0, 3.35f, 0.45f), 6);
        return Done(b, 80);
    }

    /// <summary>Four sails on a hub, turning slowly about the tower's face.</summary>
    public static Piece WindmillSails(MapModels m, Vector3 at)
    {
        var mesh = m.Get("sails", () =>
        {
            var b = new MeshBuilder("Sails");
            b.Sphere(0.18f, Hex(0x5B6770), Matrix4x4.Identity, 6);
            for (int i = 0; i < 4; i++)
            {
                // The four blades get 0, 90, 180 and 270 degrees. System.Numerics applies the left
                // matrix of a product first, so r must stay on the right below for each blade to
                // go round the hub.
                var r = Rz(i * 90);
                b.Box(new Vector3(0.08f, 1.9f, 0.06f), Hex(0x8B5A2B), T(0, 1.0f, 0) * r);
                b.Box(new Vector3(0.5f, 1.5f, 0.03f), Hex(0xF4EDE4), T(0.28f, 1.15f, 0.02f) * r);
            }

            return Done(b, 81);
        });
        // The turning is set on the scene object through the callback, so the mesh itself holds no
        // motion.
        return new Piece("Sails", mesh, at, 0f, Vector3.One, o => o.AddBehaviour<Rotate>().eulerAngle = new Vector3(0, 0, -36f));
    }

    /// <summary>Six bands of colour arching over the ground (only the half above it is built), a cloud at each foot.</summary>
    public static Mesh Rainbow()
    {
        var kit = new MeshKit("Rainbow");
        uint[] bands = [0xEF5350, 0xFFA726, 0xFFEE58, 0x66BB6A, 0x42A5F5, 0xAB47BC];
        const int steps = 12, sides = 4;
        for (int i = 0; i < bands.Length; i++)
        {
            // Band centres run from radius 2.1 down to 1.25 in steps of 0.17. A tube reaches 0.095
            // * cos(0.4), about 0.087, to either side, so neighbouring bands just overlap (0.175
            // against 0.17) and leave no visible gap.
            float radius = 2.1f - i * 0.17f, tube = 0.095f;
            var col = Hex(bands[i]);
            Vector3 At(int k, int j)
            {
                // u sweeps half a circle, so both ends of a band stand at y 0. For j = sides, v is
                // one full turn past j = 0, which gives the same corner again and closes the tube.
                float u = MathF.PI * k / steps, v = MathF.PI * 2 * j / sides + 0.4f;
                var centre = new Vector3(MathF.Cos(u) * radius, MathF.Sin(u) * radius, 0);
                var outward = new Vector3(MathF.Cos(u), MathF.Sin(u), 0);
                return centre + (outward * MathF.Cos(v) + Vector3.UnitZ * MathF.Sin(v)) * tube;
            }

            for (int k = 0; k < steps; k++)
            for (int j = 0; j < sides; j++)
            {
                // The half steps give the outward direction at the middle of the quad. Quad turns
                // both its triangles to that side, so the order of the corners need not be worked
                // out.
                float u = MathF.PI * (k + 0.5f) / steps, v = MathF.PI * 2 * (j + 0.5f) / sides + 0.4f;
                var facing = new Vector3(MathF.Cos(u) * MathF.Cos(v), MathF.Sin(u) * MathF.Cos(v), MathF.Sin(v));
                // The bands do not go through Facet, so they are shaded here. k * sides + j
                // numbers a band's 48 quads without repeats, and both triangles of a quad share
                // one shade.
                kit.Quad(At(k, j), At(k + 1, j), At(k + 1, j + 1), At(k, j + 1), Facets.Shade(col, 0.03f, 82 + i, k * sides + j), facing);
            }
        }

        var b = new MeshBuilder("RainbowClouds");
        foreach (float x in new[] { -2f, 2f })
        {
            b.Blob(new Vector3(x, 0.25f, 0), new Vector3(0.55f, 0.35f, 0.45f), Hex(0xF7F9FC), 6);
            // The sign moves the smaller puff outwards at both feet, to x = -2.35 and 2.35.
            b.Blob(new Vector3(x + 0.35f * MathF.Sign(x), 0.2f, 0.2f), new Vector3(0.35f, 0.25f, 0.3f), Hex(0xEEF3F8), 6);
        }

        // Add keeps the normals and colours a mesh already has, so the clouds are faceted before
        // they join the bands.
        kit.Add(Done(b, 82, 0.02f), Matrix4x4.Identity);
        return kit.Build();
    }

    /// <summary>
    /// The fire, its stones and the seats are one still mesh, and the smoke is a piece of its own
    /// because it moves.
    /// </summary>
    public static List<Piece> Campfire(MapModels m) =>
    [
        Piece.Of("Campfire", m.Get("campfire", () =>
        {
            var b = new MeshBuilder("Campfire");
            // 0.785 is about a quarter of pi, so eight stones close the ring.
            for (int i = 0; i < 8; i++) b.Blob(new Vector3(MathF.Cos(i * 0.785f) * 0.55f, 0.08f, MathF.Sin(i * 0.785f) * 0.55f), new Vector3(0.16f, 0.12f, 0.14f), Hex(0x9E9E9E), 5);
            b.Cylinder(0.07f, 0.07f, 0.8f, Hex(0x6D4C41), Rz(70) * Ry(30) * T(0.3f, 0.05f, 0), 5);
            b.Cylinder(0.07f, 0.07f, 0.8f, Hex(0x5D4037), Rz(70) * Ry(150) * T(-0.2f, 0.05f, 0.25f), 5);
            b.Cone(0.26f, 0.6f, Hex(0xFF8A30), T(0, 0.05f, 0), 6);
            b.Cone(0.14f, 0.4f, Hex(0xFFD24A), T(0, 0.08f, 0), 5);
            // a is in radians for the sine and cosine, and 57.3 (about 180 / pi) makes degrees of
            // it: 0.5 becomes about 29.
            foreach (float a in new[] { 0.5f, 2.6f, 4.4f }) b.Box(new Vector3(0.8f, 0.22f, 0.28f), Hex(0x8D6E63), Ry(-a * 57.3f) * T(MathF.Cos(a) * 1.3f, 0.11f, MathF.Sin(a) * 1.3f));
            return Done(b, 83);
        }), 0, 0, 0),
        Smoke(m, new Vector3(0, 0.6f, 0), 0.35f, 2.2f),
    ];

    public static Mesh FootBridge()
    {
        var b = new MeshBuilder("FootBridge");
        var wood = Hex(0xB07A47);
        for (int i = 0; i < 9; i++)
        {
            // t runs from -1 to 1 and the deck follows a parabola: height 0 at both ends, 0.34 at
            // t = 0.5 and 0.45 in the middle. The tilt grows with t, from level in the middle to
            // 24 degrees at the ends.
            float t = (i - 4) / 4f, y = 0.45f * (1 - t * t);
            b.Box(new Vector3(0.34f, 0.08f, 1.0f), i % 2 == 0 ? wood : wood.Scale(0.9f), Rz(-t * 24f) * T(t * 1.4f, y + 0.04f, 0));
        }

        foreach (float z in new[] { -0.48f, 0.48f })
        {
            // The added 0.25 is half a post's height, so the posts stand at 0.45 on the crown and
            // at 0.15 near the ends, close to the deck's height there.
            for (int i = 0; i < 3; i++) b.Box(new Vector3(0.07f, 0.5f, 0.07f), Hex(0x8B5A2B), T((i - 1) * 1.2f, (i == 1 ? 0.45f : 0.15f) + 0.25f, z));
            b.Box(new Vector3(1.3f, 0.06f, 0.06f), Hex(0x8B5A2B), Rz(-12) * T(-0.62f, 0.78f, z));
            b.Box(new Vector3(1.3f, 0.06f, 0.06f), Hex(0x8B5A2B), Rz(12) * T(0.62f, 0.78f, z));
        }

        return Done(b, 84);
    }

    public static Mesh Arch(Color stone)
    {
        var b = new MeshBuilder("Arch");
        b.Box(new Vector3(0.8f, 2.2f, 0.9f), stone, T(-1.2f, 1.1f, 0));
        b.Box(new Vector3(0.8f, 2.2f, 0.9f), stone.Scale(0.95f), T(1.2f, 1.1f, 0));
        for (int i = 0; i < 5; i++)
        {
            // The five stones sit at 18, 54, 90, 126 and 162 degrees, the middles of equal fifths
            // of the half circle. The curve starts at 2.2, the top of the pillars, and its
            // keystone is centred at 2.9.
            float a = MathF.PI * (i + 0.5f) / 5f;
            b.Box(new Vector3(0.75f, 0.6f, 0.9f), i % 2 == 0 ? stone : stone.Scale(1.05f), Rz(90 - a * 57.3f) * T(MathF.Cos(a) * -1.2f, 2.2f + MathF.Sin(a) * 0.7f, 0));
        }

        b.Blob(new Vector3(-1.5f, 0.2f, 0.5f), new Vector3(0.4f, 0.3f, 0.35f), stone.Scale(0.9f), 5);
        return Done(b, 85, 0.06f);
    }

    public static Mesh Crag(Color ice, Color snow)
    {
        var b = new MeshBuilder("Crag");
        b.Cylinder(1.1f, 0.5f, 2.4f, ice, Ry(10), 5);
        b.Cylinder(0.7f, 0.3f, 1.8f, ice.Scale(1.06f), Ry(40) * T(1.1f, 0, 0.4f), 5);
        b.Cylinder(0.6f, 0.25f, 1.4f, ice.Scale(0.94f), T(-1.0f, 0, -0.3f), 5);
        // The snow caps start at 2.4 and 1.8, the heights of the two taller columns, so a change
        // to a column must be carried over to its cap.
        b.Cone(0.55f, 0.5f, snow, T(0, 2.4f, 0), 5);
        b.Cone(0.33f, 0.35f, snow, T(1.1f, 1.8f, 0.4f), 5);
        return Done(b, 86, 0.08f);
    }

    /// <summary>A mountain: rock sides with a snow cap, or a volcano with glowing lava in its crater.</summary>
    public static Mesh Peak(Color side, Color cap, float radius, float height, bool crater = false)
    {
        var b = new MeshBuilder("Peak");
        if (crater)
        {
            b.Cylinder(radius, radius * 0.32f, height, side, Matrix4x4.Identity, 9);
            // The lava is a little narrower than the crater's 0.32 rim, which leaves an edge of
            // rock, and it is raised by 0.01 so that it does not share a plane with the top of the
            // cone.
            b.Cylinder(radius * 0.3f, radius * 0.3f, 0.05f, cap, T(0, height + 0.01f, 0), 9);
            b.Cylinder(radius * 0.22f, 0.02f, 0.35f, Hex(0xFFC94A), T(0, height, 0), 7);
            for (int i = 0; i < 3; i++)
            {
                float a = i * 2.1f + 0.4f;
                // At 0.55 of the height the cone's radius is 1 - 0.68 * 0.55, about 0.63 of the
                // base, so a stream centred at 0.6 lies close along the slope.
                b.Box(new Vector3(0.22f, height * 0.55f, 0.05f), cap, Rz(MathF.Cos(a) * -28f) * Rx(MathF.Sin(a) * 28f) * T(MathF.Cos(a) * radius * 0.6f, height * 0.55f, MathF.Sin(a) * radius * 0.6f));
            }
        }
        else
        {
            b.Cone(radius, height, side, Matrix4x4.Identity, 8);
            // At 0.53 of the height the rock is 0.47 of the radius wide. The cap's 0.5 is slightly
            // more, so the snow wraps round the rock instead of sinking into it.
            b.Cone(radius * 0.5f, height * 0.48f, cap, T(0, height * 0.53f + 0.05f, 0), 8);
            b.Cone(radius * 0.6f, height * 0.6f, side.Scale(1.08f), Ry(30) * T(radius * 0.6f, 0, radius * 0.3f), 7);
        }

        return Done(b, crater ? 87 : 88, 0.06f);
    }

    /// <summary>Two soft ribbons of green and violet light hanging over a peak, waving slowly.</summary>
    public static Piece Aurora(MapModels m, Vector3 at)
    {
        var mesh = m.Get("aurora", () =>
        {
            var kit = new MeshKit("Aurora");
            for (int band = 0; band < 2; band++)
            {
                // The colour fades from the lower edge to nothing at the upper one. Facet would
                // give each face the colour of one corner and lose this fade, so the mesh stays
                // out of Done.
                var low = band == 0 ? Hex(0x69F0AE).WithAlpha(0.32f) : Hex(0xB388FF).WithAlpha(0.26f);
                var high = band == 0 ? Hex(0x64FFDA).WithAlpha(0f) : Hex(0xEA80FC).WithAlpha(0f);
                for (int i = 0; i < 10; i++)
                {
                    float x0 = (i - 5) * 0.7f, x1 = x0 + 0.7f;
                    // The end of one strip uses the same formula as the start of the next, so each
                    // ribbon has no gaps.
                    float z0 = MathF.Sin(i * 0.8f + band) * 0.5f - band * 0.6f, z1 = MathF.Sin((i + 1) * 0.8f + band) * 0.5f - band * 0.6f;
                    var a = new Vector3(x0, 0, z0); var b2 = new Vector3(x1, 0, z1);
                    var c = new Vector3(x1, 1.6f, z1); var d = new Vector3(x0, 1.6f, z0);
                    var n = new Vector3(0, 0, 1);
                    kit.Tri(a, b2, c, low, low, high, n);
                    kit.Tri(a, c, d, low, high, high, n);
                }
            }

            return kit.Build(transparent: true);
        });
        return new Piece("Aurora", mesh, at, 0f, Vector3.One, o =>
        {
            var w = o.AddBehaviour<Breathe>();
            w.Period = 7f;
            w.ScaleAmount = new Vector3(0.06f, 0.12f, 0.2f);
            w.Lift = 0.15f;
        });
    }

    public static Mesh Waterfall(Color rock, Color water)
    {
        var b = new MeshBuilder("Waterfall");
        b.Box(new Vector3(3.2f, 2.6f, 1.2f), rock, T(0, 1.3f, -0.9f));
        b.Blob(new Vector3(-1.4f, 2.4f, -0.8f), new Vector3(0.7f, 0.6f, 0.7f), rock.Scale(0.92f), 5);
        b.Blob(new Vector3(1.3f, 2.5f, -0.9f), new Vector3(0.8f, 0.55f, 0.7f), rock.Scale(1.06f), 5);
        b.Blob(new Vector3(0.2f, 2.65f, -1.0f), new Vector3(0.6f, 0.3f, 0.6f), Hex(0x43A047), 5);
        // The rock's front is at z -0.3. The water reaches from -0.31 to -0.19, and the pale
        // streak ends at -0.175, so each layer stands clear in front of the last.
        b.Box(new Vector3(1.0f, 2.5f, 0.12f), water.Scale(1.1f), T(0, 1.3f, -0.25f));
        b.Box(new Vector3(0.5f, 2.5f, 0.13f), Hex(0xE1F5FE), T(0.1f, 1.3f, -0.24f));
        b.Cylinder(1.3f, 1.3f, 0.06f, water, S(1.2f, 1, 0.8f) * T(0, 0.01f, 0.6f), 10);
        for (int i = 0; i < 5; i++) b.Blob(new Vector3((i - 2) * 0.3f, 0.1f, 0.0f), new Vector3(0.2f, 0.12f, 0.18f), Hex(0xF1F8FC), 5);
        return Done(b, 89, 0.05f);
    }

    public static Mesh Temple(Color stone)
    {
        var b = new MeshBuilder("Temple");
        // The steps are 3.4, 2.5 and 1.6 wide and end at 1.65. The chamber fills 1.65 to 2.45,
        // where the roof begins, so changing the step height moves everything above it.
        for (int i = 0; i < 3; i++) b.Box(new Vector3(3.4f - i * 0.9f, 0.55f, 3.4f - i * 0.9f), i % 2 == 0 ? stone : stone.Scale(1.06f), T(0, 0.275f + i * 0.55f, 0));
        b.Box(new Vector3(1.0f, 0.8f, 1.0f), stone.Scale(0.94f), T(0, 2.05f, 0));
        b.Prism(1.2f, 0.45f, 1.2f, stone.Scale(0.86f), T(0, 2.45f, 0));
        b.Box(new Vector3(0.4f, 0.55f, 0.08f), Hex(0x2F3B2F), T(0, 1.95f, 0.52f));
        b.Box(new Vector3(0.6f, 1.65f, 0.5f), stone.Scale(0.9f), T(0, 0.82f, 1.55f));
        foreach (float x in new[] { -1.3f, 1.3f }) b.Blob(new Vector3(x, 1.2f, 1.2f), new Vector3(0.35f, 0.2f, 0.3f), Hex(0x43A047), 5);
        return Done(b, 90, 0.05f);
    }

    public static Mesh RopeBridge()
    {
        var b = new MeshBuilder("RopeBridge");
        for (int i = 0; i < 7; i++)
        {
            // The planks hang below y 0, from about -0.05 at the outer ones to -0.25 in the
            // middle. The origin is therefore the level of the end platforms, not the ground.
            float x = (i - 3) * 0.36f, y = -0.25f * (1 - MathF.Pow(x / 1.2f, 2));
            b.Box(new Vector3(0.26f, 0.06f, 0.7f), Hex(0xB07A47), T(x, y, 0));
        }

        foreach (float z in new[] { -0.35f, 0.35f }) b.Cylinder(0.025f, 0.025f, 2.6f, Hex(0xD7B98E), Rz(90) * T(1.3f, 0.35f, z), 4);
        for (int i = 0; i < 2; i++) b.Box(new Vector3(0.8f, 0.1f, 0.9f), Hex(0x8B5A2B), T(i == 0 ? -1.5f : 1.5f, 0, 0));
        return Done(b, 91, 0.03f);
    }

    public static Mesh Outcrop(Color rock)
    {
        var b = new MeshBuilder("Outcrop");
        b.Box(new Vector3(3.0f, 0.7f, 2.0f), rock, Ry(8) * T(0, 0.35f, 0));
        b.Box(new Vector3(2.2f, 0.6f, 1.6f), rock.Scale(1.08f), Ry(-6) * T(-0.3f, 0.95f, -0.1f));
        b.Box(new Vector3(2.4f, 0.22f, 1.0f), rock.Scale(0.92f), Ry(-12) * Rz(4) * T(0.5f, 1.35f, 0.15f));
        b.Blob(new Vector3(1.4f, 0.25f, 0.8f), new Vector3(0.5f, 0.35f, 0.45f), rock.Scale(0.9f), 5);
        // The second slab's top is at 1.25, and this thin patch spans 1.245 to 1.275, so it shows
        // just above the stone.
        b.Box(new Vector3(0.3f, 0.03f, 0.2f), Hex(0x8BA33A), T(-1.0f, 1.26f, 0.4f));
        return Done(b, 92, 0.06f);
    }

    /// <summary>A steaming vent: a low rock cone with a plume over it.</summary>
    public static List<Piece> Vent(MapModels m, Color rock, float size, Vector3? at = null)
    {
        var p = at ?? Vector3.Zero;
        // The builder uses rock, so the colour is part of the key. The size is not, because it is
        // applied as the scale of the piece.
        var cone = m.Get($"vent{rock}", () =>
        {
            var b = new MeshBuilder("Vent");
            b.Cylinder(0.7f, 0.25f, 0.5f, rock, Matrix4x4.Identity, 7);
            b.Cylinder(0.22f, 0.22f, 0.04f, Hex(0xFF8A30), T(0, 0.49f, 0), 7);
            for (int i = 0; i < 4; i++) b.Blob(new Vector3(MathF.Cos(i * 1.6f) * 0.8f, 0.08f, MathF.Sin(i * 1.6f) * 0.8f), new Vector3(0.2f, 0.12f, 0.18f), rock.Scale(0.9f), 4);
            return Done(b, 93, 0.06f);
        });
        return
        [
            new Piece("Vent", cone, p, 0f, new Vector3(size)),
            Smoke(m, p + new Vector3(0, 0.5f * size, 0), 0.4f * size, 2.4f * size, steam: true),
        ];
    }

    /// <summary>
    /// The pool's colours and sizes are constants, so a fixed key is enough.
    /// </summary>
    public static List<Piece> HotSpring(MapModels m) =>
    [
        Piece.Of("Spring", m.Get("hotspring", () => Props.Pool(Hex(0x7FDBDA), Hex(0x5D4A46), 0.75f, 0.6f)), 0, 0.01f, 0),
        Smoke(m, new Vector3(0, 0.1f, 0), 0.3f, 1.6f, steam: true),
    ];

    /// <summary>A plume of a few puffs rising from a point (smoke grey, or steam white).</summary>
    public static Piece Smoke(MapModels m, Vector3 at, float size, float height = 3f, bool steam = false)
    {
        // Smoke and steam differ in colour and seed, so each has its own key.
        var puff = m.Get(steam ? "puff-steam" : "puff-smoke", () =>
        {
            var b = new MeshBuilder("Puff");
            var c = steam ? Hex(0xF4F8FA) : Hex(0xB8B0AC);
            b.Sphere(1f, c, Matrix4x4.Identity, 6);
            b.Sphere(0.6f, c.Scale(1.04f), T(0.55f, 0.2f, 0.1f), 5);
            return Done(b, steam ? 94 : 95, 0.03f);
        });
        // The piece itself has no mesh and only carries the puffs. Footprints.Of skips pieces
        // without a mesh, so a plume takes no ground from the animals.
        return new Piece(steam ? "Steam" : "Smoke", null, at, 0f, Vector3.One, o =>
        {
            var plume = o.AddBehaviour<SmokePlume>();
            plume.Size = size;
            plume.Height = height;
            plume.Period = steam ? 3.2f : 5f;
            plume.Drift = steam ? 0.2f : 0.8f;
            for (int i = 0; i < 4; i++)
            {
                var p = new SceneObject("Puff", o);
                // A puff starts at zero size, so it stays unseen until something gives it a scale.
                // All four share one mesh and are handed to the plume.
                p.Transform.LocalScale = Vector3.Zero;
                p.AddBehaviour<MeshRenderer>().Mesh = puff;
                plume.AddPuff(p.Transform);
            }
        });
    }
}
