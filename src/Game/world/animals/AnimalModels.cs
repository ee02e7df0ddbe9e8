using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The forty animal templates, "Animals/1001" … "Animals/1040". Each kind's design is built once, on first use,
/// and its meshes are shared by every animal of that kind. An animal is a root on the layer "Animal" (the camera
/// casts its tap rays against it) with its collider, animation parameters, rig, voice source, model and motion,
/// and its behaviour: land kinds walk with a navigation agent, sky kinds fly.
/// </summary>
public sealed class AnimalModels
{
    public const string PathPrefix = "Animals/";
    public const string LayerName = "Animal";

    /// <summary>How fast flyers cross their sky, units a second.</summary>
    public const float FlightSpeed = 1.8f;

    private readonly Dictionary<int, AnimalDesign> _designs = new();

    private AnimalModels()
    {
    }

    /// <summary>Registers every kind's template with the engine's resources.</summary>
    public static AnimalModels Register(Engine engine)
    {
        Layers.Define(LayerName);
        var models = new AnimalModels();
        foreach (var kind in AnimalKinds.All)
        {
            var k = kind;
            engine.Resources.RegisterTemplate(PathPrefix + k.Id, parent => models.Build(k, parent));
        }

        return models;
    }

    /// <summary>The kind's design at its size in the world, built the first time it is asked for.</summary>
    public AnimalDesign Design(int id)
    {
        if (_designs.TryGetValue(id, out var d)) return d;
        d = new AnimalDesign(AnimalDesigns.Sketch(id), AnimalKinds.Find(id)?.Scale ?? 1f);
        _designs[id] = d;
        return d;
    }

    private SceneObject Build(AnimalKind kind, SceneObject? parent)
    {
        var design = Design(kind.Id);
        int layer = Layers.NameToLayer(LayerName);
        // The root is what walks: it stands on the ground under the animal, faces +Z, and carries the animal's
        // behaviour and its navigation agent.
        var root = new SceneObject("Animal_" + kind.Id, parent) { Layer = layer };
        var model = new SceneObject("Model", root) { Layer = layer };
        var parts = new List<ModelPart>();
        foreach (var p in design.Parts)
        {
            var o = new SceneObject(p.Name, model) { Layer = layer };
            o.Transform.LocalPosition = p.Pivot;
            o.AddBehaviour<MeshRenderer>().Mesh = p.Mesh;
            parts.Add(new ModelPart(o, p));
        }

        if (design.Shadow != null)
        {
            var shadow = new SceneObject("Shadow", root);
            // Just over the ground, so it never fights with it.
            shadow.Transform.LocalPosition = new Vector3(0f, 0.012f, (design.Min.Z + design.Max.Z) / 2f);
            shadow.AddBehaviour<MeshRenderer>().Mesh = design.Shadow;
        }

        var box = root.AddBehaviour<BoxCollider>();
        // A little larger than the model, so a small animal is easy to tap.
        var size = design.Max - design.Min;
        box.Center = (design.Min + design.Max) / 2f;
        box.Size = size * 1.1f;
        root.AddBehaviour<Animator>();
        if (kind.Rig == AnimalRig.I) root.AddBehaviour<AnimalAnimation_I>();
        else root.AddBehaviour<AnimalAnimation_II>();
        root.AddBehaviour<AudioSource>();
        root.AddBehaviour<AnimalModel>().Setup(kind, design, model, parts);
        root.AddBehaviour<AnimalMotion>();
        root.AddBehaviour<AnimalDetail>();
        if (kind.MoveArea == MoveArea.Sky)
        {
            // Its behaviour gives it the sky over its island once it is placed.
            root.AddBehaviour<MoveOnSky>().speed = FlightSpeed;
        }
        else
        {
            // Off until the animal is first placed; it walks before the behaviour looks where it got to.
            var agent = root.AddBehaviour<NavAgent>();
            agent.AngularSpeed = 240f;
            agent.Enabled = false;
        }

        root.AddBehaviour<AnimalAI>().Setup(kind);
        return root;
    }
}
