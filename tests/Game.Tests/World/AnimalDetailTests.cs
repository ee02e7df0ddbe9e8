using System.Numerics;
using Hearth.Platform;
using UI;

namespace Hearthlands.Tests.World;

/// <summary>Animals far off on the screen are drawn with their plainer builds, and switch back as the camera comes near.</summary>
public sealed class AnimalDetailTests
{
    [Fact]
    public void The_build_drawn_follows_the_animals_size_on_the_screen_with_a_margin()
    {
        using var world = new AnimalWorld();
        var a = world.Spawn(1009);
        var detail = a.GetBehaviour<AnimalDetail>()!;
        Assert.Equal(ModelDetail.Full, detail.Detail);
        var cam = new SceneObject("Camera").AddBehaviour<Camera>();
        cam.FieldOfView = 40f;
        var model = a.GetBehaviour<AnimalModel>()!;
        var body = model.Parts.Single(p => p.Role == PartRole.Body);

        ModelDetail At(float distance)
        {
            cam.Transform.Position = new Vector3(0, 0.5f, distance);
            cam.Transform.LookAt(new Vector3(0, 0.5f, 0));
            world.Engine.Step();
            Assert.Same(body.Design.MeshAt(detail.Detail), body.Object.GetBehaviour<MeshRenderer>()!.Mesh);
            return detail.Detail;
        }

        // The distance at which the cow stands a given number of pixels tall.
        float For(float pixels) => model.Design.Height * cam.PixelSize.Y / (pixels * 2f * MathF.Tan(20f * MathF.PI / 180f));

        Assert.Equal(ModelDetail.Full, At(For(200f)));
        Assert.Equal(ModelDetail.Full, At(For(AnimalDetail.FarBelowPixels * 0.95f)));
        Assert.Equal(ModelDetail.Far, At(For(AnimalDetail.FarBelowPixels * 0.85f)));
        Assert.Equal(ModelDetail.Far, At(For(AnimalDetail.FarBelowPixels * 1.05f)));
        Assert.Equal(ModelDetail.Full, At(For(AnimalDetail.FarBelowPixels * 1.15f)));
        Assert.Equal(ModelDetail.Tiny, At(For(10f)));
        Assert.Equal(ModelDetail.Far, At(For(40f)));
        Assert.Equal(ModelDetail.Full, At(For(300f)));

        // Plainer builds have fewer vertices and keep the parts where they are.
        var d = model.Design;
        Assert.True(d.VertexCountAt(ModelDetail.Tiny) < d.VertexCountAt(ModelDetail.Far));
        Assert.True(d.VertexCountAt(ModelDetail.Far) < d.VertexCountAt(ModelDetail.Full));
        foreach (var p in d.Parts)
        foreach (var detailLevel in Enum.GetValues<ModelDetail>())
            Assert.True(p.MeshAt(detailLevel).VertexCount > 0, $"{p.Name} has shapes at {detailLevel}");
    }
}
