namespace Hearth.Platform.Tests.Ui;

public sealed class LabelTests
{
    [Fact]
    public void FitWidthFollowsTheTextAndLongTextShrinksInsteadOfOverflowing()
    {
        using var host = new UiHost();
        var root = host.Root();
        var measure = host.Backend.Text;
        var fit = Label.Create(root, "Fit", "Coins", 40);
        fit.Padding = 10;
        fit.FitWidth = true;
        Assert.Equal(measure.Measure("Coins", 40).X + 20, fit.Rect!.Size.X, 3);
        fit.Text = "Many more coins";
        Assert.Equal(measure.Measure("Many more coins", 40).X + 20, fit.Rect.Size.X, 3);

        // A fixed box keeps its width and draws the text smaller.
        var box = Label.Create(root, "Box", "A long caption", 40, 200, 60);
        var full = Label.Create(root, "Short", "Hi", 40, 200, 60);
        host.Step();
        var drawn = host.CommandsOf("UI/Box").Single();
        Assert.Equal(100f, drawn.Rect.W, 3); // 200 units at 0.5 pixels each
        Assert.True(measure.Measure(drawn.Text!, drawn.FontSize).X <= drawn.Rect.W + 0.01f);
        Assert.Equal(20f, host.CommandsOf("UI/Short").Single().FontSize, 3);

        // Wrapped text that would run past the bottom of its box shrinks too.
        var para = Label.Create(root, "Para", string.Join(" ", Enumerable.Repeat("word", 40)), 40, 400, 200);
        para.Wrap = true;
        host.Step();
        float size = host.CommandsOf("UI/Para").Single().FontSize * 2; // back to reference units
        float lineW = measure.Measure(para.Text, size).X;
        float lines = MathF.Ceiling(lineW / 400f);
        Assert.True(size < 40f);
        Assert.True(lines * size * 1.2f <= 200f + 0.01f, $"{lines} lines at {size}");

        // Typing in shows the first characters only.
        full.SetTyped("Hello", 0.4f);
        host.Step();
        Assert.Equal("He", host.CommandsOf("UI/Short").Single().Text);
    }
}
