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
    public static List<string> Chain(bool bold, string? desktopLanguage = null) => Chain(bold, desktopLanguage, new FontConfig(desktopLanguage));

    /// <summary>
    /// The regular and the bold chain at once: the questions both ask are asked once, and all of them at the same
    /// time (each is a program of its own to start), so the answer takes about as long as the slowest question.
    /// </summary>
    public static (List<string> Regular, List<string> Bold) Chains(string? desktopLanguage = null)
    {
        var fc = new FontConfig(desktopLanguage);
        foreach (var bold in new[] { false, true }) Questions(fc, bold, desktopLanguage).ForEach(ask => ask());
        return (Chain(false, desktopLanguage, fc), Chain(true, desktopLanguage, fc));
    }

    private static List<string> Chain(bool bold, string? desktopLanguage, FontConfig fc)
    {
        var questions = Questions(fc, bold, desktopLanguage);
        questions.ForEach(ask => ask());
        var list = new List<string>();
        void Add(string? source)
        {
            if (string.IsNullOrWhiteSpace(source)) return;
            source = source.Trim();
            if (!IsUsable(source) || list.Contains(source)) return;
            list.Add(source);
        }

        foreach (var ask in questions)
        foreach (var source in ask())
            Add(source);
        if (!fc.Answered)
        {
            // No fontconfig on this machine: the usual places of the usual fonts.
            foreach (var p in bold ? KnownLatinBold.Concat(KnownLatin) : KnownLatin) Add(p);
            foreach (var p in KnownCjk) Add(p);
        }

        return list;
    }

    /// <summary>What the chain asks fontconfig, in the chain's order; each question is asked when first called.</summary>
    private static List<Func<IEnumerable<string>>> Questions(FontConfig fc, bool bold, string? desktopLanguage)
    {
        string weight = bold ? ":bold" : "";
        var cjk = desktopLanguage is { } l && (l.StartsWith("zh", StringComparison.OrdinalIgnoreCase) || l is "ja" or "ko") ? l.ToLowerInvariant() : "zh-cn";
        var questions = new List<Func<IEnumerable<string>>> { () => fc.Match($"sans{weight}", "en") };
        // Glyphs the bold face lacks come from the regular chain.
        if (bold) questions.Add(() => fc.Match("sans", "en"));
        questions.Add(() => fc.Match($"sans{weight}:lang={cjk}", cjk));
        if (bold) questions.Add(() => fc.Match($"sans:lang={cjk}", cjk));
        questions.Add(() => OrderPlainFirst(fc.List(":lang=zh-cn")));
        questions.Add(() => OrderPlainFirst(fc.Sorted("sans")));
        return questions;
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

    /// <summary>
    /// The fc-match and fc-list programs, asked in one language. Each question is asked once, on a thread of its
    /// own from its first asking on, so questions asked one after the other run at the same time.
    /// </summary>
    private sealed class FontConfig(string? language)
    {
        private readonly Dictionary<string, Task<List<string>>> _asked = new(StringComparer.Ordinal);
        private volatile bool _answered;

        /// <summary>True once fontconfig has run (whatever it found).</summary>
        public bool Answered => _answered;

        /// <summary>The best face for the pattern, as a desktop in the language (this one's when null) would choose.</summary>
        public IEnumerable<string> Match(string pattern, string? asLanguage = null) =>
            Ask(asLanguage ?? language, "fc-match", "-f", "%{file}#%{index}\n", pattern).Take(1).Select(Tidy);

        public IEnumerable<string> List(string pattern) => Ask(language, "fc-list", "-f", "%{file}#%{index}\n", pattern).Select(Tidy);

        public IEnumerable<string> Sorted(string pattern) => Ask(language, "fc-match", "-s", "-f", "%{file}#%{index}\n", pattern).Select(Tidy);

        /// <summary>The program's answer, asked at the first call and waited for when read.</summary>
        private IEnumerable<string> Ask(string? fcLanguage, string exe, params string[] args)
        {
            var key = $"{fcLanguage}|{exe}|{string.Join('|', args)}";
            Task<List<string>>? answer;
            lock (_asked)
            {
                // A thread of its own each: the question mostly waits for its program, and a caller waits for it.
                if (!_asked.TryGetValue(key, out answer))
                {
                    _asked[key] = answer = Task.Factory.StartNew(() => Run(fcLanguage, exe, args), CancellationToken.None,
                        TaskCreationOptions.LongRunning, TaskScheduler.Default);
                }
            }

            return Lines(answer);
        }

        private static IEnumerable<string> Lines(Task<List<string>> answer)
        {
            foreach (var line in answer.GetAwaiter().GetResult()) yield return line;
        }

        // Face 0 is the file itself; other faces of a collection carry their number.
        private static string Tidy(string source) => source.EndsWith("#0", StringComparison.Ordinal) ? source[..^2] : source;

        private List<string> Run(string? fcLanguage, string exe, string[] args)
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

                if (p.ExitCode == 0) _answered = true;

                return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
            }
            catch (Exception e) when (e is global::System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
            {
                return new List<string>();
            }
        }
    }
}
