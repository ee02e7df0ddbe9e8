/*
 * Holds the catalogue of what stands on the eight islands and how to build it. Of takes an island
 * number and returns five part specs, each with a title, a feature and numbered items whose Make
 * delegates turn a MapModels, plus a Random or a palette, into placed pieces. Listing an island
 * builds no mesh, because builders are handed to MapModels.Get only once a Make runs. Part 0
 * writes out its six items, while parts 1 to 4 take four from a pool of eight through Window.
 * Items vary with the Random they are given; features receive none.
 */
using System.Numerics;
using Hearth.Platform;
using static UI.Facets;

namespace UI;

/// <summary>A numbered item of a part: its name (before "_n"), the room it takes, and how its pieces are arranged.</summary>
internal sealed record ItemSpec(string Name, float Radius, Func<MapModels, Random, List<Piece>> Make);

/// <summary>What a part's ground carries from the start: a pond, a windmill, a pyramid…, and the room it takes.</summary>
internal sealed record FeatureSpec(float Radius, Func<MapModels, IslandPalette, List<Piece>> Make);

/// <summary>
/// One part of an island. Its place in the array that Of returns is its part number, and the order
/// of Items is the order of the numbered items, so moving an entry changes which item a number
/// means. Records compare arrays and delegates by reference or target, so the specs from two Of
/// calls should not be expected to be equal; compare by position instead.
/// </summary>
internal sealed record PartSpec(string Title, FeatureSpec Feature, ItemSpec[] Items);

/// <summary>
/// The eight islands' parts and items: part 0 carries items 0–5 and parts 1–4 carry items 0–3, as the land
/// tables grow them. Each land keeps to its theme (meadow, farm, woods, dunes, snow, jungle, savanna, volcano).
/// </summary>
internal static class IslandContent
{
    /// <summary>
    /// Nothing in this class reads this number: the part 0 lists are written out by hand with six
    /// entries. Adding or dropping an item there means changing this constant as well, and the
    /// other way round.
    /// </summary>
    public const int FirstPartItems = 6;
    /// <summary>
    /// Window sizes its result by this, so parts 1 to 4 follow a change here by themselves. With
    /// pools of eight, a value above eight would make the window wrap onto itself and repeat a kind
    /// within one part.
    /// </summary>
    public const int LaterPartItems = 4;

    /// <summary>
    /// Builds new arrays and delegates on each call, so a caller that needs the specs often does
    /// better to keep the result. The last arm takes 7 and also any number outside 0 to 7, negative
    /// ones included, so a wrong area gives the volcano rather than an exception. Dressing falls
    /// back the same way, which keeps the two in step.
    /// </summary>
    public static PartSpec[] Of(int area) => area switch
    {
        0 => Meadow(),
        1 => Farm(),
        2 => Woods(),
        3 => Dunes(),
        4 => Frost(),
        5 => Jungle(),
        6 => Savanna(),
        _ => Volcano(),
    };

    /// <summary>The little things strewn over an island's open ground.</summary>
    public static Mesh[] Dressing(MapModels m, int area) => area switch
    {
        0 => [m.Get("tuft-meadow", () => Props.GrassTuft(C(0x5DAE45), 0.3f)), m.Get("daisy", () => Props.Flower(C(0xFBFBF4), C(0xFFD23F))), m.Get("pebble", () => Props.Rock(Stone, 0.16f, 2))],
        1 => [m.Get("tuft-farm", () => Props.GrassTuft(C(0x8DBE45), 0.3f)), m.Get("pebble", () => Props.Rock(Stone, 0.16f, 2)), m.Get("flower-yellow", () => Props.Flower(C(0xFFE066), C(0xF28C28), 0.35f))],
        2 => [m.Get("tuft-woods", () => Props.GrassTuft(C(0x3E8E3A), 0.35f)), m.Get("fernlet", () => Props.Fern(C(0x5DAE45))), m.Get("pebble-moss", () => Props.Rock(C(0x90A4AE), 0.16f, 4))],
        3 => [m.Get("pebble-sand", () => Props.Rock(C(0xE0A85C), 0.18f, 6)), m.Get("tuft-dry", () => Props.GrassTuft(C(0xC9A24A), 0.3f))],
        4 => [m.Get("snowlump", () => Props.Rock(C(0xF6FAFD), 0.22f, 8)), m.Get("pebble-ice", () => Props.Rock(C(0xBFD3E0), 0.16f, 9))],
        5 => [m.Get("tuft-jungle", () => Props.GrassTuft(C(0x2E8B57), 0.4f)), m.Get("fernlet-jungle", () => Props.Fern(C(0x3DBA72))), m.Get("flower-pink", () => Props.Flower(C(0xF06292), C(0xFFEB3B), 0.35f))],
        6 => [m.Get("tuft-savanna", () => Props.GrassTuft(C(0xC9963A), 0.45f)), m.Get("pebble-red", () => Props.Rock(C(0xB08968), 0.16f, 10))],
        _ => [m.Get("pebble-dark", () => Props.Rock(C(0x4A3A38), 0.18f, 12)), m.Get("ember", Props.Ember)],
    };

    // ---- arranging pieces -------------------------------------------------------------------------

    /// <summary>count copies of a mesh scattered in a small disc, turned and sized a little differently.</summary>
    private static List<Piece> Scatter(string name, Mesh mesh, Random r, int count, float spread, float minScale = 0.85f, float maxScale = 1.15f)
    {
        // Filled before the method returns, not lazily, so the draws from r happen at the call.
        // Callers that join two scatters with Concat rely on this: the first group has finished
        // drawing before the second begins.
        var list = new List<Piece>();
        // Each round takes three draws from r in a fixed order: angle, size, yaw. A count of 7
        // therefore uses 21 draws. Adding, removing or reordering a draw changes the look of this
        // item and of whatever is drawn from the same Random afterwards. A count of 0 draws
        // nothing and gives an empty list.
        for (int i = 0; i < count; i++)
        {
            // Steps by 2.39996 radians, the golden angle of about 137.5 degrees, so successive
            // copies do not line up in spokes whatever the count. The draw adds up to 0.6 radians,
            // about 34 degrees, which breaks the regular spiral yet stays well under one step.
            float a = (float)(i * 2.39996 + r.NextDouble() * 0.6);
            // The square root gives each copy an equal share of the disc's area; a plain fraction
            // would crowd the middle. With count 3 and spread 0.55 the distances are about 0.22,
            // 0.39 and 0.50, so centres stay inside spread. A single copy goes to the exact
            // centre, where the formula would have put it at 0.71 of the spread.
            float d = count == 1 ? 0f : spread * MathF.Sqrt((i + 0.5f) / count);
            // Even spread between the two bounds. Callers narrow the range to 0.95–1.05 for made
            // things such as lanterns, and widen it to 0.6–1 for mushrooms.
            float s = minScale + (maxScale - minScale) * (float)r.NextDouble();
            // The angle a only places the copy; its own facing is a separate draw in degrees, so
            // copies do not all turn towards the centre. Height stays 0, which means an item's
            // pieces are given relative to the ground it is put on.
            list.Add(Piece.Of(name, mesh, MathF.Cos(a) * d, 0f, MathF.Sin(a) * d, (float)(r.NextDouble() * 360), s));
        }

        return list;
    }

