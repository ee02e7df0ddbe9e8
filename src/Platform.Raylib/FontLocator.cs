using System.Diagnostics;

namespace Hearth.Platform.Raylib;

/// <summary>
/// Finds font files through fontconfig: the sans face for Latin text (regular and bold), then faces that
/// cover Chinese, then everything else fontconfig would fall back to. Plain font files come before
/// collections, which need their first face cut out before Raylib can read them.
/// </summary>
public static class FontLocator
{
    private static readonly string[] KnownLatin =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    ];

    private static readonly string[] KnownLatinBold =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
    ];

    private static readonly string[] KnownCjk =
    [
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
    ];

    /// <summary>Font files to try, in order, for regular or bold text.</summary>
    public static List<string> Chain(bool bold)
    {
        var list = new List<string>();
        void Add(string? p)
        {
            if (string.IsNullOrWhiteSpace(p)) return;
            p = p.Trim();
            if (!IsUsable(p) || list.Contains(p)) return;
            list.Add(p);
        }

        Add(FcMatch(bold ? "sans:bold" : "sans"));
        foreach (var p in bold ? KnownLatinBold : KnownLatin) Add(p);
        if (bold)
        {
            // Glyphs the bold face lacks come from the regular chain.
            Add(FcMatch("sans"));
            foreach (var p in KnownLatin) Add(p);
        }

        foreach (var p in OrderPlainFirst(FcList(":lang=zh-cn"))) Add(p);
        foreach (var p in KnownCjk) Add(p);
        foreach (var p in OrderPlainFirst(FcSorted("sans"))) Add(p);
        return list;
    }

    private static bool IsUsable(string p)
    {
        var ext = global::System.IO.Path.GetExtension(p).ToLowerInvariant();
        return ext is ".ttf" or ".otf" or ".ttc" && File.Exists(p);
    }

    private static IEnumerable<string> OrderPlainFirst(IEnumerable<string> files) =>
        files.OrderBy(f => f.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) ? 1 : 0).ThenBy(f => f, StringComparer.Ordinal);

    private static string? FcMatch(string pattern)
    {
        var lines = Run("fc-match", "-f", "%{file}", pattern);
        return lines.Count > 0 ? lines[0] : null;
    }

    private static List<string> FcList(string pattern) =>
        Run("fc-list", pattern, "file").Select(l => l.TrimEnd().TrimEnd(':')).ToList();

    private static List<string> FcSorted(string pattern) => Run("fc-match", "-s", "-f", "%{file}\n", pattern);

    private static List<string> Run(string exe, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(exe)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return new List<string>();
            var output = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            if (!p.WaitForExit(5000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return new List<string>();
            }

            return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        }
        catch (Exception e) when (e is global::System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this machine: the known paths above still apply.
            return new List<string>();
        }
    }
}
