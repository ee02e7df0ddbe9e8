/*
 * Simulates a player on any IEconomy and records when milestones are reached. PlayTutorial comes
 * first, then PlayDays, which takes the tutorial's time off the first session and runs the
 * sessions with offline gaps between them. Each played second goes through Second, and every five
 * seconds Spend and SpendProduce buy what they can. Successful actions raise the task and
 * achievement hooks, whose rewards go back into the economy and can pay for further purchases.
 * Mark stores the state of the moment in Milestones for the report.
 */
using System.Numerics;
using BriskPlugin.Data.Json;

namespace Hearthlands.Pacing;

/// <summary>One line of the report: when something happened and where the player stood.</summary>
public sealed record Milestone(string Name, int Day, long PlaySeconds, long GameSeconds, int Animals, BigInteger Coins, BigInteger Love,
    BigInteger EarningPerSecond, int Power, int Diamonds);

/// <summary>When the simulated player plays: sessions of each day (start hour, minutes), the rest is offline.</summary>
public sealed record Schedule((int Hour, int Minutes)[] Sessions, int CoinBoxesPerSession, int LoveBoxesPerSession, int DiamondBoxesPerDay)
{
    /// <summary>
    /// Sessions at 8, 13 and 20 o'clock, 80 minutes of play a day in all. The session hours have to
    /// rise within a day, since offline time is measured from the end of one session to the start
    /// of the next.
    /// </summary>
    public static readonly Schedule Default = new([(8, 30), (13, 20), (20, 30)], 1, 1, 1);
}

/// <summary>
/// A sensible greedy player: follows the tutorial, then spends coins on whatever raises earnings most for the time it
/// costs (price over gain plus the wait to afford it), evolves with love whenever it can, raises produce boosts,
/// opens a gift box now and then, taps some bonus hearts, signs in daily and claims its tasks and achievements.
/// </summary>
public sealed class Player
{
    private readonly IEconomy _e;
    private readonly Schedule _schedule;
    /// <summary>
    /// The position in this list is the task's number, the same number the callers pass to
    /// TaskHook, so the order of the table rows matters.
    /// </summary>
    private readonly List<(int Target, int RewardType, int RewardAmount)> _tasks;
    /// <summary>
    /// Reward tiers for each kind of achievement and its subject (a land, an animal, a boost, or -1
    /// for none), in table order.
    /// </summary>
    private readonly Dictionary<(int Type, int Param), List<(int Target, int RewardType, int RewardAmount)>> _achievements = new();
    /// <summary>
    /// Progress is a running total that is not reset between tiers; Level is the number of tiers
    /// already paid.
    /// </summary>
    private readonly Dictionary<(int Type, int Param), (int Progress, int Level)> _achievementState = new();
    /// <summary>
    /// The order in which boosts are tried, and so which one gets the power or diamonds when they
    /// do not reach for all.
    /// </summary>
    private readonly int[] _produceOrder = [8, 3, 9, 4, 10, 1, 2, 7, 5];
    private int _task, _taskProgress;
    private bool _tasksDone;
    /// <summary>
    /// Boxes watched and not yet turned into the extra reward; what is left over carries on into
    /// later sessions and days.
    /// </summary>
    private int _watchCount;

    public List<Milestone> Milestones { get; } = new();
    public int LandCount { get; }
    public int Day { get; private set; }
    /// <summary>
    /// Counts seconds of actual play, while GameSeconds also includes the offline time between
    /// sessions.
    /// </summary>
    public long PlaySeconds { get; private set; }
    public long GameSeconds { get; private set; }

    public Player(IEconomy economy, Func<string, JToken> table, Schedule? schedule = null)
    {
        _e = economy;
        _schedule = schedule ?? Schedule.Default;
        LandCount = economy.LandCount;
        _tasks = table("TaskData").AsArray().Select(t => (t["Target"].AsInt(), t["RewardType"].AsInt(), t["RewardAmount"].AsInt())).ToList();
        foreach (var a in table("AchievementData").AsArray())
        {
            var key = (a["Type"].AsInt(), a["Param"].AsInt());
            if (!_achievements.TryGetValue(key, out var tiers)) _achievements[key] = tiers = new();
            tiers.Add((a["Target"].AsInt(), a["RewardType"].AsInt(), a["RewardAmount"].AsInt()));
        }
    }