    /// <summary>
    /// A single piece at the item's centre, turned by one draw from r. Unlike Scatter it draws no
    /// size, so the scale is exactly what the caller passes, for example 0.85 for the snow cabin.
    /// </summary>
    private static List<Piece> One(string name, Mesh mesh, Random r, float scale = 1f) =>
        [Piece.Of(name, mesh, 0, 0, 0, (float)(r.NextDouble() * 360), scale)];

    /// <summary>Copies in a row along x (fences, crops), facing the same way.</summary>
    private static List<Piece> Row(string name, Mesh mesh, int count, float step, float yaw = 0f)
    {
        // Takes no Random: a caller that wants a varied row draws the yaw itself, as the fence
        // items do. They draw 0 to 180 degrees, which already covers every direction a centred
        // line can have.
        var list = new List<Piece>();
        for (int i = 0; i < count; i++)
        {
            // Subtracting (count - 1) / 2 centres the row on the origin: two fences at step 2 sit
            // at -1 and +1, three would sit at -2, 0 and +2. The division must stay in floats, or
            // an even count would be off centre. The offset is then turned by yaw about the
            // vertical axis.
            var p = Vector3.Transform(new Vector3((i - (count - 1) / 2f) * step, 0, 0), Props.Ry(yaw));
            // The piece gets the same yaw that turned its position, so the copies stay in line end
            // to end. Turning only one of the two would leave them standing askew to their own
            // row.
            list.Add(Piece.Of(name, mesh, p.X, 0, p.Z, yaw));
        }

        return list;
    }

    /// <summary>Four of a land's later kinds for part p, the window moving two kinds a part, so neighbours share some.</summary>
    private static ItemSpec[] Window(ItemSpec[] pool, int part)
    {
        // A fresh array for each part, but the entries are the pool's own ItemSpec objects, not
        // copies.
        var list = new ItemSpec[LaterPartItems];
        // With a pool of eight, part 1 takes indices 0–3, part 2 takes 2–5, part 3 takes 4–7 and
        // part 4 takes 6, 7, 0, 1. The remainder makes the last window wrap. Part must be 1 or
        // more, since part 0 would give index -2 and throw. Pool order matters: the first four
        // entries are kinds new to the later parts, bar a few shared meshes, and the last four are
        // kinds that part 0 also has.
        for (int k = 0; k < list.Length; k++) list[k] = pool[((part - 1) * 2 + k) % pool.Length];
        return list;
    }

    /// <summary>
    /// Shorthand that keeps the tables below readable. The delegate is stored and not run here, so
    /// a mistake inside a lambda shows up when the item is made, not when the island is listed.
    /// </summary>
    private static ItemSpec Item(string name, float radius, Func<MapModels, Random, List<Piece>> make) => new(name, radius, make);

    /// <summary>
    /// The delegate gets the island's palette in place of a Random, so water and ground colours can
    /// follow the island while the layout comes from numbers in the table. Any variety between
    /// pieces, such as yaw i * 40, has to be computed from the loop index.
    /// </summary>
    private static FeatureSpec Feature(float radius, Func<MapModels, IslandPalette, List<Piece>> make) => new(radius, make);

    /// <summary>
    /// Takes a colour as 0xRRGGBB, so the tables can be read like ordinary hex colours.
    /// </summary>
    private static Color C(uint rgb) => Hex(rgb);

    // Shared colours.
    private static readonly Color Bark = C(0x8B5A2B), Wood = C(0xB07A47), Stone = C(0xA39B8E), DarkStone = C(0x8E8A84);

    // ---- 0 Clover Meadow -----------------------------------------------------------------------------

    private static PartSpec[] Meadow()
    {
        // Captured by the part 0 lambdas. The pool below repeats the same two values as literals,
        // because both ask for "bush-meadow" and "tree-meadow"; change one place and the same mesh
        // name would stand for two different colourings.
        var leaf = C(0x4FAE3C); var leaf2 = C(0x6FCB54);
        // The colour is part of the flower and hedge mesh names, so each bloom asks for a mesh of
        // its own; without it, different colours would share one name. The endings /y and /w tell
        // apart flowers with the same petals and a different centre. FlowerBed and Hedge are at
        // indices 0 and 3, so the blooms show in part 1 (both), part 2 (Hedge) and part 4
        // (FlowerBed). FlowerBed joins 7 and 5 flowers, and ToList turns the joined sequence back
        // into the List that Make must return.
        ItemSpec[] later(Color bloom, Color bloom2) =>
        [
            Item("FlowerBed", 1.1f, (m, r) => Scatter("Flower", m.Get($"flower{bloom}/y", () => Props.Flower(bloom, C(0xFFE066))), r, 7, 0.8f)
                .Concat(Scatter("Flower", m.Get($"flower{bloom2}/w", () => Props.Flower(bloom2, C(0xFFF6D8))), r, 5, 0.7f)).ToList()),
            Item("Stones", 0.9f, (m, r) => Scatter("Stone", m.Get("rock-meadow", () => Props.Rock(Stone, 0.45f, 3)), r, 3, 0.55f)),
            Item("Lantern", 0.7f, (m, r) => Scatter("Lantern", m.Get("lantern-meadow", () => Props.Lantern(C(0x4E6B5A), C(0xFFE9A8))), r, 2, 0.6f, 0.95f, 1.05f)),
            Item("Hedge", 1.2f, (m, r) => One("Hedge", m.Get($"hedge{bloom}", () => Props.Hedge(C(0x3F9A3A), bloom)), r)),
            Item("Tree", 1.2f, (m, r) => One("Tree", m.Get("tree-meadow", () => Props.RoundTree(Bark, C(0x4FAE3C), C(0x6FCB54))), r)),
            Item("Bush", 1.1f, (m, r) => Scatter("Bush", m.Get("bush-meadow", () => Props.Bush(C(0x4FAE3C), C(0x6FCB54))), r, 2, 0.7f)),
            Item("Birdhouse", 0.6f, (m, r) => One("Birdhouse", m.Get("birdhouse", Props.Birdhouse), r)),
            Item("Bench", 0.8f, (m, r) => One("Bench", m.Get("bench", Props.Bench), r)),
        ];
        // The number given to Window must match the part's position here, 1 to 4, or a part gets
        // another's items. In the windmill knoll the tower stands at 0.5, the same 0.5 that is
        // passed to Mound, and the sails are a separate piece at 3.35; a change of the knoll's
        // height has to move both of them too.
        return
        [
            new("grassy hill with a pond", Feature(2.4f, (m, p) =>
            [
                Piece.Of("Pond", m.Get("pond-meadow", () => Props.Pool(p.Water, Stone, 1.7f, 1.2f)), 0, 0.01f, 0),
                Piece.Of("Lily", m.Get("lily", Props.LilyPads), 0.2f, 0.13f, 0.1f),
            ]), [
                Item("Daisy", 1.0f, (m, r) => Scatter("Daisy", m.Get("daisy", () => Props.Flower(C(0xFBFBF4), C(0xFFD23F))), r, 8, 0.8f)),
                Item("Clover", 0.9f, (m, r) => Scatter("Clover", m.Get("clover", Props.Clover), r, 3, 0.5f)),
                Item("Bush", 1.1f, (m, r) => Scatter("Bush", m.Get("bush-meadow", () => Props.Bush(leaf, leaf2)), r, 2, 0.7f)),
                Item("Bench", 0.8f, (m, r) => One("Bench", m.Get("bench", Props.Bench), r)),
                Item("Birdhouse", 0.6f, (m, r) => One("Birdhouse", m.Get("birdhouse", Props.Birdhouse), r)),
                Item("Tree", 1.2f, (m, r) => One("Tree", m.Get("tree-meadow", () => Props.RoundTree(Bark, leaf, leaf2)), r)),
            ]),
            new("flower field", Feature(2.0f, (m, p) =>
            {
                // Twenty flowers, four rows of five, with one colour per row. The far corners lie
                // about 1.42 from the centre, inside the 2.0 this feature reserves.
                var list = new List<Piece>();
                // One entry per row: the loop below runs to 4 and indexes this array, so a fifth
                // row needs a fifth colour.
                Color[] cs = [C(0xF06292), C(0xFFB74D), C(0xBA68C8), C(0xFFF176)];
                for (int row = 0; row < 4; row++)
                for (int i = 0; i < 5; i++)
                {
                    // A local of its own for each round, because the builder lambda captures it.
                    // Capturing row instead would share one loop variable, which has reached 4 by
                    // the end and would then index past the array if a builder ran late.
                    var c = cs[row];
                    // Subtracting 2 and 1.5 centres the grid: x runs from -1.1 to 1.1 and z from
                    // -0.9 to 0.9. The name has the same form as the meadow pool's second flower,
                    // with the same centre colour, so the two may ask for the same mesh.
                    list.Add(Piece.Of("Flower", m.Get($"flower{c}/w", () => Props.Flower(c, C(0xFFF6D8))), (i - 2) * 0.55f, 0, (row - 1.5f) * 0.6f, i * 40));
                }

                return list;
            }), Window(later(C(0xF06292), C(0xBA68C8)), 1)),
            new("willow brook", Feature(2.2f, (m, p) =>
            [
                Piece.Of("Brook", m.Get("brook", () => Props.Pool(p.Water, Stone, 2.0f, 0.7f)), 0, 0.01f, 0),
                Piece.Of("Willow", m.Get("willow", () => Props.Willow(Bark, C(0x8BC34A))), 1.4f, 0, -1.1f),
                Piece.Of("Reeds", m.Get("reeds", Props.Reeds), -1.6f, 0, 0.5f),
            ]), Window(later(C(0xFFD54F), C(0xFBFBF4)), 2)),
            new("windmill knoll", Feature(2.3f, (m, p) =>
            [
                Piece.Of("Knoll", m.Get("knoll-meadow", () => Props.Mound(p.Grass2, p.Grass, 2.0f, 0.5f)), 0, 0, 0),
                Piece.Of("Windmill", m.Get("windmill", FeatureProps.WindmillTower), 0, 0.5f, 0),
                FeatureProps.WindmillSails(m, new Vector3(0, 3.35f, 0.78f)),
            ]), Window(later(C(0x64B5F6), C(0xF48FB1)), 3)),
            new("rainbow arch", Feature(2.2f, (m, p) =>
            [
                Piece.Of("Rainbow", m.Get("rainbow", FeatureProps.Rainbow), 0, 0, 0, 20),
            ]), Window(later(C(0xFF8A65), C(0x9575CD)), 4)),
        ];
    }

