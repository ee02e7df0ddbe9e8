using static UI.AnimalRig;
using static UI.MoveArea;

namespace UI;

/// <summary>
/// Every animal kind's template values, in one table. Timid kinds carry rig I (a tap sends them running), steady
/// ones rig II (a tap makes them stop and think). Small quick kinds think less and trot briskly; big ones take
/// their time. Heights and speeds are those of the drawings (the ground at 0); in the world every animal
/// stands larger, the small ones more so, so that a hedgehog and a giraffe both read from the home view.
/// </summary>
public static class AnimalKinds
{
    /// <summary>How tall an animal drawn one unit high stands in the world.</summary>
    public const float Stature = 2.4f;

    /// <summary>World height grows as this power of the drawn height: below 1, small kinds gain the most.</summary>
    public const float Evenness = 0.5f;

    /// <summary>How much larger than drawn an animal of this drawn height stands in the world.</summary>
    public static float ScaleFor(float drawnHeight) =>
        drawnHeight > 0f ? Stature * MathF.Pow(drawnHeight, Evenness) / drawnHeight : 1f;

    private static readonly AnimalKind[] Table =
    {
        //   id    rig area  think min/max  walk  run   eat   height voice (speeds and height as drawn)
        new(1001, I,  Land,  6f, 14f,  0.45f, 1.30f,  8f, 0.71f, "squeak"),   // Bunny
        new(1002, I,  Land,  6f, 14f,  0.40f, 1.00f,  8f, 0.48f, "quack"),    // Duckling
        new(1003, I,  Land,  8f, 16f,  0.45f, 1.10f, 12f, 0.66f, "baa"),      // Lamb
        new(1004, I,  Land,  8f, 16f,  0.30f, 0.80f, 10f, 0.37f, "sniff"),    // Hedgehog
        new(1005, II, Land, 10f, 20f,  0.55f, 1.40f, 12f, 1.04f, "neigh"),    // Pony
        new(1006, I,  Land,  6f, 14f,  0.40f, 1.10f,  8f, 0.60f, "cluck"),    // Hen
        new(1007, I,  Land,  8f, 16f,  0.40f, 1.10f, 12f, 0.52f, "oink"),     // Piglet
        new(1008, II, Land,  8f, 18f,  0.50f, 1.20f, 12f, 0.93f, "baa"),      // Goat
        new(1009, II, Land, 12f, 22f,  0.45f, 1.00f, 14f, 0.93f, "moo"),      // Cow
        new(1010, II, Land, 10f, 20f,  0.60f, 1.60f, 12f, 1.37f, "neigh"),    // Horse
        new(1011, I,  Land,  5f, 12f,  0.50f, 1.40f,  8f, 0.57f, "squeak"),   // Squirrel
        new(1012, I,  Land,  8f, 16f,  0.55f, 1.50f,  8f, 0.68f, "yip"),      // Fox
        new(1013, II, Sky,  10f, 20f,  0.50f, 1.00f, 10f, 0.67f, "hoot"),     // Owl
        new(1014, I,  Land, 10f, 20f,  0.55f, 1.60f, 12f, 1.29f, "neigh"),    // Deer
        new(1015, II, Land, 12f, 22f,  0.45f, 1.10f, 12f, 0.99f, "growl"),    // Brown Bear
        new(1016, I,  Land,  6f, 14f,  0.45f, 1.30f,  8f, 0.65f, "squeak"),   // Meerkat
        new(1017, I,  Land,  8f, 16f,  0.50f, 1.40f,  8f, 0.63f, "yip"),      // Fennec Fox
        new(1018, II, Land, 14f, 24f,  0.18f, 0.30f, 14f, 0.36f, "sniff"),    // Tortoise
        new(1019, I,  Land,  8f, 16f,  0.60f, 1.80f,  8f, 1.70f, "cluck"),    // Ostrich
        new(1020, II, Land, 12f, 22f,  0.45f, 1.00f, 12f, 1.36f, "moo"),      // Camel
        new(1021, I,  Land,  6f, 14f,  0.45f, 1.40f,  8f, 0.81f, "squeak"),   // Snow Hare
        new(1022, I,  Land,  8f, 16f,  0.30f, 0.70f,  8f, 0.72f, "honk"),     // Penguin
        new(1023, II, Land, 12f, 22f,  0.25f, 0.55f, 10f, 0.47f, "honk"),     // Seal
        new(1024, II, Land, 10f, 20f,  0.55f, 1.50f, 12f, 1.43f, "neigh"),    // Reindeer
        new(1025, II, Land, 12f, 22f,  0.45f, 1.10f, 12f, 1.04f, "growl"),    // Polar Bear
        new(1026, I,  Land,  6f, 14f,  0.35f, 1.00f,  8f, 0.29f, "croak"),    // Tree Frog
        new(1027, II, Sky,   8f, 16f,  0.50f, 1.00f, 10f, 0.50f, "chirp"),    // Parrot
        new(1028, I,  Land,  6f, 14f,  0.50f, 1.40f,  8f, 0.71f, "chatter"),  // Monkey
        new(1029, II, Sky,   8f, 16f,  0.50f, 1.00f, 10f, 0.44f, "chirp"),    // Toucan
        new(1030, II, Land, 10f, 20f,  0.55f, 1.60f, 10f, 0.78f, "roar"),     // Tiger
        new(1031, I,  Land,  8f, 16f,  0.50f, 1.40f, 12f, 0.71f, "oink"),     // Warthog
        new(1032, I,  Land, 10f, 20f,  0.60f, 1.70f, 12f, 1.26f, "neigh"),    // Zebra
        new(1033, II, Land, 12f, 22f,  0.55f, 1.30f, 14f, 2.29f, "hum"),      // Giraffe
        new(1034, II, Land, 12f, 22f,  0.55f, 1.60f, 10f, 0.93f, "roar"),     // Lion
        new(1035, II, Land, 14f, 24f,  0.45f, 1.00f, 14f, 1.31f, "trumpet"),  // Elephant
        new(1036, I,  Land,  8f, 16f,  0.30f, 0.80f,  8f, 0.22f, "croak"),    // Fire Salamander
        new(1037, II, Land, 10f, 20f,  0.45f, 1.10f, 12f, 1.40f, "chirp"),    // Flamingo
        new(1038, I,  Land,  8f, 16f,  0.45f, 1.20f, 10f, 0.59f, "yip"),      // Red Panda
        new(1039, II, Sky,   8f, 16f,  0.50f, 1.00f, 10f, 0.66f, "whoosh"),   // Phoenix
        new(1040, II, Sky,   8f, 16f,  0.50f, 1.00f, 10f, 0.80f, "whoosh"),   // Little Dragon
    };

    private static readonly Dictionary<int, AnimalKind> ById = Table.ToDictionary(k => k.Id);

    public static IReadOnlyList<AnimalKind> All => Table;

    /// <summary>The kind of an animal id, or null for an id the game does not know.</summary>
    public static AnimalKind? Find(int id) => ById.GetValueOrDefault(id);

    public static AnimalKind Get(int id) =>
        Find(id) ?? throw new KeyNotFoundException($"No animal kind {id}");
}