    private BigInteger Rate()
    {
        BigInteger r = 0;
        // Each land's share is a whole-number division: a payout of 9 every 4 seconds counts as 2
        // a second, and a payout of 3 as 0.
        for (var i = 0; i < _e.LandCount; i++)
            if (_e.IsUnlocked(i)) r += _e.Earning(i) / _e.Interval(i);
        return r;
    }

    private void Mark(string name)
    {
        // The first time wins: a name already recorded is ignored, so callers can mark the same
        // event repeatedly.
        if (Milestones.Exists(m => m.Name == name)) return;
        Milestones.Add(new Milestone(name, Day, PlaySeconds, GameSeconds, _e.TotalPeople, _e.Coins, _e.Love, Rate(), _e.Power, _e.Diamonds));
    }

    private void Second()
    {
        _e.Tick();
        PlaySeconds++;
        GameSeconds++;
    }

    /// <summary>
    /// Plays on until the condition holds, testing before the first second so that nothing is spent
    /// if it already does. After about six hours of play it throws, so a table that makes a step
    /// unreachable ends the run instead of hanging it.
    /// </summary>
    private void WaitFor(Func<bool> condition, string what)
    {
        for (var i = 0; !condition(); i++)
        {
            if (i > 3600 * 6) throw new InvalidOperationException("The tutorial gets stuck waiting for " + what);
            Second();
        }
    }

    private void Give(int type, int amount)
    {
        // Reward types are 0 coins, 1 love, 2 power and 3 diamonds; any other type gives nothing.
        switch (type)
        {
            case 0: _e.AddCoins(amount); break;
            case 1: _e.AddLove(amount); break;
            case 2: _e.AddPower(amount); break;
            case 3: _e.AddDiamonds(amount); break;
        }
    }

    // ---- the hooks the game calls, as the player sees their effect ----

    private void TaskHook(int type)
    {
        // Only the current task makes progress; the same action done earlier, while another task
        // was current, is not remembered.
        if (_tasksDone || _task != type) return;
        _taskProgress++;
        while (!_tasksDone && _taskProgress >= _tasks[_task].Target)
        {
            Give(_tasks[_task].RewardType, _tasks[_task].RewardAmount);
            var claimed = _task;
            // Task 8 closes the chain, and nothing more counts until PlayDays starts a new day.
            if (claimed == 8) { _tasksDone = true; break; }
            var next = claimed + 1;
            // With 78 animals or more the buying task is passed over, going from task 0 straight
            // to task 2.
            if (claimed == 0 && _e.TotalPeople > 77) next = 2;
            // The level-up task is passed over when all lands together have fewer levels left than
            // it asks for: with 3 left and a target of 5, the chain goes on to task 5 because this
            // one could not be finished.
            if (next == 4 && Remaining(l => _e.LandMaxLevel - _e.Level(l)) < _tasks[4].Target) next = 5;
            // The same test for the evolve task, with the evolve steps left on all lands.
            if (next == 3 && Remaining(l => _e.EvolveMaxLevel - _e.EvolveLevel(l)) < _tasks[3].Target) next = 4;
            _task = next;
            _taskProgress = 0;
        }
    }

    /// <summary>
    /// Locked lands are included in the sum, with all the levels they still have to go.
    /// </summary>
    private int Remaining(Func<int, int> perLand) => Enumerable.Range(0, _e.LandCount).Sum(perLand);

    /// <summary>
    /// Adds one step to an achievement and pays each tier it reaches. With targets 1 and 5, the
    /// first step pays tier one and the fifth pays tier two. Keys that are not in the table are
    /// ignored.
    /// </summary>
    private void AchievementHook(int type, int param)
    {
        var key = (type, param);
        if (!_achievements.TryGetValue(key, out var tiers)) return;
        var (progress, level) = _achievementState.GetValueOrDefault(key);
        progress++;
        while (level < tiers.Count && progress >= tiers[level].Target)
        {
            Give(tiers[level].RewardType, tiers[level].RewardAmount);
            level++;
        }
        _achievementState[key] = (progress, level);
    }