    // ---- 1 Sunny Farm ---------------------------------------------------------------------------------

    private static PartSpec[] Farm()
    {
        // Shared by the apple trees of the pool; the pear and peach trees of the orchard have leaf
        // colours and mesh names of their own.
        var leaf = C(0x5DAE45);
        // The seed sets the number of apple trees: an odd seed gives 2, an even one gives 1, and a
        // single tree stands in the exact centre. AppleTree is at index 1, so it reaches part 1
        // with seed 1 (two trees) and part 4 with seed 4 (one tree). The fence draws its yaw here
        // and passes it to Row, so both lengths share one direction.
        ItemSpec[] later(int seed) =>
        [
            Item("Crates", 0.9f, (m, r) => Scatter("Crate", m.Get("crate", Props.Crate), r, 3, 0.55f, 0.8f, 1f)),
            Item("AppleTree", 1.2f, (m, r) => Scatter("AppleTree", m.Get("appletree", () => Props.FruitTree(Bark, leaf, C(0xE53935))), r, seed % 2 + 1, 0.7f)),
            Item("Trough", 0.9f, (m, r) => One("Trough", m.Get("trough", Props.Trough), r)),
            Item("Tractor", 1.1f, (m, r) => One("Tractor", m.Get("tractor", Props.Tractor), r)),
            Item("HayBale", 0.9f, (m, r) => Scatter("HayBale", m.Get("haybale", Props.HayBale), r, 2, 0.55f)),
            Item("Fence", 1.2f, (m, r) => Row("Fence", m.Get("fence", () => Props.Fence(Wood)), 2, 2f, (float)(r.NextDouble() * 180))),
            Item("Pumpkin", 0.9f, (m, r) => Scatter("Pumpkin", m.Get("pumpkin", Props.Pumpkin), r, 3, 0.55f)),
            Item("Scarecrow", 0.6f, (m, r) => One("Scarecrow", m.Get("scarecrow", Props.Scarecrow), r)),
        ];
        // The farmhouse has a fixed yaw of 15, so it faces the same way each time, while the items
        // around it turn with the Random. The orchard's "Basket" is the haybale mesh at 0.6 size,
        // so a change to the bale's shape shows there as well.
        return
        [
            new("farmhouse yard", Feature(2.2f, (m, p) =>
            [
                Piece.Of("Farmhouse", m.Get("farmhouse", () => Props.House(C(0xFFF1DC), C(0xD9534F), 2.4f, 1.8f, 1.4f)), 0, 0, 0, 15),
            ]), [
                Item("Fence", 1.2f, (m, r) => Row("Fence", m.Get("fence", () => Props.Fence(Wood)), 2, 2f, (float)(r.NextDouble() * 180))),
                Item("HayBale", 0.9f, (m, r) => Scatter("HayBale", m.Get("haybale", Props.HayBale), r, 2, 0.55f)),
                Item("Well", 0.8f, (m, r) => One("Well", m.Get("well", () => Props.Well(Stone, C(0xC0392B))), r)),
                Item("Cart", 0.9f, (m, r) => One("Cart", m.Get("cart", Props.Cart), r)),
                Item("Pumpkin", 0.9f, (m, r) => Scatter("Pumpkin", m.Get("pumpkin", Props.Pumpkin), r, 3, 0.55f)),
                Item("Scarecrow", 0.6f, (m, r) => One("Scarecrow", m.Get("scarecrow", Props.Scarecrow), r)),
            ]),
            new("vegetable rows", Feature(2.3f, (m, p) =>
            {
                // Gathers 24 pieces: four strips of soil, each followed by its five crops.
                var list = new List<Piece>();
                // The row centres fall at z -1.2, -0.4, 0.4 and 1.2. The strip and its crops use
                // the same expression for z, so a new spacing has to be set in both places.
                for (int row = 0; row < 4; row++)
                {
                    // One soil mesh serves the four rows, and only z differs between them.
                    list.Add(Piece.Of("Row", m.Get("soilrow", () => Props.Strip(C(0x8D6E4A), 3.6f, 0.5f, 0.08f, 3, 0.05f)), 0, 0, (row - 1.5f) * 0.8f));
                    // Crops stand at x -1.4 to 1.4 in steps of 0.7. The outermost is about 1.84
                    // from the centre, inside the reserved 2.3.
                    for (int i = 0; i < 5; i++)
                    {
                        // Rows 0 and 2 get cabbages, rows 1 and 3 carrots. Both are general props
                        // under a crop's name: a small green rock for the cabbage and a grass tuft
                        // for the carrot's leaves. The conditional asks only for the mesh the row
                        // needs.
                        var crop = row % 2 == 0 ? m.Get("cabbage", () => Props.Rock(C(0x8BC34A), 0.24f, 13)) : m.Get("carrot", () => Props.GrassTuft(C(0x66BB6A), 0.35f));
                        // The height 0.08 repeats the 0.08 passed to Strip, so the crops stand on
                        // the soil and not in it; keep the two equal. The yaw of i * 50 turns
                        // neighbours differently without a Random.
                        list.Add(Piece.Of("Crop", crop, (i - 2) * 0.7f, 0.08f, (row - 1.5f) * 0.8f, i * 50));
                    }
                }

                return list;
            }), Window(later(1), 1)),
            new("orchard", Feature(2.2f, (m, p) =>
            [
                Piece.Of("PearTree", m.Get("peartree", () => Props.FruitTree(Bark, C(0x66BB6A), C(0xD4E157))), -1.0f, 0, 0.4f),
                Piece.Of("PeachTree", m.Get("peachtree", () => Props.FruitTree(Bark, C(0x7CB342), C(0xFFAB91))), 1.0f, 0, -0.5f, 60),
                Piece.Of("Basket", m.Get("haybale", Props.HayBale), 0.2f, 0, 1.2f, 0, 0.6f),
            ]), Window(later(2), 2)),
            new("barn and silo", Feature(2.4f, (m, p) =>
            [
                Piece.Of("Barn", m.Get("barn", Props.Barn), -0.5f, 0, 0, 10),
                Piece.Of("Silo", m.Get("silo", Props.Silo), 1.6f, 0, -0.6f),
            ]), Window(later(3), 3)),
            new("sunflower field", Feature(2.2f, (m, p) =>
            {
                // Twelve sunflowers in three rows of four, with yaw 0 throughout so that the heads
                // face one way, as in a real field.
                var list = new List<Piece>();
                // Each row is shifted 0.2 further along x, so the stalks do not form straight
                // columns: row 0 spans -1.2 to 1.2 and row 2 spans -0.8 to 1.6. The remainder
                // cycles the size through 0.9, 0.95 and 1.0, and adding row starts each row at a
                // different step.
                for (int row = 0; row < 3; row++)
                for (int i = 0; i < 4; i++)
                    list.Add(Piece.Of("Sunflower", m.Get("sunflower", Props.Sunflower), (i - 1.5f) * 0.8f + row * 0.2f, 0, (row - 1) * 0.8f, 0, 0.9f + 0.05f * ((i + row) % 3)));
                return list;
            }), Window(later(4), 4)),
        ];
    }

