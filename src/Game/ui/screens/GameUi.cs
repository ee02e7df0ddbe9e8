using System.Numerics;
using BriskPlugin.Localization;
using BriskUI;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The game's interface set-up: registers the screen templates, the "Sprites" atlas and the sounds, and builds the
/// persistent interface root (fitter, screen stack, toast stack, busy indicator, curtain, audio).
/// </summary>
public static class GameUi
{
    public const int MenuOrder = 0;
    public const int TipOrder = 1000;
    public const int WaitOrder = 1100;
    public const int CurtainOrder = 1200;
    public const int EdgeOrder = 2000;

    /// <summary>Registers everything the interface needs on a fresh engine: its sprites, sounds and screens.</summary>
    public static void Register(Engine engine)
    {
        engine.Resources.AddSpriteProvider(IconAtlas.Provide);
        IconAtlas.PrepareAll();
        Synth.RegisterAll(engine.Resources);
        Screens.RegisterAll(engine.Resources);
    }

    /// <summary>The interface root, built once and kept across scene changes.</summary>
    public static SceneObject EnsureRoot(Engine engine)
    {
        var existing = engine.Scenes.Persistent.Find("UIRoot");
        if (existing != null) return existing;

        var root = UiRoot.NewObject("UIRoot");
        root.Rect!.Stretch();
        engine.Scenes.DontDestroyOnLoad(root);
        var game = Kit.Node(root, "GameArea", 1080, 1920).AtCentre(0.5f, 0.5f);
        var safe = Kit.Node(game, "SafeArea", 1080, 1920).AtCentre(0.5f, 0.5f);

        var menu = Kit.Fill(safe, "ModMenu");
        menu.AddBehaviour(new Canvas { SortOrder = MenuOrder });
        menu.AddBehaviour<ModMenu>();

        var tip = Kit.Fill(safe, "ModTip");
        tip.AddBehaviour(new Canvas { SortOrder = TipOrder });
        tip.AddBehaviour<ModTip>();

        BuildWaitTip(safe);
        BuildCurtain(game);

        var fit = root.AddBehaviour<ScreenFit>();
        fit.GameArea = game;
        fit.SafeArea = safe;
        fit.LeftEdge = Edge(root, "LeftEdge", new Vector2(1, 0.5f));
        fit.RightEdge = Edge(root, "RightEdge", new Vector2(0, 0.5f));
        fit.TopEdge = Edge(root, "TopEdge", new Vector2(0.5f, 1));
        fit.BottomEdge = Edge(root, "BottomEdge", new Vector2(0.5f, 0));
        fit.Layout();

        AudioManager.Create(root);
        return root;
    }

    /// <summary>
    /// A bar beside the game area, framed like a tablet's bezel: a soft shadow falls onto the game and a thin
    /// light rim runs along the side that touches it (<paramref name="inner"/>, as an anchor).
    /// </summary>
    private static SceneObject Edge(SceneObject root, string name, Vector2 inner)
    {
        var e = Kit.Node(root, name, 0, 0);
        e.AddBehaviour(new Canvas { SortOrder = EdgeOrder });
        var img = e.AddBehaviour<Image>();
        img.Color = Palette.Bar;
        img.ShadowSize = 36;
        img.ShadowColor = new Color(0.08f, 0.12f, 0.16f, 0.45f);
        var rim = Image.Create(e, "Rim", Palette.BarRim, 0, 0);
        var r = rim.GameObject.Rect!;
        bool vertical = inner.Y == 0.5f;
        r.AnchorMin = vertical ? new Vector2(inner.X, 0) : new Vector2(0, inner.Y);
        r.AnchorMax = vertical ? new Vector2(inner.X, 1) : new Vector2(1, inner.Y);
        r.Pivot = inner;
        r.AnchoredPosition = Vector2.Zero;
        r.SizeDelta = vertical ? new Vector2(6, 0) : new Vector2(0, 6);
        e.SetActive(false);
        return e;
    }

    private static void BuildWaitTip(SceneObject parent)
    {
        var o = Kit.Fill(parent, "WaitTip");
        o.AddBehaviour(new Canvas { SortOrder = WaitOrder });
        var g = o.AddBehaviour<AlphaGroup>();
        var dim = o.AddBehaviour<Image>();
        dim.Color = new Color(0.1f, 0.08f, 0.06f, 0.35f);
        var card = Kit.Panel(o, "Card", 220, 220, Palette.Cream, 48);
        card.GameObject.AtCentre(0.5f, 0.5f);
        var spinner = Kit.Node(card.GameObject, "Spinner", 120, 120).AtCentre(0.5f, 0.5f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var dot = Kit.Box(spinner, "Dot" + i, 22, 22, Palette.Orange.WithAlpha(0.25f + i * 0.09f), 11);
            dot.GameObject.AtCentre(0.5f, 0.5f, MathF.Cos(a) * 44, MathF.Sin(a) * 44);
        }

        var w = new WaitTip { group = g };
        o.AddBehaviour(w);
    }

    private static void BuildCurtain(SceneObject parent)
    {
        var o = Kit.Fill(parent, "Black", -600, -600, -600, -600);
        o.AddBehaviour(new Canvas { SortOrder = CurtainOrder });
        var g = o.AddBehaviour<AlphaGroup>();
        var img = o.AddBehaviour<Image>();
        img.Color = Color.FromHex(0x1E1A16);
        o.AddBehaviour(new Black { group = g });
    }

    /// <summary>The toast template: a dark rounded pill with white text, in the middle of the screen.</summary>
    internal static SceneObject BuildCommonTip(SceneObject? parent)
    {
        var o = Kit.Node(parent, "CommonTip", 900, 120).AtCentre(0.5f, 0.5f, 0, 120);
        var g = o.AddBehaviour<AlphaGroup>();
        g.BlocksRaycasts = false;
        var bg = o.AddBehaviour<Image>();
        // Solid: a toast often lands on a list's buttons, and their captions must not read through it.
        bg.Color = new Color(0.22f, 0.16f, 0.11f);
        bg.CornerRadius = 60;
        bg.ShadowSize = 12;
        bg.RaycastTarget = false;
        var text = Kit.Text(o, "Text", "", 44, 840, 110, Palette.White, TextAlign.Center, true);
        text.GameObject.AtCentre(0.5f, 0.5f);
        o.AddBehaviour(new CommonTip { group = g, text = text });
        return o;
    }
}
