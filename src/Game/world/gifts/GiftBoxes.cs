using System.Numerics;
using GameClient;
using Hearth.Platform;
using static UI.Facets;
using static UI.Props;

namespace UI;

/// <summary>
/// The world's two gift boxes on the first island, where a player looks from the start and where the tutorial
/// meets them: a treasure chest of coins and a pink present with a heart for love, each on the open ground of one
/// of the island's front quarters, clear of its items and of the animals' zones. A box stands on its quarter's
/// ground and never shows before that ground has risen.
/// </summary>
public static class GiftBoxes
{
    public const string GiftBoxName = "GiftBox";
    public const string LoveBoxName = "LoveBox";

    /// <summary>How high over the box its button floats.</summary>
    public const float ButtonHeight = 2.6f;

    /// <summary>The island the boxes stand on.</summary>
    public const MapArea Home = MapArea.Area_1;

    /// <summary>
    /// Builds both boxes onto the home island of the map; returns the coin box and the love box. The coin box
    /// stands on the island's first part, which is up from the first unlock (the tutorial shows the box while
    /// the island has nothing else); the love box on the first quarter its first evolve raises, which the
    /// tutorial reaches before it shows that box.
    /// </summary>
    public static (GiftBox Gift, GiftBox Love) Build(WorldMapScene world)
    {
        var area = world.Areas[(int)Home];
        var shape = new IslandShape((int)Home);
        var centre = area.Transform.Position;
        var gift = Box(GiftBoxName, ItemType.Coin, Chest(), area.Details[0], shape, 0, centre, -0.35f, 0.8f);
        var love = Box(LoveBoxName, ItemType.Love, Present(), area.Details[1], shape, 1, centre, 0.3f, 1f);
        return (gift, love);
    }

    private static GiftBox Box(string name, ItemType reward, Mesh model, PartDetail part, IslandShape shape, int partIndex, Vector3 centre,
        float yaw, float scale)
    {
        var ground = part.LandObjects[0];
        var spot = FreeSpot(part, shape, partIndex, centre, scale);
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(spot.X, ground.Transform.Position.Y, spot.Y);
        var m = new SceneObject("Model", o);
        // A little turned toward the home view, so its front and one side both show.
        m.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        m.Transform.LocalScale = new Vector3(scale);
        m.AddBehaviour<MeshRenderer>().Mesh = model;
        var point = new SceneObject("BtnPoint", o);
        point.Transform.LocalPosition = new Vector3(0, ButtonHeight, 0);
        var box = new GiftBox { RewardItem = reward, btnTransform = point.Transform, model = m, ground = ground };
        o.AddBehaviour(box);
        // The animals walk round the box, as round any other thing standing on the ground, and are not sent there:
        // a zone of the part that reaches into the box's ground stops short of it.
        float room = Room(scale);
        var local = new Vector2(spot.X - ground.Transform.Position.X, spot.Y - ground.Transform.Position.Z);
        ground.GetBehaviour<NavArea>()?.AddHole(Enumerable.Range(0, 12)
            .Select(i => local + new Vector2(MathF.Cos(i * MathF.PI / 6f), MathF.Sin(i * MathF.PI / 6f)) * room).ToArray());
        foreach (var zone in part.SpawnPoints.Concat(part.AnimalTargets))
        {
            float gap = Vector2.Distance(Flat(zone.Transform.Position), spot) - room - 0.2f;
            if (gap < zone.m_Radius) zone.m_Radius = MathF.Max(gap, 0.3f);
        }

        return box;
    }

    /// <summary>The ground a box takes: its own half-width and room for an animal's body beside it.</summary>
    private static float Room(float scale) => 0.9f * scale + Footprints.BodyRoom;

    /// <summary>
    /// The open ground of a part farthest from everything on it (its landmark, items and the animals' zones),
    /// leaning toward the front of the island, where the camera sees it best.
    /// </summary>
    private static Vector2 FreeSpot(PartDetail part, IslandShape shape, int partIndex, Vector3 centre, float scale)
    {
        float clearance = MathF.Max(1.1f * scale, Room(scale));
        var outline = shape.Walkable(partIndex).Select(p => p + new Vector2(centre.X, centre.Z)).ToArray();
        var taken = new List<(Vector2 At, float R)>();
        var mid = shape.PartCentre(partIndex) + new Vector2(centre.X, centre.Z);
        // The landmark in the middle of the part: a pond on the heart, larger things on the quarters.
        taken.Add((mid, partIndex == 0 ? 2.4f : 3.0f));
        foreach (var item in part.Items.Values)
        {
            foreach (var piece in item.Children) taken.Add((Flat(piece.Transform.Position), 0.55f));
        }

        foreach (var zone in part.SpawnPoints.Concat(part.AnimalTargets)) taken.Add((Flat(zone.Transform.Position), zone.m_Radius * 0.7f));

        var (min, max) = (outline.Aggregate(Vector2.Min), outline.Aggregate(Vector2.Max));
        var best = mid;
        float bestScore = float.MinValue;
        for (float x = min.X; x <= max.X; x += 0.25f)
        for (float z = min.Y; z <= max.Y; z += 0.25f)
        {
            var p = new Vector2(x, z);
            if (!PartLayout.Inside(outline, p) || PartLayout.EdgeDistance(outline, p) < clearance) continue;
            float clear = taken.Min(t => Vector2.Distance(p, t.At) - t.R) - clearance;
            float score = MathF.Min(clear, 1.5f) * 4f + (z - centre.Z) * 0.15f;
            if (score > bestScore)
            {
                bestScore = score;
                best = p;
            }
        }

        return best;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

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
        // Coins spilled on the grass in front, and a little stack at its side.
        b.Cylinder(0.17f, 0.17f, 0.05f, gold, Rx(12) * T(0.55f, 0.03f, r + 0.45f), 10);
        b.Cylinder(0.17f, 0.17f, 0.05f, gold, T(0.15f, 0f, r + 0.62f), 10);
        b.Cylinder(0.17f, 0.17f, 0.05f, goldDark, T(-0.35f, 0f, r + 0.4f), 10);
        for (int i = 0; i < 3; i++) b.Cylinder(0.17f, 0.17f, 0.05f, gold.Scale(1f - i * 0.04f), T(-w / 2f - 0.35f, i * 0.055f, 0.3f), 10);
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
}
