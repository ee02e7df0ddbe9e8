/*
 * Runs a campaign of kills from the command line and turns its outcome into an exit code. Main
 * reads the options, makes a temporary work folder, hands everything to Campaign.Run with a
 * callback that prints each result, then prints the summary. The exit code is 0 when the results
 * hold no real fault, 1 when they do, and 2 when the options are wrong.
 */
using System.Globalization;

namespace Hearthlands.KillCampaign;

/// <summary>
/// The long kill campaign: kills the game at random moments of play many times and prints what the saves kept.
/// Usage: dotnet run -c Release --project tools/KillCampaign -- [--runs N] [--parallel P] [--min S] [--max S] [--seed N]
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        // The default seed differs from start to start; it is printed in the header line so that
        // the same seed can be passed again with --seed.
        int runs = 100, parallel = 4, seed = Environment.TickCount;
        double min = 0.2, max = 15;
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own i++ then lands on the next option: for
            // "--runs 50" i goes from 0 to 1 here and to 2 in the loop.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--runs": runs = int.Parse(Next(), inv); break;
                    case "--parallel": parallel = int.Parse(Next(), inv); break;
                    case "--min": min = double.Parse(Next(), inv); break;
                    case "--max": max = double.Parse(Next(), inv); break;
                    case "--seed": seed = int.Parse(Next(), inv); break;
                    case "--help":
                        Console.WriteLine("dotnet run -c Release --project tools/KillCampaign -- [--runs N] [--parallel P] [--min S] [--max S] [--seed N]");
                        return 0;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
            {
                Console.Error.WriteLine($"KillCampaign: {e.Message}");
                return 2;
            }
        }

        var work = Directory.CreateTempSubdirectory("hearth-kills-").FullName;
        Console.WriteLine($"{runs} kills, {parallel} at a time, {min}–{max} s into play, seed {seed}, in {work}");
        var results = await Campaign.Run(runs, parallel, min, max, seed, work, r => Console.WriteLine(r));
        Console.WriteLine();
        Console.Write(Campaign.Summary(results));
        // A fault whose text starts with "no play" does not count against the campaign; any other
        // fault makes it fail.
        bool whole = results.All(r => r.Fault == null || r.Fault.StartsWith("no play", StringComparison.Ordinal));
        // The folders go only after a whole campaign, because after a fault they are what there is
        // to examine.
        if (whole) Directory.Delete(work, true);
        else Console.WriteLine($"The folders of the runs are kept in {work}");
        return whole ? 0 : 1;
    }
}