    private bool Unlock(int land)
    {
        if (!_e.Unlock(land)) return false;
        AchievementHook(2, land);
        // Upgrade raises this same hook and Evolve the next one, so unlocking a land counts as the
        // first step towards both.
        AchievementHook(3, land);
        AchievementHook(6, land);
        Mark($"Land {land} unlocked");
        return true;
    }

    private bool Upgrade(int land)
    {
        if (!_e.Upgrade(land)) return false;
        TaskHook(4);
        AchievementHook(3, land);
        if (_e.Level(land) == _e.LandMaxLevel) Mark($"Land {land} at level {_e.LandMaxLevel}");
        return true;
    }

    private bool Evolve(int land)
    {
        if (!_e.Evolve(land)) return false;
        TaskHook(3);
        AchievementHook(6, land);
        if (_e.EvolveLevel(land) == _e.EvolveMaxLevel) Mark($"Land {land} last evolve");
        return true;
    }

    private bool Buy(int animal)
    {
        if (!_e.Buy(animal)) return false;
        TaskHook(1);
        AchievementHook(0, animal);
        // The same limit as in TaskHook: from this animal on, the daily chain leaves out the
        // buying task.
        if (_e.TotalPeople == 78) Mark("78 animals (daily task skips buying)");
        return true;
    }

    private void CoinBox(bool free)
    {
        _e.GiftBoxCoins(free);
        // The free box of the tutorial pays its coins but counts neither for tasks and
        // achievements nor as a watched box.
        if (free) return;
        TaskHook(0);
        TaskHook(8);
        AchievementHook(4, -1);
        _watchCount++;
    }

    private void LoveBox()
    {
        _e.LoveBoxLove();
        TaskHook(5);
        AchievementHook(5, -1);
        _watchCount++;
    }

    private void Extra()
    {
        // Each six watched boxes pay once and the rest stay. With the default schedule, the
        // tutorial's love box and three boxes in the first session make 4, and the two of the
        // second session bring it to 6.
        while (_watchCount >= 6)
        {
            _watchCount -= 6;
            _e.AddDiamonds(_e.AdExtraReward);
        }
    }

    // ---- the tutorial, step by step ----

    public void PlayTutorial()
    {
        // The tutorial raises hooks for tasks 1, 3, 4, 5 and 6 but not for task 0, so the daily
        // chain is still at its start when free play begins.
        Mark("Start (150 coins, 1000 love)");
        WaitFor(() => _e.Coins >= _e.UnlockCost(0), "coins to unlock land 0");
        Unlock(0);
        Mark("Tutorial 1: land 0 unlocked");
        WaitFor(() => _e.CanUpgrade(0), "the first upgrade");
        Upgrade(0);
        Mark("Tutorial 3: land 0 at level 2");
        WaitFor(() => _e.Coins >= 500, "500 coins");
        Mark("Tutorial 6: 500 coins");
        // The animal is picked before its price is in hand, because the list of buyable animals
        // does not look at coins; First throws if land 0 offers none.
        var first = _e.BuyableAnimals.First(a => _e.AnimalsOf(0).Contains(a));
        WaitFor(() => _e.Coins >= _e.AnimalCost, "the first animal");
        Buy(first);
        Mark("Tutorial 8: first animal on land 0");
        while (_e.Level(0) < 5)
        {
            WaitFor(() => _e.CanUpgrade(0), "land 0 level 5");
            Upgrade(0);
        }
        Mark("Tutorial 11: land 0 at level 5");
        for (var i = 0; i < 10; i++) Second();
        CoinBox(free: true);
        Mark("Tutorial 13: free gift box");
        WaitFor(() => _e.Coins >= _e.UnlockCost(1), "coins to unlock land 1");
        Unlock(1);
        Mark("Tutorial 14: land 1 unlocked");
        var second = _e.BuyableAnimals.First(a => _e.AnimalsOf(1).Contains(a));
        WaitFor(() => _e.Coins >= _e.AnimalCost, "an animal on land 1");
        Buy(second);
        Mark("Tutorial 18: animal on land 1");
        for (var i = 0; i < 5; i++) Second();
        // This heart is tapped outside Tick, so its love has to be credited here, unlike the
        // hearts counted in PlayDays.
        _e.TapHeart();
        TaskHook(6);
        AchievementHook(7, -1);
        Mark("Tutorial 19: guide heart tapped");
        WaitFor(() => _e.Love >= _e.EvolveCost(0), "love to evolve land 0");
        Evolve(0);
        Mark("Tutorial 23: land 0 evolved");
        for (var i = 0; i < 12; i++) Second();
        LoveBox();
        WaitFor(() => _e.Love >= _e.EvolveCost(1), "love to evolve land 1");
        Evolve(1);
        Mark("Tutorial 25: land 1 evolved");
        for (var i = 0; i < 20; i++) Second();
        Mark("Tutorial 29: tutorial complete");
    }

