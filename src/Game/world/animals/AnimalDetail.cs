using Hearth.Platform;

namespace UI;

/// <summary>
/// Draws an animal at the level of detail its size on the screen calls for: the full model up close, plainer
/// builds as it stands smaller. The world shows many animals at once and most of them far away; there the full
/// models would cost drawing time for facets nobody can see. A margin round each threshold keeps an animal at
/// the edge from switching back and forth.
/// </summary>
public sealed class AnimalDetail : Behaviour
{
    /// <summary>Below this height on the screen (pixels) the far build is drawn.</summary>
    public const float FarBelowPixels = 56f;

    /// <summary>Below this height the tiny build is drawn.</summary>
    public const float TinyBelowPixels = 22f;

    private const float Margin = 0.1f;
    private AnimalModel _model = null!;
    private readonly List<(MeshRenderer Renderer, DesignPart Part)> _renderers = new();
    private bool _shown;

    public ModelDetail Detail { get; private set; }

    protected override void Start()
    {
        _model = GetBehaviour<AnimalModel>() ?? throw new InvalidOperationException($"{GameObject.Path} has detail but no model");
        foreach (var p in _model.Parts)
        {
            var r = p.Object.GetBehaviour<MeshRenderer>();
            if (r != null) _renderers.Add((r, p.Design));
        }

        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>
    /// How tall the animal stands on the screen of the main camera, in pixels; without a camera it counts as
    /// near, so a scene that looks at its models without drawing them finds them whole.
    /// </summary>
    public float ScreenHeight()
    {
        var cam = Engine.World.MainCamera;
        if (cam == null) return float.MaxValue;
        float distance = (Transform.Position - cam.Transform.Position).Length();
        float half = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        return _model.Design.Height / MathF.Max(2f * distance * half, 1e-4f) * cam.PixelSize.Y;
    }

    private static float Threshold(ModelDetail finer) => finer == ModelDetail.Full ? FarBelowPixels : TinyBelowPixels;

    private void Refresh()
    {
        float h = ScreenHeight();
        var d = Detail;
        // Step one level at a time, each step past its threshold by the margin.
        while (d > ModelDetail.Full && h > Threshold(d - 1) * (1f + Margin)) d--;
        while (d < ModelDetail.Tiny && h < Threshold(d) * (1f - Margin)) d++;
        if (d == Detail && _shown) return;
        Detail = d;
        _shown = true;
        foreach (var (r, p) in _renderers) r.Mesh = p.MeshAt(d);
    }
}