    // ---- 2 Whispering Woods ----------------------------------------------------------------------------

    private static PartSpec[] Woods()
    {
        // These colours are used by part 0 and by the pool under the same mesh names, so both draw
        // on one set of values and cannot drift apart.
        var pine = C(0x2E7D32); var pine2 = C(0x388E3C); var moss = C(0x7CB342);
        // The lamp colour is in the lantern's mesh name so that each glow asks for its own mesh.
        // Lantern is at index 0, so the colour shows in parts 1 and 4, the latter through the
        // wrapped window. MossRocks scatters three rocks and then two small ferns around the same
        // centre; their spreads overlap, so ferns can come up between or against the stones.
        ItemSpec[] later(Color lamp) =>
        [
            Item("Lantern", 0.7f, (m, r) => Scatter("Lantern", m.Get($"lantern-woods{lamp}", () => Props.Lantern(C(0x6D4C41), lamp)), r, 2, 0.6f, 0.95f, 1.05f)),
            Item("FallenLog", 1.1f, (m, r) => One("Log", m.Get("log", () => Props.Log(C(0x6D4C41), 1.8f)), r)),
            Item("MossRocks", 0.9f, (m, r) => Scatter("MossRock", m.Get("mossrock", () => Props.Rock(C(0x90A4AE), 0.5f, 5)), r, 3, 0.6f)
                .Concat(Scatter("Moss", m.Get("fern", () => Props.Fern(moss)), r, 2, 0.5f, 0.6f, 0.8f)).ToList()),
            Item("Totem", 0.6f, (m, r) => One("Totem", m.Get("totem", Props.Totem), r)),
            Item("Pines", 1.3f, (m, r) => Scatter("Pine", m.Get("pine-woods", () => Props.Pine(Bark, pine)), r, 3, 0.9f)),
            Item("Mushrooms", 0.8f, (m, r) => Scatter("Mushroom", m.Get("mushroom-red", () => Props.Mushroom(C(0xE53935), C(0xFFF8E1))), r, 3, 0.5f, 0.6f, 1f)),
            Item("BerryBush", 1.0f, (m, r) => Scatter("BerryBush", m.Get("berrybush", () => Props.Bush(pine2, moss, 1f, C(0x7E57C2))), r, 2, 0.6f)),
            Item("Stump", 0.6f, (m, r) => One("Stump", m.Get("stump", () => Props.Stump(C(0x6D4C41))), r)),
        ];
        // The mushroom grove enlarges ordinary mushrooms to 3.2, 2.4 and 1.7; the red one is the
        // same mesh that the Mushrooms item uses at 0.6 to 1. The cabin's height of 0.45 repeats
        // the value given to Mound, so it stands on top of the hill. "Log" here and "FallenLog" in
        // the pool place the same mesh and differ in the room they take.
        return
        [
            new("forest clearing", Feature(1.8f, (m, p) => FeatureProps.Campfire(m)), [
                Item("Pines", 1.3f, (m, r) => Scatter("Pine", m.Get("pine-woods", () => Props.Pine(Bark, pine)), r, 3, 0.9f)),
                Item("Ferns", 0.9f, (m, r) => Scatter("Fern", m.Get("fern", () => Props.Fern(moss)), r, 3, 0.55f)),
                Item("Log", 1.0f, (m, r) => One("Log", m.Get("log", () => Props.Log(C(0x6D4C41), 1.8f)), r)),
                Item("Mushrooms", 0.8f, (m, r) => Scatter("Mushroom", m.Get("mushroom-red", () => Props.Mushroom(C(0xE53935), C(0xFFF8E1))), r, 3, 0.5f, 0.6f, 1f)),
                Item("BerryBush", 1.0f, (m, r) => Scatter("BerryBush", m.Get("berrybush", () => Props.Bush(pine2, moss, 1f, C(0x7E57C2))), r, 2, 0.6f)),
                Item("Stump", 0.6f, (m, r) => One("Stump", m.Get("stump", () => Props.Stump(C(0x6D4C41))), r)),
            ]),
            new("mushroom grove", Feature(2.3f, (m, p) =>
            [
                Piece.Of("BigMushroom", m.Get("mushroom-red", () => Props.Mushroom(C(0xE53935), C(0xFFF8E1))), -0.5f, 0, 0.2f, 0, 3.2f),
                Piece.Of("BigMushroom", m.Get("mushroom-blue", () => Props.Mushroom(C(0x5C6BC0), C(0xE8EAF6))), 1.1f, 0, -0.6f, 40, 2.4f),
                Piece.Of("BigMushroom", m.Get("mushroom-gold", () => Props.Mushroom(C(0xFFB300), C(0xFFF8E1))), 0.6f, 0, 1.2f, 80, 1.7f),
            ]), Window(later(C(0xB2EBF2)), 1)),
            new("old oak hollow", Feature(2.2f, (m, p) =>
            [
                Piece.Of("Oak", m.Get("oak", () => Props.RoundTree(C(0x6D4C41), C(0x33691E), C(0x558B2F), 3.4f, 2)), 0, 0, 0, 0, 1.35f),
                Piece.Of("Hollow", m.Get("hollow", () => Props.Strip(C(0x3E2723), 0.35f, 0.32f, 0.4f, 1, 0)), 0, 0.15f, 0.22f),
            ]), Window(later(C(0xFFE082)), 2)),
            new("stream with a bridge", Feature(2.3f, (m, p) =>
            [
                Piece.Of("Stream", m.Get("stream", () => Props.Pool(p.Water, DarkStone, 2.1f, 0.6f)), 0, 0.01f, 0),
                Piece.Of("Bridge", m.Get("footbridge", FeatureProps.FootBridge), 0, 0, 0, 90),
            ]), Window(later(C(0xFFCC80)), 3)),
            new("hilltop cabin", Feature(2.3f, (m, p) =>
            [
                Piece.Of("Hill", m.Get("hill-woods", () => Props.Mound(p.Grass2, p.Grass.Scale(0.9f), 2.1f, 0.45f)), 0, 0, 0),
                Piece.Of("Cabin", m.Get("cabin", () => Props.Cabin(C(0x8D6E63), C(0x5D4037))), 0, 0.45f, 0, -20),
            ]), Window(later(C(0xFFF59D)), 4)),
        ];
    }