    // ---- free play ----

    private void Spend()
    {
        // Each pass makes at most one purchase and then weighs everything afresh, since a purchase
        // changes prices, earnings and rewards. The limit of 500 bounds one call; the next call
        // carries on from there.
        for (var guard = 0; guard < 500; guard++)
        {
            // Love has one use: evolve, cheapest first.
            var evolvable = Enumerable.Range(0, _e.LandCount)
                .Where(l => _e.IsUnlocked(l) && _e.EvolveLevel(l) < _e.EvolveMaxLevel && _e.Love >= _e.EvolveCost(l))
                .OrderBy(l => _e.EvolveCost(l)).ToList();
            if (evolvable.Count > 0) { Evolve(evolvable[0]); continue; }

            // A new land is what the player saves for: it is taken as soon as it can be paid.
            var next = Enumerable.Range(0, _e.LandCount).FirstOrDefault(l => !_e.IsUnlocked(l), -1);
            // The value -1 means that no land is locked, and land 0 is left to the tutorial.
            if (next > 0 && _e.Coins >= _e.UnlockCost(next) && Unlock(next)) continue;

            var rate = (double)Rate();
            // Without income the waiting time below could not be worked out, as it divides by the
            // rate.
            if (rate <= 0) return;
            var options = new List<(double Cost, double Gain, Func<bool> Do)>();
            for (var l = 0; l < _e.LandCount; l++)
            {
                if (!_e.IsUnlocked(l) || _e.Level(l) >= _e.LandMaxLevel) continue;
                // A for loop has one variable shared by all lambdas, so without this copy each
                // option would upgrade the index where the loop ended.
                var land = l;
                // Extra coins per second from one more level, with fractions kept, unlike in Rate.
                var gain = (double)(_e.NextLevelEarning(l) - _e.Earning(l)) / _e.Interval(l);
                var state = _e.UpgradeState(l);
                // A level that is merely too dear stays in, as saving for it may be the best
                // choice; one that waits for an evolve or is at the top is left out.
                if (state is 0 or 1)
                    options.Add(((double)_e.UpgradeCost(l), gain, () => Upgrade(land)));
            }
            var kinds = _e.BuyableAnimals;
            // Animals share one price and one gain whatever their kind, so the first kind will do.
            // At 200 coins a second and a step of 1.05, an animal adds 10.
            if (kinds.Count > 0)
                options.Add(((double)_e.AnimalCost, rate * (_e.AnimalGainStep - 1), () => Buy(kinds[0])));
            if (options.Count == 0) return;

            var coins = (double)_e.Coins;
            // Seconds to earn the price back plus seconds to save for it; lowest wins. With 100
            // coins and a rate of 10, a cost of 100 for a gain of 2 scores 50, while 300 for 12
            // scores 25 + 20 = 45 and is chosen. The tiny floor keeps a gain of zero from dividing
            // by zero.
            var best = options.MinBy(o => o.Cost / Math.Max(o.Gain, 1e-12) + Math.Max(0, o.Cost - coins) / rate);
            // When the best choice is still too dear the player saves, and does not fall back on a
            // cheaper, worse one.
            if (coins < best.Cost || !best.Do()) return;
        }
    }

