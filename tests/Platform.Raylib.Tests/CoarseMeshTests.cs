using System.Numerics;

namespace Hearth.Platform.Raylib.Tests;

/// <summary>A plainer build folds away what is smaller than its cell and keeps the rest where it was, lit and shaded as before.</summary>
public sealed class CoarseMeshTests
{
    private static readonly Color Wall = Color.FromHex(0xC8A27A), Pebble = Color.FromHex(0x777777), Rail = Color.FromHex(0x553311);

    /// <summary>Adds a box of separate flat triangles (as the world's faceted models are), each face its own shade.</summary>
    private static void Box(Mesh m, Vector3 centre, Vector3 size, Color color)
    {
        var box = TestScene.Box("box", color);
        int face = 0;
        for (int t = 0; t < box.Indices.Count; t += 3)
        {
            int i = m.Positions.Count;
            var shade = color.Scale(0.9f + 0.05f * (face++ % 4));
            for (int k = 0; k < 3; k++)
            {
                int v = box.Indices[t + k];
                m.Positions.Add(centre + box.Positions[v] * size);
                m.Normals.Add(box.Normals[v]);
                m.Colors.Add(shade);
                m.Indices.Add(i + k);
            }
        }
    }

    public static TheoryData<string, float, bool> Cells => new()
    {
        // Finer than everything: all of it stays, each corner within the cell it was in.
        { "a cell finer than the pebble and the rail", 0.01f, true },
        // Coarser than the pebble and the rail's thickness: they go, the house stays whole.
        { "a cell coarser than the pebble and the rail", 0.3f, false },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void Small_things_fold_away_and_big_ones_keep_their_place_normals_and_shades(string why, float cell, bool smallKept)
    {
        var mesh = new Mesh("part");
        Box(mesh, new Vector3(0.1f, 1.1f, 0.1f), new Vector3(4f, 2f, 3f), Wall);
        Box(mesh, new Vector3(3.5f, 0.05f, 0.6f), new Vector3(0.08f), Pebble);
        Box(mesh, new Vector3(-3.5f, 0.5f, 0.3f), new Vector3(0.06f, 0.06f, 4f), Rail);
        mesh.MarkChanged();

        var coarse = PreparedMesh.Coarse(mesh.Version, PreparedMesh.Source.Of(mesh), cell, flatFaces: true);
        var f = coarse.Faceted;
        Assert.Equal(0, coarse.Smooth.TriangleCount + coarse.Planar.TriangleCount);
        var byColour = new Dictionary<uint, int>();
        var wall = new HashSet<uint>();
        for (int k = 0; k < 4; k++) wall.Add(PreparedMesh.Pack(Wall.Scale(0.9f + 0.05f * k)));
        for (int t = 0; t < f.Idx.Length; t += 3)
        {
            uint c = f.Col[f.Idx[t + 2]];
            byColour[c] = byColour.GetValueOrDefault(c) + 1;
            var n = f.Nrm[f.Idx[t + 2]];
            // The face keeps its own normal: one of the box's six.
            Assert.True(MathF.Abs(n.X) + MathF.Abs(n.Y) + MathF.Abs(n.Z) > 0.999f && MathF.Max(MathF.Abs(n.X), MathF.Max(MathF.Abs(n.Y), MathF.Abs(n.Z))) > 0.999f, $"{why}: normal {n}");
            // And no corner strays from the mesh's bounds by more than a cell.
            for (int k = 0; k < 3; k++)
            {
                var p = f.Pos[f.Idx[t + k]];
                Assert.True(p.X >= -3.6f - cell && p.X <= 3.6f + cell && p.Y >= -cell && p.Y <= 2.1f + cell, $"{why}: corner at {p}");
            }
        }

        int wallTris = byColour.Where(kv => wall.Contains(kv.Key)).Sum(kv => kv.Value);
        Assert.Equal(12, wallTris);
        int small = f.TriangleCount - wallTris;
        if (smallKept) Assert.Equal(24, small);
        else Assert.Equal(0, small);
    }

    [Fact]
    public void A_fine_faceted_field_comes_down_to_a_share_of_its_triangles_over_the_same_ground()
    {
        // A rolling field of small facets, as an island's ground and dressing look from afar.
        var mesh = new Mesh("field");
        const int n = 60;
        const float step = 0.25f;
        Vector3 P(int x, int z) => new(x * step, 0.3f * MathF.Sin(x * 0.4f) * MathF.Cos(z * 0.3f), z * step);
        for (int z = 0; z < n; z++)
        for (int x = 0; x < n; x++)
        {
            foreach (var (a, b, c) in new[] { (P(x, z), P(x, z + 1), P(x + 1, z)), (P(x + 1, z), P(x, z + 1), P(x + 1, z + 1)) })
            {
                int i = mesh.Positions.Count;
                var nrm = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                mesh.Positions.AddRange([a, b, c]);
                mesh.Normals.AddRange([nrm, nrm, nrm]);
                var shade = TestScene.Grass.Scale(0.95f + 0.1f * ((x * 7 + z * 13) % 5) / 4f);
                mesh.Colors.AddRange([shade, shade, shade]);
                mesh.Indices.AddRange([i, i + 1, i + 2]);
            }
        }

        mesh.MarkChanged();
        var full = PreparedMesh.From(mesh, flatFaces: true);
        var coarse = PreparedMesh.Coarse(mesh.Version, PreparedMesh.Source.Of(mesh), 4 * step, flatFaces: true);
        Assert.True(coarse.Faceted.TriangleCount * 4 < full.Faceted.TriangleCount, $"{coarse.Faceted.TriangleCount} triangles left of {full.Faceted.TriangleCount}");

        // The ground is still covered, once: seen from above, the same area to within a cell round its edge.
        float Area(MeshPart p)
        {
            float a = 0;
            for (int t = 0; t < p.Idx.Length; t += 3)
            {
                var (u, v, w) = (p.Pos[p.Idx[t]], p.Pos[p.Idx[t + 1]], p.Pos[p.Idx[t + 2]]);
                a += ((v.X - u.X) * (w.Z - u.Z) - (w.X - u.X) * (v.Z - u.Z)) / 2;
            }

            // Facing up, seen from above, the corners turn clockwise in x, z: folded triangles take their share off.
            return -a;
        }

        float side = n * step;
        Assert.InRange(Area(coarse.Faceted), (side - 4 * step) * (side - 4 * step), side * side * 1.01f);
    }
}
