using Hearth.Platform;

namespace UI;

/// <summary>A part of one animal's model in the scene, as the motion code turns it.</summary>
public sealed record ModelPart(SceneObject Object, DesignPart Design)
{
    public PartRole Role => Design.Role;
}

/// <summary>
/// The model side of one animal, on its root object: which kind it is, its design and its parts. The root stands
/// on the ground under the animal, faces +Z and is what walks; the parts hang under its "Model" child, which the
/// motion code bobs and tilts.
/// </summary>
public sealed class AnimalModel : Behaviour
{
    private readonly List<ModelPart> _parts = new();

    public AnimalKind Kind { get; private set; } = null!;
    public AnimalDesign Design { get; private set; } = null!;

    /// <summary>The object the whole model hangs from (bounce, tilt, hop).</summary>
    public SceneObject Model { get; private set; } = null!;

    public IReadOnlyList<ModelPart> Parts => _parts;

    public ModelPart? Part(string name) => _parts.Find(p => p.Object.Name == name);

    internal void Setup(AnimalKind kind, AnimalDesign design, SceneObject model, IEnumerable<ModelPart> parts)
    {
        Kind = kind;
        Design = design;
        Model = model;
        _parts.AddRange(parts);
    }
}
