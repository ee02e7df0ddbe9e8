/*
 * A button for one graphics grade, made of two stacked backgrounds and a caption. Build wires it,
 * Start shows the background that fits the current grade, and OnClick applies the grade and closes
 * the screen on top.
 */
using System.Globalization;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>One graphics grade to pick; the current one is highlighted.</summary>
public sealed class QualityItem : Behaviour
{
    public Image bg = null!, currentBg = null!;
    public Label text = null!;
    public QualityGrade grade;
    private Color _designColor;

    protected override void Start()
    {
        // Taken before the caption may turn white, so an item that is not current keeps its built
        // colour.
        _designColor = text.Color;
        // Without game data no item counts as current. The check runs only in Start, so a click
        // does not move the highlight; the screen closes instead.
        bool current = GameData.HasIns && GameData.Ins.CurrentQuality == grade;
        bg.GameObject.SetActive(!current);
        currentBg.GameObject.SetActive(current);
        text.Color = current ? Palette.White : _designColor;
    }

    public void OnClick()
    {
        GameData.Ins.SetQuality(grade);
        StatEvent.Setting.Trigger("画质", grade switch { QualityGrade.Low => "低画质", QualityGrade.Normal => "中画质", _ => "高画质" });
        CommonTip.Show(Kit.T("SuccessSet"));
        ModMenu.Ins?.Back(true);
    }

    public static QualityItem Build(SceneObject parent, QualityGrade grade, string caption, float w = 240, float h = 130)
    {
        var b = Kit.Button(parent, "Quality_" + grade, w, h, Color.Clear, null);
        b.GetBehaviour<Image>()!.ShadowSize = 0;
        var it = new QualityItem { grade = grade };
        it.bg = Kit.Box(b.GameObject, "Bg", w, h, Palette.White, 40);
        it.bg.OutlineWidth = 5;
        it.bg.OutlineColor = Palette.CreamDark;
        it.bg.GameObject.At(0.5f, 0.5f);
        it.currentBg = Kit.Box(b.GameObject, "CurrentBg", w, h, Palette.Purple, 40);
        it.currentBg.GameObject.At(0.5f, 0.5f);
        it.text = Kit.Text(b.GameObject, "Text", caption, 46, w - 20, h - 20, Palette.Ink, TextAlign.Center, true).At(0.5f, 0.5f);
        // Hooked up here because the item does not exist yet when the button is made with a null
        // handler.
        b.OnClick += it.OnClick;
        b.GameObject.AddBehaviour(it);
        return it;
    }
}
