using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The "HeartTip" template: the plump heart that floats over an animal with a bonus to collect. Its object
/// carries the collider a tap hits; the model inside bobs and swells so that it catches the eye.
/// </summary>
internal static class HeartTip
{
    public const string Template = "HeartTip";

    /// <summary>How large the heart stands over the animals, which stand large too: it reads from the home view.</summary>
    public const float Size = 1.1f;

    /// <summary>Radius of the tap target around the heart's middle (a little larger than the heart).</summary>
    public const float TapRadius = 0.75f;

    private static readonly Lazy<Mesh> _model = new(() =>
    {
        var b = new MeshBuilder("HeartTip");
        b.Add(EffectMeshes.HeartMesh("HeartTipBody", Color.FromHex(0xFF4F7B)), Matrix4x4.CreateScale(Size));
        // A soft shine on the upper left lobe, on the side that faces the viewer.
        float k = Size / 0.62f;
        b.Sphere(0.06f * k, Color.FromHex(0xFFE3EC), Matrix4x4.CreateScale(1f, 0.75f, 0.35f) * Matrix4x4.CreateTranslation(-0.15f * k, 0.13f * k, 0.12f * k), 8);
        return b.Build();
    });

    public static void Register(Resources res) => res.RegisterTemplate(Template, Build);

    private static SceneObject Build(SceneObject? parent)
    {
        var root = new SceneObject("HeartTip", parent);
        var collider = root.AddBehaviour<SphereCollider>();
        collider.Radius = TapRadius;
        var model = new SceneObject("Model", root);
        model.AddBehaviour<MeshRenderer>().Mesh = _model.Value;
        model.AddBehaviour<Bob>();
        return root;
    }
}
