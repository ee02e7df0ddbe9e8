/*
 * Builds a Sky object holding the sun, clouds and gulls, and sets the world's light, fog and sky
 * colour along the way. Build calls Light, Clouds and Birds in turn; afterwards the attached
 * behaviours do the moving, with CloudsControl drifting the clouds, MoveOnSky steering the gulls
 * and SpriteFrameAnim flapping their wings. Cloud meshes come from MapModels under one name per
 * kind, while the gull frames are painted pixel by pixel and shared by the whole flock. Fixed
 * seeds make the starting layout the same on every run.
 */
using System.Numerics;
using Hearth.Platform;
using static UI.Facets;
using static UI.Props;

namespace UI;

/// <summary>
/// The sky over the islands: the sun that slowly turns the light, puffy clouds drifting low over the water,
/// and gulls that wander about the islands, flapping and gliding.
/// </summary>
internal static class Skyscape
{
    public const string RootName = "Sky";
    public static readonly Color Haze = Hex(0xBFE3F1);

    public static SceneObject Build(Engine engine, MapModels models)
    {
        var root = new SceneObject(RootName);
        Light(engine, root);
        Clouds(root, models);
        Birds(root);
        return root;
    }

    private static void Light(Engine engine, SceneObject root)
    {
        var light = engine.World.Light;
        light.LightColor = new Color(0.82f, 0.78f, 0.7f);
        light.Ambient = new Color(0.47f, 0.51f, 0.6f);
        // Fog and sky share one colour, so distant things melt into the background instead of
        // ending at a visible edge.
        light.FogColor = Haze;
        light.FogStart = 75f;
        light.FogEnd = 280f;
        engine.World.SkyColor = Haze;

        var sun = new SceneObject("Sun", root);
        sun.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.6f);
        var turn = sun.AddBehaviour<SunControl>();
        turn.sunRotationSpeed_y = 0.25f;
        var beam = new SceneObject("Light", sun);
        beam.Transform.LocalEulerAngles = new Vector3(58f, 0f, 0f);
        beam.AddBehaviour<SunLight>();
        // Read only after the sun's yaw and the beam's pitch are set, because the forward vector
        // combines both.
        light.Direction = beam.Transform.Forward;
    }

    private static void Clouds(SceneObject root, MapModels models)
    {
        var group = new SceneObject("Clouds", root);
        var kinds = new Mesh[4];
        for (int k = 0; k < kinds.Length; k++)
        {
            // The lambda needs its own copy: a for loop has a single k, so a lambda run later
            // would see its final value.
            int kind = k;
            kinds[k] = models.Get($"cloud{k}", () => Cloud(kind));
        }

        // Each cloud draws height, scale and speed in that order, so an added or moved draw
        // changes every cloud after it.
        var rnd = new Random(2024);
        (float X, float Z)[] spots =
        [
            (-30, 20), (32, 8), (-40, -40), (46, -44), (20, -66), (-50, -92), (40, -84), (-30, -112),
            (50, -130), (-44, -160), (22, -160), (-10, 40), (60, -10), (-62, -8), (-14, -12), (16, -48),
        ];
        for (int i = 0; i < spots.Length; i++)
        {
            var o = new SceneObject("Cloud", group);
            o.Transform.LocalPosition = new Vector3(spots[i].X, 10f + (float)rnd.NextDouble() * 3.5f, spots[i].Z);
            o.Transform.LocalScale = new Vector3(0.8f + (float)rnd.NextDouble() * 0.5f);
            o.AddBehaviour<MeshRenderer>().Mesh = kinds[i % kinds.Length];
            var drift = o.AddBehaviour<CloudsControl>();
            drift.cloudsMoveSpeed_x = 0.45f + (float)rnd.NextDouble() * 0.3f;
            drift.cloudsMoveSpeed_z = 0f;
            var wrap = o.AddBehaviour<Wrap>();
            (wrap.xMin, wrap.xMax, wrap.zMin, wrap.zMax) = (-110f, 110f, 0f, 0f);
        }
    }

    private static Mesh Cloud(int kind)
    {
        var b = new MeshBuilder("Cloud");
        var white = Hex(0xF8FAFD);
        var shade = Hex(0xE3EBF3);
        var rnd = new Random(300 + kind);
        int puffs = 4 + kind % 3;
        for (int i = 0; i < puffs; i++)
        {
            // Centres the row on x = 0: four puffs sit at -2.025, -0.675, 0.675 and 2.025, each
            // shifted by up to 0.3.
            float x = (i - (puffs - 1) / 2f) * 1.35f + (float)(rnd.NextDouble() - 0.5) * 0.6f;
            // Puffs lose 0.25 of radius per place from the middle. The outermost of six loses
            // 0.625, which still leaves about 0.475 at the least.
            float r = 1.1f + (float)rnd.NextDouble() * 0.8f - MathF.Abs(i - (puffs - 1) / 2f) * 0.25f;
            b.Blob(new Vector3(x, r * 0.35f, (float)(rnd.NextDouble() - 0.5) * 0.8f), new Vector3(r, r * 0.8f, r * 0.9f), white, 6);
        }

        b.Blob(new Vector3(0, 0.05f, 0), new Vector3(puffs * 0.8f, 0.45f, 1.1f), shade, 6);
        return Facet(b.Build(), 0.025f, 400 + kind, "Cloud", keepBottoms: true);
    }

    /// <summary>Gulls, each keeping to the sky over a pair of islands.</summary>
    private static void Birds(SceneObject root)
    {
        var frames = GullFrames();
        var group = new SceneObject("Birds", root);
        var rnd = new Random(99);
        for (int i = 0; i < 6; i++)
        {
            // Gull i takes islands i and i + 1, both capped at the last. With five islands, gulls
            // 4 and 5 get the last one twice, hence a box 28 units square. The list needs at least
            // one entry.
            var a = WorldLayout.IslandCentres[Math.Min(i, WorldLayout.IslandCentres.Length - 1)];
            var b = WorldLayout.IslandCentres[Math.Min(i + 1, WorldLayout.IslandCentres.Length - 1)];
            var min = Vector2.Min(a, b) - new Vector2(14, 14);
            var max = Vector2.Max(a, b) + new Vector2(14, 14);
            var bird = new SceneObject("Gull", group);
            bird.Transform.LocalPosition = new Vector3((min.X + max.X) / 2, 15f, (min.Y + max.Y) / 2);
            var fly = bird.AddBehaviour<MoveOnSky>();
            fly.speed = 3.2f + (float)rnd.NextDouble();
            // MoveOnSky compares these limits with Transform.Position, but the start above is a
            // local position; the two agree while Sky and Birds keep their default transforms.
            fly.bounds = new MoveOnSky.Bounds(min.X, max.X, 12.5f, 17.5f, min.Y, max.Y);
            var body = new SceneObject("Wings", bird);
            var sprite = body.AddBehaviour<SpriteRenderer>();
            sprite.PixelSize = 0.07f;
            sprite.Sprite = frames[0];
            var flap = body.AddBehaviour<SpriteFrameAnim>();
            flap.sprite_frames = frames;
            flap.duration = 0.11f;
            flap.is_loop = true;
            flap.play_onload = true;
            // The pause holds frame 0, the glide: four frames flap for 0.44 seconds, then the gull
            // glides for 1.2 to 2.2. The random part keeps the flock out of step.
            flap.ColdTime = 1.2f + (float)rnd.NextDouble();
        }
    }

    /// <summary>A gull seen against the sea: gliding, wings up, level, wings down.</summary>
    internal static Sprite[] GullFrames() =>
    [
        Gull("gull-glide", 4f, 3.2f),
        Gull("gull-up", 0.5f, 1.8f),
        Gull("gull-mid", 4f, 3.6f),
        Gull("gull-down", 8.5f, 6f),
    ];

    private static Sprite Gull(string name, float tipY, float elbowY)
    {
        const int w = 26, h = 11;
        var s = new Sprite(name, w, h);
        var white = (R: (byte)0xF6, G: (byte)0xF7, B: (byte)0xF2);
        var grey = (R: (byte)0x7E, G: (byte)0x8D, B: (byte)0x9A);
        void Dot(int x, int y, (byte R, byte G, byte B) c)
        {
            // Without this check, an x past the right edge would paint the start of the next row.
            if (x < 0 || y < 0 || x >= w || y >= h) return;
            int i = (y * w + x) * 4;
            s.Pixels[i] = c.R;
            s.Pixels[i + 1] = c.G;
            s.Pixels[i + 2] = c.B;
            s.Pixels[i + 3] = 255;
        }

        void Line(float x0, float y0, float x1, float y1, float thick, (byte R, byte G, byte B) c)
        {
            // Steps stay under half a pixel along the longer axis, so the stroke has no gaps: a
            // span of 6 gives n = 13. The added 1 keeps n above zero for a zero-length line.
            int n = (int)MathF.Ceiling(MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0)) * 2) + 1;
            for (int k = 0; k <= n; k++)
            {
                float t = k / (float)n, x = x0 + (x1 - x0) * t, y = y0 + (y1 - y0) * t;
                for (float dy = -thick / 2; dy <= thick / 2; dy += 0.5f) Dot((int)MathF.Round(x), (int)MathF.Round(y + dy), c);
            }
        }

        float cx = w / 2f, cy = 5f;
        foreach (int side in new[] { -1, 1 })
        {
            float ex = cx + side * 6f, tx = cx + side * 12f;
            Line(cx, cy, ex, elbowY, 2.2f, white);
            // The white stops 2.5 pixels short of the tip, where the grey stroke takes over from
            // the same point.
            Line(ex, elbowY, tx - side * 2.5f, (elbowY + tipY) / 2 + 0.3f, 1.6f, white);
            Line(tx - side * 2.5f, (elbowY + tipY) / 2 + 0.3f, tx, tipY, 1.2f, grey);
        }

        for (int y = 4; y <= 6; y++)
        for (int x = (int)cx - 2; x <= (int)cx + 1; x++) Dot(x, y, white);
        Dot((int)cx, 7, (0xF2, 0xA1, 0x3B));
        s.MarkChanged();
        return s;
    }
}
