using BriskPlugin.Localization;
using BriskUI;
using Hearth.Platform;
using QRCoder;

namespace UI;

/// <summary>
/// Shows a web address as a QR code, for TV boxes where nobody can tap a link: the player scans it with a
/// phone. Opened over a dimmed background ("UI/AlphaBg") in one group; the close button or the back key
/// closes both.
/// </summary>
public class QRCodeDialog : UIBehaviour
{
    public const string Template = "UI/QRCodeDialog";
    public const string BgTemplate = "UI/AlphaBg";

    public Image qrImage = null!;

    /// <summary>The address shown, once opened.</summary>
    public string Url { get; private set; } = "";

    /// <summary>Opens the code; an address too long for a QR code is said in a toast instead.</summary>
    public static void Show(string url)
    {
        if (!QRCodes.Fits(url))
        {
            Debug.LogWarning($"The address is too long for a QR code ({url.Length} characters)");
            CommonTip.Show(LocalizedUtil.T(LString.QRCode_TooLong));
            return;
        }

        ModMenu.Ins?.Overlay(new[] { BgTemplate, Template }, url);
    }

    /// <summary>Adds the two templates; the game registers them before its interface.</summary>
    public static void Register(Resources res)
    {
        res.RegisterTemplate(BgTemplate, BuildBg);
        res.RegisterTemplate(Template, Build);
    }

    protected override void BindShowArgs(ShowArgs args) => OnUIShowArgs(args.Expect(typeof(string)).Get<string>(0));

    private void OnUIShowArgs(string url)
    {
        Url = url;
        qrImage.Sprite = QRCodes.Make(url);
        qrImage.Color = Color.White;
    }

    internal static SceneObject BuildBg(SceneObject? parent)
    {
        var root = UiRoot.NewObject("AlphaBg", parent);
        root.Rect!.Stretch();
        Kit.DimBackground(root);
        return root;
    }

    internal static SceneObject Build(SceneObject? parent)
    {
        var root = UiRoot.NewObject("QRCodeDialog", parent);
        root.Rect!.Stretch();
        var d = new QRCodeDialog();
        var card = Kit.Panel(root, "Content", 820, 960, Palette.White, 48);
        card.GameObject.AtCentre(0.5f, 0.5f);
        DialogKit.CloseButton(card.GameObject);
        // Black modules on white, with the code's own white margin around them.
        d.qrImage = Image.Create(card.GameObject, "QRCode", Color.White, 680, 680);
        d.qrImage.RaycastTarget = false;
        d.qrImage.GameObject.At(0.5f, 0, 0, 60);
        Kit.Text(card.GameObject, "Tip", Kit.T(LString.QRCodeDialog_Pos_Tip), 44, 760, 120, Palette.Ink, TextAlign.Center, true)
            .At(0.5f, 1, 0, -70);
        root.AddBehaviour(d);
        DialogKit.PopIn(card.GameObject);
        return root;
    }
}

/// <summary>QR codes (ISO/IEC 18004) as pictures: black modules on white.</summary>
public static class QRCodes
{
    /// <summary>Pixels per module: enough that the code stays sharp when the picture is scaled to its frame.</summary>
    public const int ModuleSize = 8;

    /// <summary>True when the text fits in a QR code (at the error correction the game draws with).</summary>
    public static bool Fits(string text)
    {
        try
        {
            using var generator = new QRCodeGenerator();
            using var data = generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.M);
            return true;
        }
        catch (QRCoder.Exceptions.DataTooLongException)
        {
            return false;
        }
    }

    public static Sprite Make(string text)
    {
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.M);
        var matrix = data.ModuleMatrix; // includes the quiet zone
        int n = matrix.Count, size = n * ModuleSize;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            var row = matrix[y / ModuleSize];
            for (int x = 0; x < size; x++)
            {
                byte v = row[x / ModuleSize] ? (byte)0 : (byte)255;
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = v;
                pixels[i + 3] = 255;
            }
        }

        return new Sprite("QRCode", size, size, pixels);
    }
}
