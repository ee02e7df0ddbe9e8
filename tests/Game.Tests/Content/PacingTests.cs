using Hearthlands.Pacing;

namespace Hearthlands.Tests.Content;

/// <summary>The greedy player of tools/Pacing plays the shipped tables: the tutorial and the long curve must hold.</summary>
public sealed class PacingTests
{
    [Fact]
    public void ShippedTablesPlayThroughTheTutorialAndEveryLand()
    {
        var player = Hearthlands.Pacing.Program.Play(Repo.Resources, 30, out _);
        var failed = Verdict.Check(player.Milestones, player.LandCount).Where(c => !c.Ok).Select(c => c.Check).ToList();
        Assert.True(failed.Count == 0, "pacing checks that fail: " + string.Join("; ", failed));
    }

    [Fact]
    public void ALandThatCostsTooMuchIsCaught()
    {
        // The same run on a copy of the tables whose last land costs a thousand times more.
        var dir = Directory.CreateTempSubdirectory("hearth-pace-").FullName;
        try
        {
            foreach (var f in Directory.GetFiles(Repo.Resources, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            var lands = File.ReadAllText(Path.Combine(dir, "LandData.json"));
            var last = BriskPlugin.Data.Json.JToken.Parse(lands)!.AsArray()[^1]["UnlockCost"].AsString()!;
            File.WriteAllText(Path.Combine(dir, "LandData.json"), lands.Replace("\"" + last + "\"", "\"" + last + "000\"", StringComparison.Ordinal));
            var player = Hearthlands.Pacing.Program.Play(dir, 30, out _, tables: true);
            Assert.Contains(Verdict.Check(player.Milestones, player.LandCount), c => !c.Ok);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
