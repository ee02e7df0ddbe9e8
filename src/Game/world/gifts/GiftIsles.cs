using System.Numerics;
using GameClient;
using Hearth.Platform;
using static UI.Facets;
using static UI.Props;

namespace UI;

/// <summary>
/// The world's two gift boxes, each on a little islet of its own just off the first island, so they stand on
/// ground from the very start, whichever lands have risen: a treasure chest of coins on a sandbank with a palm,
/// and a pink present with a heart for love among pink flowers. The islets are always there; the boxes pop up
/// when they are shown.
/// </summary>
public static class GiftIsles
{
    public const string GiftBoxName = "GiftBox";
    public const string LoveBoxName = "LoveBox";

    /// <summary>Where the islets lie on the sea (x, z): in front of the first island, to either side.</summary>
    public static readonly Vector2 GiftIslePosition = new(15f, 11f);
    public static readonly Vector2 LoveIslePosition = new(-17f, -5f);

    /// <summary>How high over the box its button floats.</summary>
    public const float ButtonHeight = 2.4f;

    private const float SandTop = 0.3f;

    /// <summary>Builds both islets with their boxes into the scene being built; returns the coin box and the love box.</summary>
    public static (GiftBox Gift, GiftBox Love) Build()
    {
        var gift = Isle("GiftIsle", GiftIslePosition, 0, GiftBoxName, ItemType.Coin, Chest(), palm: true);
        var love = Isle("LoveIsle", LoveIslePosition, 1, LoveBoxName, ItemType.Love, Present(), palm: false);
        return (gift, love);
    }

    private static GiftBox Isle(string name, Vector2 at, int kind, string boxName, ItemType reward, Mesh box, bool palm)
    {
        var isle = new SceneObject(name);
        isle.Transform.Position = new Vector3(at.X, 0, at.Y);
        isle.AddBehaviour<MeshRenderer>().Mesh = Ground(kind, palm);
        Surf(isle, kind);

        var o = new SceneObject(boxName, isle);
        o.Transform.LocalPosition = new Vector3(0.2f, SandTop, 0.35f);
        // A little turned toward the home view, so its front and one side both show.
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, kind == 0 ? -0.35f : 0.3f);
        o.AddBehaviour<MeshRenderer>().Mesh = box;
        var point = new SceneObject("BtnPoint", isle);
        point.Transform.LocalPosition = new Vector3(0.2f, SandTop + ButtonHeight, 0.35f);

