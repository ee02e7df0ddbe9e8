using System.Diagnostics;
using System.Reflection;
using Xunit.Sdk;

namespace Hearth.Platform.Raylib.Tests;

/// <summary>The font families of this machine, as fontconfig lists them.</summary>
internal static class FontFamilies
{
    public const string Install = "install fonts-droid-fallback or fonts-noto-cjk";

    /// <summary>The font source ("file" or "file#n") of a family, or null when it is not installed.</summary>
    public static string? Source(string family)
    {
        var psi = new ProcessStartInfo("fc-list") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-f", "%{file}#%{index}\n", family + ":weight=regular" }) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            p.WaitForExit();
            var first = lines.Order(StringComparer.Ordinal).FirstOrDefault();
            return first == null ? null : first.EndsWith("#0", StringComparison.Ordinal) ? first[..^2] : first;
        }
        catch (global::System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>True when the text layer finds a face for Chinese on this machine.</summary>
    public static bool HasChinese => new RaylibText(_ => { }).FaceFor('金') != null;
}

/// <summary>One row of a CJK font family: skipped, naming the package, where the family is not installed.</summary>
public sealed class CjkFamilyAttribute : DataAttribute
{
    private readonly string _family;

    public CjkFamilyAttribute(string family, string package)
    {
        _family = family;
        if (FontFamilies.Source(family) == null) Skip = $"{family} is not installed here (apt-get install {package})";
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[_family]];
}

/// <summary>A fact about Chinese text: skipped, saying what to install, where no font covers Chinese.</summary>
public sealed class ChineseFontFactAttribute : FactAttribute
{
    public ChineseFontFactAttribute()
    {
        if (!FontFamilies.HasChinese) Skip = $"No font for Chinese on this machine ({FontFamilies.Install})";
    }
}
