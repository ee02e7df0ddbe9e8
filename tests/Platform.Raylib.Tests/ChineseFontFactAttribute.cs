namespace Hearth.Platform.Raylib.Tests;

/// <summary>A fact about Chinese text: skipped, saying what to install, where no font covers Chinese.</summary>
public sealed class ChineseFontFactAttribute : FactAttribute
{
    public ChineseFontFactAttribute()
    {
        if (!FontFamilies.HasChinese) Skip = $"No font for Chinese on this machine ({FontFamilies.Install})";
    }
}
