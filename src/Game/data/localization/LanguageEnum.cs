namespace BriskPlugin.Localization;

// The names are also the saved form of the choice and the names of the resource folders.
public enum LanguageEnum
{
    unkonwn = 0,
    zh = 1000,
    zht = 1001,
    en = 2000,
    fr = 3000,
    vi = 4000,
    jp = 5000,
    kr = 6000,
    de = 7000,
    ru = 8000,
    pt = 9000,
    es = 10000,
    it = 20000,
    nl = 30000,
}

public static class LanguageNames
{
    /// <summary>Reads a language by its name, ignoring case and surrounding blanks; numbers are not names.</summary>
    public static bool TryParse(string? text, out LanguageEnum language)
    {
        language = LanguageEnum.unkonwn;
        if (text is null) return false;
        var name = text.Trim().Trim('\uFEFF').Trim();
        if (name.Length == 0) return false;
        foreach (var value in Enum.GetValues<LanguageEnum>())
        {
            if (string.Equals(value.ToString(), name, StringComparison.OrdinalIgnoreCase))
            {
                language = value;
                return true;
            }
        }
        return false;
    }
}
