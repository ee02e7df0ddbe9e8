using System.Globalization;
using System.Numerics;
using BriskPlugin.Localization;
using Hearth.Platform;

namespace GameClient;

// The look of a reward break: the game dimmed behind a card with a ring that fills as the break runs,
// the seconds left in its middle, and a close button in the corner.
public sealed partial class RewardBreak
{
    /// <summary>Above every screen, dialog and toast of the game, as a video would be.</summary>
    public const int SortOrder = 32000;

    private static readonly Color Gold = Color.FromHex(0xF5B83D);
    private static readonly Color RingBack = Color.FromHex(0xE8DCC4);
    private static readonly Color Ink = Color.FromHex(0x5A4632);

    private const int Beads = 40;
    private Image[] _beads = [];
    private Label? _count;

    public Button? CloseButton { get; private set; }

    /// <summary>Beads of the ring lit so far.</summary>
    public int LitBeads => (int)(Progress * Beads);

    partial void BuildView()
    {
        var root = GameObject;
        root.Rect!.Stretch();
        root.AddBehaviour<Canvas>().SortOrder = SortOrder;

        // The dim backdrop takes every tap, so nothing of the game can be pressed during the break.
        var dim = Image.Create(root, "Dim", new Color(0.08f, 0.1f, 0.16f, 0.82f));
        dim.Rect!.Stretch();

        var card = Panel.Create(root, "Card", 760, 900);
        card.Color = UI.Palette.Cream;
        var title = Label.Create(card.GameObject, "Title", LocalizedUtil.T(LString.RewardBreak_Title), 64, 680, 90);
        title.Bold = true;
        title.Color = Ink;
        title.Rect!.AnchoredPosition = new Vector2(0, -340);

        // The ring is a circle of beads that light up one after another as the break runs.
        var ring = UiRoot.NewObject("Ring", card.GameObject);
        ring.Rect!.SizeDelta = new Vector2(440, 440);
        ring.Rect.AnchoredPosition = new Vector2(0, 10);
        _beads = new Image[Beads];
        for (int i = 0; i < Beads; i++)
        {
            float a = -MathF.PI / 2 + i * 2 * MathF.PI / Beads;
            var bead = Image.Create(ring, "Bead" + i, RingBack, 30, 30);
            bead.CornerRadius = 15;
            bead.RaycastTarget = false;
            bead.Rect!.AnchoredPosition = new Vector2(MathF.Cos(a) * 190, MathF.Sin(a) * 190);
            _beads[i] = bead;
        }

        _count = Label.Create(card.GameObject, "Countdown", "", 150, 300, 200);
        _count.Bold = true;
        _count.Color = Ink;
        _count.Rect!.AnchoredPosition = new Vector2(0, 10);

        var hint = Label.Create(card.GameObject, "Hint", LocalizedUtil.T(LString.RewardBreak_Hint), 40, 680, 120);
        hint.Wrap = true;
        hint.Color = Ink;
        hint.Rect!.AnchoredPosition = new Vector2(0, 340);

        CloseButton = Button.Create(root, "Close", new Color(1, 1, 1, 0.9f), 120, 120, Close);
        CloseButton.GameObject.GetBehaviour<Image>()!.CornerRadius = 60;
        CloseButton.Rect!.Anchor(1, 0);
        CloseButton.Rect.Pivot = new Vector2(1, 0);
        CloseButton.Rect.AnchoredPosition = new Vector2(-48, 96);
        var x = Label.Create(CloseButton.GameObject, "X", "×", 64, 120, 120);
        x.Color = Ink;
    }

    partial void RefreshView()
    {
        int lit = LitBeads;
        for (int i = 0; i < _beads.Length; i++) _beads[i].Color = i < lit ? Gold : RingBack;
        if (_count != null) _count.Text = ((int)MathF.Ceiling(Remaining)).ToString(CultureInfo.InvariantCulture);
    }
}
