/*
 * Scans C# source as text, with regular expressions and a small argument splitter instead of a
 * compiler. Scan runs three passes over each file: lookup calls, whose arguments SplitArguments
 * cuts apart, then label keys, then LString constants. Classify turns a key expression into a full
 * key or a stem. A constant passed to a lookup is therefore reported twice, once with its argument
 * count and once without.
 */
using System.Text.RegularExpressions;

namespace Hearthlands.Tests.Content;

/// <summary>
/// Finds the text keys the game's source asks for, and how many arguments each lookup passes: calls of
/// LocalizedUtil.T / ToLocalized and LocalizedDict.Localized, label keys (Key = …) and every LString constant.
/// A key built from a stem ("LandName_" + id, $"TaskDes_{t}", string.Format("ProduceDes_{0}", t)) is reported
/// by its stem.
/// </summary>
internal static class KeyScanner
{
    /// <summary>
    /// At most one of Key and Stem is set; both are null when the key expression is neither a
    /// literal, a constant nor a recognised stem. Args is null for a bare constant, where no call
    /// was examined, and 0 for a label key.
    /// </summary>
    public sealed record Use(string File, int Line, string? Key, string? Stem, int? Args, string Expression);

    /// <summary>
    /// The match ends on the opening parenthesis, so the first argument starts at m.Index +
    /// m.Length. A bare ToLocalized counts only when no word character or dot stands before it.
    /// </summary>
    private static readonly Regex Call = new(@"\b(?:LocalizedUtil\s*\.\s*(?:T|ToLocalized)|LocalizedDict\s*\.\s*Localized|(?<![\w.])ToLocalized)\s*\(", RegexOptions.CultureInvariant);
    /// <summary>
    /// Stops at the first semicolon, so Key is looked for only within the statement that names
    /// TextHelper.
    /// </summary>
    private static readonly Regex LabelKey = new(@"\bTextHelper\b[^;]*?\bKey\s*=\s*(""(?:[^""\\]|\\.)*""|LString\s*\.\s*\w+)", RegexOptions.CultureInvariant);
    private static readonly Regex Constant = new(@"\bLString\s*\.\s*(\w+)", RegexOptions.CultureInvariant);
    private static readonly Regex Literal = new(@"^@?""((?:[^""\\]|\\.)*)""$", RegexOptions.CultureInvariant);
    /// <summary>
    /// The literal must end at the underscore or go on with a brace part up to its closing quote.
    /// An optional first argument of string.Format, such as a culture, is stepped over.
    /// </summary>
    private static readonly Regex StemStart = new(@"^(?:string\s*\.\s*Format\s*\(\s*(?:[\w.]+\s*,\s*)?)?\$?@?""([A-Za-z][A-Za-z0-9]*_)(?:\{[^""]*\})?""", RegexOptions.CultureInvariant);