    // ---- 3 Golden Dunes ---------------------------------------------------------------------------------

    private static PartSpec[] Dunes()
    {
        // Sandstone is used for the rocks, the obelisk, the pool's rim, the well, the arch and the
        // pyramid, so one change recolours the stonework of the whole island.
        var palm = C(0x2E9E55); var trunk = C(0x9A6A3A); var sandstone = C(0xE0A85C);
        // The first four kinds, Dunes to Obelisk, fill part 1, and the last four repeat kinds of
        // the oasis part and fill part 3. Parts 2 and 4 mix two of each. Torches keep to 0.95–1.05
        // in size, while cacti range over 0.7–1.1.
        ItemSpec[] later(int seed) =>
        [
            Item("Dunes", 1.1f, (m, r) => Scatter("Dune", m.Get("dune", () => Props.Dune(C(0xF5D184))), r, 2, 0.6f)),
            Item("Bones", 0.9f, (m, r) => One("Bones", m.Get("bones", Props.Bones), r)),
            Item("Torches", 0.7f, (m, r) => Scatter("Torch", m.Get("torch", Props.Torch), r, 2, 0.6f, 0.95f, 1.05f)),
            Item("Obelisk", 0.7f, (m, r) => One("Obelisk", m.Get("obelisk", () => Props.Obelisk(sandstone)), r)),
            Item("Cacti", 1.0f, (m, r) => Scatter("Cactus", m.Get("cactus", () => Props.Cactus(C(0x4E9A4E))), r, 2, 0.6f, 0.7f, 1.1f)),
            Item("Jars", 0.8f, (m, r) => Scatter("Jar", m.Get("jar", () => Props.Jar(C(0xC8693A))), r, 2, 0.4f, 0.8f, 1.1f)),
            Item("Palms", 1.2f, (m, r) => Scatter("Palm", m.Get("palm", () => Props.Palm(trunk, palm)), r, 2, 0.8f)),
            Item("Rocks", 0.9f, (m, r) => Scatter("Rock", m.Get("rock-dune", () => Props.Rock(sandstone, 0.5f, 7)), r, 3, 0.6f)),
        ];
        // The ridge is the pool's dune mesh twice, at 1.8 and 1.3 and turned 70 degrees apart, so
        // it does not read as a repeat. The three tents have different mesh names because their
        // colours differ, and stand around the centre within the reserved 2.4. The well uses
        // "well-dune" to stay apart from the farm's "well", which has other colours.
        return
        [
            new("oasis pool", Feature(2.4f, (m, p) =>
            [
                Piece.Of("Oasis", m.Get("oasis", () => Props.Pool(p.Water, sandstone, 1.8f, 1.3f)), 0, 0.01f, 0),
                Piece.Of("Palm", m.Get("palm", () => Props.Palm(trunk, palm)), 1.9f, 0, 0.8f, 200),
            ]), [
                Item("Palms", 1.2f, (m, r) => Scatter("Palm", m.Get("palm", () => Props.Palm(trunk, palm)), r, 2, 0.8f)),
                Item("Cacti", 1.0f, (m, r) => Scatter("Cactus", m.Get("cactus", () => Props.Cactus(C(0x4E9A4E))), r, 2, 0.6f, 0.7f, 1.1f)),
                Item("Jars", 0.8f, (m, r) => Scatter("Jar", m.Get("jar", () => Props.Jar(C(0xC8693A))), r, 2, 0.4f, 0.8f, 1.1f)),
                Item("Rocks", 0.9f, (m, r) => Scatter("Rock", m.Get("rock-dune", () => Props.Rock(sandstone, 0.5f, 7)), r, 3, 0.6f)),
                Item("Well", 0.8f, (m, r) => One("Well", m.Get("well-dune", () => Props.Well(sandstone, C(0x2E86AB))), r)),
                Item("Rugs", 1.0f, (m, r) => Scatter("Rug", m.Get("rug", () => Props.Rug(C(0xC0392B), C(0xF1C40F))), r, 2, 0.5f, 0.9f, 1f)),
            ]),
            new("dune ridge", Feature(2.3f, (m, p) =>
            [
                Piece.Of("Dune", m.Get("dune", () => Props.Dune(C(0xF5D184))), -0.6f, 0, 0, 0, 1.8f),
                Piece.Of("Dune", m.Get("dune", () => Props.Dune(C(0xF5D184))), 1.2f, 0, 0.6f, 70, 1.3f),
            ]), Window(later(1), 1)),
            new("sandstone arch", Feature(2.2f, (m, p) => [Piece.Of("Arch", m.Get("arch", () => FeatureProps.Arch(sandstone)), 0, 0, 0, 30)]), Window(later(2), 2)),
            new("market tents", Feature(2.4f, (m, p) =>
            [
                Piece.Of("Tent", m.Get("tent-red", () => Props.Tent(C(0xE74C3C), C(0xF9E79F))), -1.1f, 0, -0.3f, 10),
                Piece.Of("Tent", m.Get("tent-blue", () => Props.Tent(C(0x3498DB), C(0xFDFEFE))), 1.0f, 0, -0.6f, 40),
                Piece.Of("Tent", m.Get("tent-gold", () => Props.Tent(C(0xF39C12), C(0xFFFFFF))), 0.1f, 0, 1.1f, 70, 0.85f),
            ]), Window(later(3), 3)),
            new("old pyramid", Feature(2.6f, (m, p) => [Piece.Of("Pyramid", m.Get("pyramid", () => Props.Pyramid(sandstone, 3.4f)), 0, 0, 0, 0)]), Window(later(4), 4)),
        ];
    }

    // ---- 4 Frostfield -------------------------------------------------------------------------------------

