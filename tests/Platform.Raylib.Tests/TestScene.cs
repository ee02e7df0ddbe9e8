/*
 * Builds a fixed 3D scene and interface in code, so window tests need no asset files. Box, Pyramid
 * and Ground each fill a Mesh with positions, normals, colours and triangle indices, and Model
 * hangs such a mesh on a new scene object. Build puts these together with a camera, then lays a
 * panel, a label, a partly filled bar and a button over them. The mesh builders share one winding:
 * a triangle's corners run counter-clockwise seen from the side its normal points to.
 */
using System.Numerics;
using Hearth.Platform;

namespace Hearth.Platform.Raylib.Tests;

/// <summary>A small world and interface for window tests: ground, boxes and a pyramid, a panel with a line of text and a button.</summary>
internal static class TestScene
{
    public static readonly Color Grass = Color.FromHex(0x7BC86C);
    public static readonly Color Red = Color.FromHex(0xE5533D);
    public static readonly Color Blue = Color.FromHex(0x3D7BE5);
    public static readonly Color PanelColor = Color.FromHex(0xFFF6E4);
    public static readonly Color ButtonColor = Color.FromHex(0x5DBB4A);

    /// <summary>
    /// A cube of side 1 centred on the origin. Each face has its own four corners, 24 in all,
    /// because a shared corner could carry only one normal and the edges would shade round.
    /// </summary>
    public static Mesh Box(string name, Color color, bool transparent = false)
    {
        var m = new Mesh(name) { Transparent = transparent };
        // In each row U x V = N, which is what makes the corners below run counter-clockwise from
        // outside. Swapping U and V in a row would turn that face inside out.
        var faces = new (Vector3 N, Vector3 U, Vector3 V)[]
        {
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        };
        foreach (var (n, u, v) in faces)
        {
            // Taken before the corners are added, so the indices point at this face's own: the
            // second face starts at 4 and gets 4, 5, 6 and 4, 6, 7.
            int b = m.Positions.Count;
            var c = n * 0.5f;
            foreach (var (su, sv) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
            {
                m.Positions.Add(c + u * (0.5f * su) + v * (0.5f * sv));
                m.Normals.Add(n);
                m.Colors.Add(color);
            }

            m.Indices.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }

        return m;
    }

    /// <summary>
    /// Four sloping sides with the base on y = 0 and the tip at y = 1; there is no bottom face.
    /// </summary>
    public static Mesh Pyramid(Color color)
    {
        var m = new Mesh("pyramid");
        var top = new Vector3(0, 1, 0);
        Vector3[] basePts = [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f)];
        for (int i = 0; i < 4; i++)
        {
            var a = basePts[i];
            var b = basePts[(i + 1) % 4];
            // The cross product follows the order a, top, b used for the triangle, so the normal
            // points outwards. For the first side it is (0, 0.5, -1) before normalising.
            var n = Vector3.Normalize(Vector3.Cross(top - a, b - a));
            int s = m.Positions.Count;
            m.Positions.AddRange([a, top, b]);
            m.Normals.AddRange([n, n, n]);
            m.Colors.AddRange([color, color.Scale(1.1f), color]);
            m.Indices.AddRange([s, s + 1, s + 2]);
        }

        return m;
    }

    /// <summary>
    /// A flat grid centred on the origin with (cells + 1) squared corners; cells must be at least
    /// 1, since it divides the size. Size 40 with 40 cells gives steps of 1 from -20 to 20 and 1681
    /// corners.
    /// </summary>
    public static Mesh Ground(Color color, float size, int cells)
    {
        var m = new Mesh("ground");
        float step = size / cells;
        for (int z = 0; z <= cells; z++)
        for (int x = 0; x <= cells; x++)
        {
            m.Positions.Add(new Vector3(-size / 2 + x * step, 0, -size / 2 + z * step));
            m.Normals.Add(Vector3.UnitY);
            m.Colors.Add((x + z) % 2 == 0 ? color : color.Scale(0.93f));
        }

        for (int z = 0; z < cells; z++)
        for (int x = 0; x < cells; x++)
        {
            int i = z * (cells + 1) + x;
            // A row holds cells + 1 corners, so i + cells + 1 is the corner one step further along
            // z. Both triangles face up.
            m.Indices.AddRange([i, i + cells + 1, i + 1, i + 1, i + cells + 1, i + cells + 2]);
        }

        return m;
    }

    /// <summary>
    /// Without a tint the renderer keeps the one it starts with.
    /// </summary>
    public static SceneObject Model(string name, Mesh mesh, Vector3 pos, Vector3 scale, Color? tint = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        o.Transform.LocalScale = scale;
        var r = o.AddBehaviour<MeshRenderer>();
        r.Mesh = mesh;
        if (tint is { } t) r.Tint = t;
        return o;
    }

    /// <summary>Builds the scene and returns the button (its centre is in the lower half of the window).</summary>
    public static Button Build(Engine engine, string text)
    {
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 7, -11);
        cam.Transform.LookAt(new Vector3(0, 0.5f, 0));
        cam.AddBehaviour<Camera>().FieldOfView = 50;

        // Big enough to be drawn on its own, not merged into the batch.
        Model("Ground", Ground(Grass, 40, 40), Vector3.Zero, Vector3.One);
        // One white mesh serves both boxes, and only the tint on each renderer tells them apart; a
        // change to the mesh would show in both.
        var box = Box("box", Color.White);
        Model("Red box", box, new Vector3(-2, 0.5f, 0), Vector3.One, Red);
        // The cube reaches half its scale below its centre, so y = 0.75 at scale 1.5 rests it on
        // the ground. The pyramid's base is at its origin and needs no lift.
        Model("Blue box", box, new Vector3(2, 0.75f, 1), new Vector3(1.5f, 1.5f, 1.5f), Blue);
        Model("Pyramid", Pyramid(Color.FromHex(0xF2C14E)), new Vector3(0, 0, 2.5f), new Vector3(2, 2, 2));
        Model("Glass", Box("glass", Color.FromHex(0x9FD8F0, 0.5f), transparent: true), new Vector3(0, 0.5f, -1.5f), Vector3.One);

        var root = UiRoot.NewObject("UI");
        root.Rect!.Stretch();
        var panel = Panel.Create(root, "Panel", 900, 360);
        // Interface y grows downwards: -600 puts the panel in the upper half, and the button's 500
        // puts it in the lower.
        panel.GameObject.Rect!.AnchoredPosition = new Vector2(0, -600);
        panel.Color = PanelColor;
        var label = Label.Create(panel.GameObject, "Title", text, 64, 840, 120);
        label.GameObject.Rect!.AnchoredPosition = new Vector2(0, -80);
        var bar = Panel.Create(panel.GameObject, "Bar", 700, 50);
        bar.GameObject.Rect!.AnchoredPosition = new Vector2(0, 60);
        bar.Color = Color.FromHex(0xF2C14E);
        bar.ShadowSize = 0;
        bar.CornerRadius = 0;
        bar.Fill = FillMethod.Horizontal;
        // Fills 0.6 of the 700 width, which is 420.
        bar.FillAmount = 0.6f;
        var button = Button.Create(root, "Button", ButtonColor, 500, 160);
        button.GameObject.Rect!.AnchoredPosition = new Vector2(0, 500);
        return button;
    }
}
