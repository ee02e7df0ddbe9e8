using System.Diagnostics;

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
