/*
 * Builds low-poly scenery meshes out of simple primitives, from plants and rocks to buildings,
 * farm gear and ground patches. Most methods start a fresh MeshBuilder, add shapes placed by
 * products of the small matrix helpers, and end in Done, which builds the mesh and hands it to
 * Facet with a jitter and a seed; Flower and GrassTuft place their own triangles in a MeshKit and
 * return its mesh directly. Prism, Leaf and Blob are extension methods that add compound shapes to
 * the builder. No state is kept between calls, so nothing has to be called first. Some colours are
 * arguments, while many others are fixed Hex values inside the methods.
 */
using System.Numerics;
using Hearth.Platform;
using static UI.Facets;

namespace UI;

/// <summary>
/// The props of the islands, each a small faceted model standing on y = 0, about a metre to a house in size
/// (one unit is a small animal's height). Colours are the caller's, so one tree serves meadow, farm and jungle.
/// </summary>
internal static class Props
{
    // ---- placing shapes -------------------------------------------------------------------------

    internal static Matrix4x4 T(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
    /// <summary>
    /// System.Numerics treats points as row vectors, so in a product the left matrix acts first. S
    /// * T scales about the origin and then moves, whereas T * S would scale the offset too. The
    /// placements below rely on this order.
    /// </summary>
    internal static Matrix4x4 S(float x, float y, float z) => Matrix4x4.CreateScale(x, y, z);
    internal static Matrix4x4 S(float k) => Matrix4x4.CreateScale(k);
    /// <summary>
    /// A positive angle turns +y towards +z, so Rx(90) lays an upright cylinder along +z, starting
    /// at its old base.
    /// </summary>
    internal static Matrix4x4 Rx(float deg) => Matrix4x4.CreateRotationX(deg * MathF.PI / 180f);
    /// <summary>
    /// A positive angle turns +x towards -z. Code that wants to aim +x at an angle measured from +x
    /// towards +z must therefore negate it, as Baobab and Strip do.
    /// </summary>
    internal static Matrix4x4 Ry(float deg) => Matrix4x4.CreateRotationY(deg * MathF.PI / 180f);
    /// <summary>
    /// A positive angle lifts +x towards +y and tips +y towards -x. Rz(90) thus lays a cylinder of
    /// length L from x = 0 to x = -L, which is why callers then shift it by +L/2 to centre it.
    /// </summary>
    internal static Matrix4x4 Rz(float deg) => Matrix4x4.CreateRotationZ(deg * MathF.PI / 180f);

    /// <summary>
    /// The common last step of the builder-based props. The seeds are constants or come from the
    /// caller's seed, and they are not unique: Rock with seed 1 passes 19, the same as Crystal.
    /// </summary>
    private static Mesh Done(MeshBuilder b, int seed = 1, float jitter = 0.05f) => Facet(b.Build(), jitter, seed, b.Name);

    /// <summary>A triangular prism (a roof): width across z, height up, length along x, its base on y = 0.</summary>
    internal static MeshBuilder Prism(this MeshBuilder b, float width, float height, float length, Color c, Matrix4x4 local)
    {
        // The roof is made in its own kit around the origin and then added through local, so the
        // caller's matrix turns and moves it as one piece.
        var kit = new MeshKit("prism");
        // Width and length are full extents, so both are halved to centre the prism on x and z.
        // Height is used whole because the base stays at y = 0.
        float w = width / 2f, l = length / 2f;
        // Suffix 0 is the -x end and suffix 1 the +x end; a is the -z eave, b the +z eave and t
        // the ridge.
        var a0 = new Vector3(-l, 0, -w); var b0 = new Vector3(-l, 0, w); var t0 = new Vector3(-l, height, 0);
        var a1 = new Vector3(l, 0, -w); var b1 = new Vector3(l, 0, w); var t1 = new Vector3(l, height, 0);
        // Both gable ends list their corners in the same order although they face opposite ways,
        // so the last argument is what tells the two facings apart. Keep its sign right when
        // copying a line.
        kit.Tri(a0, b0, t0, c, -Vector3.UnitX);
        kit.Tri(a1, b1, t1, c, Vector3.UnitX);
        // The direction for a slope is a rough outward vector, not the exact normal. It has a
        // positive dot product with the true one for any positive width and height, so it still
        // names the correct side of the roof.
        kit.Quad(a0, t0, t1, a1, c, new Vector3(0, 0.5f, -1));
        kit.Quad(b0, t0, t1, b1, c, new Vector3(0, 0.5f, 1));
        // The underside is closed because a roof is often wider than the walls below it, and the
        // overhang can be seen from beneath.
        kit.Quad(a0, a1, b1, b0, c, -Vector3.UnitY);
        return b.Add(kit.Build(), local);
    }

    /// <summary>A leaf blade along +x from the origin: a diamond folded along its spine (four faces, no box).</summary>
    internal static MeshBuilder Leaf(this MeshBuilder b, float length, float width, Color c, Matrix4x4 local)
    {
        // The blade has no thickness: its four triangles are all given an upward direction and
        // there are no separate faces for the underside.
        var kit = new MeshKit("leaf");
        var root = Vector3.Zero;
        var tip = new Vector3(length, 0, 0);
        // The spine point is lifted by 6% of the length while the side corners drop by 2%, which
        // makes the fold. For length 1.6 the spine is at x 0.72, y 0.096 and the sides at x 0.64,
        // y -0.032.
        var spine = new Vector3(length * 0.45f, 0.06f * length, 0);
        var l = new Vector3(length * 0.4f, -0.02f * length, width / 2f);
        var r = new Vector3(length * 0.4f, -0.02f * length, -width / 2f);
        kit.Tri(root, spine, l, c, Vector3.UnitY);
        // The four faces step down in brightness (1, 0.94, 0.9, 0.86), so the fold stays readable
        // even where the light hardly differs between them.
        kit.Tri(spine, tip, l, c.Scale(0.94f), Vector3.UnitY);
        kit.Tri(root, r, spine, c.Scale(0.9f), Vector3.UnitY);
        kit.Tri(spine, r, tip, c.Scale(0.86f), Vector3.UnitY);
        return b.Add(kit.Build(), local);
    }

    /// <summary>A lumpy ball: a sphere squashed by (sx, sy, sz).</summary>
    internal static MeshBuilder Blob(this MeshBuilder b, Vector3 at, Vector3 size, Color c, int segments = 6) =>
        b.Sphere(1f, c, S(size.X, size.Y, size.Z) * T(at.X, at.Y, at.Z), segments);

    // ---- trees and plants -------------------------------------------------------------------------

    public static Mesh RoundTree(Color trunk, Color leaf, Color leaf2, float h = 2.6f, int seed = 1)
    {
        // Heights and crown sizes follow h, with 2.6 as the size at which the blob radii are used
        // unchanged. The trunk radii and the sideways offsets of the small blobs stay fixed, so a
        // taller tree is not an exact enlargement.
        var b = new MeshBuilder("RoundTree");
        // The trunk ends at half of h, inside the crown: at h 2.6 it reaches 1.3 while the main
        // blob goes down to about 0.94, so there is no gap.
        b.Cylinder(0.16f, 0.11f, h * 0.5f, trunk, Matrix4x4.Identity, 5);
        b.Blob(new Vector3(0, h * 0.66f, 0), new Vector3(0.85f, 0.78f, 0.85f) * (h / 2.6f), leaf);
        b.Blob(new Vector3(0.32f, h * 0.8f, 0.18f) * 1f, new Vector3(0.5f) * (h / 2.6f), leaf2);
        b.Blob(new Vector3(-0.36f, h * 0.58f, -0.2f), new Vector3(0.48f) * (h / 2.6f), leaf2);
        return Done(b, seed);
    }

    public static Mesh FruitTree(Color trunk, Color leaf, Color fruit, float h = 2.3f)
    {
        var b = new MeshBuilder("FruitTree");
        b.Cylinder(0.15f, 0.1f, h * 0.48f, trunk, Matrix4x4.Identity, 5);
        b.Blob(new Vector3(0, h * 0.68f, 0), new Vector3(0.82f, 0.7f, 0.82f) * (h / 2.3f), leaf);
        for (int i = 0; i < 6; i++)
        {
            // A step of 1.05 radians is close to a sixth of a turn, so six fruits go once round
            // the crown. The i % 3 term below cycles their heights through 0.6, 0.7 and 0.8 of h.
            float a = i * 1.05f + 0.3f;
            // The ring radius is a fixed 0.72. At the default height the crown reaches 0.82
            // sideways, so a fruit of radius 0.11 sits mostly inside and just breaks the surface.
            b.Sphere(0.11f, fruit, T(MathF.Cos(a) * 0.72f, h * (0.6f + 0.1f * (i % 3)), MathF.Sin(a) * 0.72f), 5);
        }

        return Done(b, 3);
    }

    public static Mesh Pine(Color trunk, Color leaf, float h = 2.8f, bool snow = false)
    {
        var b = new MeshBuilder("Pine");
        b.Cylinder(0.13f, 0.1f, h * 0.3f, trunk, Matrix4x4.Identity, 5);
        var white = Hex(0xF4F8FB);
        for (int i = 0; i < 3; i++)
        {
            // Each tier starts higher and is smaller than the one before. In units of h the bases
            // are at 0.22, 0.44 and 0.66 and the tips at 0.64, 0.80 and 0.96, so a tip always ends
            // inside the next tier.
            float y = h * (0.22f + i * 0.22f), r = h * (0.32f - i * 0.075f), ch = h * (0.42f - i * 0.06f);
            b.Cone(r, ch, leaf, T(0, y, 0), 7);
            // The snow starts at 54% of the tier's height, where the green cone has narrowed to
            // 0.46 r. The cap is 0.52 r wide there and ends at 104% of the height, so it stays
            // outside the green all the way up.
            if (snow) b.Cone(r * 0.52f, ch * 0.5f, white, T(0, y + ch * 0.54f, 0), 7);
        }

        return Done(b, snow ? 5 : 4);
    }

    public static Mesh Palm(Color trunk, Color leaf, float h = 3f, float lean = 12f)
    {
        var b = new MeshBuilder("Palm");
        // Holds the point where the next trunk segment begins; after the loop it is the crown's
        // centre, which the leaves and nuts are placed from.
        var top = Vector3.Zero;
        for (int i = 0; i < 3; i++)
        {
            float seg = h / 3f;
            // The tilt grows from 0 to lean over the three segments (0, 6 and 12 degrees by
            // default), giving a curved trunk. A positive lean bends it towards -x.
            var m = Rz(lean * i / 2f) * T(top.X, top.Y, top.Z);
            // Segments are drawn 4% longer than the step between them, so the tilted joints
            // overlap instead of showing a wedge.
            b.Cylinder(0.15f - i * 0.02f, 0.13f - i * 0.02f, seg * 1.04f, i % 2 == 0 ? trunk : trunk.Scale(0.88f), m, 5);
            // Moves the joint by the plain segment length along the tilted axis, without the 4%
            // overlap. With the defaults the top ends near (-0.31, 2.97).
            top += Vector3.Transform(new Vector3(0, seg, 0), Rz(lean * i / 2f));
        }

        // Droop first, then spin, then move: each leaf sinks in its own direction and turns about
        // the trunk's top. Swapping the spin and the move would swing the leaves around the
        // world's y axis instead.
        for (int i = 0; i < 6; i++) b.Leaf(1.6f, 0.5f, i % 2 == 0 ? leaf : leaf.Scale(0.92f), Rz(-24f - 8f * (i % 2)) * Ry(i * 60f + 15f) * T(top.X, top.Y, top.Z));
        b.Sphere(0.14f, Hex(0x7A4A25), T(top.X + 0.1f, top.Y - 0.12f, 0.05f), 4);
        b.Sphere(0.13f, Hex(0x6E4322), T(top.X - 0.08f, top.Y - 0.14f, -0.09f), 4);
        return Done(b, 6);
    }

    public static Mesh Bush(Color leaf, Color leaf2, float size = 1f, Color? berry = null)
    {
        // Offsets and radii are all multiplied by size, so the bush scales as a whole, berries
        // included.
        var b = new MeshBuilder("Bush");
        b.Blob(new Vector3(0, 0.35f, 0) * size, new Vector3(0.55f, 0.42f, 0.5f) * size, leaf);
        b.Blob(new Vector3(0.38f, 0.28f, 0.1f) * size, new Vector3(0.36f, 0.32f, 0.36f) * size, leaf2);
        b.Blob(new Vector3(-0.34f, 0.26f, -0.12f) * size, new Vector3(0.34f, 0.3f, 0.34f) * size, leaf2);
        // A null berry colour leaves the berries out. Otherwise seven are set 0.9 radians apart,
        // about one full turn, on an ellipse that follows the bush's wider x extent.
        if (berry is { } bc)
        {
            for (int i = 0; i < 7; i++)
            {
                float a = i * 0.9f;
                b.Sphere(0.07f * size, bc, T(MathF.Cos(a) * 0.45f * size, (0.3f + 0.12f * (i % 3)) * size, MathF.Sin(a) * 0.4f * size), 4);
            }
        }

        return Done(b, 7);
    }

    /// <summary>A small flower: a stem and a flattened head with its heart; cheap enough to strew by the dozen.</summary>
    public static Mesh Flower(Color petal, Color centre, float h = 0.45f)
    {
        // The triangles go straight into a kit and the result skips Done, so no jitter or seed
        // applies here. This keeps the flower to 17 triangles.
        var kit = new MeshKit("Flower");
        var stem = Hex(0x4E9A3C);
        // A three-sided stem, thin as a stalk.
        for (int i = 0; i < 3; i++)
        {
            // 2.094 radians is a third of a turn, so the three sides close into a triangle round
            // the y axis.
            float a0 = i * 2.094f, a1 = a0 + 2.094f;
            var p0 = new Vector3(MathF.Cos(a0) * 0.03f, 0, MathF.Sin(a0) * 0.03f);
            var p1 = new Vector3(MathF.Cos(a1) * 0.03f, 0, MathF.Sin(a1) * 0.03f);
            // The midpoint of the lower edge doubles as the outward direction. That works because
            // the stem is centred on the origin; a stem placed elsewhere would need its own centre
            // subtracted, as GrassTuft does.
            kit.Tri(p0, p1, new Vector3(0, h, 0), stem, (p0 + p1) / 2f);
        }

        kit.Tri(new Vector3(0, h * 0.35f, 0), new Vector3(0.16f, h * 0.5f, 0.05f), new Vector3(0.14f, h * 0.45f, -0.06f), Hex(0x5DAE45), Vector3.UnitY);
        // Five petals round a raised heart.
        var top = new Vector3(0, h + 0.04f, 0);
        for (int i = 0; i < 5; i++)
        {
            // 1.2566 radians is a fifth of a turn. Each petal is two triangles that share the line
            // from the centre to mid, and mid lies further out (0.2 against 0.15), which gives the
            // petal its point.
            float a0 = i * 1.2566f, a1 = a0 + 1.2566f;
            var r0 = new Vector3(MathF.Cos(a0) * 0.15f, h, MathF.Sin(a0) * 0.15f);
            var r1 = new Vector3(MathF.Cos(a1) * 0.15f, h, MathF.Sin(a1) * 0.15f);
            var mid = new Vector3(MathF.Cos(a0 + 0.628f) * 0.2f, h + 0.01f, MathF.Sin(a0 + 0.628f) * 0.2f);
            kit.Tri(top, r0, mid, i % 2 == 0 ? petal : petal.Scale(0.93f), Vector3.UnitY);
            kit.Tri(top, mid, r1, petal.Scale(0.97f), Vector3.UnitY);
        }

        for (int i = 0; i < 3; i++)
        {
            float a0 = i * 2.094f, a1 = a0 + 2.094f;
            // The heart is a low three-sided cone standing on the petals' inner point, with its
            // tip at h + 0.07, so it rises clear of them.
            kit.Tri(top + new Vector3(0, 0.03f, 0), top + new Vector3(MathF.Cos(a0) * 0.06f, 0, MathF.Sin(a0) * 0.06f),
                top + new Vector3(MathF.Cos(a1) * 0.06f, 0, MathF.Sin(a1) * 0.06f), centre, Vector3.UnitY);
        }

        return kit.Build();
    }

    public static Mesh Sunflower()
    {
        var b = new MeshBuilder("Sunflower");
        b.Cylinder(0.05f, 0.04f, 1.5f, Hex(0x4E9A3C), Matrix4x4.Identity, 5);
        // The two leaf boxes tilt in opposite senses, so on either side of the stem the outer end
        // is the raised one.
        b.Box(new Vector3(0.4f, 0.03f, 0.16f), Hex(0x5DAE45), Rz(25) * T(0.18f, 0.7f, 0));
        b.Box(new Vector3(0.4f, 0.03f, 0.16f), Hex(0x5DAE45), Rz(-25) * T(-0.18f, 0.95f, 0));
        // Tilting by 70 degrees makes the flower face mostly +z and slightly up. The matrix is
        // shared by the petal disc and the heart so that they stay together.
        var head = Rx(70) * T(0, 1.55f, 0.05f);
        b.Cylinder(0.34f, 0.34f, 0.05f, Hex(0xFFC928), head, 7);
        // The -0.04 shift stands left of head, so it runs along the tilted axis of the flower, not
        // along world y. The heart then spans -0.04 to 0.09 against the disc's 0 to 0.05 and shows
        // on both sides.
        b.Cylinder(0.16f, 0.16f, 0.13f, Hex(0x7A4A1E), T(0, -0.04f, 0) * head, 7);
        return Done(b, 9);
    }

    /// <summary>A tuft of a few blades, each a thin three-sided spike.</summary>
    public static Mesh GrassTuft(Color c, float h = 0.6f)
    {
        var kit = new MeshKit("Grass");
        for (int i = 0; i < 4; i++)
        {
            // Four blades a quarter turn apart (1.57 radians), turned by 0.3 so they do not line
            // up with the axes.
            float a = i * 1.57f + 0.3f;
            var at = new Vector3(MathF.Cos(a) * 0.1f, 0, MathF.Sin(a) * 0.1f);
            // The tip lies at 2.2 times the root's distance from the centre, 0.22 against 0.1, so
            // blades lean outwards. Heights run 0.75, 0.87, 0.99 and 0.75 of h.
            var tip = at * 2.2f + new Vector3(0, h * (0.75f + 0.12f * (i % 3)), 0);
            var col = i % 2 == 0 ? c : c.Scale(0.88f);
            for (int k = 0; k < 3; k++)
            {
                float b0 = k * 2.094f, b1 = b0 + 2.094f;
                var p0 = at + new Vector3(MathF.Cos(b0) * 0.05f, 0, MathF.Sin(b0) * 0.05f);
                var p1 = at + new Vector3(MathF.Cos(b1) * 0.05f, 0, MathF.Sin(b1) * 0.05f);
                // Subtracting at gives the direction away from the blade's own axis. Without it
                // the vector would point away from the tuft's centre, and the inner sides would be
                // given the wrong facing.
                kit.Tri(p0, p1, tip, col, (p0 + p1) / 2f - at);
            }
        }

        return kit.Build();
    }

    public static Mesh Fern(Color leaf)
    {
        var b = new MeshBuilder("Fern");
        // The fronds are raised by 28 or 36 degrees in turn and then spun round y. No move
        // follows, so they all spring from the origin.
        for (int i = 0; i < 6; i++) b.Leaf(0.8f, 0.24f, i % 2 == 0 ? leaf : leaf.Scale(0.9f), Rz(28 + 8 * (i % 2)) * Ry(i * 60 + 10));
        return Done(b, 11);
    }

    public static Mesh Cactus(Color c, float h = 1.6f)
    {
        var b = new MeshBuilder("Cactus");
        b.Cylinder(0.2f, 0.18f, h, c, Matrix4x4.Identity, 6);
        // The rounded top has the same radius as the upper end of the body, 0.18, so the two meet
        // without a ledge.
        b.Blob(new Vector3(0, h, 0), new Vector3(0.18f, 0.12f, 0.18f), c.Scale(1.05f), 6);
        b.Cylinder(0.12f, 0.1f, h * 0.36f, c.Scale(0.95f), T(0.34f, h * 0.34f, 0), 5);
        // This box is the elbow: it runs from x 0.05, inside the body, to x 0.35, inside the
        // upright arm. Moving the arm means moving or widening the box as well.
        b.Box(new Vector3(0.3f, 0.16f, 0.16f), c.Scale(0.95f), T(0.2f, h * 0.36f, 0));
        b.Cylinder(0.11f, 0.09f, h * 0.3f, c.Scale(0.92f), T(-0.3f, h * 0.46f, 0), 5);
        b.Box(new Vector3(0.26f, 0.14f, 0.14f), c.Scale(0.92f), T(-0.18f, h * 0.48f, 0));
        b.Sphere(0.08f, Hex(0xFF7AA8), T(0, h + 0.1f, 0), 4);
        return Done(b, 12);
    }

    public static Mesh Bamboo()
    {
        var b = new MeshBuilder("Bamboo");
        var c = Hex(0x8CC63F);
        for (int i = 0; i < 3; i++)
        {
            // The three canes stand at x -0.22, 0 and 0.22, with the middle one shifted in z, and
            // grow from 2.2 to 3.0 in height.
            float x = (i - 1) * 0.22f, z = (i % 2) * 0.18f - 0.09f, h = 2.2f + 0.4f * i;
            int segs = 4;
            // Each cane is four stacked pieces that narrow upwards from 0.065 to 0.055. The jump
            // back to the wider radius at each joint makes the ring of a bamboo node.
            for (int k = 0; k < segs; k++) b.Cylinder(0.065f, 0.055f, h / segs, k % 2 == 0 ? c : c.Scale(0.86f), T(x, k * h / segs, z), 4);
            b.Leaf(0.5f, 0.14f, Hex(0x5DAE45), Rz(-20) * T(x, h - 0.2f, z));
            b.Leaf(0.45f, 0.12f, Hex(0x6FBA5E), Rz(-30) * Ry(150) * T(x, h - 0.6f, z));
        }

        return Done(b, 13);
    }

    public static Mesh GiantFlower(Color petal, Color centre)
    {
        var b = new MeshBuilder("GiantFlower");
        b.Cylinder(0.09f, 0.07f, 1.1f, Hex(0x3E8E3A), Matrix4x4.Identity, 5);
        b.Leaf(0.7f, 0.3f, Hex(0x4CAF50), Rz(18) * T(0.02f, 0.45f, 0));
        b.Leaf(0.6f, 0.26f, Hex(0x4CAF50), Rz(18) * Ry(140) * T(-0.02f, 0.6f, 0.02f));
        // Petals dip by 12 degrees before being spun, so the dip points outwards on each one. They
        // start at 1.12, just above the 1.1 stem, and the centre ball hides where they meet.
        for (int i = 0; i < 6; i++) b.Leaf(0.55f, 0.42f, i % 2 == 0 ? petal : petal.Scale(0.92f), Rz(-12) * Ry(i * 60) * T(0, 1.12f, 0));
        b.Sphere(0.18f, centre, T(0, 1.2f, 0), 5);
        return Done(b, 14);
    }

    public static Mesh Acacia(Color trunk, Color leaf)
    {
        var b = new MeshBuilder("Acacia");
        b.Cylinder(0.14f, 0.1f, 1.7f, trunk, Rz(6), 5);
        // The two branches lean opposite ways and end at heights of about 1.89 and 1.86, just
        // inside the flat crown that begins at 1.85. Shortening them or raising the crown would
        // leave a gap.
        b.Cylinder(0.07f, 0.05f, 0.9f, trunk, Rz(-40) * T(0.15f, 1.2f, 0), 4);
        b.Cylinder(0.07f, 0.05f, 0.8f, trunk, Rz(40) * T(0.05f, 1.25f, 0), 4);
        b.Cylinder(1.3f, 1.0f, 0.32f, leaf, T(0.2f, 1.85f, 0), 8);
        b.Cylinder(0.8f, 0.5f, 0.26f, leaf.Scale(1.08f), T(0.35f, 2.12f, 0.1f), 7);
        return Done(b, 15);
    }

    public static Mesh Baobab(Color trunk, Color leaf)
    {
        var b = new MeshBuilder("Baobab");
        b.Cylinder(0.62f, 0.42f, 2.4f, trunk, Matrix4x4.Identity, 7);
        for (int i = 0; i < 5; i++)
        {
            float a = i * 1.256f;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            // Rz(-45) leans the branch towards +x, and the negated angle then turns that lean into
            // the direction d, since a positive Ry turns +x towards -z. The tip ends about 0.87
            // out and 2.87 up, inside the leaf ball placed at 0.9 and 3.0.
            b.Cylinder(0.12f, 0.07f, 0.8f, trunk, Rz(-45) * Ry(-a * 180 / MathF.PI) * T(d.X * 0.3f, 2.3f, d.Z * 0.3f), 4);
            b.Blob(new Vector3(d.X * 0.9f, 3.0f, d.Z * 0.9f), new Vector3(0.42f, 0.3f, 0.42f), leaf);
        }

        return Done(b, 16);
    }

    /// <summary>A weeping willow: a leaning trunk under a broad crown whose long fronds droop almost to the ground.</summary>
    public static Mesh Willow(Color trunk, Color leaf)
    {
        var b = new MeshBuilder("Willow");
        b.Cylinder(0.22f, 0.14f, 2.0f, trunk, Rz(8), 6);
        b.Blob(new Vector3(0.25f, 2.35f, 0), new Vector3(1.0f, 0.55f, 0.95f), leaf, 7);
        b.Blob(new Vector3(0.35f, 2.7f, 0.1f), new Vector3(0.6f, 0.4f, 0.6f), leaf.Scale(1.08f), 6);
        // A fixed seed makes the fronds come out the same on each call. Three numbers are drawn
        // per frond in the order angle, radius, length, so adding or reordering a draw changes the
        // fronds that follow.
        var rnd = new Random(17);
        for (int i = 0; i < 12; i++)
        {
            // 0.524 radians is a twelfth of a turn. The random part stays below 0.3, less than the
            // step, so fronds keep their order round the crown.
            float a = i * 0.524f + (float)rnd.NextDouble() * 0.3f;
            float r = 0.55f + 0.45f * (float)rnd.NextDouble();
            // The frond is placed at 2.25 - len, which fixes its upper end at 2.25 inside the
            // crown and lets the length move the tip. Lengths from 1.0 to 1.6 put the tips between
            // 1.25 and 0.65 above the ground.
            float len = 1.0f + 0.6f * (float)rnd.NextDouble();
            var col = i % 3 == 0 ? leaf.Scale(0.82f) : i % 3 == 1 ? leaf.Scale(0.92f) : leaf;
            // Fronds hang from under the crown's edge, thin at the tips.
            b.Cylinder(0.02f, 0.13f, len, col, T(0.25f + MathF.Cos(a) * r, 2.25f - len, MathF.Sin(a) * r * 0.95f), 4);
        }

        return Done(b, 17);
    }

    // ---- stones ---------------------------------------------------------------------------------

    public static Mesh Rock(Color c, float size = 0.6f, int seed = 1)
    {
        var b = new MeshBuilder("Rock");
        // k widens the rock in x while 1.7 - k narrows it in z, so one seed changes its outline
        // without making it larger overall. With k = 1 the half-sizes are 1.0 and 0.7 times size.
        float k = 0.85f + 0.3f * Hash01(seed);
        // Rocks under 0.3 get a coarser ball and, below, no second lump, which saves triangles on
        // pebbles. A size of exactly 0.3 counts as large.
        int seg = size < 0.3f ? 4 : 6;
        // The centre is at 0.42 size but the half-height is 0.7 size, so the rock is sunk by 0.28
        // size and looks bedded in the ground.
        b.Blob(new Vector3(0, size * 0.42f, 0), new Vector3(size * k, size * 0.7f, size * (1.7f - k)), c, seg);
        if (size >= 0.3f) b.Blob(new Vector3(size * 0.62f, size * 0.25f, size * 0.25f), new Vector3(size * 0.48f, size * 0.42f, size * 0.44f), c.Scale(0.9f), 5);
        return Done(b, 18 + seed, 0.07f);
    }

    public static Mesh Crystal(Color c, float h = 1.2f)
    {
        var b = new MeshBuilder("Crystal");
        b.Cone(0.24f, h * 0.7f, c, T(0, h * 0.3f, 0), 5);
        // The same cone turned upside down, sharing its base with the one above at 0.3 h. At h 1.2
        // the waist is at 0.36, the lower point at 0 and the upper at 1.2.
        b.Cone(0.24f, h * 0.3f, c.Scale(0.85f), Rx(180) * T(0, h * 0.3f, 0), 5);
        // The side crystals lean away from the main one: a negative angle leans towards +x, where
        // this one stands, and the next uses the opposite sign on the -x side.
        b.Cone(0.14f, h * 0.45f, c.Scale(1.1f), Rz(-25) * T(0.22f, 0.1f, 0.05f), 5);
        b.Cone(0.12f, h * 0.38f, c.Scale(0.95f), Rz(28) * T(-0.2f, 0.08f, -0.06f), 5);
        return Done(b, 19, 0.1f);
    }

    public static Mesh Basalt(Color c)
    {
        var b = new MeshBuilder("Basalt");
        float[] hs = [1.6f, 1.1f, 1.35f, 0.8f];
        for (int i = 0; i < 4; i++)
        {
            float a = i * 1.7f;
            // The i > 0 factor keeps the first and tallest column at the centre and puts the other
            // three on a ring of 0.35. As the radius is 0.28, they cut into the centre column and
            // form one cluster.
            b.Cylinder(0.28f, 0.28f, hs[i], i % 2 == 0 ? c : c.Scale(1.12f), T(MathF.Cos(a) * 0.35f * (i > 0 ? 1 : 0), 0, MathF.Sin(a) * 0.35f * (i > 0 ? 1 : 0)), 6);
        }

        return Done(b, 20);
    }

    // ---- buildings and things -----------------------------------------------------------------

    public static Mesh House(Color wall, Color roof, float w = 2f, float d = 1.6f, float h = 1.3f)
    {
        var b = new MeshBuilder("House");
        b.Box(new Vector3(w, h, d), wall, T(0, h / 2, 0));
        // Prism's width runs across z, so it takes the depth d, and its length takes w. The extra
        // 0.3 gives eaves of 0.15 on each side.
        b.Prism(d + 0.3f, h * 0.7f, w + 0.3f, roof, T(0, h, 0));
        // Door and windows are thin boxes set partly into the wall: they begin 0.01 behind its
        // face and stand out 0.05. Placing them flush would make the surfaces coincide and
        // flicker.
        b.Box(new Vector3(0.42f, 0.72f, 0.06f), Hex(0x8B5A2B), T(0, 0.36f, d / 2 + 0.02f));
        b.Box(new Vector3(0.36f, 0.34f, 0.06f), Hex(0xBFE6F5), T(w * 0.3f, h * 0.58f, d / 2 + 0.02f));
        b.Box(new Vector3(0.36f, 0.34f, 0.06f), Hex(0xBFE6F5), T(-w * 0.3f, h * 0.58f, d / 2 + 0.02f));
        // With the default sizes the chimney starts at 1.61, under the roof, and ends at 2.16,
        // while the roof at that spot is about 1.98 high. Its own height is fixed, so check this
        // when h changes much.
        b.Box(new Vector3(0.22f, 0.55f, 0.22f), Hex(0xA0522D), T(w * 0.28f, h + h * 0.45f, -d * 0.15f));
        return Done(b, 21, 0.03f);
    }

    public static Mesh Barn()
    {
        var b = new MeshBuilder("Barn");
        var red = Hex(0xD9534F);
        var white = Hex(0xF4EDE4);
        b.Box(new Vector3(2.6f, 1.6f, 2f), red, T(0, 0.8f, 0));
        b.Prism(2.3f, 1.1f, 2.8f, Hex(0x8E3B36), T(0, 1.6f, 0));
        b.Box(new Vector3(1f, 1.2f, 0.06f), white, T(0, 0.6f, 1.02f));
        // The door parts step forward so that each one shows: the white frame ends at z 1.05, this
        // panel at 1.09 and the crossed planks at 1.15.
        b.Box(new Vector3(0.84f, 1.04f, 0.07f), Hex(0xB8433F), T(0, 0.6f, 1.055f));
        b.Box(new Vector3(1.1f, 0.08f, 0.08f), white, Rz(45) * T(0, 0.6f, 1.11f));
        b.Box(new Vector3(1.1f, 0.08f, 0.08f), white, Rz(-45) * T(0, 0.6f, 1.11f));
        b.Box(new Vector3(0.4f, 0.36f, 0.06f), white, T(0, 1.9f, 1.02f));
        return Done(b, 22, 0.03f);
    }

    public static Mesh Silo()
    {
        var b = new MeshBuilder("Silo");
        b.Cylinder(0.7f, 0.7f, 2.8f, Hex(0xC9D3DA), Matrix4x4.Identity, 8);
        // The hoops are 0.02 wider than the wall, enough to stand out from it, and sit at heights
        // 0.7, 1.4 and 2.1.
        for (int i = 1; i < 4; i++) b.Cylinder(0.72f, 0.72f, 0.08f, Hex(0x9FAEB8), T(0, i * 0.7f, 0), 8);
        b.Blob(new Vector3(0, 2.8f, 0), new Vector3(0.72f, 0.55f, 0.72f), Hex(0xD9534F), 8);
        return Done(b, 23, 0.03f);
    }

    public static Mesh Cabin(Color log, Color roof)
    {
        var b = new MeshBuilder("Cabin");
        for (int i = 0; i < 5; i++)
        {
            // Rz(90) lays the log along -x and the 1.05 shift centres its 2.1 length. Logs are
            // 0.26 thick but 0.24 apart, so neighbours overlap; the two walls swap shades row by
            // row.
            b.Cylinder(0.13f, 0.13f, 2.1f, i % 2 == 0 ? log : log.Scale(0.9f), Rz(90) * T(1.05f, 0.13f + i * 0.24f, 0.75f), 4);
            b.Cylinder(0.13f, 0.13f, 2.1f, i % 2 == 1 ? log : log.Scale(0.9f), Rz(90) * T(1.05f, 0.13f + i * 0.24f, -0.75f), 4);
        }

        // A solid core behind the logs. Its face at z 0.7 lies within their thickness, so the gaps
        // between round logs do not look through the cabin.
        b.Box(new Vector3(2f, 1.2f, 1.4f), log.Scale(0.85f), T(0, 0.6f, 0));
        b.Prism(1.95f, 0.9f, 2.5f, roof, T(0, 1.2f, 0));
        b.Box(new Vector3(0.4f, 0.65f, 0.06f), Hex(0x5C3A1E), T(0.3f, 0.33f, 0.89f));
        b.Box(new Vector3(0.34f, 0.3f, 0.06f), Hex(0xFFD27A), T(-0.45f, 0.62f, 0.89f));
        return Done(b, 24, 0.04f);
    }

    public static Mesh Hut(Color wall, Color roof, bool stilts = false)
    {
        var b = new MeshBuilder("Hut");
        // The floor height that walls, roof and door are measured from, so stilts lift the whole
        // hut by one number.
        float y0 = stilts ? 0.6f : 0f;
        if (stilts)
        {
            // 0.78 is about an eighth of a turn, which puts the four posts on the diagonals. They
            // reach 0.62, inside the deck that spans 0.55 to 0.65.
            for (int i = 0; i < 4; i++) b.Cylinder(0.07f, 0.07f, 0.62f, Hex(0x7A5230), T(MathF.Cos(i * 1.57f + 0.78f) * 0.7f, 0, MathF.Sin(i * 1.57f + 0.78f) * 0.7f), 4);
            b.Cylinder(1.0f, 1.0f, 0.1f, Hex(0x9A6B3F), T(0, 0.55f, 0), 8);
        }

        b.Cylinder(0.85f, 0.85f, 0.95f, wall, T(0, y0, 0), 9);
        // The roof starts 0.05 below the top of the wall and is much wider there, so the wall's
        // upper edge is hidden inside it.
        b.Cone(1.25f, 1.1f, roof, T(0, y0 + 0.9f, 0), 9);
        b.Box(new Vector3(0.38f, 0.6f, 0.1f), Hex(0x5C3A1E), T(0, y0 + 0.3f, 0.83f));
        return Done(b, 25, 0.06f);
    }

    public static Mesh Tent(Color cloth, Color stripe)
    {
        var b = new MeshBuilder("Tent");
        // Stacked bands (not overlapping cones), so no two surfaces ever lie on top of each other.
        b.Cylinder(1.05f, 0.72f, 0.46f, cloth, Matrix4x4.Identity, 6);
        // A band must start with the radius and height at which the last one ended: 1.05 to 0.72,
        // 0.72 to 0.4, then the cone from 0.4. Changing one value means changing its neighbour
        // too.
        b.Cylinder(0.72f, 0.4f, 0.46f, stripe, T(0, 0.46f, 0), 6);
        b.Cone(0.4f, 0.58f, cloth, T(0, 0.92f, 0), 6);
        b.Cylinder(0.03f, 0.03f, 0.5f, Hex(0x7A5230), T(0, 1.45f, 0), 4);
        b.Box(new Vector3(0.3f, 0.16f, 0.02f), stripe, T(0.16f, 1.85f, 0));
        // The flap leans back by 36 degrees to match the lowest band, which draws in 0.33 over a
        // height of 0.46. Its centre at height 0.27 lies close to the band's radius there, about
        // 0.86.
        b.Box(new Vector3(0.5f, 0.62f, 0.05f), Hex(0x6B3F2A), Rx(-36) * T(0, 0.27f, 0.86f));
        return Done(b, 26, 0.04f);
    }

    public static Mesh Fence(Color wood, float length = 2f)
    {
        var b = new MeshBuilder("Fence");
        int posts = 3;
        for (int i = 0; i < posts; i++)
        {
            // Posts are spread from end to end, at -1, 0 and 1 for length 2. The divisor is posts
            // - 1, so at least two posts are needed.
            float x = -length / 2 + length * i / (posts - 1);
            b.Box(new Vector3(0.12f, 0.7f, 0.12f), wood, T(x, 0.35f, 0));
            b.Box(new Vector3(0.16f, 0.08f, 0.16f), wood.Scale(0.9f), T(x, 0.72f, 0));
        }

        b.Box(new Vector3(length, 0.08f, 0.05f), wood.Scale(1.05f), T(0, 0.5f, 0));
        b.Box(new Vector3(length, 0.08f, 0.05f), wood.Scale(1.05f), T(0, 0.25f, 0));
        return Done(b, 27, 0.04f);
    }

    public static Mesh Bench()
    {
        var b = new MeshBuilder("Bench");
        var wood = Hex(0xB07A47);
        // Boxes are placed by their centre, unlike cylinders, which rise from their base. The seat
        // spans 0.385 to 0.455, and the 0.42 legs end inside it.
        b.Box(new Vector3(1.2f, 0.07f, 0.4f), wood, T(0, 0.42f, 0));
        b.Box(new Vector3(1.2f, 0.26f, 0.06f), wood, T(0, 0.68f, -0.2f));
        foreach (float x in new[] { -0.5f, 0.5f }) b.Box(new Vector3(0.08f, 0.42f, 0.36f), Hex(0x5B6770), T(x, 0.21f, 0));
        return Done(b, 28, 0.03f);
    }

    public static Mesh Birdhouse()
    {
        var b = new MeshBuilder("Birdhouse");
        b.Cylinder(0.05f, 0.05f, 1.3f, Hex(0x8B5A2B), Matrix4x4.Identity, 4);
        b.Box(new Vector3(0.34f, 0.34f, 0.3f), Hex(0x6FA8DC), T(0, 1.45f, 0));
        // Turning the prism by 90 degrees runs its ridge along z, so the gable is at the front
        // above the entrance.
        b.Prism(0.4f, 0.22f, 0.44f, Hex(0xE06666), Ry(90) * T(0, 1.62f, 0));
        b.Cylinder(0.06f, 0.06f, 0.03f, Hex(0x3B2A1E), Rx(90) * T(0, 1.47f, 0.17f), 6);
        return Done(b, 29, 0.03f);
    }

    public static Mesh Lantern(Color post, Color light)
    {
        var b = new MeshBuilder("Lantern");
        b.Cylinder(0.05f, 0.05f, 1.25f, post, Matrix4x4.Identity, 5);
        b.Box(new Vector3(0.34f, 0.05f, 0.34f), post, T(0, 1.22f, 0));
        b.Box(new Vector3(0.3f, 0.34f, 0.3f), light, T(0, 1.42f, 0));
        // The 45 degree turn is there to set the four-sided cap square with the box below, instead
        // of corner to side.
        b.Cone(0.26f, 0.14f, post.Scale(1.3f), Ry(45) * T(0, 1.59f, 0), 4);
        b.Sphere(0.05f, light, T(0, 1.76f, 0), 4);
        return Done(b, 30, 0.02f);
    }

    public static Mesh Well(Color stone, Color roof)
    {
        var b = new MeshBuilder("Well");
        b.Cylinder(0.6f, 0.6f, 0.55f, stone, Matrix4x4.Identity, 9);
        b.Cylinder(0.45f, 0.45f, 0.03f, Hex(0x3C78B4), T(0, 0.58f, 0), 9);
        foreach (float x in new[] { -0.5f, 0.5f }) b.Box(new Vector3(0.08f, 1.2f, 0.08f), Hex(0x8B5A2B), T(x, 0.6f, 0));
        b.Prism(0.9f, 0.4f, 1.3f, roof, T(0, 1.2f, 0));
        // The roller is centred by the 0.5 shift and spans exactly from one post's axis to the
        // other.
        b.Cylinder(0.04f, 0.04f, 1f, Hex(0x6B4226), Rz(90) * T(0.5f, 0.95f, 0), 4);
        return Done(b, 31, 0.04f);
    }

    public static Mesh HayBale()
    {
        var b = new MeshBuilder("HayBale");
        b.Cylinder(0.45f, 0.45f, 0.8f, Hex(0xE8C35A), Rz(90) * T(0.4f, 0.45f, 0), 9);
        // The inner cylinder is 0.02 longer and shifted by half of that, so its ends stand 0.01
        // beyond the bale and show as a lighter-edged core. With equal lengths the end faces would
        // coincide.
        b.Cylinder(0.3f, 0.3f, 0.82f, Hex(0xD9AE45), Rz(90) * T(0.41f, 0.45f, 0), 7);
        return Done(b, 32, 0.04f);
    }

    public static Mesh Pumpkin()
    {
        var b = new MeshBuilder("Pumpkin");
        // The centre height equals the vertical radius, so the pumpkin rests on y = 0 and its top
        // is at 0.52, where the stem begins slightly lower.
        b.Blob(new Vector3(0, 0.26f, 0), new Vector3(0.36f, 0.26f, 0.36f), Hex(0xF28C28), 7);
        b.Cylinder(0.04f, 0.03f, 0.16f, Hex(0x5B7F2A), T(0, 0.5f, 0), 4);
        b.Box(new Vector3(0.22f, 0.02f, 0.1f), Hex(0x5DAE45), T(0.1f, 0.52f, 0));
        return Done(b, 33, 0.06f);
    }

    public static Mesh Scarecrow()
    {
        var b = new MeshBuilder("Scarecrow");
        var wood = Hex(0x8B5A2B);
        b.Box(new Vector3(0.08f, 1.7f, 0.08f), wood, T(0, 0.85f, 0));
        b.Box(new Vector3(1.1f, 0.07f, 0.07f), wood, T(0, 1.25f, 0));
        b.Box(new Vector3(0.5f, 0.6f, 0.28f), Hex(0x5B8FD6), T(0, 1.15f, 0));
        b.Box(new Vector3(1.0f, 0.18f, 0.2f), Hex(0xD9534F), T(0, 1.3f, 0));
        b.Sphere(0.2f, Hex(0xF2D492), T(0, 1.62f, 0), 6);
        // The hat's brim is at 1.74, below the top of the head at 1.82, and the cone above it
        // covers what sticks out.
        b.Cylinder(0.34f, 0.34f, 0.04f, Hex(0xD9A441), T(0, 1.74f, 0), 8);
        b.Cone(0.18f, 0.28f, Hex(0xD9A441), T(0, 1.76f, 0), 8);
        return Done(b, 34, 0.04f);
    }

    public static Mesh Cart()
    {
        var b = new MeshBuilder("Cart");
        var wood = Hex(0xB07A47);
        b.Box(new Vector3(1.3f, 0.4f, 0.8f), wood, T(0, 0.62f, 0));
        b.Box(new Vector3(1.2f, 0.1f, 0.7f), Hex(0xE8C35A), T(0, 0.85f, 0));
        foreach (float z in new[] { -0.45f, 0.45f }) b.Cylinder(0.36f, 0.36f, 0.08f, Hex(0x6B4226), Rx(90) * T(0, 0.36f, z + 0.04f), 8);
        // The shafts tilt down by 15 degrees away from the body, so their far ends are at about x
        // 1.48 and height 0.43.
        b.Box(new Vector3(0.9f, 0.07f, 0.07f), wood, Rz(-15) * T(1.05f, 0.55f, 0.25f));
        b.Box(new Vector3(0.9f, 0.07f, 0.07f), wood, Rz(-15) * T(1.05f, 0.55f, -0.25f));
        return Done(b, 35, 0.04f);
    }

    public static Mesh Crate()
    {
        var b = new MeshBuilder("Crate");
        b.Box(new Vector3(0.6f, 0.6f, 0.6f), Hex(0xC68E51), T(0, 0.3f, 0));
        // The bands are 0.64 wide against the crate's 0.6, so they stand 0.02 out on each side.
        b.Box(new Vector3(0.64f, 0.1f, 0.64f), Hex(0x9C6B3A), T(0, 0.05f, 0));
        b.Box(new Vector3(0.64f, 0.1f, 0.64f), Hex(0x9C6B3A), T(0, 0.57f, 0));
        b.Box(new Vector3(0.5f, 0.16f, 0.5f), Hex(0xD9534F), T(0, 0.66f, 0));
        return Done(b, 36, 0.04f);
    }

    public static Mesh Trough()
    {
        var b = new MeshBuilder("Trough");
        b.Box(new Vector3(1.4f, 0.4f, 0.6f), Hex(0x9C6B3A), T(0, 0.3f, 0));
        // The trough is a solid box, so the water is a thin slab laid over its top at 0.5 rather
        // than something inside a hollow.
        b.Box(new Vector3(1.25f, 0.04f, 0.45f), Hex(0x63C3EE), T(0, 0.54f, 0));
        foreach (float x in new[] { -0.55f, 0.55f }) b.Box(new Vector3(0.1f, 0.3f, 0.7f), Hex(0x7A5230), T(x, 0.15f, 0));
        return Done(b, 37, 0.03f);
    }

    public static Mesh Tractor()
    {
        var b = new MeshBuilder("Tractor");
        var body = Hex(0x4CAF50);
        b.Box(new Vector3(1.1f, 0.5f, 0.7f), body, T(0.2f, 0.65f, 0));
        b.Box(new Vector3(0.6f, 0.7f, 0.7f), body.Scale(0.9f), T(-0.35f, 1.0f, 0));
        // The glass is 0.02 deeper than the cab but shorter in x, so it shows as a side window
        // with a margin of green around it.
        b.Box(new Vector3(0.5f, 0.4f, 0.72f), Hex(0xBFE6F5), T(-0.35f, 1.1f, 0));
        b.Box(new Vector3(0.7f, 0.06f, 0.8f), Hex(0xF2C94C), T(-0.35f, 1.38f, 0));
        b.Cylinder(0.05f, 0.05f, 0.4f, Hex(0x5B6770), T(0.5f, 0.9f, 0.15f), 5);
        foreach (float z in new[] { -0.42f, 0.42f })
        {
            // Each wheel's axle height equals its radius, 0.48 at the rear and 0.28 in front, so
            // it just touches the ground. Change the two together, and keep the hub at the axle
            // height.
            b.Cylinder(0.48f, 0.48f, 0.22f, Hex(0x3C3F45), Rx(90) * T(-0.4f, 0.48f, z + 0.11f * MathF.Sign(z)), 7);
            b.Cylinder(0.24f, 0.24f, 0.24f, Hex(0xF2C94C), Rx(90) * T(-0.4f, 0.48f, z + 0.12f * MathF.Sign(z)), 5);
            b.Cylinder(0.28f, 0.28f, 0.18f, Hex(0x3C3F45), Rx(90) * T(0.55f, 0.28f, z + 0.09f * MathF.Sign(z)), 6);
        }

        return Done(b, 38, 0.03f);
    }

    public static Mesh Mushroom(Color cap, Color dots, float h = 0.6f)
    {
        var b = new MeshBuilder("Mushroom");
        // Radii, heights and offsets all carry the factor h or h / 0.6, so the mushroom grows
        // evenly from its default size.
        b.Cylinder(0.1f * h / 0.6f, 0.08f * h / 0.6f, h * 0.65f, Hex(0xF5EBDC), Matrix4x4.Identity, 6);
        b.Blob(new Vector3(0, h * 0.65f, 0), new Vector3(0.34f, 0.24f, 0.34f) * (h / 0.6f), cap, 6);
        for (int i = 0; i < 4; i++)
        {
            float a = i * 1.57f + 0.4f;
            b.Sphere(0.05f * h / 0.6f, dots, T(MathF.Cos(a) * 0.2f * h / 0.6f, h * 0.84f, MathF.Sin(a) * 0.2f * h / 0.6f), 4);
        }

        return Done(b, 39, 0.04f);
    }

    public static Mesh Log(Color bark, float length = 1.6f)
    {
        var b = new MeshBuilder("Log");
        b.Cylinder(0.26f, 0.26f, length, bark, Rz(90) * T(length / 2, 0.24f, 0), 7);
        // The pale heartwood is 0.02 longer than the bark and recentred by the extra 0.01, so it
        // shows as a cut face at both ends.
        b.Cylinder(0.2f, 0.2f, length + 0.02f, Hex(0xE3C08D), Rz(90) * T(length / 2 + 0.01f, 0.24f, 0), 7);
        b.Box(new Vector3(0.26f, 0.03f, 0.14f), Hex(0x6FBA5E), T(0.2f, 0.5f, 0));
        return Done(b, 40, 0.04f);
    }

    public static Mesh Stump(Color bark)
    {
        var b = new MeshBuilder("Stump");
        b.Cylinder(0.38f, 0.32f, 0.45f, bark, Matrix4x4.Identity, 8);
        b.Cylinder(0.3f, 0.3f, 0.02f, Hex(0xE3C08D), T(0, 0.45f, 0), 8);
        for (int i = 0; i < 3; i++) b.Cylinder(0.12f, 0.04f, 0.5f, bark.Scale(0.9f), Rz(-70) * Ry(i * 120) * T(0, 0.05f, 0), 4);
        return Done(b, 41, 0.04f);
    }

    public static Mesh Totem()
    {
        var b = new MeshBuilder("Totem");
        Color[] cs = [Hex(0xD9534F), Hex(0x4FA3D9), Hex(0xF2C94C), Hex(0x6FBA5E)];
        for (int i = 0; i < 4; i++)
        {
            // Half-metre cubes are stacked with their centres at 0.25, 0.75, 1.25 and 1.75, so the
            // roof belongs at 2.0. The loop count must match the number of colours.
            b.Box(new Vector3(0.5f, 0.5f, 0.5f), cs[i], T(0, 0.25f + i * 0.5f, 0));
            b.Box(new Vector3(0.3f, 0.08f, 0.04f), Hex(0x3B2A1E), T(0, 0.34f + i * 0.5f, 0.26f));
        }

        b.Box(new Vector3(1.3f, 0.14f, 0.2f), Hex(0xB07A47), T(0, 1.7f, 0));
        b.Prism(0.56f, 0.3f, 0.56f, Hex(0xB07A47), T(0, 2f, 0));
        return Done(b, 42, 0.03f);
    }

    public static Mesh Jar(Color c)
    {
        var b = new MeshBuilder("Jar");
        b.Blob(new Vector3(0, 0.34f, 0), new Vector3(0.3f, 0.34f, 0.3f), c, 6);
        // The neck widens upwards, from 0.12 to 0.16, and starts at 0.6, inside the body whose top
        // is at 0.68.
        b.Cylinder(0.12f, 0.16f, 0.2f, c.Scale(0.9f), T(0, 0.6f, 0), 6);
        b.Cylinder(0.18f, 0.18f, 0.05f, c.Scale(0.8f), T(0, 0.78f, 0), 6);
        return Done(b, 43, 0.04f);
    }

    public static Mesh Rug(Color a, Color b2)
    {
        var b = new MeshBuilder("Rug");
        b.Box(new Vector3(1.4f, 0.04f, 0.9f), a, T(0, 0.05f, 0));
        // The stripes start at 0.07, exactly where the rug ends, and so lie on it as raised bands.
        b.Box(new Vector3(1.2f, 0.04f, 0.18f), b2, T(0, 0.09f, 0));
        b.Box(new Vector3(1.2f, 0.04f, 0.08f), b2, T(0, 0.09f, 0.3f));
        b.Box(new Vector3(1.2f, 0.04f, 0.08f), b2, T(0, 0.09f, -0.3f));
        return Done(b, 44, 0.02f);
    }

    public static Mesh Bones()
    {
        var b = new MeshBuilder("Bones");
        var bone = Hex(0xF3EEE2);
        b.Blob(new Vector3(0.5f, 0.22f, 0), new Vector3(0.26f, 0.22f, 0.22f), bone, 6);
        b.Box(new Vector3(0.06f, 0.06f, 0.06f), Hex(0x6B5B4B), T(0.62f, 0.26f, 0.12f));
        b.Box(new Vector3(0.06f, 0.06f, 0.06f), Hex(0x6B5B4B), T(0.62f, 0.26f, -0.12f));
        // The spine is shifted by 0.3 rather than by half its length, so it runs from x 0.3,
        // inside the skull, back to -0.8.
        b.Cylinder(0.05f, 0.05f, 1.1f, bone, Rz(90) * T(0.3f, 0.1f, 0), 5);
        for (int i = 0; i < 3; i++) b.Torus(0.28f, 0.04f, bone, Rx(90) * T(-0.18f * i, 0.05f, 0), 7, 3);
        return Done(b, 45, 0.03f);
    }

    public static Mesh Torch()
    {
        var b = new MeshBuilder("Torch");
        b.Cylinder(0.06f, 0.05f, 1.3f, Hex(0x7A5230), Matrix4x4.Identity, 5);
        b.Cylinder(0.14f, 0.1f, 0.16f, Hex(0x5B6770), T(0, 1.26f, 0), 6);
        b.Cone(0.13f, 0.36f, Hex(0xFF9A2E), T(0, 1.4f, 0), 6);
        b.Cone(0.07f, 0.22f, Hex(0xFFE066), T(0, 1.42f, 0), 5);
        return Done(b, 46, 0.02f);
    }

    public static Mesh Obelisk(Color c)
    {
        var b = new MeshBuilder("Obelisk");
        b.Box(new Vector3(0.8f, 0.25f, 0.8f), c.Scale(0.9f), T(0, 0.12f, 0));
        b.Cylinder(0.36f, 0.22f, 2.4f, c, Ry(45) * T(0, 0.25f, 0), 4);
        // The gilded tip takes over where the shaft ends: the same radius 0.22, at 0.25 + 2.4 =
        // 2.65, with the same 45 degree turn so the edges line up.
        b.Cone(0.22f, 0.35f, Hex(0xF2C94C), Ry(45) * T(0, 2.65f, 0), 4);
        return Done(b, 47, 0.03f);
    }

    public static Mesh Pyramid(Color c, float size = 4f)
    {
        var b = new MeshBuilder("Pyramid");
        // The radius is measured to the corners, so turned by 45 degrees the base has a half-side
        // of about 0.72 * 0.707 = 0.51 size. The doorway at half of size therefore sits in the
        // front face at ground level.
        b.Cone(size * 0.72f, size * 0.7f, c, Ry(45), 4);
        // At 0.515 size the body has narrowed to about 0.19 size, so a cap of 0.2 size just
        // encloses it, and its tip ends a little higher at 0.725 size.
        b.Cone(size * 0.2f, size * 0.21f, Hex(0xF2C94C), Ry(45) * T(0, size * 0.515f, 0), 4);
        b.Box(new Vector3(0.5f, 0.7f, 0.1f), Hex(0x6B4A2A), T(0, 0.35f, size * 0.5f));
        return Done(b, 48, 0.03f);
    }

    public static Mesh Snowman()
    {
        var b = new MeshBuilder("Snowman");
        var snow = Hex(0xF6FAFD);
        // The lower ball sinks 0.04 into the ground, and each ball overlaps the one under it, so
        // the figure holds together after faceting.
        b.Sphere(0.42f, snow, T(0, 0.38f, 0), 6);
        b.Sphere(0.3f, snow, T(0, 0.95f, 0), 6);
        b.Sphere(0.21f, snow, T(0, 1.38f, 0), 5);
        b.Cone(0.05f, 0.26f, Hex(0xF28C28), Rx(90) * T(0, 1.38f, 0.19f), 5);
        b.Cylinder(0.22f, 0.22f, 0.04f, Hex(0x3B4A5A), T(0, 1.54f, 0), 8);
        b.Cylinder(0.15f, 0.15f, 0.26f, Hex(0x3B4A5A), T(0, 1.56f, 0), 8);
        b.Torus(0.23f, 0.06f, Hex(0xD9534F), T(0, 1.18f, 0), 8, 3);
        foreach (float x in new[] { -1f, 1f }) b.Cylinder(0.03f, 0.02f, 0.5f, Hex(0x7A5230), Rz(x * 60) * T(x * 0.25f, 0.98f, 0), 4);
        return Done(b, 49, 0.02f);
    }

    public static Mesh Igloo()
    {
        var b = new MeshBuilder("Igloo");
        var ice = Hex(0xEAF4FB);
        // The full ball is centred on the ground, so its upper half forms the dome and the rest is
        // below y = 0.
        b.Sphere(1.1f, ice, Matrix4x4.Identity, 8);
        b.Cylinder(0.42f, 0.42f, 0.7f, ice.Scale(0.97f), Rx(90) * T(0, 0.02f, 1.2f), 6);
        b.Box(new Vector3(0.46f, 0.5f, 0.1f), Hex(0x5C7A99), T(0, 0.25f, 1.55f));
        // The seam lies on the dome at height 0.33, where a ball of radius 1.1 has the radius
        // sqrt(1.1² - 0.33²), about 1.05. A new dome radius or seam height must be put into this
        // sum as well.
        b.Torus(MathF.Sqrt(1.21f - 0.1089f), 0.035f, Hex(0xCFE3F0), T(0, 0.33f, 0), 12, 3);
        return Done(b, 50, 0.03f);
    }

    public static Mesh Sled()
    {
        var b = new MeshBuilder("Sled");
        b.Box(new Vector3(1.2f, 0.08f, 0.55f), Hex(0xD9534F), T(0, 0.3f, 0));
        foreach (float z in new[] { -0.24f, 0.24f })
        {
            b.Box(new Vector3(1.3f, 0.05f, 0.05f), Hex(0x8B5A2B), T(0, 0.04f, z));
            b.Box(new Vector3(0.05f, 0.26f, 0.05f), Hex(0x8B5A2B), T(-0.4f, 0.16f, z));
            b.Box(new Vector3(0.05f, 0.26f, 0.05f), Hex(0x8B5A2B), T(0.4f, 0.16f, z));
            // A short piece tilted by 50 degrees turns up the front end of the runner, which stops
            // at x 0.65.
            b.Box(new Vector3(0.2f, 0.05f, 0.05f), Hex(0x8B5A2B), Rz(50) * T(0.7f, 0.12f, z));
        }

        b.Box(new Vector3(0.3f, 0.2f, 0.3f), Hex(0x6FA8DC), T(-0.2f, 0.44f, 0));
        return Done(b, 51, 0.03f);
    }

    public static Mesh IceBlock(float size = 0.7f)
    {
        var b = new MeshBuilder("IceBlock");
        b.Box(new Vector3(size, size * 0.8f, size), Hex(0xBFE6F5), Ry(12) * T(0, size * 0.4f, 0));
        // The upper block's underside is at 0.8 size, exactly the top of the lower one. The
        // different turns, 12 and 40 degrees, keep their edges from running parallel.
        b.Box(new Vector3(size * 0.6f, size * 0.5f, size * 0.6f), Hex(0xD6F0FA), Ry(40) * T(size * 0.1f, size * 1.05f, 0));
        return Done(b, 52, 0.06f);
    }

    public static Mesh IceSpike()
    {
        var b = new MeshBuilder("IceSpike");
        b.Cone(0.3f, 1.6f, Hex(0xA9DDF3), Matrix4x4.Identity, 5);
        b.Cone(0.2f, 1.0f, Hex(0xC7EAF8), Rz(-18) * T(0.3f, 0, 0.1f), 5);
        b.Cone(0.18f, 0.8f, Hex(0x93D1EE), Rz(20) * T(-0.28f, 0, -0.08f), 5);
        return Done(b, 53, 0.08f);
    }

    public static Mesh FishingHole()
    {
        var b = new MeshBuilder("FishingHole");
        b.Cylinder(0.55f, 0.55f, 0.05f, Hex(0x2F6E9E), Matrix4x4.Identity, 10);
        b.Torus(0.58f, 0.07f, Hex(0xDCEBF6), T(0, 0.04f, 0), 12, 4);
        b.Cylinder(0.2f, 0.2f, 0.35f, Hex(0xB07A47), T(0.95f, 0, 0.2f), 6);
        // The rod starts on top of the stool and leans towards -x by 55 degrees, which brings its
        // tip to about x -0.33 and height 1.21, over the hole.
        b.Cylinder(0.02f, 0.02f, 1.5f, Hex(0x5C3A1E), Rz(55) * T(0.9f, 0.35f, 0.2f), 4);
        b.Cylinder(0.005f, 0.005f, 0.75f, Hex(0xDDDDDD), T(-0.25f, 0.1f, 0.2f), 3);
        return Done(b, 54, 0.03f);
    }

    public static Mesh Statue(Color stone)
    {
        var b = new MeshBuilder("Statue");
        b.Box(new Vector3(0.9f, 0.3f, 0.9f), stone.Scale(0.9f), T(0, 0.15f, 0));
        b.Box(new Vector3(0.7f, 1.1f, 0.6f), stone, T(0, 0.85f, 0));
        // This band is 0.04 wider and deeper than the body, so it stands out as a brow all the way
        // round.
        b.Box(new Vector3(0.74f, 0.12f, 0.64f), stone.Scale(0.85f), T(0, 1.0f, 0));
        b.Box(new Vector3(0.16f, 0.14f, 0.06f), Hex(0x2F4F3A), T(-0.15f, 1.1f, 0.31f));
        b.Box(new Vector3(0.16f, 0.14f, 0.06f), Hex(0x2F4F3A), T(0.15f, 1.1f, 0.31f));
        b.Box(new Vector3(0.14f, 0.3f, 0.14f), stone.Scale(0.95f), T(0, 0.78f, 0.32f));
        b.Blob(new Vector3(-0.3f, 1.45f, 0.1f), new Vector3(0.2f, 0.1f, 0.2f), Hex(0x4CAF50), 5);
        return Done(b, 55, 0.05f);
    }

    public static Mesh SteppingStones(Color c)
    {
        var b = new MeshBuilder("Stones");
        // Stones are 0.6 apart from x -0.9 to 0.9 and alternate between z -0.15 and 0.15, like
        // left and right steps. The row is centred for these four stones.
        for (int i = 0; i < 4; i++) b.Cylinder(0.3f - 0.03f * (i % 2), 0.26f, 0.1f, i % 2 == 0 ? c : c.Scale(0.9f), T(i * 0.6f - 0.9f, 0, (i % 2) * 0.3f - 0.15f), 6);
        return Done(b, 56, 0.06f);
    }

    public static Mesh TermiteMound()
    {
        var b = new MeshBuilder("Mound");
        var c = Hex(0xB5713A);
        b.Cone(0.6f, 1.5f, c, Matrix4x4.Identity, 7);
        b.Cone(0.3f, 1.1f, c.Scale(0.9f), T(0.35f, 0, 0.1f), 6);
        b.Cone(0.25f, 0.8f, c.Scale(1.08f), T(-0.3f, 0, -0.15f), 6);
        return Done(b, 57, 0.07f);
    }

    public static Mesh Lookout()
    {
        var b = new MeshBuilder("Lookout");
        var wood = Hex(0x9A6B3F);
        for (int i = 0; i < 4; i++) b.Cylinder(0.08f, 0.07f, 2f, wood, T(MathF.Cos(i * 1.57f + 0.78f) * 0.6f, 0, MathF.Sin(i * 1.57f + 0.78f) * 0.6f), 5);
        b.Box(new Vector3(1.3f, 0.1f, 1.3f), wood.Scale(1.1f), T(0, 2f, 0));
        b.Box(new Vector3(1.3f, 0.3f, 0.06f), wood, T(0, 2.2f, 0.62f));
        b.Box(new Vector3(1.3f, 0.3f, 0.06f), wood, T(0, 2.2f, -0.62f));
        b.Cone(1.05f, 0.7f, Hex(0xD9B25A), Ry(45) * T(0, 2.9f, 0), 4);
        // The upper posts repeat the angles and radius of the legs, so they continue them through
        // the platform at 2.0 and end at 2.9, where the roof begins. Move both loops together.
        for (int i = 0; i < 4; i++) b.Cylinder(0.04f, 0.04f, 0.9f, wood, T(MathF.Cos(i * 1.57f + 0.78f) * 0.6f, 2f, MathF.Sin(i * 1.57f + 0.78f) * 0.6f), 4);
        return Done(b, 58, 0.04f);
    }

    public static Mesh Drum()
    {
        var b = new MeshBuilder("Drum");
        b.Cylinder(0.4f, 0.34f, 0.7f, Hex(0xA0522D), Matrix4x4.Identity, 9);
        b.Cylinder(0.42f, 0.42f, 0.06f, Hex(0xF3E3C3), T(0, 0.7f, 0), 9);
        b.Torus(0.41f, 0.03f, Hex(0xE2B04A), T(0, 0.35f, 0), 12, 3);
        return Done(b, 59, 0.04f);
    }

    public static Mesh Shrine()
    {
        var b = new MeshBuilder("Shrine");
        var red = Hex(0xD9453F);
        b.Cylinder(0.1f, 0.1f, 2f, red, T(-0.8f, 0, 0), 6);
        b.Cylinder(0.1f, 0.1f, 2f, red, T(0.8f, 0, 0), 6);
        b.Box(new Vector3(2.3f, 0.16f, 0.24f), Hex(0x3B3333), T(0, 2.05f, 0));
        b.Box(new Vector3(2.0f, 0.12f, 0.16f), red, T(0, 1.65f, 0));
        // This block ties the two beams together: it spans 1.67 to 2.03, with its ends inside the
        // lower beam and the upper one.
        b.Box(new Vector3(0.14f, 0.36f, 0.1f), red, T(0, 1.85f, 0));
        return Done(b, 60, 0.03f);
    }

    public static Mesh Obsidian()
    {
        var b = new MeshBuilder("Obsidian");
        var c = Hex(0x3A2E45);
        // Four-sided cones give sharp blade-like shards. The outer two lean away from the middle,
        // each towards the side it stands on.
        b.Cone(0.3f, 0.9f, c, Rz(10), 4);
        b.Cone(0.22f, 0.6f, c.Scale(1.25f), Rz(-25) * T(0.28f, 0, 0.1f), 4);
        b.Cone(0.2f, 0.5f, c.Scale(1.1f), Rz(30) * T(-0.25f, 0, -0.1f), 4);
        return Done(b, 61, 0.1f);
    }

    public static Mesh LavaRock()
    {
        var b = new MeshBuilder("LavaRock");
        b.Blob(new Vector3(0, 0.3f, 0), new Vector3(0.55f, 0.42f, 0.5f), Hex(0x4A3A38), 6);
        b.Blob(new Vector3(0.12f, 0.52f, 0.15f), new Vector3(0.22f, 0.12f, 0.2f), Hex(0xFF7A2E), 5);
        b.Blob(new Vector3(-0.25f, 0.4f, -0.1f), new Vector3(0.14f, 0.08f, 0.14f), Hex(0xFFA43A), 5);
        return Done(b, 62, 0.06f);
    }

    public static Mesh Ember()
    {
        var b = new MeshBuilder("Ember");
        b.Blob(new Vector3(0, 0.12f, 0), new Vector3(0.24f, 0.14f, 0.22f), Hex(0x5A4240), 5);
        // The glowing ball reaches 0.35, above the dark base that ends at 0.26, so it shows
        // through the top.
        b.Sphere(0.11f, Hex(0xFF8A30), T(0, 0.24f, 0), 5);
        b.Sphere(0.06f, Hex(0xFFD24A), T(0.05f, 0.3f, 0.03f), 4);
        return Done(b, 63, 0.03f);
    }

    public static Mesh Hedge(Color leaf, Color bloom)
    {
        var b = new MeshBuilder("Hedge");
        b.Box(new Vector3(1.8f, 0.55f, 0.6f), leaf, T(0, 0.28f, 0));
        // The bushy tops are 0.36 apart but 0.52 wide, so they merge into one uneven crest over
        // the box.
        for (int i = 0; i < 5; i++) b.Blob(new Vector3(-0.72f + i * 0.36f, 0.58f, 0), new Vector3(0.26f, 0.22f, 0.33f), i % 2 == 0 ? leaf : leaf.Scale(1.08f), 6);
        // Blooms are set at z 0.31, the +z side alone, so the back of the hedge has none.
        for (int i = 0; i < 6; i++) b.Sphere(0.07f, i % 2 == 0 ? bloom : Hex(0xFFF1A8), T(-0.75f + i * 0.3f, 0.45f + 0.2f * (i % 2), 0.31f), 4);
        return Done(b, 64, 0.04f);
    }

    public static Mesh Reeds()
    {
        var b = new MeshBuilder("Reeds");
        for (int i = 0; i < 6; i++)
        {
            // i % 3 sets the ring radius, the stalk's length and the height of its brown head. Use
            // the same term in all three, or heads come off their stalks.
            float a = i * 1.1f, r = 0.12f + 0.05f * (i % 3);
            b.Cylinder(0.02f, 0.015f, 0.9f + 0.15f * (i % 3), Hex(0x6F9E3C), Rz(6 * MathF.Cos(a)) * T(MathF.Cos(a) * r, 0, MathF.Sin(a) * r), 3);
            b.Capsule(0.045f, 0.22f, Hex(0x8B5A2B), T(MathF.Cos(a) * r, 0.8f + 0.15f * (i % 3), MathF.Sin(a) * r), 5);
        }

        return Done(b, 65, 0.03f);
    }

    public static Mesh Dune(Color sand)
    {
        var b = new MeshBuilder("Dune");
        // Both blobs are centred on the ground, so their upper halves show as low rises with soft
        // edges.
        b.Blob(Vector3.Zero, new Vector3(1.1f, 0.45f, 0.7f), sand, 7);
        b.Blob(new Vector3(0.6f, 0, 0.2f), new Vector3(0.6f, 0.3f, 0.45f), sand.Scale(1.04f), 6);
        return Done(b, 66, 0.05f);
    }

    public static Mesh Clover()
    {
        var b = new MeshBuilder("Clover");
        var leaf = Hex(0x5DB84A);
        for (int i = 0; i < 5; i++)
        {
            float a = i * 1.26f, r = 0.22f;
            var at = new Vector3(MathF.Cos(a) * r, 0.08f, MathF.Sin(a) * r);
            // Three flat leaflets a third of a turn apart make one clover plant; the first is the
            // brighter one. Five such plants stand on a ring of 0.22.
            for (int k = 0; k < 3; k++) b.Blob(at + new Vector3(MathF.Cos(k * 2.09f) * 0.07f, 0, MathF.Sin(k * 2.09f) * 0.07f), new Vector3(0.07f, 0.025f, 0.07f), k == 0 ? leaf : leaf.Scale(0.92f), 4);
        }

        b.Sphere(0.06f, Hex(0xF4A6C8), T(0, 0.16f, 0), 5);
        return Done(b, 67, 0.04f);
    }

    // ---- water and ground patches ----------------------------------------------------------------

    /// <summary>A flat pool lying a hair above the ground, with a rim of stones.</summary>
    public static Mesh Pool(Color water, Color rim, float rx, float rz, bool stones = true)
    {
        var b = new MeshBuilder("Pool");
        // A unit disc is stretched to rx and rz, and the y scale of 1 keeps its thickness at 0.06
        // for any pool size.
        b.Cylinder(1f, 1f, 0.06f, water, S(rx, 1, rz), 11);
        // The lighter centre begins at 0.065, just above the outer disc's top at 0.06, so the two
        // surfaces do not fight. It is scaled before it is moved, which leaves that height
        // unscaled.
        b.Cylinder(1f, 1f, 0.03f, water.Scale(1.12f), S(rx * 0.55f, 1, rz * 0.55f) * T(0, 0.065f, 0), 8);
        if (stones)
        {
            for (int i = 0; i < 9; i++)
            {
                // 0.698 radians is a ninth of a turn. The stones lie 0.05 outside the water's
                // edge, so they cover the rim, and their widths cycle through three sizes.
                float a = i * 0.698f + 0.2f;
                b.Blob(new Vector3(MathF.Cos(a) * (rx + 0.05f), 0.05f, MathF.Sin(a) * (rz + 0.05f)), new Vector3(0.2f + 0.06f * (i % 3), 0.1f, 0.18f), i % 2 == 0 ? rim : rim.Scale(0.9f), 4);
            }
        }

        return Done(b, 68, 0.02f);
    }

    public static Mesh LilyPads()
    {
        var b = new MeshBuilder("Lily");
        for (int i = 0; i < 4; i++) b.Cylinder(0.18f, 0.18f, 0.02f, Hex(0x4CAF50), T(MathF.Cos(i * 1.7f) * 0.6f, 0, MathF.Sin(i * 1.7f) * 0.4f), 7);
        // The blossom repeats the position of the pad with i = 1, so a change to the pads' spacing
        // must be copied here.
        b.Sphere(0.07f, Hex(0xF8B6D2), T(MathF.Cos(1.7f) * 0.6f, 0.05f, MathF.Sin(1.7f) * 0.4f), 5);
        return Done(b, 69, 0.02f);
    }

    /// <summary>A raised strip of colour along x (a brook, a lava stream, a field row).</summary>
    public static Mesh Strip(Color c, float length, float width, float thick = 0.05f, int bends = 5, float wiggle = 0.5f, int seed = 1)
    {
        var b = new MeshBuilder("Strip");
        // bends is the number of straight pieces. At 0 the float division does not throw, the loop
        // does not run and no box is added.
        float step = length / bends;
        for (int i = 0; i < bends; i++)
        {
            // The side offset comes from a sine of the joint's index, shifted by seed. Piece i
            // computes its end with i + 1, just as the next piece computes its start, so the
            // pieces meet.
            float x0 = -length / 2 + i * step, z0 = MathF.Sin(i * 1.3f + seed) * wiggle;
            float x1 = x0 + step, z1 = MathF.Sin((i + 1) * 1.3f + seed) * wiggle;
            // Negated because a positive Ry turns +x towards -z. With a step of 1 in x and 1 in z
            // the yaw is -45, which aims the box at (0.71, 0, 0.71) as wanted.
            float yaw = -MathF.Atan2(z1 - z0, x1 - x0) * 180f / MathF.PI;
            float len = MathF.Sqrt(step * step + (z1 - z0) * (z1 - z0));
            // Each box is a quarter of the width longer at both ends, which fills the wedge that
            // would open on the outside of a bend. The whole strip is therefore somewhat longer
            // than length.
            b.Box(new Vector3(len + width * 0.5f, thick, width), c, Ry(yaw) * T((x0 + x1) / 2, thick / 2, (z0 + z1) / 2));
        }

        // The caller's seed sets both the course of the bends and the facet seed.
        return Done(b, 70 + seed, 0.03f);
    }

    public static Mesh Mound(Color top, Color side, float radius, float height)
    {
        var b = new MeshBuilder("Mound");
        b.Cylinder(radius, radius * 0.62f, height, side, Matrix4x4.Identity, 9);
        // The top cover is slightly narrower than the mound's upper edge (0.6 against 0.62 of the
        // radius), so a thin rim of the side colour stays visible.
        b.Cylinder(radius * 0.6f, radius * 0.6f, 0.06f, top, T(0, height, 0), 9);
        return Done(b, 71, 0.05f);
    }
}
