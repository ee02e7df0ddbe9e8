namespace UI;

/// <summary>Colours shared by the animal models (the same ink and glint as the list icons).</summary>
public static class AnimalPalette
{
    /// <summary>Eyes, noses and dark markings: a warm near-black, never pure black.</summary>
    public const uint Ink = 0x2E2622;
    public const uint Glint = 0xFDFBF6;
    public const uint Blush = 0xFF9FB0;
    public const uint Hoof = 0x4A3A30;
    public const uint Horn = 0xE8DCC0;
    public const uint Beak = 0xFF9A2E;
    public const uint NosePink = 0xE98A9A;
}
