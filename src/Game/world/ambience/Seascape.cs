using System.Numerics;
using Hearth.Platform;
using static UI.Facets;
using static UI.Props;

namespace UI;

/// <summary>
/// The calm sea around the islands: deep blue water that turns turquoise over the shallows where each island
/// stands (so even an empty sea hints at the lands to come), sun glints, a few islets, and little sailboats
/// tacking in circles on open water. Big see-through layers are left out on purpose: blending them over the
/// whole screen is what a software renderer pays most for.
/// </summary>
internal static class Seascape
{
    public const string RootName = "Sea";
    private static readonly Color Deep = Hex(0x2874BE), Mid = Hex(0x3192D2), Shallow = Hex(0x4FC3DC);

    public static SceneObject Build(MapModels models)
    {
        var root = new SceneObject(RootName);
        var water = new SceneObject("Water", root);
        // The water lies where it is: the window may keep it drawn between frames as soon as the camera rests.
        water.AddBehaviour<MeshRenderer>().Mesh = Stays(models.Get("sea", SeaMesh));
        var far = new SceneObject("FarWater", root);
        far.AddBehaviour<MeshRenderer>().Mesh = Stays(models.Get("farsea", FarMesh));

        Islet(root, models, new Vector2(-16, -22), 0, lighthouse: true);
        Islet(root, models, new Vector2(-20, 9), 1, lighthouse: false);
        Islet(root, models, new Vector2(40, -42), 2, lighthouse: false);
        Islet(root, models, new Vector2(-44, -100), 3, lighthouse: true);
        Glints(root, models);
        Boat(root, models, new Vector2(-25, -2), 0.7f, 7f, 0);
        Boat(root, models, new Vector2(-30, -24), 0.8f, -6f, 1);
        Boat(root, models, new Vector2(28, -62), 0.75f, 5.5f, 2);
        return root;
    }

    private static float Coast(Vector2 p)
    {
        float best = float.MaxValue;
        foreach (var c in WorldLayout.IslandCentres) best = MathF.Min(best, Vector2.Distance(c, p));
        return best;
    }

    private static Color WaterAt(Vector2 p)
    {
        float d = Coast(p);
        float shallow = Math.Clamp((17f - d) / 4.5f, 0f, 1f);
        float mid = Math.Clamp((30f - d) / 12f, 0f, 1f);
        var c = Color.Lerp(Deep, Mid, mid * mid * (3 - 2 * mid));
        c = Color.Lerp(c, Shallow, shallow * shallow * (3 - 2 * shallow));
        // A faint, large-scale ripple of shade so the open sea is not one flat colour.
        float n = MathF.Sin(p.X * 0.045f + 1.3f) * MathF.Cos(p.Y * 0.038f) * 0.03f;
        return c.Scale(1f + n);
    }

    private static Mesh Stays(Mesh mesh)
    {
        mesh.Still = true;
        return mesh;
    }

    /// <summary>The near sea: a fine grid with shared corners, its colour smoothly graded.</summary>
    private static Mesh SeaMesh()
    {
        const float step = 6f;
        var min = new Vector2(-160, -330);
        var max = new Vector2(160, 150);
        int nx = (int)((max.X - min.X) / step) + 1, nz = (int)((max.Y - min.Y) / step) + 1;
        var m = new Mesh("Sea");
        for (int j = 0; j < nz; j++)
        for (int i = 0; i < nx; i++)
        {
            var p = new Vector2(min.X + i * step, min.Y + j * step);
            m.Positions.Add(new Vector3(p.X, 0, p.Y));
            m.Normals.Add(Vector3.UnitY);
            m.Colors.Add(WaterAt(p));
        }

        for (int j = 0; j < nz - 1; j++)
        for (int i = 0; i < nx - 1; i++)
        {
            int a = j * nx + i, b = a + 1, c = a + nx, d = c + 1;
            // Counter-clockwise seen from above (+y): a, c, b and b, c, d.
            m.Indices.AddRange([a, c, b, b, c, d]);
        }

        m.MarkChanged();
        return m;
    }

