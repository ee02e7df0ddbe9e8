using System.Globalization;
using System.Numerics;
using Hearth.Platform;

namespace GameClient;

/// <summary>The small shared rules of the game's look: short big-number notation, percentages, dice, table lists.</summary>
public static partial class Utils
{
    /// <summary>Units after "z".</summary>
    public static readonly string[] ExtraChar = ["aa", "ab", "ac", "ad", "ae", "af", "ag"];

    /// <summary>
    /// Three significant digits and a unit per power of 1000, cut off, never rounded up:
    /// 1999 → 1.99a, 123456 → 123.45a, 10^81 → 1.00aa.
    /// </summary>
    public static string FormatBigInt(BigInteger value)
    {
        if (value.Sign < 0) return "-" + FormatBigInt(-value);
        string s = value.ToString(CultureInfo.InvariantCulture);
        int n = s.Length;
        if (n < 4) return s;
        int a = (n - 1) % 3;
        return string.Concat(s.AsSpan(0, a + 1), ".", s.AsSpan(a + 1, 2), GetA_Z((n - 1) / 3));
    }

    /// <summary>
    /// The unit of 1000^num: "a" … "z", then "aa" … "ag". The game's amounts may outgrow that table, so the
    /// letters simply go on as a spreadsheet counts columns ("ah" … "az", "ba" … "zz", "aaa" …), which keeps
    /// every amount short and in order.
    /// </summary>
    public static string GetA_Z(int num)
    {
        if (num < 1) return "";
        if (num >= 27 && num - 27 < ExtraChar.Length) return ExtraChar[num - 27];
        Span<char> buf = stackalloc char[8];
        int i = buf.Length;
        while (num > 0)
        {
            num--;
            buf[--i] = (char)('a' + num % 26);
            num /= 26;
        }

        return new string(buf[i..]);
    }

    /// <summary>
    /// An economy formula's result as a whole amount, truncated toward zero. A curve that overflowed to infinity
    /// gives the largest finite amount and a meaningless one (NaN) gives 0, rather than stopping the game.
    /// </summary>
    public static BigInteger ToBigInt(double value)
    {
        if (double.IsNaN(value)) return BigInteger.Zero;
        if (double.IsPositiveInfinity(value)) value = double.MaxValue;
        else if (double.IsNegativeInfinity(value)) value = double.MinValue;
        return new BigInteger(value);
    }

    /// <summary>value × 100 to the nearest whole number, halves to the even neighbour (0.375 → 38, 0.125 → 12).</summary>
    public static int ToPercent(float value) => (int)MathF.Round(value * 100f, MidpointRounding.ToEven);

    public static int ToPercent(double value) => (int)Math.Round(value * 100d, MidpointRounding.ToEven);

    /// <summary>The percentage dice: a uniform draw in [0, 100] below percent.</summary>
    public static bool GetRandom(float percent) => (float)(GameClock.Random01() * 100d) < percent;

    /// <summary>"3,5,8" → [3, 5, 8]. Parts are not trimmed; an empty part or a non-number is an error.</summary>
    public static int[] Str2IntArr(string text)
    {
        var parts = text.Split(',');
        var result = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            result[i] = int.Parse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        }

        return result;
    }

    /// <summary>Whether the pointer is over an interface element (the world camera ignores such touches).</summary>
    public static bool IfTouchUI() => Engine.Current?.Ui.IsPointerOverUi ?? false;
}
