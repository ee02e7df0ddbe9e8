using Hearth.Platform;

namespace UI;

/// <summary>The ground colours of one island, matched to its emblem in the land list.</summary>
internal sealed record IslandPalette(Color Grass, Color Grass2, Color Rim, Color Cliff, Color Sand, Color Water)
{
    private static readonly IslandPalette[] All =
    [
        // Clover Meadow: fresh spring green on pale sand.
        new(Hex(0x7BC950), Hex(0x92D85E), Hex(0xA3DE6E), Hex(0x9B6B43), Hex(0xF3DFA2), Hex(0x5CC6E8)),
        // Sunny Farm: yellow-green fields.
        new(Hex(0xA6D65A), Hex(0xB9DE66), Hex(0xC4E57A), Hex(0xA8743F), Hex(0xE9D29A), Hex(0x63C3EE)),
        // Whispering Woods: deep moss green.
        new(Hex(0x4E9E4A), Hex(0x5DAE52), Hex(0x6FBA5E), Hex(0x7A5636), Hex(0xC9B98A), Hex(0x4FB3D9)),
        // Golden Dunes: warm sand everywhere.
        new(Hex(0xF2C46D), Hex(0xF5D184), Hex(0xF7DA96), Hex(0xD49A52), Hex(0xF7DFA6), Hex(0x3FC1D6)),
        // Frostfield: snow with icy shores.
        new(Hex(0xEAF4FB), Hex(0xDCEBF6), Hex(0xF2F8FC), Hex(0x9FB4C6), Hex(0xBFE3F7), Hex(0x8FD3F0)),
        // Emerald Jungle: saturated green.
        new(Hex(0x2FA86B), Hex(0x3DBA72), Hex(0x4CC47E), Hex(0x7C5A36), Hex(0xEAD89A), Hex(0x3DBBB0)),
        // Sunset Savanna: golden grass.
        new(Hex(0xE8B04B), Hex(0xD9A444), Hex(0xEEC068), Hex(0xB5713A), Hex(0xF1D08A), Hex(0x5AB6C9)),
        // Ember Volcano: dark rock with black sand.
        new(Hex(0x7A5A55), Hex(0x6C4F4B), Hex(0x8C6A63), Hex(0x4F3B38), Hex(0x4B3A38), Hex(0xFF7A2E)),
    ];

    public static IslandPalette Of(int area) => All[Math.Clamp(area, 0, All.Length - 1)];

    public static int Count => All.Length;

    private static Color Hex(uint rgb) => Color.FromHex(rgb);
}