    private static PartSpec[] Frost()
    {
        // Used as it is for the snow pines and darkened to 0.9 for the single tall fir, which
        // therefore has a mesh name of its own, "bigfir".
        var fir = C(0x2E6B5E);
        // Lanterns are at index 2, which falls in the windows of parts 1 and 2, so the lamp colour
        // shows there. The final true passed to Pine sets these trees apart from the woods' pines,
        // and the mesh name "snowpine" keeps the two from being confused.
        ItemSpec[] later(Color lamp) =>
        [
            Item("IceSpikes", 1.0f, (m, r) => Scatter("IceSpike", m.Get("icespike", Props.IceSpike), r, 2, 0.5f)),
            Item("FishingHole", 1.0f, (m, r) => One("FishingHole", m.Get("fishinghole", Props.FishingHole), r)),
            Item("Lanterns", 0.7f, (m, r) => Scatter("Lantern", m.Get($"lantern-frost{lamp}", () => Props.Lantern(C(0x37474F), lamp)), r, 2, 0.6f, 0.95f, 1.05f)),
            Item("Cabin", 1.2f, (m, r) => One("Cabin", m.Get("cabin-snow", () => Props.Cabin(C(0x8D6E63), C(0xF4F8FB))), r, 0.85f)),
            Item("SnowPines", 1.2f, (m, r) => Scatter("SnowPine", m.Get("snowpine", () => Props.Pine(Bark, fir, 2.6f, true)), r, 3, 0.8f)),
            Item("Snowman", 0.6f, (m, r) => One("Snowman", m.Get("snowman", Props.Snowman), r)),
            Item("IceBlocks", 0.9f, (m, r) => Scatter("IceBlock", m.Get("iceblock", () => Props.IceBlock()), r, 3, 0.5f, 0.7f, 1f)),
            Item("Sled", 0.8f, (m, r) => One("Sled", m.Get("sled", Props.Sled), r)),
        ];
        // Drifts use the dune builder in near-white, under the name "drift" so they are not
        // mistaken for sand dunes. The frozen lake is a Pool with fixed ice colours where other
        // islands pass p.Water, so the palette's water does not affect it. The aurora is a piece
        // of its own, hung at 6.5, high above the peak and a little behind it.
        return
        [
            new("snowy plain", Feature(1.8f, (m, p) =>
            [
                Piece.Of("Drift", m.Get("drift", () => Props.Dune(C(0xF6FAFD))), -0.4f, 0, 0, 0, 1.2f),
                Piece.Of("Drift", m.Get("drift", () => Props.Dune(C(0xF6FAFD))), 0.8f, 0, 0.6f, 120, 0.8f),
            ]), [
                Item("SnowPines", 1.2f, (m, r) => Scatter("SnowPine", m.Get("snowpine", () => Props.Pine(Bark, fir, 2.6f, true)), r, 3, 0.8f)),
                Item("Snowman", 0.6f, (m, r) => One("Snowman", m.Get("snowman", Props.Snowman), r)),
                Item("Igloo", 1.3f, (m, r) => One("Igloo", m.Get("igloo", Props.Igloo), r)),
                Item("Sled", 0.8f, (m, r) => One("Sled", m.Get("sled", Props.Sled), r)),
                Item("IceBlocks", 0.9f, (m, r) => Scatter("IceBlock", m.Get("iceblock", () => Props.IceBlock()), r, 3, 0.5f, 0.7f, 1f)),
                Item("Fir", 1.1f, (m, r) => One("Fir", m.Get("bigfir", () => Props.Pine(Bark, fir.Scale(0.9f), 3.6f, true)), r)),
            ]),
            new("frozen lake", Feature(2.4f, (m, p) =>
            [
                Piece.Of("Lake", m.Get("frozenlake", () => Props.Pool(C(0xA9DDF3), C(0xDCEBF6), 2.0f, 1.4f)), 0, 0.01f, 0),
            ]), Window(later(C(0xFFE0B2)), 1)),
            new("ice cliffs", Feature(2.2f, (m, p) =>
            [
                Piece.Of("Cliff", m.Get("icecliff", () => FeatureProps.Crag(C(0xBFE6F5), C(0xEAF4FB))), 0, 0, 0, 15),
            ]), Window(later(C(0xB3E5FC)), 2)),
            new("pine ridge", Feature(2.3f, (m, p) =>
            {
                // The mound goes in first and the trees are added to it. Its last argument, 0.55,
                // is also the height at which the trees are placed, so change both together.
                var list = new List<Piece> { Piece.Of("Ridge", m.Get("ridge-snow", () => Props.Mound(p.Grass, p.Grass2, 2.0f, 0.55f)), 0, 0, 0) };
                // Four trees along the ridge at x -0.975, -0.325, 0.325 and 0.975. The remainder
                // by 2 staggers them: even ones stand at z -0.25 with size 0.8, odd ones at z 0.25
                // with size 0.9. The yaw grows by 30 degrees a tree.
                for (int i = 0; i < 4; i++) list.Add(Piece.Of("SnowPine", m.Get("snowpine", () => Props.Pine(Bark, fir, 2.6f, true)), (i - 1.5f) * 0.65f, 0.55f, (i % 2) * 0.5f - 0.25f, i * 30, 0.8f + 0.1f * (i % 2)));
                return list;
            }), Window(later(C(0xFFF9C4)), 3)),
            new("aurora peak", Feature(2.5f, (m, p) =>
            [
                Piece.Of("Peak", m.Get("snowpeak", () => FeatureProps.Peak(C(0x9FB4C6), C(0xF6FAFD), 2.4f, 3.6f)), 0, 0, 0),
                FeatureProps.Aurora(m, new Vector3(0, 6.5f, -1.2f)),
            ]), Window(later(C(0xE1BEE7)), 4)),
        ];
    }

    // ---- 5 Emerald Jungle ------------------------------------------------------------------------------------