        var giftBox = new GiftBox { RewardItem = reward, btnTransform = point.Transform };
        o.AddBehaviour(giftBox);
        return giftBox;
    }

    /// <summary>The islet itself: a sandbank with rocks and grass, a palm or a patch of pink flowers.</summary>
    private static Mesh Ground(int kind, bool palm)
    {
        var b = new MeshBuilder("GiftIsle");
        var rnd = new Random(720 + kind);
        b.Cylinder(2.9f, 2.0f, 0.7f, Hex(0xF3DFA6), T(0, -0.4f, 0), 10);
        b.Cylinder(1.9f, 1.6f, 0.06f, Hex(0xEBD193), T(0, SandTop, 0), 10);
        for (int i = 0; i < 3; i++)
        {
            float a = 2.2f + i * 1.1f + (float)rnd.NextDouble() * 0.4f;
            b.Blob(new Vector3(MathF.Cos(a) * 1.7f, 0.32f, MathF.Sin(a) * 1.5f), new Vector3(0.5f, 0.38f + 0.15f * (i % 2), 0.45f),
                Hex(i % 2 == 0 ? 0x9E978Cu : 0x8E877Du), 6);
        }

        b.Add(GrassTuft(Hex(0x6FBA5E), 0.45f), T(-1.3f, SandTop, 0.6f));
        b.Add(GrassTuft(Hex(0x7CC66A), 0.35f), T(1.4f, SandTop, -0.4f));
        if (palm)
        {
            b.Add(Palm(Hex(0x9A6A3A), Hex(0x2E9E55), 3.0f), T(-0.9f, SandTop, -1.0f));
            // Coins spilled on the sand in front of the chest.
            var gold = Hex(0xF7C948);
            b.Cylinder(0.17f, 0.17f, 0.05f, gold, Rx(12) * T(1.25f, SandTop + 0.02f, 1.25f), 10);
            b.Cylinder(0.17f, 0.17f, 0.05f, gold, T(0.85f, SandTop, 1.45f), 10);
            for (int i = 0; i < 3; i++) b.Cylinder(0.17f, 0.17f, 0.05f, gold.Scale(1f - i * 0.04f), T(-0.95f, SandTop + i * 0.055f, 1.1f), 10);
        }
        else
        {
            b.Add(Bush(Hex(0x5FAE55), Hex(0x74C267), 0.9f, Hex(0xFF7FA8)), T(-1.0f, SandTop, -0.9f));
            for (int i = 0; i < 5; i++)
            {
                float a = -0.4f + i * 0.55f;
                b.Add(Flower(Hex(i % 2 == 0 ? 0xFF8FB8u : 0xFFC4DAu), Hex(0xFFE27A)), T(MathF.Cos(a) * 1.45f, SandTop, MathF.Sin(a) * 1.25f));
            }
        }

        return Facet(b.Build(), 0.04f, 730 + kind, "GiftIsle");
    }

    /// <summary>A wooden treasure chest with golden bands, lock and a glint of coins: the coin box.</summary>
    private static Mesh Chest()
    {
        var b = new MeshBuilder("TreasureChest");
        var wood = Hex(0xB0703F);
        var woodDark = Hex(0x85502C);
        var gold = Hex(0xF7C948);
        var goldDark = Hex(0xE0A526);
        const float w = 1.7f, d = 1.1f, h = 0.8f, r = d / 2f;
        b.Box(new Vector3(w, h, d), wood, T(0, h / 2f, 0));
        b.Box(new Vector3(w + 0.06f, 0.1f, d + 0.06f), woodDark, T(0, 0.05f, 0));
        // The rounded lid, its lower half inside the body, lifted a crack at the front so the coins glint through.
        b.Cylinder(r, r, w, wood.Scale(1.06f), Rz(90) * Rx(-8) * T(w / 2f, h, -0.03f), 10);
        b.Box(new Vector3(w - 0.2f, 0.08f, d - 0.2f), gold, T(0, h + 0.02f, 0.02f));
        foreach (float x in new[] { -0.58f, 0.58f })
        {
            b.Box(new Vector3(0.16f, h + 0.02f, d + 0.04f), goldDark, T(x, h / 2f, 0));
            b.Cylinder(r + 0.03f, r + 0.03f, 0.16f, gold, Rz(90) * Rx(-8) * T(x + 0.08f, h, -0.03f), 10);
        }

        b.Box(new Vector3(w + 0.02f, 0.07f, 0.07f), goldDark, T(0, h, r + 0.01f));
        b.Box(new Vector3(0.36f, 0.4f, 0.07f), gold, T(0, h - 0.12f, r + 0.03f));
        b.Box(new Vector3(0.08f, 0.16f, 0.03f), Hex(0x5A3A1E), T(0, h - 0.16f, r + 0.07f));
        b.Sphere(0.09f, Hex(0xE8375A), T(0, h + 0.02f, r + 0.08f), 6);
        return Facet(b.Build(), 0.035f, 741, "TreasureChest");
    }

    /// <summary>A pink present tied with a white ribbon and a bow, a red heart on its front: the love box.</summary>
    private static Mesh Present()
    {
        var b = new MeshBuilder("LovePresent");
        var pink = Hex(0xFF8FB8);
        var pinkDark = Hex(0xF06A9C);
        var ribbon = Hex(0xFFFBF4);
        var red = Hex(0xE8375A);
        const float s = 1.25f, h = 1.0f;
        b.Box(new Vector3(s, h, s), pink, T(0, h / 2f, 0));
        b.Box(new Vector3(s + 0.12f, 0.26f, s + 0.12f), pinkDark, T(0, h + 0.08f, 0));
        b.Box(new Vector3(0.26f, h + 0.02f, s + 0.02f), ribbon, T(0, h / 2f, 0));
        b.Box(new Vector3(s + 0.02f, h + 0.02f, 0.26f), ribbon, T(0, h / 2f, 0));
        b.Box(new Vector3(0.28f, 0.28f, s + 0.14f), ribbon, T(0, h + 0.08f, 0));
        b.Box(new Vector3(s + 0.14f, 0.28f, 0.28f), ribbon, T(0, h + 0.08f, 0));
        // The bow: two loops and the knot between them.
        b.Sphere(1f, ribbon, S(0.34f, 0.2f, 0.16f) * Rz(28) * T(-0.27f, h + 0.36f, 0), 8);
        b.Sphere(1f, ribbon, S(0.34f, 0.2f, 0.16f) * Rz(-28) * T(0.27f, h + 0.36f, 0), 8);
        b.Sphere(0.13f, ribbon.Scale(0.95f), T(0, h + 0.27f, 0), 8);
        // A heart on the ribbon in front: two round lobes over a turned square.
        float z = s / 2f + 0.03f;
        b.Sphere(1f, red, S(0.15f, 0.15f, 0.06f) * T(-0.1f, h * 0.58f, z), 8);
        b.Sphere(1f, red, S(0.15f, 0.15f, 0.06f) * T(0.1f, h * 0.58f, z), 8);
        b.Box(new Vector3(0.21f, 0.21f, 0.1f), red, Rz(45) * T(0, h * 0.5f, z));
        return Facet(b.Build(), 0.035f, 742, "LovePresent");
    }

    /// <summary>The foam that laps round the islet.</summary>
    private static void Surf(SceneObject isle, int kind)
    {
        var kit = new MeshKit("GiftIsleSurf");
        var inner = new Color(1f, 1f, 1f, 0.5f);
        var outer = new Color(0.93f, 0.98f, 1f, 0f);
        for (int i = 0; i < 16; i++)
        {
            float a0 = i * MathF.PI * 2 / 16, a1 = (i + 1) * MathF.PI * 2 / 16;
            Vector3 P(float a, float r) => new(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            kit.Tri(P(a0, 2.3f), P(a1, 2.3f), P(a1, 3.5f), inner, inner, outer, Vector3.UnitY);
            kit.Tri(P(a0, 2.3f), P(a1, 3.5f), P(a0, 3.5f), inner, outer, outer, Vector3.UnitY);
        }

        var surf = new SceneObject("Surf", isle);
        surf.Transform.LocalPosition = new Vector3(0, 0.04f, 0);
        surf.AddBehaviour<MeshRenderer>().Mesh = kit.Build(transparent: true);
        var lap = surf.AddBehaviour<Breathe>();
        lap.Period = 4.4f;
        lap.ScaleAmount = new Vector3(0.04f, 0f, 0.04f);
        lap.Phase = 0.5f + kind * 0.41f;
    }
}