    public static IEnumerable<string> SourceFiles(string root) =>
        Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)
                        && !f.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar)
                        // the lookup machinery itself passes keys through
                        && !f.Contains(Path.Combine("data", "localization")));

    public static List<Use> Scan(string root)
    {
        var uses = new List<Use>();
        foreach (var file in SourceFiles(root))
        {
            var text = File.ReadAllText(file);
            var rel = Path.GetRelativePath(root, file);
            foreach (Match m in Call.Matches(text))
            {
                var args = SplitArguments(text, m.Index + m.Length);
                // Unbalanced text and calls without arguments give no key to report.
                if (args == null || args.Count == 0) continue;
                var (key, stem) = Classify(args[0]);
                // The key itself is not counted: T("A", x, y) is recorded with 2 arguments.
                uses.Add(new Use(rel, LineOf(text, m.Index), key, stem, args.Count - 1, args[0]));
            }
            foreach (Match m in LabelKey.Matches(text))
            {
                var (key, stem) = Classify(m.Groups[1].Value);
                uses.Add(new Use(rel, LineOf(text, m.Index), key, stem, 0, m.Groups[1].Value));
            }
            foreach (Match m in Constant.Matches(text))
                uses.Add(new Use(rel, LineOf(text, m.Index), m.Groups[1].Value, null, null, m.Value));
        }
        return uses;
    }

    private static (string? Key, string? Stem) Classify(string expr)
    {
        expr = expr.Trim();
        // Literal is anchored at both ends and allows no inner quote, so "LandName_" + id fails
        // here and is left for StemStart, as is any string with a $ prefix.
        var lit = Literal.Match(expr);
        if (lit.Success)
        {
            var s = lit.Groups[1].Value;
            // "LandName_{0}" passed as the key itself is a stem that a Format call elsewhere fills
            var inner = Regex.Match(s, @"^([A-Za-z][A-Za-z0-9]*_)\{0\}$");
            return inner.Success ? (null, inner.Groups[1].Value) : (s, null);
        }
        var c = Regex.Match(expr, @"^LString\s*\.\s*(\w+)$");
        if (c.Success) return (c.Groups[1].Value, null);
        var stem = StemStart.Match(expr);
        if (stem.Success) return (null, stem.Groups[1].Value);
        return (null, null);
    }

    private static int LineOf(string text, int index) => text.AsSpan(0, index).Count('\n') + 1;

    /// <summary>The top-level arguments of a call whose '(' ends just before start; null when unbalanced.</summary>
    public static List<string>? SplitArguments(string s, int start)
    {
        var args = new List<string>();
        var depth = 0;
        var begin = start;
        // Commas split only at depth 0: for ("A", f(1, 2)) the comma inside f is at depth 1, so
        // the result is two arguments.
        for (var i = start; i < s.Length; i++)
        {
            var ch = s[i];
            if (ch == '"' || ch == '\'')
            {
                // Jumps to the closing quote, so commas and brackets inside a literal neither
                // split nor change the depth.
                i = SkipLiteral(s, i);
                continue;
            }
            if (ch == '/' && i + 1 < s.Length && s[i + 1] == '/')
            {
                // Leaves i on the line break, which the loop then steps over; a comment that runs
                // to the end of the text means the call never closed.
                i = s.IndexOf('\n', i);
                if (i < 0) return null;
                continue;
            }
            if (ch is '(' or '[' or '{') depth++;
            else if (ch is ')' or ']' or '}')
            {
                if (depth == 0)
                {
                    var last = s[begin..i].Trim();
                    // An empty pair of parentheses gives an empty list, not a list with one empty
                    // argument.
                    if (last.Length > 0 || args.Count > 0) args.Add(last);
                    return args;
                }
                depth--;
            }
            else if (ch == ',' && depth == 0)
            {
                args.Add(s[begin..i].Trim());
                begin = i + 1;
            }
        }
        return null;
    }

    // Returns the index of the literal's closing quote; handles "..." with escapes, @"...", $"...{…}..." and 'c'.
    private static int SkipLiteral(string s, int i)
    {
        var quote = s[i];
        // The prefix may be written @, $@ or @$, so up to two characters before the quote are
        // looked at, here and for interpolated.
        var verbatim = i > 0 && (s[i - 1] == '@' || (i > 1 && s[i - 1] == '$' && s[i - 2] == '@'));
        var interpolated = i > 0 && (s[i - 1] == '$' || (i > 1 && s[i - 1] == '@' && s[i - 2] == '$'));
        for (var j = i + 1; j < s.Length; j++)
        {
            var ch = s[j];
            if (!verbatim && ch == '\\') { j++; continue; }
            if (interpolated && quote == '"' && ch == '{')
            {
                // A doubled brace is a literal brace and opens no hole.
                if (j + 1 < s.Length && s[j + 1] == '{') { j++; continue; }
                var depth = 1;
                for (j++; j < s.Length && depth > 0; j++)
                {
                    // A string nested in the hole is skipped by recursion, so a brace or quote
                    // inside it cannot end the hole early.
                    if (s[j] == '"') j = SkipLiteral(s, j);
                    else if (s[j] == '{') depth++;
                    else if (s[j] == '}') depth--;
                }
                // The inner loop stops one past the closing brace; stepping back lets the outer
                // loop's increment land on the next character.
                j--;
                continue;
            }
            if (ch == quote)
            {
                // In a verbatim string a doubled quote is an escaped quote, so the literal goes
                // on.
                if (verbatim && j + 1 < s.Length && s[j + 1] == quote) { j++; continue; }
                return j;
            }
        }
        // An unterminated literal yields the last index, which ends the caller's loop, and
        // SplitArguments then returns null.
        return s.Length - 1;
    }
}