    /// <summary>Open water out to the horizon, lying a hair under the near sea where they overlap at its rim.</summary>
    private static Mesh FarMesh()
    {
        var kit = new MeshKit("FarSea");
        var inner = new[] { new Vector2(-160, -330), new Vector2(160, -330), new Vector2(160, 150), new Vector2(-160, 150) };
        var outer = new[] { new Vector2(-2400, -2600), new Vector2(2400, -2600), new Vector2(2400, 2400), new Vector2(-2400, 2400) };
        for (int i = 0; i < 4; i++)
        {
            int k = (i + 1) % 4;
            var a = new Vector3(inner[i].X, -0.02f, inner[i].Y);
            var b = new Vector3(inner[k].X, -0.02f, inner[k].Y);
            var c = new Vector3(outer[k].X, -0.02f, outer[k].Y);
            var d = new Vector3(outer[i].X, -0.02f, outer[i].Y);
            kit.Quad(a, b, c, d, Deep, Vector3.UnitY);
        }

        return kit.Build();
    }

    /// <summary>
    /// A tiny islet of sand and rocks that is there from the start (the open sea never looks empty): a palm, or a
    /// small lighthouse with its lamp turning.
    /// </summary>
    private static void Islet(SceneObject root, MapModels models, Vector2 at, int kind, bool lighthouse)
    {
        var mesh = models.Get($"islet{kind}", () =>
        {
            var b = new MeshBuilder("Islet");
            var rnd = new Random(600 + kind);
            b.Cylinder(2.6f, 1.7f, 0.7f, Hex(0xF1DDA4), T(0, -0.4f, 0), 9);
            for (int i = 0; i < 4; i++)
            {
                float a = i * 1.6f + (float)rnd.NextDouble();
                b.Blob(new Vector3(MathF.Cos(a) * 1.1f, 0.35f, MathF.Sin(a) * 1.0f), new Vector3(0.6f, 0.45f + 0.2f * (i % 2), 0.55f), Hex(i % 2 == 0 ? 0x9E978Cu : 0x8E877Du), 6);
            }

            b.Add(Props.GrassTuft(Hex(0x6FBA5E), 0.4f), T(0.6f, 0.3f, -0.7f));
            if (lighthouse)
            {
                for (int i = 0; i < 4; i++) b.Cylinder(0.5f - i * 0.06f, 0.44f - i * 0.06f, 0.6f, Hex(i % 2 == 0 ? 0xF4F1EAu : 0xD9534Fu), T(-0.2f, 0.3f + i * 0.6f, 0.1f), 8);
                b.Cylinder(0.36f, 0.36f, 0.08f, Hex(0x5B6770), T(-0.2f, 2.7f, 0.1f), 8);
                b.Cylinder(0.26f, 0.26f, 0.4f, Hex(0xFFE9A8), T(-0.2f, 2.78f, 0.1f), 8);
                b.Cone(0.34f, 0.36f, Hex(0xD9534F), T(-0.2f, 3.18f, 0.1f), 8);
            }
            else
            {
                b.Add(Props.Palm(Hex(0x9A6A3A), Hex(0x2E9E55), 2.6f), T(-0.3f, 0.25f, 0.2f));
            }

            return Facet(b.Build(), 0.04f, 610 + kind, "Islet");
        });
        var o = new SceneObject("Islet", root);
        o.Transform.LocalPosition = new Vector3(at.X, 0, at.Y);
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, kind * 1.1f);
        o.AddBehaviour<MeshRenderer>().Mesh = mesh;
        var surf = new SceneObject("Surf", o);
        surf.Transform.LocalPosition = new Vector3(0, 0.04f, 0);
        surf.AddBehaviour<MeshRenderer>().Mesh = models.Get("islet-surf", () =>
        {
            var kit = new MeshKit("IsletSurf");
            var inner = new Color(1f, 1f, 1f, 0.5f);
            var outer = new Color(0.93f, 0.98f, 1f, 0f);
            for (int i = 0; i < 14; i++)
            {
                float a0 = i * MathF.PI * 2 / 14, a1 = (i + 1) * MathF.PI * 2 / 14;
                Vector3 P(float a, float r) => new(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
                kit.Tri(P(a0, 2.1f), P(a1, 2.1f), P(a1, 3.2f), inner, inner, outer, Vector3.UnitY);
                kit.Tri(P(a0, 2.1f), P(a1, 3.2f), P(a0, 3.2f), inner, outer, outer, Vector3.UnitY);
            }

            return kit.Build(transparent: true);
        });
        var lap = surf.AddBehaviour<Breathe>();
        lap.Period = 4f;
        lap.ScaleAmount = new Vector3(0.04f, 0f, 0.04f);
        lap.Phase = kind * 0.37f;
    }

