using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The code the board's lists and dialogs run when they first open, compiled ahead on a worker thread while the
/// loading screen waits. Compiled on the spot, it cost the first opening of each screen 4–6 ms of its frame; made
/// ready ahead, that frame only builds the screen. Compiling runs none of the methods, so nothing of the game
/// changes; it may run a type's static initialiser on the worker, so those of these types make plain values only
/// and never reach for the engine.
/// </summary>
public static class ScreenCode
{
    /// <summary>The screens' own types, the rows and widgets they are made of and the data they show on opening.</summary>
    public static readonly IReadOnlyList<Type> Types =
    [
        typeof(MainBoard), typeof(MainBoardTemplate), typeof(TabContent), typeof(TabBottom), typeof(TabBottomItem), typeof(Motion),
        typeof(LandItem), typeof(SimpleLandItem), typeof(AnimalLandItem), typeof(AnimalItem), typeof(ProduceItem),
        typeof(DailyTaskDialog), typeof(TaskTip), typeof(DailyTask), typeof(TaskData), typeof(TaskInfo),
        typeof(ShopDialog), typeof(CardItem), typeof(DiamondItem), typeof(ShopMod),
        typeof(AchievementDialog), typeof(AchievementItem), typeof(AchievementMod), typeof(AchievementInfo), typeof(AchievementData),
        typeof(SettingDialog), typeof(SettingToggle), typeof(MusicItem), typeof(PushItem), typeof(QualityItem), typeof(LangItem),
        typeof(PhotoDialog),
        typeof(Toggle), typeof(ScrollView), typeof(RecyclingList), typeof(LazyRows), typeof(LayoutGroup),
        // What opening one stirs on the board: the stack that pages screens, the top panel and the camera a covering
        // screen hides or moves, and the hearts the animals give while a list is open.
        typeof(UIStack), typeof(UIPage), typeof(UIGroup), typeof(TopPanel), typeof(CurrentCoin), typeof(ProgressItem), typeof(CameraController),
        typeof(AnimalHeart), typeof(HeartTip), typeof(EffectMeshes), typeof(Bob), typeof(JumpText), typeof(JumpTextTemplate),
    ];

    // Compiled code belongs to the process, not to one run: every engine after the first finds it ready.
    private static readonly object _gate = new();
    private static Task<IReadOnlyList<string>>? _ahead;

    /// <summary>
    /// Starts compiling the screens' code on a worker thread, once a process, with that of the given types too (the
    /// backend's text measurer, which lays out the lists' wrapped lines); its result lists what could not be compiled.
    /// </summary>
    public static Task<IReadOnlyList<string>> PrepareAhead(params Type[] more)
    {
        lock (_gate)
        {
            return _ahead ??= Task.Run(() =>
            {
                var failed = CodeWarmUp.Prepare(Types.Concat(more));
                RunSharedCode();
                return failed;
            });
        }
    }

    /// <summary>
    /// Library code made for particular value types (the achievements' sort by a flag and a rate, the recycled
    /// rows' sort by index) is compiled only when it first runs, so it runs once here, on throwaway data.
    /// </summary>
    private static void RunSharedCode()
    {
        var words = new[] { "ab", "a", "abc" };
        _ = words.OrderBy(w => w.Length > 1).ThenByDescending(w => (float)w.Length).ToList();
        var rows = new List<(int Index, object Row)> { (2, "c"), (0, "a"), (1, "b") };
        rows.Sort(static (x, y) => x.Index.CompareTo(y.Index));
        foreach (var (_, row) in rows) GC.KeepAlive(row);
    }
}
