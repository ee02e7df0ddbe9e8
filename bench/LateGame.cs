using BriskPlugin.Security;
using BriskUI;
using GameClient;
using Hearth.Platform;
using UI;

namespace Hearthlands.Bench;

/// <summary>
/// What the benches that play the real game share: the late-game save (every land at its last level and evolve
/// step, every animal kind at its most, the guide done), the walk from the loading screen to the board, and the
/// command-line arguments.
/// </summary>
internal static class LateGame
{
    /// <summary>The animal table's rows: kind, land, part and the most a player may own.</summary>
    public static List<(int Id, int Land, int Part, int Max)> AnimalTable(Engine engine)
    {
        var text = engine.Resources.LoadText("AnimalData") ?? throw new InvalidOperationException("No AnimalData table");
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        return doc.RootElement.EnumerateArray().Select(e => (
            e.GetProperty("AnimalID").GetInt32(), e.GetProperty("LandID").GetInt32(), e.GetProperty("PartID").GetInt32(),
            e.GetProperty("MaxAmount").GetInt32())).ToList();
    }

    /// <summary>Writes the grown save into the engine's data folder, the way the game's own code writes it.</summary>
    public static void WriteGrownSave(Engine engine)
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        PlayerPrefsAES.SetString(GameData.SaveKey,
            $$"""{"IsGuideDone": true, "TotalCoin": "900000000000000000000", "TotalLove": "90000000000", "TotalDiamond": 50, "QuitTime": {{now}}}""");
        PlayerPrefsAES.SetString("LandInfo", "{" + string.Join(",", Enumerable.Range(0, 8).Select(i =>
            $$"""
            "{{i}}":{"IsUnlock":true,"Level":50,"EvolveLevel":5}
            """)) + "}");
        PlayerPrefsAES.SetString("AnimalInfo", "{" + string.Join(",", AnimalTable(engine).Select(a =>
            $$"""
            "{{a.Id}}":{"Amount":{{a.Max}}}
            """)) + "}");
    }

    /// <summary>From the start scene through the loading screen's start button to the board, the dialogs closed.</summary>
    public static void EnterBoard(Engine engine)
    {
        engine.Scenes.Load(GameBoot.StartScene);
        var input = new InputDriver(engine);
        LoadingPanel? panel = null;
        for (int i = 0; i < 600 && (panel == null || !panel.btnObj.ActiveInHierarchy); i++)
        {
            engine.Step();
            panel = ModMenu.Ins?.Top<LoadingPanel>();
        }

        input.TapOn(panel!.btnObj);
        for (int i = 0; i < 600 && MainBoard.Ins == null; i++) engine.Step();
        for (int i = 0; i < 120; i++)
        {
            engine.Step();
            if (ModMenu.Ins is { IsDialogShowed: true } menu) menu.Back(true);
        }
    }

    /// <summary>A positive whole number after the option, else the default.</summary>
    public static int IntArg(string[] args, string name, int def)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && Digits(args[i + 1]) is > 0 and var v ? v : def;
    }

    /// <summary>
    /// A whole number written in digits alone, or -1. Read without the runtime's number parsing, whose first use
    /// (with the culture it loads) costs some 5 ms: a timed start reads its options before its window starts
    /// opening, and the game reads none there.
    /// </summary>
    public static int Digits(string text)
    {
        if (text.Length is 0 or > 9) return -1;
        int v = 0;
        foreach (char c in text)
        {
            if (c is < '0' or > '9') return -1;
            v = v * 10 + (c - '0');
        }

        return v;
    }

    /// <summary>The word after the option, or null.</summary>
    public static string? StrArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