    private static void Glints(SceneObject root, MapModels models)
    {
        var mesh = models.Get("glint", () =>
        {
            var kit = new MeshKit("Glint");
            var c = new Color(1f, 1f, 0.96f, 1f);
            var o = new Vector3(0, 0, 0);
            kit.Quad(o + new Vector3(-0.7f, 0, 0), o + new Vector3(0, 0, -0.12f), o + new Vector3(0.7f, 0, 0), o + new Vector3(0, 0, 0.12f), c, Vector3.UnitY);
            kit.Quad(o + new Vector3(-0.1f, 0, 0), o + new Vector3(0, 0, -0.32f), o + new Vector3(0.1f, 0, 0), o + new Vector3(0, 0, 0.32f), c, Vector3.UnitY);
            return kit.Build(transparent: true);
        });
        var group = new SceneObject("Glints", root);
        var glints = group.AddBehaviour<SeaGlints>();
        glints.Avoid = WorldLayout.IslandCentres;
        for (int i = 0; i < 44; i++)
        {
            var o = new SceneObject("Glint", group);
            var r = o.AddBehaviour<MeshRenderer>();
            r.Mesh = mesh;
            glints.Add(r);
        }
    }

    /// <summary>A small sailboat sailing round a circle of open sea (moving forward while slowly turning).</summary>
    private static void Boat(SceneObject root, MapModels models, Vector2 centre, float speed, float turn, int colour)
    {
        uint[] sails = [0xFDFDF7, 0xFFE082, 0xFFCDD2];
        uint[] hulls = [0xD9534F, 0x3F7FBF, 0x4CAF50];
        var mesh = models.Get($"boat{colour}", () =>
        {
            var b = new MeshBuilder("Boat");
            var hull = Hex(hulls[colour]);
            b.Box(new Vector3(0.9f, 0.45f, 1.8f), hull, T(0, 0.05f, -0.1f));
            b.Prism(0.9f, 0.8f, 0.45f, hull.Scale(0.92f), Rx(90) * Ry(90) * T(0, 0.05f - 0.225f, 0.8f));
            b.Box(new Vector3(0.74f, 0.06f, 1.6f), Hex(0xC68E51), T(0, 0.3f, -0.05f));
            b.Box(new Vector3(0.92f, 0.08f, 1.82f), Hex(0xF4F1EA), T(0, 0.24f, -0.1f));
            b.Cylinder(0.05f, 0.04f, 2.3f, Hex(0x8B5A2B), T(0, 0.3f, 0.15f), 4);
            // The mainsail swung out a little to catch the wind, and a small jib before the mast.
            b.Prism(0.05f, 1.9f, 1.3f, Hex(sails[colour]), Ry(90) * Ry(-25) * T(0.1f, 0.55f, -0.45f));
            b.Prism(0.05f, 1.3f, 0.7f, Hex(sails[colour]).Scale(0.95f), Ry(90) * Ry(15) * T(-0.05f, 0.45f, 0.55f));
            b.Box(new Vector3(0.02f, 0.18f, 0.34f), Hex(0xF2C94C), T(0, 2.5f, 0.0f));
            return Facet(b.Build(), 0.04f, 97 + colour, "Boat", keepBottoms: true);
        });
        // Heading θ, turning at ω: the circle's centre lies v/ω from the boat, across its heading.
        float w = turn * MathF.PI / 180f, r = speed / w, heading = colour * 1.3f;
        var pivot = new SceneObject("Boat", root);
        pivot.Transform.LocalPosition = new Vector3(centre.X - r * MathF.Cos(heading), 0, centre.Y + r * MathF.Sin(heading));
        pivot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
        var mover = pivot.AddBehaviour<Move>();
        mover.speed = new Vector3(0, 0, speed);
        pivot.AddBehaviour<Rotate>().eulerAngle = new Vector3(0, turn, 0);
        var hull = new SceneObject("Hull", pivot);
        hull.AddBehaviour<MeshRenderer>().Mesh = mesh;
        var bob = hull.AddBehaviour<Breathe>();
        bob.Period = 2.8f;
        bob.ScaleAmount = Vector3.Zero;
        bob.Lift = 0.06f;
        bob.Phase = colour * 0.3f;
    }
}
