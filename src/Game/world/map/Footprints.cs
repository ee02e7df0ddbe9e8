using System.Numerics;

namespace UI;

/// <summary>
/// The ground the props of a part take, which the animals walk round: a pond, a lava stream, a house, the
/// landmark in the middle. Each standing piece takes an oval round its base, a little wider than the piece so an
/// animal's body stays clear of it too. Low things an animal may step through (flowers, grass, rugs) and things
/// high overhead (a rope bridge between two trees) take none.
/// </summary>
internal static class Footprints
{
    /// <summary>Room left round a piece for the body of an animal walking past it.</summary>
    public const float BodyRoom = 0.45f;

    /// <summary>A piece standing this high over its owner's ground or higher hangs overhead.</summary>
    private const float Overhead = 1f;

    private const int Corners = 14;

    private static readonly HashSet<string> Underfoot = new(StringComparer.Ordinal)
    {
        "Flower", "Daisy", "Clover", "Fern", "Moss", "Grass", "Wildflower", "Rug", "Ember", "Stones", "Orchid",
        "Crop", "Row", "Lily",
    };

    /// <summary>
    /// Pieces whose base is narrower than their box: trees (a trunk under a wide crown, which an animal may pass
    /// beneath) and the gentle mounds other things stand on (only their steep middle is in the way).
    /// </summary>
    private static float Share(string name)
    {
        foreach (var tree in Trees)
        {
            if (name.Contains(tree, StringComparison.Ordinal)) return 0.35f;
        }

        return name switch
        {
            "Knoll" or "Hill" or "Ridge" or "Dune" or "Drift" => 0.65f,
            _ => 1f,
        };
    }

    private static readonly string[] Trees = ["Tree", "Pine", "Palm", "Acacia", "Baobab", "Willow", "Oak", "Fir", "Bamboo", "Mushroom"];

    /// <summary>
    /// The items that stand in the way: buildings, machines, water. The rest (a bush, a few stones, a lantern)
    /// are small enough that an animal brushing past them reads as walking round them, and the parts keep their
    /// open ground.
    /// </summary>
    private static readonly HashSet<string> SolidItems = new(StringComparer.Ordinal)
    {
        "Bench", "Well", "Cart", "Tractor", "Trough", "Hut", "Cabin", "Igloo", "Lookout", "Shrine", "Statue", "Obelisk",
        "HotSpring", "FishingHole", "Basalt", "TermiteMound",
    };

    /// <summary>Whether an item of this name takes its ground.</summary>
    public static bool IsSolidItem(string name) => SolidItems.Contains(name);

    /// <summary>Whether a piece of this name is low enough to walk through.</summary>
    public static bool IsUnderfoot(string name) => Underfoot.Contains(name);

    /// <summary>
    /// The ovals the pieces take on the ground, each as a polygon on the ground plane of whatever the owner
    /// stands in: a piece's place goes through <paramref name="owner"/> (the owner's scale and place).
    /// </summary>
    public static List<Vector2[]> Of(IEnumerable<Piece> pieces, Matrix4x4 owner)
    {
        var list = new List<Vector2[]>();
        foreach (var p in pieces)
        {
            if (p.Moving || p.Mesh == null || p.Position.Y >= Overhead || IsUnderfoot(p.Name)) continue;
            var (lo, hi) = p.Mesh.Bounds();
            var local = Matrix4x4.CreateScale(p.Scale ?? Vector3.One) * Matrix4x4.CreateRotationY(p.Yaw * MathF.PI / 180f) *
                        Matrix4x4.CreateTranslation(p.Position) * owner;
            // The oval round the piece's base, as wide as its box (the body room covers a square house's
            // corners).
            var mid = (lo + hi) / 2f;
            var half = (hi - lo) / 2f * Share(p.Name);
            var ring = new Vector2[Corners];
            var centre = Vector3.Transform(new Vector3(mid.X, 0f, mid.Z), local);
            for (int i = 0; i < Corners; i++)
            {
                float a = i * MathF.PI * 2f / Corners;
                var at = Vector3.Transform(new Vector3(mid.X + MathF.Cos(a) * half.X, 0f, mid.Z + MathF.Sin(a) * half.Z), local);
                var d = new Vector2(at.X - centre.X, at.Z - centre.Z);
                float len = d.Length();
                if (len > 1e-5f) d *= (len + BodyRoom) / len;
                ring[i] = new Vector2(centre.X, centre.Z) + d;
            }

            list.Add(ring);
        }

        return list;
    }

    /// <summary>How far a ground point lies from the nearest footprint (0 inside one).</summary>
    public static float Distance(IReadOnlyList<Vector2[]> holes, Vector2 p)
    {
        float best = float.MaxValue;
        foreach (var h in holes)
        {
            if (PartLayout.Inside(h, p)) return 0f;
            best = MathF.Min(best, PartLayout.EdgeDistance(h, p));
        }

        return best;
    }
}
