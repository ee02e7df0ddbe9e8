using System.Numerics;
using Hearth.Platform;
using UI;

namespace Hearthlands.Tests.World;

/// <summary>Every kind's template: it builds, stands on the ground facing +Z, can be tapped, and carries what its kind says.</summary>
public sealed class AnimalTemplateTests
{
    public static TheoryData<int> Ids() => new(Enumerable.Range(1001, 40));

    [Theory]
    [MemberData(nameof(Ids))]
    public void Every_kind_builds_a_tappable_model_true_to_its_table_row(int id)
    {
        using var world = new AnimalWorld();
        var kind = AnimalKinds.Get(id);
        var a = world.Spawn(id);
        var model = a.GetBehaviour<AnimalModel>()!;
        var design = model.Design;

        // On the layer the camera's tap rays look at, with a box round the model that a ray from above meets.
        int layer = Layers.NameToLayer("Animal");
        Assert.True(layer >= 0);
        Assert.Equal(layer, a.Layer);
        var box = a.GetBehaviour<BoxCollider>();
        Assert.NotNull(box);
        Assert.True(Vector3.Min(box!.Center - box.Size / 2f, design.Min) == box.Center - box.Size / 2f, "the collider covers the model");
        Assert.True(Vector3.Max(box.Center + box.Size / 2f, design.Max) == box.Center + box.Size / 2f, "the collider covers the model");
        var down = new Ray(new Vector3(0, 50, (design.Min.Z + design.Max.Z) / 2f), -Vector3.UnitY);
        Assert.True(world.Engine.World.Raycast(down, out var hit, 100f, Layers.GetMask("Animal")));
        Assert.Same(a, hit.GameObject);
        Assert.False(world.Engine.World.Raycast(down, out _, 100f, Layers.GetMask("Default")));

        // The rig, voice, motion and (for flyers) flight of its kind.
        Assert.IsType(kind.Rig == AnimalRig.I ? typeof(AnimalAnimation_I) : typeof(AnimalAnimation_II), a.GetBehaviour<IAnimalAnimation>());
        Assert.NotNull(a.GetBehaviour<Animator>());
        Assert.NotNull(a.GetBehaviour<AudioSource>());
        Assert.NotNull(a.GetBehaviour<AnimalMotion>());
        Assert.Equal(kind.MoveArea == MoveArea.Sky, a.GetBehaviour<MoveOnSky>() != null);
        // Land kinds walk with an agent that stays off until the animal is first placed.
        var agent = a.GetBehaviour<NavAgent>();
        Assert.Equal(kind.MoveArea == MoveArea.Land, agent != null);
        Assert.False(agent?.Enabled ?? false);
        var ai = a.GetBehaviour<AnimalAI>()!;
        Assert.Equal((kind.MinThinkTime, kind.MaxThinkTime, kind.WalkSpeed, kind.RunSpeed, kind.EatTime, kind.ModelHeight),
            (ai.minThinkTime, ai.MaxThinkTime, ai.walkSpeed, ai.runSpeed, ai.eatTime, ai.modelHeight));
        Assert.Equal((kind.MoveArea, kind.AnimalClipStr), (ai.MoveArea, ai.AnimalClipStr));
        Assert.Equal(kind.MoveArea == MoveArea.Sky, design.Gait == Gait.Fly);
        Assert.NotNull(world.Engine.Resources.LoadClip("Sound/" + kind.AnimalClipStr));

        // Standing on the ground (flyers above it) within a hair of the drawing, as tall as the table says, facing
        // +Z, modest in size.
        Assert.Equal(kind.Scale, design.Scale);
        Assert.InRange(design.Min.Y, -0.01f * design.Scale, (kind.MoveArea == MoveArea.Land ? 0.03f : 1f) * design.Scale);
        Assert.InRange(design.Height, kind.ModelHeight * 0.9f, kind.ModelHeight * 1.1f);
        var head = model.Parts.Single(p => p.Role == PartRole.Head);
        var body = model.Parts.Single(p => p.Role == PartRole.Body);
        Assert.True(Front(head) > Centre(body), "the head is at the front");
        Assert.InRange(design.VertexCount, 100, 900);

        // Moving parts hang on their own objects under the model, all drawn.
        Assert.Same(model.Model, head.Object.Parent);
        Assert.All(model.Parts, p => Assert.NotNull(p.Object.GetBehaviour<MeshRenderer>()?.Mesh));
        if (kind.MoveArea == MoveArea.Sky) Assert.Equal(2, model.Parts.Count(p => p.Role == PartRole.Wing));
        else Assert.InRange(model.Parts.Count(p => p.Role == PartRole.Leg), 2, 4);
    }

    private static float Front(ModelPart p) => p.Design.Mesh.Bounds().Max.Z + p.Design.Pivot.Z;

    private static float Centre(ModelPart p)
    {
        var (lo, hi) = p.Design.Mesh.Bounds();
        return (lo.Z + hi.Z) / 2f + p.Design.Pivot.Z;
    }

    [Fact]
    public void Kinds_of_a_template_share_their_meshes_and_unknown_kinds_are_refused()
    {
        using var world = new AnimalWorld();
        var a = world.Spawn(1009).GetBehaviour<AnimalModel>()!;
        var b = world.Spawn(1009).GetBehaviour<AnimalModel>()!;
        Assert.NotSame(a.GameObject, b.GameObject);
        Assert.Equal(a.Parts.Select(p => p.Design.Mesh), b.Parts.Select(p => p.Design.Mesh));
        Assert.Null(AnimalKinds.Find(1041));
        var e = Assert.Throws<KeyNotFoundException>(() => world.Engine.Resources.Instantiate("Animals/1041"));
        Assert.Contains("Animals/1041", e.Message);
        Assert.Equal(Enumerable.Range(1001, 40), AnimalKinds.All.Select(k => k.Id));
        Assert.Equal(Enumerable.Range(1001, 40), AnimalDesigns.Ids.Order());
    }
}
