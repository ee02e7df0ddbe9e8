using System.Diagnostics;

namespace Hearth.Platform.Raylib;

/// <summary>
/// Finds font sources through fontconfig: first the Latin sans face (regular and bold), then faces that cover
/// Chinese, then everything else fontconfig would fall back to. Latin letters and digits come from the Latin
/// face in every language: under a Chinese desktop fontconfig's "sans" is a CJK face (even asked for English),
/// whose Latin is smaller and lighter, so the Latin face is asked for as an English desktop would. A face inside
/// a collection is named "file#n", as fontconfig numbers them; plain font files come before collections.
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

    /// <summary>Font sources to try, in order, for regular or bold text.</summary>
    /// <param name="desktopLanguage">
    /// The desktop's language as fontconfig names it ("zh-cn", "en"), given to fontconfig as FC_LANG; null
    /// leaves fontconfig to read this process's locale.
    /// </param>
    public static List<string> Chain(bool bold, string? desktopLanguage = null)
    {
        var fc = new FontConfig(desktopLanguage);
        var list = new List<string>();
        void Add(string? source)
        {
            if (string.IsNullOrWhiteSpace(source)) return;
            source = source.Trim();
            if (!IsUsable(source) || list.Contains(source)) return;
            list.Add(source);
        }

        string weight = bold ? ":bold" : "";
        Add(fc.Match($"sans{weight}", "en"));
        if (bold)
        {
            // Glyphs the bold face lacks come from the regular chain.
            Add(fc.Match("sans", "en"));
        }

        var cjk = desktopLanguage is { } l && (l.StartsWith("zh", StringComparison.OrdinalIgnoreCase) || l is "ja" or "ko") ? l.ToLowerInvariant() : "zh-cn";
        Add(fc.Match($"sans{weight}:lang={cjk}", cjk));
        if (bold) Add(fc.Match($"sans:lang={cjk}", cjk));
        foreach (var p in OrderPlainFirst(fc.List(":lang=zh-cn"))) Add(p);
        foreach (var p in OrderPlainFirst(fc.Sorted("sans"))) Add(p);
        if (!fc.Answered)
        {
            // No fontconfig on this machine: the usual places of the usual fonts.
            foreach (var p in bold ? KnownLatinBold.Concat(KnownLatin) : KnownLatin) Add(p);
            foreach (var p in KnownCjk) Add(p);
        }

        return list;
    }

    private static bool IsUsable(string source)
    {
        var path = TrueTypeFile.SplitSource(source).Path;
        var ext = global::System.IO.Path.GetExtension(path).ToLowerInvariant();
        return ext is ".ttf" or ".otf" or ".ttc" && File.Exists(path);
    }

    private static IEnumerable<string> OrderPlainFirst(IEnumerable<string> sources) =>
        sources.OrderBy(f => TrueTypeFile.SplitSource(f).Path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) ? 1 : 0)
            .ThenBy(f => f, StringComparer.Ordinal);

    /// <summary>The fc-match and fc-list programs, asked in one language.</summary>
    private sealed class FontConfig(string? language)
    {
        /// <summary>True once fontconfig has run (whatever it found).</summary>
        public bool Answered { get; private set; }

        /// <summary>The best face for the pattern, as a desktop in the language (this one's when null) would choose.</summary>
        public string? Match(string pattern, string? asLanguage = null)
        {
            var lines = Run(asLanguage ?? language, "fc-match", "-f", "%{file}#%{index}\n", pattern);
            return lines.Count > 0 ? Tidy(lines[0]) : null;
        }

        public IEnumerable<string> List(string pattern) => Run(language, "fc-list", "-f", "%{file}#%{index}\n", pattern).Select(Tidy);

        public IEnumerable<string> Sorted(string pattern) => Run(language, "fc-match", "-s", "-f", "%{file}#%{index}\n", pattern).Select(Tidy);

        // Face 0 is the file itself; other faces of a collection carry their number.
        private static string Tidy(string source) => source.EndsWith("#0", StringComparison.Ordinal) ? source[..^2] : source;

        private List<string> Run(string? fcLanguage, string exe, params string[] args)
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
                if (fcLanguage != null) psi.Environment["FC_LANG"] = fcLanguage;
                using var p = Process.Start(psi);
                if (p == null) return new List<string>();
                var output = p.StandardOutput.ReadToEnd();
                p.StandardError.ReadToEnd();
                if (!p.WaitForExit(5000))
                {
                    try { p.Kill(); } catch (InvalidOperationException) { }
                    return new List<string>();
                }

                Answered |= p.ExitCode == 0;

                return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
            }
            catch (Exception e) when (e is global::System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
            {
                return new List<string>();
            }
        }
    }
}
