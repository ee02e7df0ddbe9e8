/*
 * Checks the game's small helpers: shortened big numbers and their unit letters, percentages,
 * chance draws, integer lists and the one-by-one runner AsyncExt.ForEachAsync. They are called
 * directly with fixed inputs; only the chance test needs an engine, because the draw comes from
 * the dice of the current run.
 */
using System.Numerics;
using GameClient;

namespace Hearthlands.Tests.Core;

public sealed class UtilsTests
{
    /// <summary>
    /// Each three digits move up one unit, and the two decimals are cut: 1999 gives 1.99a, not
    /// 2.00a.
    /// </summary>
    [Theory]
    [InlineData("0", "0")]
    [InlineData("999", "999")]
    [InlineData("1000", "1.00a")]
    [InlineData("1234", "1.23a")]
    [InlineData("1999", "1.99a")]
    [InlineData("12345", "12.34a")]
    [InlineData("123456", "123.45a")]
    [InlineData("1234567", "1.23b")]
    [InlineData("1000000000", "1.00c")]
    public void FormatBigIntCutsWithoutRounding(string value, string expected) =>
        Assert.Equal(expected, Utils.FormatBigInt(BigInteger.Parse(value)));

    /// <summary>
    /// The exponent divided by 3 is the unit's number: 78 / 3 = 26 is z, so one less falls back to
    /// 999.99y; 81 / 3 = 27 is aa, 702 is zz and 703 is aaa.
    /// </summary>
    [Theory]
    [InlineData(78, -1, "999.99y")]
    [InlineData(80, 0, "100.00z")]
    [InlineData(81, 0, "1.00aa")]
    [InlineData(101, 0, "100.00ag")]
    [InlineData(102, 0, "1.00ah")]
    [InlineData(156, 0, "1.00az")]
    [InlineData(159, 0, "1.00ba")]
    [InlineData(2106, 0, "1.00zz")]
    [InlineData(2109, 0, "1.00aaa")]
    public void FormatBigIntOfPowersOfTen(int exponent, int add, string expected) =>
        Assert.Equal(expected, Utils.FormatBigInt(BigInteger.Pow(10, exponent) + add));

    [Fact]
    public void UnitsPastTheTableStayInOrderAndDistinct()
    {
        var seen = new HashSet<string>();
        string previous = "";
        for (int n = 1; n < 2000; n++)
        {
            string unit = Utils.GetA_Z(n);
            Assert.True(seen.Add(unit), unit);
            // A longer unit counts as later, and units of equal length compare by letter, so aa
            // follows z.
            Assert.True(unit.Length > previous.Length || string.CompareOrdinal(unit, previous) > 0, $"{previous} then {unit}");
            previous = unit;
        }

        Assert.Equal("z", Utils.GetA_Z(26));
        // ExtraChar lists units 27 to 33, and the computed names must agree with it.
        Assert.Equal(Utils.ExtraChar, Enumerable.Range(27, 7).Select(Utils.GetA_Z));
    }

    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so 12.5 and 37.5 are true halves and go to the even 12
    /// and 38.
    /// </summary>
    [Theory]
    [InlineData(0.125, 12)]
    [InlineData(0.375, 38)]
    [InlineData(1.2, 120)]
    [InlineData(0.0, 0)]
    public void ToPercentRoundsHalvesToEven(double value, int expected)
    {
        Assert.Equal(expected, Utils.ToPercent(value));
        Assert.Equal(expected, Utils.ToPercent((float)value));
    }

    /// <summary>
    /// A draw wins only when it is strictly below the chance: at 10 percent, 0.0999 wins and 0.1
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0f, false)]
    [InlineData(0.0, 100f, true)]
    [InlineData(0.999, 100f, true)]
    [InlineData(1.0, 100f, false)]
    [InlineData(0.1, 10f, false)]
    [InlineData(0.0999, 10f, true)]
    public void GetRandomDrawsFromTheGameDice(double draw, float percent, bool expected)
    {
        using var run = new TempEngine();
        FakeClock.In(run.Engine).Dice = () => draw;
        Assert.Equal(expected, Utils.GetRandom(percent));
    }

    [Fact]
    public void Str2IntArrParsesEveryPartOrFails()
    {
        Assert.Equal([3, 5, 8], Utils.Str2IntArr("3,5,8"));
        Assert.Equal([-1], Utils.Str2IntArr("-1"));
        Assert.Throws<FormatException>(() => Utils.Str2IntArr("3,,8"));
        // A plain int.Parse would accept the leading space, so the parts are read more strictly
        // than that.
        Assert.Throws<FormatException>(() => Utils.Str2IntArr("3, 8"));
    }
}

public sealed class AsyncExtTests
{
    [Fact]
    public void StepsRunOneAfterAnotherAsEachOneFinishes()
    {
        var log = new List<string>();
        var pending = new List<Action>();
        AsyncExt.ForEachAsync(new[] { 1, 2, 3 }, (i, next) =>
        {
            log.Add("start " + i);
            // Keeps the continuation instead of calling it, so the test decides when a step
            // finishes.
            pending.Add(next);
        }, () => log.Add("done"));
        Assert.Equal(["start 1"], log);
        pending[0]();
        // Calling the same continuation twice must not start another step.
        pending[0]();
        Assert.Equal(["start 1", "start 2"], log);
        pending[1]();
        pending[2]();
        Assert.Equal(["start 1", "start 2", "start 3", "done"], log);

        bool empty = false;
        // With no items the step would throw if it were called, yet the final callback still runs.
        AsyncExt.ForEachAsync(Array.Empty<int>(), (_, _) => throw new InvalidOperationException(), () => empty = true);
        Assert.True(empty);
    }
}
