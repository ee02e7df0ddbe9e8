/*
 * Draws one cell of the sign-in cycle. Build stacks three backgrounds in the cell, and SetDayBg
 * shows the one that matches the state and records it in DayState. DailySignDialog first resets
 * each cell with SetOrigin and writes its amount, then calls SetTick for signed days or SetToday
 * for the current one. When today's sign-in goes through, it calls SetTick on that cell as well.
 */
using System.Globalization;
using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>One day of the sign-in cycle: its day, its diamonds, and whether it is signed, today or still to come.</summary>
public sealed class SignItem : Behaviour
{
    public const int Signed = 0, Today = 1, Later = 2;

    public SceneObject tickDayBg = null!, currentDayBg = null!, originDayBg = null!;
    public SceneObject tickObj = null!;
    public Label amountText = null!, dayText = null!;
    public Image dayChip = null!, icon = null!;

    /// <summary>Which of the three backgrounds shows.</summary>
    public int DayState { get; private set; } = Later;

    /// <summary>
    /// Has to run before SetTick or SetToday, since it puts the Later background back and hides the
    /// tick.
    /// </summary>
    public void SetOrigin(int day)
    {
        SetDayBg(Later);
        tickObj.SetActive(false);
        dayText.Text = Kit.T("UI_SIGNITEM_SETORIGIN", day);
    }

    /// <summary>
    /// The three tests exclude each other, so one background shows at a time; a value other than
    /// the three constants would hide them all.
    /// </summary>
    public void SetDayBg(int state)
    {
        DayState = state;
        tickDayBg.SetActive(state == Signed);
        currentDayBg.SetActive(state == Today);
        originDayBg.SetActive(state == Later);
    }

    public void SetToday(bool show) => SetDayBg(Today);

    public void SetTick()
    {
        SetDayBg(Signed);
        amountText.Color = Palette.InkSoft;
        dayChip.Color = Palette.Grey;
        icon.Alpha = 0.45f;
        tickObj.SetActive(true);
        var t = tickObj.Transform;
        // The tick starts half as large again and shrinks to its normal size in 0.3 s. The scale
        // is set on each call, so the stamp plays for days signed earlier too, each time the
        // dialog opens.
        t.LocalScale = new Vector3(1.5f, 1.5f, 1);
        t.TweenScale(1f, 0.3f).SetEase(Ease.OutCubic).SetUnscaled();
    }

    public void SetAmount(int amount) => amountText.Text = string.Format(CultureInfo.InvariantCulture, "+{0}", amount);

    /// <summary>A day cell; the seventh, the biggest reward, is twice as wide and shows a pile of diamonds.</summary>
    internal static SignItem Build(SceneObject parent, int day, float w, float h, bool big)
    {
        var cell = Kit.Node(parent, "Day" + day.ToString(CultureInfo.InvariantCulture), w, h);
        var it = new SignItem();
        it.originDayBg = Background(cell, "OriginBg", Palette.White, Palette.CreamDark, 0);
        it.currentDayBg = Background(cell, "CurrentBg", Color.FromHex(0xFFF0B8), Palette.Gold, 18);
        it.tickDayBg = Background(cell, "TickBg", Color.FromHex(0xE9E1D2), Color.FromHex(0xD9CDB8), 0);
        // Leaves 20 on each side: 165 wide in a normal cell of 205, 388 in the double cell of 428.
        it.dayChip = Kit.Box(cell, "DayChip", w - 40, 52, Palette.Orange, 26).At(0.5f, 0, 0, 14);
        it.dayText = Kit.Title(it.dayChip.GameObject, "Day", "", 32, w - 56, 48).At(0.5f, 0.5f);
        it.icon = Kit.Icon(cell, "Icon", big ? "diamond_pile" : "diamond", big ? 170 : 110);
        it.icon.GameObject.At(0.5f, 0.5f, 0, 4);
        it.amountText = Kit.Text(cell, "Amount", "", 40, w - 20, 56, Palette.Ink, TextAlign.Center, true).At(0.5f, 1, 0, -14);
        it.tickObj = Kit.Node(cell, "Tick", 100, 100).AtCentre(0.5f, 0.5f, 0, 4);
        Kit.Icon(it.tickObj, "Icon", "ui_check", 100).At(0.5f, 0.5f);
        it.tickObj.SetActive(false);
        cell.AddBehaviour(it);
        // Needed because Background makes no choice among the three; this leaves only the Later
        // one showing.
        it.SetDayBg(Later);
        return it;
    }

    private static SceneObject Background(SceneObject cell, string name, Color fill, Color rim, float glow)
    {
        var bg = Kit.Fill(cell, name);
        var img = bg.AddBehaviour<Image>();
        img.Color = fill;
        img.CornerRadius = 30;
        img.OutlineWidth = 5;
        img.OutlineColor = rim;
        // A glow of 0 means the plain brown shadow of size 6; a positive glow, 18 for today's
        // cell, gives its own size and turns the shadow gold.
        img.ShadowSize = glow > 0 ? glow : 6;
        img.ShadowColor = glow > 0 ? Palette.Gold.WithAlpha(0.55f) : new Color(0.35f, 0.25f, 0.1f, 0.15f);
        img.RaycastTarget = false;
        return bg;
    }
}
