using Hearth.Platform;

namespace GameClient;

// The reward effects, by the templates the screens play them from.
public static partial class Utils
{
    /// <summary>The brush of light over a claimed reward.</summary>
    public const string Brush = "UI/Brush";

    /// <summary>The sparkles of an upgrade.</summary>
    public const string UpgradeEffect = "UI/UpgradeEffect";

    /// <summary>Hearts flying from a reward dialog to the love counter.</summary>
    public const string LoveEffect = "UI/HeartEffect";

    /// <summary>Coins flying from a reward dialog to the coin counter.</summary>
    public const string CoinEffect = "UI/CoinEffect";

    /// <summary>Plays the reward brush over parent, replacing the one still held in brush.</summary>
    public static void ShowBrush(ref SceneObject? brush, SceneObject parent) => ShowEffect(ref brush, Brush, parent);

    /// <summary>
    /// Plays an effect under parent; the one still held in effect goes first, so a quick second press starts the
    /// effect again rather than piling them up.
    /// </summary>
    public static void ShowEffect(ref SceneObject? effect, string template, SceneObject parent)
    {
        if (effect is { IsDestroyed: false }) effect.Destroy();
        effect = PlayEffect(template, parent);
    }

    /// <summary>Plays an effect under parent; null (and a log line) when this game has no such template.</summary>
    public static SceneObject? PlayEffect(string template, SceneObject parent)
    {
        var res = parent.Engine.Resources;
        if (!res.HasTemplate(template))
        {
            Debug.LogWarning("No effect at " + template);
            return null;
        }

        return res.Instantiate(template, parent);
    }

    /// <summary>
    /// Launches a fly-out effect (<see cref="LoveEffect"/>, <see cref="CoinEffect"/>) from an element and moves it
    /// under the screen stack's root, so it goes on after the dialog that launched it closes.
    /// </summary>
    public static SceneObject? LaunchEffect(string template, SceneObject from, SceneObject root)
    {
        var fx = PlayEffect(template, from);
        if (fx?.Rect == null) return fx;
        var at = from.Rect!.WorldRect.Center;
        var top = root.Rect!.WorldRect;
        fx.SetParent(root);
        // Over the dialogs, under the toasts.
        fx.AddBehaviour(new Canvas { SortOrder = UI.GameUi.TipOrder - 10 });
        fx.Rect.Anchor(0, 0);
        fx.Rect.AnchoredPosition = new System.Numerics.Vector2(at.X - top.X, at.Y - top.Y);
        return fx;
    }
}
