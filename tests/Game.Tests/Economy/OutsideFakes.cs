using System.Globalization;
using BriskUI;
using GameClient;
using Hearth.Platform;
using UI;

namespace Hearthlands.Tests.Economy;

/// <summary>
/// What the economy talks to outside itself, placed in the scene as the real objects would be: the screen stack,
/// the main board, the map, the animals and the unlock marker. Each writes what it was asked into one shared log,
/// in order ("UnlockDone(0)", "HideUI(False,0.5)", "Map(land 0 part 0,True)"…).
/// </summary>
internal static class OutsideFakes
{
    public static void Place(List<string> log)
    {
        new SceneObject("ModMenu").AddBehaviour(new RecordingMenu(log));
        var board = new RecordingBoard(log);
        new SceneObject("MainBoard").AddBehaviour(board);
        board.OnUIShow([]);
        new SceneObject("MapController").AddBehaviour(new RecordingMap(log));
        new SceneObject("AnimalController").AddBehaviour(new RecordingAnimals(log));
        new SceneObject("LandUnlockBtn").AddBehaviour(new RecordingUnlockBtn(log));
    }

    private static string Text(object? arg) => arg switch
    {
        LandInfo land => land.Data.ID.ToString(CultureInfo.InvariantCulture),
        EarningUpInfo info => $"{info.Name},{info.Level}",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => arg?.ToString() ?? "null",
    };

    /// <summary>A stack that has every screen and notes each one opened: "EarningUpDialog(name,LV.2,3)".</summary>
    private sealed class RecordingMenu(List<string> log) : ModMenu
    {
        public override bool HasScreen(string name) => true;

        public override UIGroup Overlay(IReadOnlyList<string> names, params object?[] args)
        {
            foreach (var n in names) log.Add($"{n.Replace("UI/", "")}({string.Join(",", args.Select(Text))})");
            return new UIGroup(this, null);
        }
    }

    private sealed class RecordingBoard(List<string> log) : MainBoard
    {
        public override void HideUI(bool autoShow, float time) => log.Add($"HideUI({autoShow},{Text(time)})");
    }

    private sealed class RecordingMap(List<string> log) : MapController
    {
        public override void GenerateMapPiece(LandPiece piece, bool showByTween)
        {
            log.Add($"Map({piece},{showByTween})");
            base.GenerateMapPiece(piece, showByTween);
        }
    }

    private sealed class RecordingAnimals(List<string> log) : AnimalController
    {
        public override void SpawnAnimal(AnimalData data, bool fromBuy)
        {
            log.Add($"Spawn({data.AnimalID},{fromBuy})");
            base.SpawnAnimal(data, fromBuy);
        }
    }

    private sealed class RecordingUnlockBtn(List<string> log) : LandUnlockBtn
    {
        public override void Init(LandInfo info)
        {
            log.Add($"UnlockBtn({info.Data.ID})");
            base.Init(info);
        }

        public override void Hide()
        {
            log.Add("UnlockBtnHide");
            base.Hide();
        }
    }
}