    private void SpendProduce()
    {
        var bought = true;
        // A pass raises each affordable boost by one level, and passes repeat until one buys
        // nothing, because rewards earned on the way may pay for more.
        while (bought)
        {
            bought = false;
            foreach (var t in _produceOrder)
            {
                if (!_e.ProduceTypes.Contains(t) || _e.ProduceIsMax(t) || !_e.UpgradeProduce(t)) continue;
                bought = true;
                TaskHook(2);
                AchievementHook(1, t);
                if (_e.ProduceIsMax(t)) Mark($"Produce {t} at its top level");
                if (_e.ProduceTypes.All(_e.ProduceIsMax)) Mark("Every produce boost at its top level");
            }
        }
    }

    /// <summary>
    /// Plays whole days after the tutorial. Second 0 of the game clock is the start of the first
    /// session, so with the default hours session two of the first day starts at 5 × 3600 = 18000,
    /// and the second day at 86400.
    /// </summary>
    public void PlayDays(int days)
    {
        var sessions = _schedule.Sessions;
        // Negative until a session has ended, which is how the very first session is recognised.
        long lastEnd = -1;
        // The game was first started at the beginning of the first session.
        long firstStart = sessions[0].Hour * 3600L;
        for (Day = 0; Day < days; Day++)
        {
            // A new calendar day: the task chain restarts and the sign-in pays the next cycle day.
            _task = 0;
            _taskProgress = 0;
            _tasksDone = false;
            // The sign-in rewards go round in a cycle of seven, so the eighth day pays entry 0
            // again.
            _e.AddDiamonds(_e.SignReward(Day % 7));
            var photo = false;
            var diamondBoxes = _schedule.DiamondBoxesPerDay;
            for (var s = 0; s < sessions.Length; s++)
            {
                long start = Day * 86400L + sessions[s].Hour * 3600L - firstStart;
                long length = sessions[s].Minutes * 60L;
                if (lastEnd < 0)
                {
                    // The first session began with the tutorial.
                    length = Math.Max(0, length - PlaySeconds);
                    GameSeconds = start + PlaySeconds;
                }
                else
                {
                    // The economy may count only part of the gap, but the game clock moves on by
                    // all of it.
                    _e.Offline(start - lastEnd);
                    GameSeconds = start;
                }
                for (var i = 0; i < _schedule.CoinBoxesPerSession; i++) CoinBox(free: false);
                for (var i = 0; i < _schedule.LoveBoxesPerSession; i++) LoveBox();
                // The day's boxes are used one per session from the first session on, so a budget
                // of 1 is spent in the morning.
                if (diamondBoxes-- > 0) { _e.AddDiamonds(_e.AdReward); _watchCount++; }
                Extra();
                if (!photo) { TaskHook(7); photo = true; }
                var tapped = 0;
                for (var t = 0; t < length; t++)
                {
                    // Tick has already credited the love of these hearts, so a tap here only
                    // raises the hooks, for at most 20 hearts a session.
                    Second();
                    // The player taps a few bonus hearts per session; the rest collect themselves.
                    for (var h = 0; h < _e.HeartsThisTick && tapped < 20; h++, tapped++)
                    {
                        TaskHook(6);
                        AchievementHook(7, -1);
                    }
                    // Shopping happens every fifth second, starting with the first second of the
                    // loop.
                    if (t % 5 == 0)
                    {
                        Spend();
                        SpendProduce();
                    }
                }
                lastEnd = GameSeconds;
                if (Day == 0) Mark($"Day 1, end of session {s + 1}");
            }
        }
        // Day is the loop variable itself, so it equals the number of days played when this
        // milestone is taken.
        Mark($"End of day {days}");
    }
}
