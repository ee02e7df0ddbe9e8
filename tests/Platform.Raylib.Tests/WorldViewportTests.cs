/*
 * Checks WorldViewport.Uncovered, which takes a list of UI draw commands and a window size and
 * returns the pixel rectangle of the world still in sight. Each row of Cases supplies a reason, a
 * window, the commands and the expected rectangle, and the single theory compares that rectangle
 * with the result. Several rows use the same 370 by 720 bar and change one property, so a failing
 * row points at the property that was misjudged.
 */
using Hearth.Platform;

namespace Hearth.Platform.Raylib.Tests;

/// <summary>Only plain opaque bars along the window's sides take the world out of sight, and only what they cover.</summary>
public sealed class WorldViewportTests
{
    /// <summary>
    /// Alpha defaults to 1 so that a row is opaque unless it says otherwise; the see-through row
    /// passes 0.95 to show that nearly opaque is not enough.
    /// </summary>
    private static UiDrawCommand Rect(float x, float y, float w, float h, float alpha = 1f) =>
        new() { Kind = UiDrawKind.Rect, Rect = new RectF(x, y, w, h), Color = new Color(0.2f, 0.3f, 0.4f, alpha) };

    /// <summary>
    /// Expected sizes are what the bars leave: 1280 - 370 - 370 = 540 wide. A bar edge at 369.5
    /// rounds down to 369, leaving 1280 - 369 = 911. In the row with three bars the top one comes
    /// first and spans only 540, so it counts only once the side bars are taken off, whatever the
    /// list order; 720 - 100 = 620 remain. The curtain leaves the default, all-zero rectangle.
    /// </summary>
    public static TheoryData<string, int, int, UiDrawCommand[], PixelRect> Cases() => new()
    {
        { "nothing over the world", 1280, 720, [], new PixelRect(0, 0, 1280, 720) },
        { "side bars of a wide window", 1280, 720, [Rect(0, 0, 370, 720), Rect(910, 0, 370, 720)], new PixelRect(370, 0, 540, 720) },
        { "a bar ending inside a pixel leaves that pixel drawn", 1280, 720, [Rect(0, 0, 369.5f, 720)], new PixelRect(369, 0, 911, 720) },
        { "a bar short of the full height hides nothing", 1280, 720, [Rect(0, 1, 370, 719)], new PixelRect(0, 0, 1280, 720) },
        { "a see-through bar hides nothing", 1280, 720, [Rect(0, 0, 370, 720, 0.95f)], new PixelRect(0, 0, 1280, 720) },
        {
            "rounded, turned, part-filled and sprite-drawn bars hide nothing", 1280, 720,
            [
                new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new RectF(0, 0, 370, 720), CornerRadius = 12 },
                new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new RectF(0, 0, 370, 720), Rotation = 3 },
                new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new RectF(0, 0, 370, 720), Fill = FillMethod.Vertical, FillAmount = 0.5f },
                new UiDrawCommand { Kind = UiDrawKind.Image, Rect = new RectF(0, 0, 370, 720), Sprite = new Sprite("bar", 4, 4, new byte[64]) },
            ],
            new PixelRect(0, 0, 1280, 720)
        },
        {
            "a bar clipped by a scroll view hides nothing", 1280, 720,
            [new UiDrawCommand { Kind = UiDrawKind.ClipPush, Rect = new RectF(0, 0, 100, 100) }, Rect(0, 0, 370, 720), new UiDrawCommand { Kind = UiDrawKind.ClipPop }],
            new PixelRect(0, 0, 1280, 720)
        },
        { "top and bottom bars of a tall window", 540, 1200, [Rect(0, 0, 540, 40), Rect(0, 1160, 540, 40)], new PixelRect(0, 40, 540, 1120) },
        { "a top bar spanning only what side bars leave", 1280, 720, [Rect(370, 0, 540, 100), Rect(0, 0, 370, 720), Rect(910, 0, 370, 720)], new PixelRect(370, 100, 540, 620) },
        { "a curtain over everything", 1280, 720, [Rect(-10, -10, 1300, 740)], default },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_world_is_drawn_where_no_opaque_bar_covers_it(string why, int w, int h, UiDrawCommand[] ui, PixelRect expected)
    {
        // The reason is passed as the assertion message, so a failure names its row.
        Assert.True(expected == WorldViewport.Uncovered(ui, w, h), why);
    }
}