    private static PartSpec[] Jungle()
    {
        // Trunk and palm are shared by the part 0 palms and the pool's palms, which use the same
        // mesh name and must stay alike.
        var palm = C(0x1E8E4E); var trunk = C(0x8D6E4A); var leaf = C(0x2E7D32);
        // Orchids are the giant flower's builder at 0.45 to 0.6 size, with the colour in the mesh
        // name. They are at index 3, so the orchid colour shows in parts 1 and 2. Lianas reuse the
        // willow builder with jungle colours under the name "lianatree", apart from the meadow's
        // "willow".
        ItemSpec[] later(Color orchid) =>
        [
            Item("Lianas", 1.2f, (m, r) => One("LianaTree", m.Get("lianatree", () => Props.Willow(trunk, C(0x43A047))), r)),
            Item("Statue", 0.8f, (m, r) => One("Statue", m.Get("statue", () => Props.Statue(C(0x9E9E8E))), r)),
            Item("SteppingStones", 1.1f, (m, r) => One("Stones", m.Get("steppingstones", () => Props.SteppingStones(C(0xA1A192))), r)),
            Item("Orchids", 0.8f, (m, r) => Scatter("Orchid", m.Get($"orchid{orchid}", () => Props.GiantFlower(orchid, C(0xFFF59D))), r, 3, 0.5f, 0.45f, 0.6f)),
            Item("Bamboo", 0.9f, (m, r) => Scatter("Bamboo", m.Get("bamboo", Props.Bamboo), r, 2, 0.5f)),
            Item("Ferns", 0.9f, (m, r) => Scatter("Fern", m.Get("fern-jungle", () => Props.Fern(C(0x43A047))), r, 3, 0.55f)),
            Item("Palms", 1.2f, (m, r) => Scatter("Palm", m.Get("palm-jungle", () => Props.Palm(trunk, palm, 3.2f, 8f)), r, 2, 0.8f)),
            Item("GiantFlower", 0.8f, (m, r) => One("GiantFlower", m.Get("giantflower", () => Props.GiantFlower(C(0xE91E63), C(0xFFEB3B))), r)),
        ];
        // The canopy part depends on three numbers fitting together: the trees stand at x -1.5 and
        // 1.5 and the rope bridge hangs midway at height 2.0. Moving the trees or changing their
        // size means checking the bridge's ends. The second tree is turned 90 degrees so that one
        // mesh does not look like the same tree twice. The giant tree is enlarged to 1.35 beyond
        // its built size.
        return
        [
            new("riverside clearing", Feature(2.3f, (m, p) =>
            [
                Piece.Of("River", m.Get("river", () => Props.Pool(p.Water, C(0x8D8D7A), 2.1f, 0.8f)), 0, 0.01f, 0, 25),
                Piece.Of("Reeds", m.Get("reeds", Props.Reeds), 1.9f, 0, -0.6f),
            ]), [
                Item("Palms", 1.2f, (m, r) => Scatter("Palm", m.Get("palm-jungle", () => Props.Palm(trunk, palm, 3.2f, 8f)), r, 2, 0.8f)),
                Item("Ferns", 0.9f, (m, r) => Scatter("Fern", m.Get("fern-jungle", () => Props.Fern(C(0x43A047))), r, 3, 0.55f)),
                Item("GiantFlower", 0.8f, (m, r) => One("GiantFlower", m.Get("giantflower", () => Props.GiantFlower(C(0xE91E63), C(0xFFEB3B))), r)),
                Item("Vines", 1.1f, (m, r) => Scatter("Vine", m.Get("bush-jungle", () => Props.Bush(leaf, C(0x66BB6A), 1.2f, C(0xFF7043))), r, 2, 0.6f)),
                Item("Bamboo", 0.9f, (m, r) => Scatter("Bamboo", m.Get("bamboo", Props.Bamboo), r, 2, 0.5f)),
                Item("Hut", 1.2f, (m, r) => One("Hut", m.Get("hut-jungle", () => Props.Hut(C(0xC8A165), C(0xD9B25A), true)), r)),
            ]),
            new("waterfall", Feature(2.4f, (m, p) =>
            [
                Piece.Of("Falls", m.Get("waterfall", () => FeatureProps.Waterfall(C(0x8D8D7A), p.Water)), 0, 0, 0, 10),
            ]), Window(later(C(0xCE93D8)), 1)),
            new("giant tree", Feature(2.3f, (m, p) =>
            [
                Piece.Of("GiantTree", m.Get("gianttree", () => Props.RoundTree(C(0x795548), C(0x1B5E20), C(0x2E7D32), 4.2f, 4)), 0, 0, 0, 0, 1.35f),
            ]), Window(later(C(0xF48FB1)), 2)),
            new("temple ruins", Feature(2.4f, (m, p) => [Piece.Of("Temple", m.Get("temple", () => FeatureProps.Temple(C(0xA1A192))), 0, 0, 0, 20)]), Window(later(C(0xFFCC80)), 3)),
            new("canopy bridges", Feature(2.4f, (m, p) =>
            [
                Piece.Of("TallTree", m.Get("talltree", () => Props.RoundTree(C(0x795548), C(0x2E7D32), C(0x43A047), 3.8f, 5)), -1.5f, 0, 0),
                Piece.Of("TallTree", m.Get("talltree", () => Props.RoundTree(C(0x795548), C(0x2E7D32), C(0x43A047), 3.8f, 5)), 1.5f, 0, 0, 90),
                Piece.Of("RopeBridge", m.Get("ropebridge", FeatureProps.RopeBridge), 0, 2.0f, 0),
            ]), Window(later(C(0x80DEEA)), 4)),
        ];
    }

    // ---- 6 Sunset Savanna ------------------------------------------------------------------------------------

    private static PartSpec[] Savanna()
    {
        // The grass colour feeds "tallgrass" in three places: the grassland feature, part 0's item
        // and the pool. Likewise acacia colours both the acacia trees and the baobab's crown.
        var acacia = C(0x7FA83A); var trunk = C(0x7A4A25); var grass = C(0xD9B25A);
        // The bloom colour is in the flower's mesh name, with /c marking a centre colour other
        // than the meadow's /y and /w, so equal petals on two islands do not share a name.
        // Wildflowers are at index 3 and come up in parts 1 and 2. The baobab is placed at 0.8
        // here and at full size on the baobab hill.
        ItemSpec[] later(Color bloom) =>
        [
            Item("Baobab", 1.3f, (m, r) => One("Baobab", m.Get("baobab", () => Props.Baobab(C(0xA1887F), acacia)), r, 0.8f)),
            Item("Boulders", 1.0f, (m, r) => Scatter("Boulder", m.Get("boulder", () => Props.Rock(C(0xC08B5C), 0.7f, 9)), r, 2, 0.6f)),
            Item("Lookout", 1.0f, (m, r) => One("Lookout", m.Get("lookout", Props.Lookout), r)),
            Item("Wildflowers", 0.9f, (m, r) => Scatter("Wildflower", m.Get($"flower{bloom}/c", () => Props.Flower(bloom, C(0xFFF3E0))), r, 6, 0.7f)),
            Item("TallGrass", 1.0f, (m, r) => Scatter("Grass", m.Get("tallgrass", () => Props.GrassTuft(grass, 0.8f)), r, 5, 0.7f)),
            Item("Acacia", 1.4f, (m, r) => One("Acacia", m.Get("acacia", () => Props.Acacia(trunk, acacia)), r)),
            Item("Shrubs", 0.9f, (m, r) => Scatter("Shrub", m.Get("shrub", () => Props.Bush(C(0x8BA33A), C(0x9CB445), 0.7f)), r, 3, 0.6f)),
            Item("TermiteMound", 0.8f, (m, r) => One("Mound", m.Get("termite", Props.TermiteMound), r)),
        ];
        // The baobab's height of 0.45 matches the value passed to Mound for its hill, so it stands
        // on the crest. The grove's second acacia is turned 160 degrees and reduced to 0.85, so
        // that two copies of one mesh look like different trees.
        return
        [
            new("grassland", Feature(1.8f, (m, p) =>
            {
                // Seven tufts on a fixed spiral, as a feature gets no Random to scatter with.
                var list = new List<Piece>();
                // The angle grows by 0.9 radians and the distance by 0.2: tuft 0 stands at (0.4,
                // 0), and tuft 6 is 1.6 out at 5.4 radians, just short of a full turn. The last
                // one stays inside the reserved 1.8, so more tufts would need a smaller step or a
                // larger radius. The yaw of i * 47 keeps neighbours from facing alike.
                for (int i = 0; i < 7; i++) list.Add(Piece.Of("Grass", m.Get("tallgrass", () => Props.GrassTuft(grass, 0.8f)), MathF.Cos(i * 0.9f) * (0.4f + i * 0.2f), 0, MathF.Sin(i * 0.9f) * (0.4f + i * 0.2f), i * 47));
                return list;
            }), [
                Item("TallGrass", 1.0f, (m, r) => Scatter("Grass", m.Get("tallgrass", () => Props.GrassTuft(grass, 0.8f)), r, 5, 0.7f)),
                Item("Acacia", 1.4f, (m, r) => One("Acacia", m.Get("acacia", () => Props.Acacia(trunk, acacia)), r)),
                Item("TermiteMound", 0.8f, (m, r) => One("Mound", m.Get("termite", Props.TermiteMound), r)),
                Item("Rocks", 0.9f, (m, r) => Scatter("Rock", m.Get("rock-savanna", () => Props.Rock(C(0xB08968), 0.45f, 11)), r, 3, 0.6f)),
                Item("Hut", 1.2f, (m, r) => One("Hut", m.Get("hut-savanna", () => Props.Hut(C(0xC68E51), C(0xD9B25A))), r)),
                Item("Shrubs", 0.9f, (m, r) => Scatter("Shrub", m.Get("shrub", () => Props.Bush(C(0x8BA33A), C(0x9CB445), 0.7f)), r, 3, 0.6f)),
            ]),
            new("watering hole", Feature(2.4f, (m, p) =>
            [
                Piece.Of("Pond", m.Get("wateringhole", () => Props.Pool(p.Water, C(0xB08968), 1.9f, 1.3f)), 0, 0.01f, 0),
                Piece.Of("Reeds", m.Get("reeds", Props.Reeds), -1.7f, 0, 0.9f),
            ]), Window(later(C(0xFF8A65)), 1)),
            new("acacia grove", Feature(2.4f, (m, p) =>
            [
                Piece.Of("Acacia", m.Get("acacia", () => Props.Acacia(trunk, acacia)), -1.0f, 0, 0.3f, 20),
                Piece.Of("Acacia", m.Get("acacia", () => Props.Acacia(trunk, acacia)), 1.2f, 0, -0.6f, 160, 0.85f),
            ]), Window(later(C(0xFFD54F)), 2)),
            new("rock outcrop", Feature(2.3f, (m, p) => [Piece.Of("Outcrop", m.Get("outcrop", () => FeatureProps.Outcrop(C(0xC08B5C))), 0, 0, 0, 40)]), Window(later(C(0xF06292)), 3)),
            new("baobab hill", Feature(2.3f, (m, p) =>
            [
                Piece.Of("Hill", m.Get("hill-savanna", () => Props.Mound(p.Grass2, p.Grass.Scale(0.92f), 2.0f, 0.45f)), 0, 0, 0),
                Piece.Of("Baobab", m.Get("baobab", () => Props.Baobab(C(0xA1887F), acacia)), 0, 0.45f, 0),
            ]), Window(later(C(0xBA68C8)), 4)),
        ];
    }

