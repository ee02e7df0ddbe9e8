using BriskPlugin.Localization;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// Tells the player that part of the save (or a table shipped with the game) could not be read, which part,
/// and where the copy of the save file lies. The game does not go on past it: it covers everything, the back
/// key does not close it, and its only button quits. The modules that could not load never save, so quitting
/// leaves the damaged entries as they are.
/// </summary>
public sealed class SaveDamageDialog : UIBehaviour
{
    public const string Template = "UI/SaveDamageDialog";

    // Above every screen of the stack (whatever opens later), below the toasts and the curtain.
    private const int ModalOrder = GameUi.TipOrder - 1;

    private const float CardWidth = 960;
    private const float MaxCardHeight = 1640;
    private const float ButtonArea = 240;
    private const float Inner = 860;
    private const float BodyTop = 120;

    public Label title = null!;
    public SceneObject body = null!;
    public SceneObject card = null!;

    // Whether this run has shown the dialog, and the one on screen.
    private sealed class Run
    {
        public bool Shown;
        public SaveDamageDialog? Dialog;
    }

    /// <summary>The dialog on screen, if any.</summary>
    public static SaveDamageDialog? Current => RunState.Of<Run>().Dialog;

    /// <summary>True while the player is being told; no other screen may take the back key from it.</summary>
    public static bool IsShown => Current is { IsDestroyed: false };

    /// <summary>True while the dialog is the top screen (the back key then does nothing).</summary>
    public static bool IsOnTop => IsShown && ModMenu.Ins?.Top<UIBehaviour>() is SaveDamageDialog;

    /// <summary>Whether something the game cannot go on without is damaged (progress or the game's tables).</summary>
    public static bool HasDamage => GameLoadError.Reports.Count > 0 || SaveDamage.Reports.Any(r => StopsTheGame(r.Key));

    /// <summary>
    /// Progress stops the game. The language choice and the device id do not: start-up falls back to the
    /// system language and makes the id again, so nothing of the player's is lost; they are listed with the rest.
    /// </summary>
    public static bool StopsTheGame(string key) => key is not (StartUp.LangKey or Defines.SettingUDID);

    /// <summary>Opens the dialog when something is damaged, once per run.</summary>
    public static void ShowIfDamaged()
    {
        var engine = Engine.Current;
        if (!HasDamage || engine == null || ModMenu.Ins == null) return;
        var run = engine.RunState.Get<Run>();
        if (run.Shown) return;
        run.Shown = true;
        ModMenu.Ins.Overlay(Template);
    }

    /// <summary>From the world on, damage found later (a module that loads late) opens the dialog too.</summary>
    public static void WatchLateDamage()
    {
        SaveDamage.Reported -= OnLateSaveDamage;
        SaveDamage.Reported += OnLateSaveDamage;
        GameLoadError.Reported -= OnLateLoadError;
        GameLoadError.Reported += OnLateLoadError;
    }

    private static void OnLateSaveDamage(SaveDamageReport _) => OnLateDamage();

    private static void OnLateLoadError(GameLoadErrorReport _) => OnLateDamage();

    private static void OnLateDamage()
    {
        if (LoadingPanel.IsLoadDone) ShowIfDamaged();
    }

    public override void OnUIShow(IReadOnlyList<object?> args)
    {
        Engine.RunState.Get<Run>().Dialog = this;
        SaveDamage.Reported += OnSaveDamage;
        GameLoadError.Reported += OnLoadError;
        Refresh();
    }

    protected override void OnDestroy()
    {
        SaveDamage.Reported -= OnSaveDamage;
        GameLoadError.Reported -= OnLoadError;
        var run = Engine.RunState.Get<Run>();
        if (ReferenceEquals(run.Dialog, this)) run.Dialog = null;
    }

    // A module that loads later may find more damage while the dialog is up.
    private void OnSaveDamage(SaveDamageReport _) => Refresh();

    private void OnLoadError(GameLoadErrorReport _) => Refresh();

    /// <summary>Lays the body out afresh from every report so far.</summary>
    public void Refresh()
    {
        foreach (var child in body.Children.ToArray()) child.Destroy();
        float y = BodyTop;
        var saves = SaveDamage.Reports;
        var tables = GameLoadError.Reports;
        title.Text = saves.Count > 0 ? Kit.T(LString.SaveDamageDialog_Title_Text) : Kit.T(LString.SaveDamage_TableTitle);

        if (saves.Count > 0)
        {
            y = Paragraph("Intro", Kit.T(LString.SaveDamage_Intro), 40, 110, y, Palette.Ink);
            var parts = saves.Select(r => PartName(r.Key)).Distinct().ToList();
            float partsH = 40 + 58 * Math.Min(parts.Count, 5);
            string partsText = string.Join("\n", parts.Take(5).Select(p => "• " + p));
            if (parts.Count > 5) partsText = string.Join("\n", parts.Take(4).Select(p => "• " + p)) + "\n• …";
            y = Boxed("Parts", partsText, 44, partsH, y, Palette.White, Palette.Red, true);

            var copies = saves.Select(r => r.CopyPath).Where(p => p != null).Distinct().ToList();
            if (copies.Count > 0)
            {
                y = Paragraph("CopyTip", Kit.T(LString.SaveDamage_Kept), 36, 100, y + 10, Palette.Ink);
                float copyH = 30 + 96 * Math.Min(copies.Count, 2);
                y = Boxed("CopyPath", string.Join("\n", copies.Take(2).Select(p => Shorten(p!))), 32, copyH, y, Palette.CreamDark, Palette.Ink, false);
            }
            else
            {
                y = Paragraph("CopyTip", Kit.T(LString.SaveDamage_NoCopy), 36, 100, y + 10, Palette.Ink);
            }
        }

        if (tables.Count > 0)
        {
            y = Paragraph("TableIntro", Kit.T(LString.SaveDamage_TableIntro), 40, 110, saves.Count > 0 ? y + 10 : y, Palette.Ink);
            string reasons = string.Join("\n", tables.Select(t => $"{t.Module}: {t.Reason}"));
            y = Boxed("TableError", reasons, 32, Math.Min(60 + 90 * tables.Count, 330), y, Palette.CreamDark, Palette.Ink, false);
        }

        string stop = Kit.T(saves.Count > 0 ? LString.SaveDamage_StopSave : LString.SaveDamage_StopTable);
        string log = Kit.T(LString.SaveDamage_Log, Shorten(LogPath()));
        y = Paragraph("Stop", stop + "\n" + log, 32, 170, y + 10, Palette.InkSoft);
        // The card fits what it says, up to the height of the screen.
        card.Rect!.SizeDelta = new System.Numerics.Vector2(CardWidth, Math.Min(MaxCardHeight, y + ButtonArea));
    }

