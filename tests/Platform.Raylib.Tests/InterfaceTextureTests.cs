using System.Numerics;
using Hearth.Platform;

namespace Hearth.Platform.Raylib.Tests;

/// <summary>The interface's shared texture grows when a screen brings more pictures than fit, keeping those shown.</summary>
public sealed class InterfaceTextureTests : IClassFixture<WindowHostFixture>
{
    private readonly WindowHostFixture _fx;

    public InterfaceTextureTests(WindowHostFixture fx) => _fx = fx;

    private WindowHost Host => _fx.Host;

    /// <summary>A picture of its own, its colours from the number, with a pattern that shows a wrong texel.</summary>
    private static Sprite Picture(int n)
    {
        var s = new Sprite("pic" + n, 128, 128);
        for (int y = 0; y < 128; y++)
        for (int x = 0; x < 128; x++)
        {
            int i = (y * 128 + x) * 4;
            s.Pixels[i] = (byte)(n * 37);
            s.Pixels[i + 1] = (byte)(x * 2);
            s.Pixels[i + 2] = (byte)(y * 2 + n);
            s.Pixels[i + 3] = 255;
        }

        return s;
    }

    private static void Show(SceneObject parent, int n, float x, float y, float size)
    {
        var img = Image.Create(parent, "Pic" + n, Color.White, size, size);
        img.Sprite = Picture(n);
        img.GameObject.Rect!.AnchoredPosition = new Vector2(x, y);
    }

    private byte[] Shot(string name)
    {
        var path = Path.Combine(Path.GetTempPath(), "hearth-window-shots", $"grow-{name}.png");
        Assert.True(Host.Backend.Capture(path));
        return Png.Read(path).Rgba;
    }

    [WindowFact]
    public void Pictures_shown_before_the_texture_grows_look_the_same_after()
    {
        Host.Clear();
        var root = UiRoot.NewObject("UI");
        root.Rect!.Stretch();
        for (int i = 0; i < 6; i++) Show(root, i, -400 + i * 160, 600, 150);
        Host.Engine.Run(4);
        var before = Shot("before");
        int height = Host.Backend.InterfaceTextureHeight;

        // A crowd of small pictures: more texels than the texture held.
        var crowd = UiRoot.NewObject("Crowd", root);
        crowd.Rect!.Stretch();
        for (int i = 0; i < 200; i++) Show(crowd, 100 + i, -500 + i % 20 * 50, -800 + i / 20 * 50, 40);
        Host.Engine.Run(3);
        Assert.True(Host.Backend.InterfaceTextureHeight > height, $"the texture stayed {height} rows tall");

        crowd.Destroy();
        Host.Engine.Run(4);
        // Drawn afresh from the texture, not from the window's kept picture.
        Host.Backend.CacheInterface = false;
        byte[] after;
        try
        {
            Host.Backend.Render(Host.Engine.LastFrame);
            after = Shot("after");
        }
        finally
        {
            Host.Backend.CacheInterface = true;
        }

        int differ = 0;
        for (int i = 0; i < before.Length; i += 4)
        {
            if (before[i] != after[i] || before[i + 1] != after[i + 1] || before[i + 2] != after[i + 2]) differ++;
        }

        Assert.Equal(0, differ);
    }
}
