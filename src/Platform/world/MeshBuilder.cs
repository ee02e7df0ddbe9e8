/*
 * Collects vertices and triangle indices in shared lists and copies them into a Mesh on Build. The
 * shape methods append to those lists and return the builder, so calls can be chained. Each works
 * out one normal matrix from its local matrix, adds its points through Vertex, then joins them by
 * index through Tri, which reads the stored positions and normals to settle the winding. Vertices
 * therefore have to exist before the triangles that use them, and a shape notes the list length
 * first so that its indices start after earlier shapes.
 */
using System.Numerics;

namespace Hearth.Platform;

/// <summary>
/// Builds low-poly meshes in vertex colours: basic shapes placed with a local matrix, merged into one mesh, so a
/// composed model (body, head, legs…) costs one draw call. Faces are flat-shaded where that suits the look
/// (boxes, cones' sides) and smooth on round shapes. Triangles wind counter-clockwise seen from outside.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Positions, normals and colours grow together in Vertex, so one index addresses all three;
    /// _idx holds triples of such indices.
    /// </summary>
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<Color> _col = new();
    private readonly List<int> _idx = new();

    public MeshBuilder(string name = "Model") => Name = name;

    public string Name { get; }
    public int VertexCount => _pos.Count;

    // ---- one-shape meshes -----------------------------------------------------------------------

    public static Mesh CreateBox(Vector3 size, Color color) => new MeshBuilder("Box").Box(size, color).Build();
    public static Mesh CreateSphere(float radius, Color color, int segments = 12) => new MeshBuilder("Sphere").Sphere(radius, color, Matrix4x4.Identity, segments).Build();
    public static Mesh CreateCylinder(float radius, float height, Color color, int segments = 12) => new MeshBuilder("Cylinder").Cylinder(radius, radius, height, color, Matrix4x4.Identity, segments).Build();
    public static Mesh CreateCone(float radius, float height, Color color, int segments = 12) => new MeshBuilder("Cone").Cone(radius, height, color, Matrix4x4.Identity, segments).Build();
    public static Mesh CreatePlane(Vector2 size, Color color) => new MeshBuilder("Plane").Plane(size, color).Build();

    /// <summary>Merges meshes placed with local matrices (and optional tints multiplied in) into one mesh.</summary>
    public static Mesh Merge(string name, IEnumerable<(Mesh Mesh, Matrix4x4 Local)> parts)
    {
        var b = new MeshBuilder(name);
        // No tint is passed, so the parts keep their own colours.
        foreach (var (m, l) in parts) b.Add(m, l);
        return b.Build();
    }

    /// <summary>
    /// The lists are copied and not cleared, so the builder can go on growing and build again
    /// without touching this mesh. MarkChanged takes the new mesh to version 1.
    /// </summary>
    public Mesh Build(bool transparent = false)
    {
        var m = new Mesh(Name) { Transparent = transparent };
        m.Positions.AddRange(_pos);
        m.Normals.AddRange(_nrm);
        m.Colors.AddRange(_col);
        m.Indices.AddRange(_idx);
        m.MarkChanged();
        return m;
    }

    // ---- low level ------------------------------------------------------------------------------

    private static Matrix4x4 NormalMatrix(Matrix4x4 m) =>
        Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;

    /// <summary>
    /// Stores the point already transformed and returns its index. nm must be NormalMatrix(m): the
    /// inverse transpose keeps normals perpendicular under uneven scale, so scaling x by 2 turns
    /// (1, 1, 0) towards (0.5, 1, 0). A normal that collapses to zero length becomes straight up
    /// instead of being divided by zero.
    /// </summary>
    private int Vertex(Vector3 p, Vector3 n, Color c, Matrix4x4 m, Matrix4x4 nm)
    {
        _pos.Add(Vector3.Transform(p, m));
        var tn = Vector3.TransformNormal(n, nm);
        _nrm.Add(tn.LengthSquared() > 0 ? Vector3.Normalize(tn) : Vector3.UnitY);
        _col.Add(c);
        return _pos.Count - 1;
    }

    /// <summary>Adds a triangle, turning it so it faces the way its vertex normals point.</summary>
    private void Tri(int a, int b, int c)
    {
        // The cross product points to the side from which a, b, c run counter-clockwise. If it
        // opposes the summed normals, swapping two corners reverses it. Working on transformed
        // positions keeps this right under a mirroring matrix too, and lets the shapes below list
        // corners without minding the winding.
        var face = Vector3.Cross(_pos[b] - _pos[a], _pos[c] - _pos[a]);
        var n = _nrm[a] + _nrm[b] + _nrm[c];
        if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
        _idx.Add(a);
        _idx.Add(b);
        _idx.Add(c);
    }

    /// <summary>
    /// Splits along the a–c diagonal, so the corners must go round the edge in order.
    /// </summary>
    private void Quad(int a, int b, int c, int d)
    {
        Tri(a, b, c);
        Tri(a, c, d);
    }

    /// <summary>Adds a flat polygon face (convex, corners in order) with one normal.</summary>
    private void Face(Vector3[] corners, Vector3 normal, Color c, Matrix4x4 m, Matrix4x4 nm)
    {
        int first = Vertex(corners[0], normal, c, m, nm);
        for (int i = 1; i < corners.Length; i++) Vertex(corners[i], normal, c, m, nm);
        // A fan from the first corner: four corners give triangles (0, 1, 2) and (0, 2, 3). The
        // face has vertices of its own, which is what keeps its shading flat next to its
        // neighbours.
        for (int i = 1; i < corners.Length - 1; i++) Tri(first, first + i, first + i + 1);
    }

    /// <summary>Adds another mesh placed with a local matrix, its colours multiplied by the tint.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 local, Color? tint = null)
    {
        var nm = NormalMatrix(local);
        // The incoming indices count from zero, so they are shifted past the vertices already
        // here: with 24 present, index 0 becomes 24.
        int base0 = _pos.Count;
        var t = tint ?? Color.White;
        for (int i = 0; i < mesh.Positions.Count; i++)
        {
            // Missing colours count as white and missing normals as up, so a mesh with shorter
            // lists can still be added.
            var c = i < mesh.Colors.Count ? mesh.Colors[i] : Color.White;
            var n = i < mesh.Normals.Count ? mesh.Normals[i] : Vector3.UnitY;
            Vertex(mesh.Positions[i], n, new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A), local, nm);
        }

        // Leftover indices that don't make up a full triple are dropped.
        for (int i = 0; i + 2 < mesh.Indices.Count; i += 3)
        {
            Tri(base0 + mesh.Indices[i], base0 + mesh.Indices[i + 1], base0 + mesh.Indices[i + 2]);
        }

        return this;
    }

    // ---- shapes ---------------------------------------------------------------------------------

    public MeshBuilder Box(Vector3 size, Color color) => Box(size, color, Matrix4x4.Identity);

    /// <summary>A box centred on the origin of its local matrix.</summary>
    public MeshBuilder Box(Vector3 size, Color color, Matrix4x4 local)
    {
        var nm = NormalMatrix(local);
        var h = size / 2f;
        // Takes corner signs of -1 or 1 and scales them by the half size. Six faces with four
        // corners each make 24 vertices and 12 triangles.
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        Face([P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1)], Vector3.UnitX, color, local, nm);
        Face([P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1)], -Vector3.UnitX, color, local, nm);
        Face([P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1)], Vector3.UnitY, color, local, nm);
        Face([P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1)], -Vector3.UnitY, color, local, nm);
        Face([P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1)], Vector3.UnitZ, color, local, nm);
        Face([P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1)], -Vector3.UnitZ, color, local, nm);
        return this;
    }

    public MeshBuilder Box(Vector3 size, Color color, Vector3 at) => Box(size, color, Matrix4x4.CreateTranslation(at));

    /// <summary>A ground plane on x, z facing up, centred on the origin.</summary>
    public MeshBuilder Plane(Vector2 size, Color color) => Plane(size, color, Matrix4x4.Identity);

    public MeshBuilder Plane(Vector2 size, Color color, Matrix4x4 local)
    {
        var nm = NormalMatrix(local);
        // The second component of size runs along z.
        float x = size.X / 2f, z = size.Y / 2f;
        Face([new(-x, 0, -z), new(-x, 0, z), new(x, 0, z), new(x, 0, -z)], Vector3.UnitY, color, local, nm);
        return this;
    }

    /// <summary>A smooth sphere (a UV sphere; few segments give the faceted low-poly look).</summary>
    public MeshBuilder Sphere(float radius, Color color, Matrix4x4 local, int segments = 12)
    {
        var nm = NormalMatrix(local);
        // Small counts are raised so that the shape stays closed. With 12 segments there are 6
        // rings, giving 7 rows of 13 vertices and 120 triangles.
        int rings = Math.Max(2, segments / 2), seg = Math.Max(3, segments);
        int start = _pos.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // The last column repeats the first one's place, so the faces below can use s + 1
            // without wrapping round.
            for (int s = 0; s <= seg; s++)
            {
                float th = 2f * MathF.PI * s / seg;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                Vertex(n * radius, n, color, local, nm);
            }
        }

        for (int r = 0; r < rings; r++)
        for (int s = 0; s < seg; s++)
        {
            int a = start + r * (seg + 1) + s, b = a + seg + 1;
            // At a pole the whole row shares one point, so one triangle of each quad would have no
            // area; the top ring skips the first and the bottom ring the second.
            if (r > 0) Tri(a, b, a + 1);
            if (r < rings - 1) Tri(a + 1, b, b + 1);
        }

        return this;
    }

    public MeshBuilder Sphere(float radius, Color color, Vector3 at, int segments = 12) =>
        Sphere(radius, color, Matrix4x4.CreateTranslation(at), segments);

    /// <summary>A cylinder (or a frustum with two radii) standing on y = 0 up to height, with caps.</summary>
    public MeshBuilder Cylinder(float bottomRadius, float topRadius, float height, Color color, Matrix4x4 local, int segments = 12)
    {
        var nm = NormalMatrix(local);
        int seg = Math.Max(3, segments);
        // Tilts the side normals by how fast the radius shrinks: radius 1 to 0 over height 1 gives
        // slope 1, a normal 45 degrees upward. The lower limit on height avoids dividing by zero.
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        int start = _pos.Count;
        for (int s = 0; s <= seg; s++)
        {
            float th = 2f * MathF.PI * s / seg;
            float cx = MathF.Cos(th), cz = MathF.Sin(th);
            var n = Vector3.Normalize(new Vector3(cx, slope, cz));
            Vertex(new Vector3(cx * bottomRadius, 0, cz * bottomRadius), n, color, local, nm);
            Vertex(new Vector3(cx * topRadius, height, cz * topRadius), n, color, local, nm);
        }

        for (int s = 0; s < seg; s++)
        {
            // Vertices alternate bottom and top, so a and a + 1 are one edge and a + 2 and a + 3
            // the next. Where a radius is zero its two points coincide, and the triangle with no
            // area is left out.
            int a = start + s * 2;
            if (topRadius > 0) Tri(a, a + 1, a + 3);
            if (bottomRadius > 0) Tri(a, a + 3, a + 2);
        }

        if (topRadius > 0) Disc(topRadius, height, Vector3.UnitY, seg, color, local, nm);
        if (bottomRadius > 0) Disc(bottomRadius, 0, -Vector3.UnitY, seg, color, local, nm);
        return this;
    }

    public MeshBuilder Cylinder(float radius, float height, Color color, Vector3 at, int segments = 12) =>
        Cylinder(radius, radius, height, color, Matrix4x4.CreateTranslation(at), segments);

    public MeshBuilder Cone(float radius, float height, Color color, Matrix4x4 local, int segments = 12) =>
        Cylinder(radius, 0f, height, color, local, segments);

    public MeshBuilder Cone(float radius, float height, Color color, Vector3 at, int segments = 12) =>
        Cone(radius, height, color, Matrix4x4.CreateTranslation(at), segments);

    /// <summary>
    /// The cap gets its own centre and rim instead of reusing the side's vertices, which keeps the
    /// edge sharp. One loop serves both caps because Tri turns each triangle to match the normal.
    /// </summary>
    private void Disc(float radius, float y, Vector3 normal, int seg, Color color, Matrix4x4 local, Matrix4x4 nm)
    {
        int centre = Vertex(new Vector3(0, y, 0), normal, color, local, nm);
        for (int s = 0; s <= seg; s++)
        {
            float th = 2f * MathF.PI * s / seg;
            Vertex(new Vector3(MathF.Cos(th) * radius, y, MathF.Sin(th) * radius), normal, color, local, nm);
        }

        for (int s = 0; s < seg; s++) Tri(centre, centre + 1 + s, centre + 2 + s);
    }

    /// <summary>A capsule standing on y = 0: a cylinder of the given total height with round ends.</summary>
    public MeshBuilder Capsule(float radius, float height, Color color, Matrix4x4 local, int segments = 12)
    {
        var nm = NormalMatrix(local);
        // Height 2 with radius 0.5 leaves a straight part of 1. A height below twice the radius
        // leaves none, and the result is a sphere as tall as the diameter.
        float body = MathF.Max(0f, height - 2f * radius);
        int half = Math.Max(1, segments / 4), seg = Math.Max(3, segments);
        int start = _pos.Count;
        // Rows from the top pole down: the upper half sphere raised by the body, then the lower one; the two
        // equator rows make the straight side between them.
        int rows = 0;
        for (int side = 0; side < 2; side++)
        for (int r = 0; r <= half; r++)
        {
            // With 12 segments, half is 3: the upper side runs through 0, 30, 60 and 90 degrees,
            // the lower through 90, 120, 150 and 180. The equator appears twice with equal normals
            // but different lift.
            float phi = MathF.PI / 2f * (side == 0 ? r : half + r) / half;
            float lift = side == 0 ? radius + body : radius;
            for (int k = 0; k <= seg; k++)
            {
                float th = 2f * MathF.PI * k / seg;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                Vertex(n * radius + new Vector3(0, lift, 0), n, color, local, nm);
            }

            rows++;
        }

        for (int r = 0; r < rows - 1; r++)
        for (int k = 0; k < seg; k++)
        {
            int a = start + r * (seg + 1) + k, b = a + seg + 1;
            // As in Sphere, the first and last bands touch a pole and take one triangle per
            // segment.
            if (r != 0) Tri(a, b, a + 1);
            if (r != rows - 2) Tri(a + 1, b, b + 1);
        }

        return this;
    }

    /// <summary>A ring lying on x, z around the origin.</summary>
    public MeshBuilder Torus(float radius, float tube, Color color, Matrix4x4 local, int segments = 16, int sides = 8)
    {
        // Segments and sides are used as passed, with no minimum; a closed ring needs at least 3
        // of each.
        var nm = NormalMatrix(local);
        int start = _pos.Count;
        for (int i = 0; i <= segments; i++)
        {
            float u = 2f * MathF.PI * i / segments;
            var centre = new Vector3(MathF.Cos(u) * radius, 0, MathF.Sin(u) * radius);
            for (int j = 0; j <= sides; j++)
            {
                float v = 2f * MathF.PI * j / sides;
                // Points from the centre of the tube outward: v = 0 faces away from the ring's
                // axis and a quarter turn faces up.
                var n = new Vector3(MathF.Cos(u) * MathF.Cos(v), MathF.Sin(v), MathF.Sin(u) * MathF.Cos(v));
                Vertex(centre + n * tube, n, color, local, nm);
            }
        }

        for (int i = 0; i < segments; i++)
        for (int j = 0; j < sides; j++)
        {
            // Each step round the ring adds sides + 1 vertices, so b is the same place on the next
            // circle. The defaults give 153 vertices and 256 triangles.
            int a = start + i * (sides + 1) + j, b = a + sides + 1;
            Quad(a, b, b + 1, a + 1);
        }

        return this;
    }
}
