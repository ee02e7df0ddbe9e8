using System.Globalization;

namespace BriskPlugin.Data.Json;

/// <summary>
/// Decimal number text read the one way the game reads it, in documents and stores alike: invariant form, and
/// only a finite number that fits the width counts. "NaN", "Infinity" and a float such as 1e39 that would
/// overflow are not numbers, so the caller's default stands instead of a value that poisons every sum after it.
/// </summary>
public static class NumberText
{
    public static bool TryParseFloat(string? text, out float value)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value)) return true;
        value = 0f;
        return false;
    }

    public static bool TryParseDouble(string? text, out double value)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value)) return true;
        value = 0.0;
        return false;
    }
}
