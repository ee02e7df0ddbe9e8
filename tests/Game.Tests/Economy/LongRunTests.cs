using System.Reflection;
using Hearth.Platform;

namespace Hearthlands.Tests.Economy;

/// <summary>A game left running for weeks, as idle games are.</summary>
public sealed class LongRunTests
{
    [Fact]
    public void After_thirty_days_of_frames_the_clock_keeps_counting_and_lands_pay_on_time()
    {
        using var w = new EconomyWorld();
        w.Give(2000);
        w.Land(0).Unlock();
        w.Land(1).Unlock();

        // Thirty days of 1/60 s frames, added one by one as the engine adds them (the game itself would take
        // most of an hour to play them headless).
        var clock = w.Engine.Time;
        var advance = FrameAdvance(clock);
        double start = clock.UnscaledTime;
        const long frames = 30L * 86400 * 60;
        for (long i = 0; i < frames; i++) advance(HeadlessBackend.FrameStep);
        Assert.InRange(clock.UnscaledTime - start, 30 * 86400 - 1, 30 * 86400 + 1);
        Assert.InRange(clock.Time - start, 30 * 86400 - 1, 30 * 86400 + 1);

        // The payout loop was left waiting thirty days ago: it pays once to catch up, then on its rhythm.
        w.Host.Step(2);
        var ticks = new List<long>();
        w.Data.CoinChange += (_, delta) =>
        {
            if (delta > 0) ticks.Add(Time.FrameCount);
        };
        double from = clock.UnscaledTime;
        w.Host.StepSeconds(60f);
        Assert.InRange(clock.UnscaledTime - from, 59.99, 60.02);
        // Land 0 pays every second, land 1 every fifth: 60 + 12 payouts, one frame in 60 apart.
        Assert.InRange(ticks.Count, 71, 73);
        var gaps = ticks.Distinct().Zip(ticks.Distinct().Skip(1), (a, b) => b - a).Distinct().ToList();
        Assert.All(gaps, g => Assert.InRange(g, 59, 61));
    }

    // The engine's own per-frame step of the clock (internal to the engine, which calls it once a frame).
    private static Action<float> FrameAdvance(GameTime clock)
    {
        var method = typeof(GameTime).GetMethod("Advance", BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException("GameTime has no Advance");
        return method.CreateDelegate<Action<float>>(clock);
    }
}