    private float Paragraph(string name, string text, float size, float h, float y, Color color)
    {
        var l = Kit.Text(body, name, text, size, Inner, h, color, TextAlign.Left);
        l.Wrap = true;
        l.VAlign = TextVAlign.Top;
        l.At(0.5f, 0, 0, y);
        return y + h;
    }

    private float Boxed(string name, string text, float size, float h, float y, Color fill, Color ink, bool bold)
    {
        var box = Kit.Box(body, name, Inner, h, fill, 28);
        box.At(0.5f, 0, 0, y);
        var l = Kit.Text(box.GameObject, "Text", text, size, Inner - 48, h - 24, ink, TextAlign.Left, bold);
        l.Wrap = true;
        l.At(0.5f, 0.5f);
        return y + h + 10;
    }

    /// <summary>The piece of the save a key holds, in the player's language.</summary>
    public static string PartName(string key) => Kit.T(PartKey(key));

    /// <summary>The text key of the piece of the save a saved key holds.</summary>
    public static string PartKey(string key) => key switch
    {
        "" => LString.SaveDamage_Part_All,
        "DataJson" => LString.SaveDamage_Part_Currencies,
        "LandInfo" => LString.SaveDamage_Part_Lands,
        "AnimalInfo" => LString.SaveDamage_Part_Animals,
        "ProduceInfo" => LString.SaveDamage_Part_Produce,
        "ShopInfo" or "ShopRefreshTime" => LString.SaveDamage_Part_Shop,
        "LastSignTime" or "SignDayNum" or "IsWatchedAD" => LString.SaveDamage_Part_Sign,
        "TaskInfo" or "FlushTask" => LString.SaveDamage_Part_Tasks,
        "AchievementInfo" => LString.SaveDamage_Part_Achievements,
        "GuideInfo" => LString.SaveDamage_Part_Guide,
        "AdWatchCount" => LString.SaveDamage_Part_GiftBox,
        "lang" => LString.SaveDamage_Part_Language,
        _ => LString.SaveDamage_Part_Other,
    };

    /// <summary>
    /// A path as the player can type it again: the home folder as "~". The label breaks it between characters
    /// where it is longer than a line, so none of it is cut off.
    /// </summary>
    public static string Shorten(string path)
    {
        string full = Path.GetFullPath(path);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 1 && full.StartsWith(home.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return "~" + full[home.TrimEnd(Path.DirectorySeparatorChar).Length..];
        return full;
    }

    private string LogPath() => Path.Combine(Engine.DataDir, "log.txt");

    /// <summary>A normal quit. The modules that could not load never save, so the damaged entries stay as they are.</summary>
    public void Quit()
    {
        Debug.Log("Quitting: the saved game or the game's data is damaged");
        Engine.RequestQuit();
    }

    /// <summary>The template: a dim over everything, the card, its body (filled on show) and the quit button.</summary>
    internal static SceneObject Build(SceneObject? parent)
    {
        var root = UiRoot.NewObject("SaveDamageDialog", parent);
        root.Rect!.Stretch();
        var modal = Kit.Fill(root, "Modal");
        modal.AddBehaviour(new Canvas { SortOrder = ModalOrder });
        var dim = Kit.DimBackground(modal);
        dim.Color = Palette.Dim.WithAlpha(0.8f);
        var d = new SaveDamageDialog();
        var panel = Kit.DialogCard(modal, "Content", CardWidth, MaxCardHeight, Kit.T(LString.SaveDamageDialog_Title_Text), Palette.Red);
        d.card = panel.GameObject;
        d.card.AtCentre(0.5f, 0.5f);
        d.title = d.card.Find("Ribbon/Title")!.GetBehaviour<Label>()!;
        d.body = Kit.Fill(d.card, "Body");

        var quit = Kit.Button(d.card, "QuitBtn", 480, 140, Palette.Orange, () => d.Quit(), Kit.T(LString.SaveDamageDialog_Quit_Text), 52);
        quit.At(0.5f, 1, 0, -60);
        root.AddBehaviour(d);
        DialogKit.PopIn(d.card);
        return root;
    }
}
