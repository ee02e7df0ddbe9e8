using System.Numerics;
using Hearth.Platform;

namespace Hearth.Platform.Raylib.Tests;

/// <summary>
/// Glyphs drawn ahead, while the window still opens, give the very text a size drawn in its frame gives, also when
/// a code point is first asked for after they were drawn.
/// </summary>
public sealed class GlyphsAheadTests : IClassFixture<WindowHostFixture>
{
    private const string Title = "Hearthlands";
    private readonly WindowHostFixture _fx;

    public GlyphsAheadTests(WindowHostFixture fx) => _fx = fx;

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Text_from_glyphs_drawn_ahead_is_the_text_drawn_in_its_frame(bool laterCodepoint)
    {
        _fx.Host.Clear();
        var regular = FontLocator.Chain(false, "en");
        var bold = FontLocator.Chain(true, "en");
        using var ahead = new RaylibText(_ => { }, regular, bold);
        using var inFrame = new RaylibText(_ => { }, regular, bold);
        var title = new UiDrawCommand { Kind = UiDrawKind.Text, Text = Title, FontSize = 65, Bold = true };
        ahead.RasterizeAhead([title]);
        // The euro sign is none of the glyphs drawn ahead.
        string shown = laterCodepoint ? Title + " €5" : Title;
        ahead.Require(shown);
        inFrame.Require(shown);

        var a = Draw(ahead, shown);
        var b = Draw(inFrame, shown);
        Assert.Contains(a, v => v != 0);
        Assert.Equal(b, a);
        if (laterCodepoint) Assert.NotEqual(Draw(inFrame, Title), a);
    }

    /// <summary>The line drawn in white on black into a texture, read back.</summary>
    private static byte[] Draw(RaylibText text, string line)
    {
        var target = Raylib_cs.Raylib.LoadRenderTexture(560, 100);
        try
        {
            text.Prepare();
            Raylib_cs.Raylib.BeginTextureMode(target);
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            text.DrawLine(line, new Vector2(8, 10), 65, true, Raylib_cs.Color.White);
            Raylib_cs.Raylib.EndTextureMode();
            var image = Raylib_cs.Raylib.LoadImageFromTexture(target.Texture);
            unsafe
            {
                var px = new ReadOnlySpan<byte>(image.Data, 560 * 100 * 4).ToArray();
                Raylib_cs.Raylib.UnloadImage(image);
                return px;
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadRenderTexture(target);
        }
    }
}