    // ---- 7 Ember Volcano ---------------------------------------------------------------------------------------

    private static PartSpec[] Volcano()
    {
        // Used by the palms of part 0 and of the pool, both under "palm-dark".
        var palm = C(0x3E7D4A); var trunk = C(0x5D4037);
        // The crystal colour is in the mesh name, so each later part can ask for its own. Crystals
        // are at index 0 and so appear in part 1 and, through the wrap, in part 4; the cave in
        // part 3 brings its own large crystal under the name "crystal-big". Embers use the same
        // "ember" mesh that Dressing strews over this island.
        ItemSpec[] later(Color crystal) =>
        [
            Item("Crystals", 0.9f, (m, r) => Scatter("Crystal", m.Get($"crystal{crystal}", () => Props.Crystal(crystal)), r, 3, 0.5f, 0.7f, 1.1f)),
            Item("Basalt", 1.0f, (m, r) => One("Basalt", m.Get("basalt", () => Props.Basalt(C(0x4E4446))), r)),
            Item("Embers", 0.8f, (m, r) => Scatter("Ember", m.Get("ember", Props.Ember), r, 4, 0.6f)),
            Item("Shrine", 1.1f, (m, r) => One("Shrine", m.Get("shrine", Props.Shrine), r, 0.9f)),
            Item("LavaRocks", 0.9f, (m, r) => Scatter("LavaRock", m.Get("lavarock", Props.LavaRock), r, 3, 0.6f)),
            Item("Obsidian", 0.8f, (m, r) => Scatter("Obsidian", m.Get("obsidian", Props.Obsidian), r, 3, 0.5f)),
            Item("DarkPalms", 1.2f, (m, r) => Scatter("Palm", m.Get("palm-dark", () => Props.Palm(trunk, palm, 2.8f, 14f)), r, 2, 0.8f)),
            Item("RedFlowers", 0.9f, (m, r) => Scatter("Flower", m.Get("flower-red", () => Props.Flower(C(0xE53935), C(0xFFCA28))), r, 6, 0.7f)),
        ];
        // HotSpring is passed no Random, so it takes no draws, unlike its neighbours in the list.
        // The lava and its bright core share a yaw of 35 and differ by 0.01 in height, so the core
        // follows the stream and lies just above it; turn both together. The steaming vents join a
        // full vent with a 0.7 one about 1.6 away. The smoke starts at 3.3, close above the 3.2
        // given to Peak, so a taller peak needs it raised.
        return
        [
            new("black-sand beach", Feature(1.8f, (m, p) => FeatureProps.Vent(m, C(0x4A3A38), 0.9f)), [
                Item("DarkPalms", 1.2f, (m, r) => Scatter("Palm", m.Get("palm-dark", () => Props.Palm(trunk, palm, 2.8f, 14f)), r, 2, 0.8f)),
                Item("LavaRocks", 0.9f, (m, r) => Scatter("LavaRock", m.Get("lavarock", Props.LavaRock), r, 3, 0.6f)),
                Item("HotSpring", 1.1f, (m, r) => FeatureProps.HotSpring(m)),
                Item("RedFlowers", 0.9f, (m, r) => Scatter("Flower", m.Get("flower-red", () => Props.Flower(C(0xE53935), C(0xFFCA28))), r, 6, 0.7f)),
                Item("Obsidian", 0.8f, (m, r) => Scatter("Obsidian", m.Get("obsidian", Props.Obsidian), r, 3, 0.5f)),
                Item("Drum", 0.6f, (m, r) => One("Drum", m.Get("drum", Props.Drum), r)),
            ]),
            new("lava stream", Feature(2.3f, (m, p) =>
            [
                Piece.Of("Lava", m.Get("lavastream", () => Props.Pool(C(0xFF7A2E), C(0x3E3232), 2.1f, 0.6f)), 0, 0.01f, 0, 35),
                Piece.Of("LavaCore", m.Get("lavacore", () => Props.Strip(C(0xFFC94A), 2.6f, 0.25f, 0.1f, 4, 0.15f, 3)), 0, 0.02f, 0, 35),
            ]), Window(later(C(0xE040FB)), 1)),
            new("steaming vents", Feature(2.2f, (m, p) =>
                FeatureProps.Vent(m, C(0x5D4A46), 1.0f).Concat(FeatureProps.Vent(m, C(0x5D4A46), 0.7f, new Vector3(1.4f, 0, -0.8f))).ToList()), Window(later(C(0x40C4FF)), 2)),
            new("crystal cave", Feature(2.3f, (m, p) =>
            [
                Piece.Of("Cave", m.Get("cave", () => FeatureProps.Arch(C(0x5D4A46))), 0, 0, 0, -20, 1.1f),
                Piece.Of("Crystal", m.Get("crystal-big", () => Props.Crystal(C(0xB388FF), 2.0f)), 0, 0, 0),
            ]), Window(later(C(0x69F0AE)), 3)),
            new("crater peak", Feature(2.6f, (m, p) =>
            [
                Piece.Of("Volcano", m.Get("volcanopeak", () => FeatureProps.Peak(C(0x5D4A46), C(0xFF7A2E), 2.5f, 3.2f, crater: true)), 0, 0, 0),
                FeatureProps.Smoke(m, new Vector3(0, 3.3f, 0), 1.2f),
            ]), Window(later(C(0xFFD740)), 4)),
        ];
    }
}
