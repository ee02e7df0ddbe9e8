using System.Numerics;
using System.Runtime.CompilerServices;
using Hearth.Platform;

namespace UI;

/// <summary>
/// Shows a sprite in the world as a flat pixel picture (one quad per run of like pixels), turned toward the
/// main camera when it is a billboard. Changing the sprite swaps a mesh built once per sprite, so a frame
/// animation costs nothing more than the frame it shows.
/// </summary>
public sealed class SpriteRenderer : Behaviour
{
    private static readonly ConditionalWeakTable<Sprite, PixelMesh> Meshes = new();
    private MeshRenderer _renderer = null!;
    private Sprite? _sprite;

    /// <summary>World units per sprite pixel.</summary>
    public float PixelSize = 0.05f;

    /// <summary>Face the main camera every frame.</summary>
    public bool Billboard = true;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            _renderer.Mesh = value == null ? null : MeshOf(value, PixelSize);
        }
    }

    protected override void Awake() => _renderer = GetBehaviour<MeshRenderer>() ?? AddBehaviour<MeshRenderer>();

    protected override void LateUpdate()
    {
        if (!Billboard) return;
        var cam = Engine.World.MainCamera;
        if (cam != null) Transform.Rotation = cam.Transform.Rotation;
    }

    /// <summary>The pixel mesh of a sprite: centred on its middle, facing −z (toward a camera it copies the turn of).</summary>
    internal static Mesh MeshOf(Sprite sprite, float pixelSize)
    {
        if (Meshes.TryGetValue(sprite, out var cached) && cached.Version == sprite.Version && cached.PixelSize == pixelSize) return cached.Mesh;
        var kit = new MeshKit("Sprite " + sprite.Name);
        float ox = sprite.Width / 2f, oy = sprite.Height / 2f;
        var px = sprite.Pixels;
        for (int y = 0; y < sprite.Height; y++)
        {
            int x = 0;
            while (x < sprite.Width)
            {
                int i = (y * sprite.Width + x) * 4;
                if (px[i + 3] < 128)
                {
                    x++;
                    continue;
                }

                int start = x;
                uint rgb = (uint)(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
                while (x < sprite.Width)
                {
                    int j = (y * sprite.Width + x) * 4;
                    if (px[j + 3] < 128 || (uint)(px[j] << 16 | px[j + 1] << 8 | px[j + 2]) != rgb) break;
                    x++;
                }

                float x0 = (start - ox) * pixelSize, x1 = (x - ox) * pixelSize;
                float y0 = (oy - y - 1) * pixelSize, y1 = (oy - y) * pixelSize;
                kit.Quad(new Vector3(x0, y0, 0), new Vector3(x1, y0, 0), new Vector3(x1, y1, 0), new Vector3(x0, y1, 0),
                    Color.FromHex(rgb), -Vector3.UnitZ);
            }
        }

        var mesh = kit.Build();
        Meshes.AddOrUpdate(sprite, new PixelMesh(mesh, sprite.Version, pixelSize));
        return mesh;
    }

    private sealed record PixelMesh(Mesh Mesh, int Version, float PixelSize);
}
