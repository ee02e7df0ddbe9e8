/*
 * Exercises the 3D side of the engine without a window: camera projection, the frame's draw list,
 * colliders and taps, walkable ground and agents, animator parameters, generated meshes and sound.
 * Tests create scene objects directly and set them up through behaviours. Those that depend on
 * time, drawing or input step the host, while ray casts, path queries and mesh building answer
 * straight away from the current scene. Scene objects, layers, physics and navigation are used
 * without naming a host, so the host has to exist before a test touches them.
 */
using System.Numerics;
using Hearth.Testing;

namespace Hearth.Platform.Tests;

/// <summary>
/// xUnit makes a new instance for each test and each theory row, so each starts with its own host
/// and disposes it afterwards.
/// </summary>
public sealed class WorldTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Camera MakeCamera(Vector3 at, Vector3 lookAt, float fov = 60f)
    {
        var o = new SceneObject("Camera");
        // The position comes first because LookAt turns the object from where it stands.
        o.Transform.Position = at;
        o.Transform.LookAt(lookAt);
        var cam = o.AddBehaviour<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    public static TheoryData<Vector3> Points => new()
    {
        new Vector3(0, 0, 0),
        new Vector3(3, 1, -2),
        new Vector3(-8, 0.5f, 6),
        new Vector3(1, 4, 1),
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void WorldToScreenToRayComesBackToThePoint(Vector3 p)
    {
        var cam = MakeCamera(new Vector3(0, 20, -25), Vector3.Zero, 50f);
        var s = cam.WorldToScreenPoint(p);
        // Z is the depth in front of the camera; it must be positive for the point to be in view,
        // and it is what ScreenToWorldPoint needs to find the way back.
        Assert.True(s.Z > 0);
        Assert.Equal(p.X, cam.ScreenToWorldPoint(s).X, 3);
        Assert.Equal(p.Z, cam.ScreenToWorldPoint(s).Z, 3);

        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        var toP = p - ray.Origin;
        // The dot product is the distance along the ray only if Direction has length 1. The check
        // then compares the whole point, including the height the lines above leave out.
        float along = Vector3.Dot(toP, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), p) < 1e-3f);
    }

    [Fact]
    public void CameraSeesItsTargetInTheMiddleAndRightOnTheRight()
    {
        var cam = MakeCamera(new Vector3(0, 10, -10), Vector3.Zero);
        var size = _host.Backend.ScreenSize;
        var mid = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(size.X / 2, mid.X, 2);
        Assert.Equal(size.Y / 2, mid.Y, 2);
        // Depth at the middle of the screen is the plain distance from (0, 10, -10) to the origin:
        // √(100 + 100), about 14.14.
        Assert.Equal(MathF.Sqrt(200f), mid.Z, 3);
        // Above the target is higher on the screen (y grows downward).
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 0)).Y < mid.Y);
        // What the camera calls right comes out on the right of the screen, as the window draws it.
        var right = Vector3.Cross(cam.Transform.Forward, cam.Transform.Up);
        Assert.True(cam.WorldToScreenPoint(right).X > mid.X);
        // A point one unit behind the camera mirrors the pointer's offset (what the pan relies on).
        var behind = cam.ScreenToWorldPoint(new Vector3(size.X, size.Y / 2, -1f));
        var ahead = cam.ScreenToWorldPoint(new Vector3(size.X, size.Y / 2, 1f));
        var pos = cam.Transform.Position;
        Assert.True(Vector3.Distance(behind - pos, -(ahead - pos)) < 1e-4f);
    }

    [Fact]
    public void DrawListCarriesTheMainCameraAndVisibleModelsOnly()
    {
        var ui = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero);
        // With the first camera no longer main, the frame has to pick the second; its field of
        // view of 40 tells it from the first one's 60.
        ui.IsMain = false;
        var cam = MakeCamera(new Vector3(0, 5, -5), Vector3.Zero, 40f);
        var box = MeshBuilder.CreateBox(Vector3.One, Color.White);
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        a.AddBehaviour<MeshRenderer>().Mesh = box;
        var glass = new SceneObject("glass").AddBehaviour<MeshRenderer>();
        glass.Mesh = new MeshBuilder("g").Box(Vector3.One, Color.White).Build(transparent: true);
        var hidden = new SceneObject("hidden");
        hidden.AddBehaviour<MeshRenderer>().Mesh = box;
        hidden.SetActive(false);
        _host.Step();

        var f = _host.Engine.LastFrame;
        Assert.Equal(40f, f.Camera!.FieldOfView);
        Assert.Equal(cam.Transform.Position, f.Camera.Position);
        // Three renderers exist, but the one on the inactive object is left out.
        Assert.Equal(2, f.Meshes.Count);
        Assert.Equal(new Vector3(1, 2, 3), f.Meshes[0].World.Translation);
        Assert.True(f.Meshes[1].Mesh.Transparent);
    }

    [Fact]
    public void RaycastFindsTheNearestColliderOnTheMaskedLayers()
    {
        int animal = Layers.Define("Animal");
        Assert.Equal(animal, Layers.NameToLayer("Animal"));
        Assert.Equal(0, Layers.NameToLayer("Default"));
        Assert.Equal(-1, Layers.NameToLayer("Nope"));

        var near = new SceneObject("near");
        near.Transform.Position = new Vector3(0, 0, 5);
        near.AddBehaviour<BoxCollider>().Size = new Vector3(2, 2, 2);
        var far = new SceneObject("far") { Layer = animal };
        far.Transform.Position = new Vector3(0, 0, 10);
        far.Transform.LocalScale = new Vector3(2, 2, 2);
        far.AddBehaviour<SphereCollider>().Radius = 0.5f;

        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        // No frame is stepped in this test: each cast sees positions, turns and active flags as
        // they are at that moment.
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal("near", hit.GameObject.Name);
        // The box is 2 deep around z 5, so its near face is at 4.
        Assert.Equal(4f, hit.Distance, 3);

        Assert.True(Physics.Raycast(ray, out hit, 1000f, Layers.GetMask("Animal")));
        Assert.Equal("far", hit.GameObject.Name);
        // Object scale applies to colliders: radius 0.5 × 2 is 1, so the sphere around z 10 is met
        // at 9. The nearer box is passed over because its layer is not in the mask.
        Assert.Equal(9f, hit.Distance, 3);
        // The sphere is met at 9, beyond the limit of 8, so the cast finds nothing.
        Assert.False(Physics.Raycast(ray, out _, 8f, Layers.GetMask("Animal")));
        Assert.Equal(2, Physics.RaycastAll(ray).Count);

        // A turned box: the ray along z meets its corner edge at √2 units from the centre.
        near.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        Assert.True(Physics.Raycast(ray, out hit));
        // Half the side is 1, so the corner edge is √2 from the centre and the hit comes at about
        // 3.59.
        Assert.Equal(5f - MathF.Sqrt(2f), hit.Distance, 3);

        far.SetActive(false);
        // Switching the object off takes its collider out of the casts.
        Assert.False(Physics.Raycast(ray, out _, 1000f, Layers.GetMask("Animal")));
    }

    private sealed class Tappable : Behaviour, IWorldTapHandler
    {
        public int Taps;
        public void OnWorldTap(RaycastHit hit) => Taps++;
    }

    [Fact]
    public void TappingAModelOnScreenReachesItsBehaviour()
    {
        MakeCamera(new Vector3(0, 10, -10), Vector3.Zero);
        var heart = new SceneObject("Heart");
        heart.Transform.Position = new Vector3(2, 0, 1);
        heart.AddBehaviour<SphereCollider>();
        var t = heart.AddBehaviour<Tappable>();
        var other = new SceneObject("Other");
        other.Transform.Position = new Vector3(-3, 0, 0);
        other.AddBehaviour<SphereCollider>();
        var o = other.AddBehaviour<Tappable>();
        _host.Step();

        // The object is found by name but tapped through the screen, so the camera, its place and
        // its collider all have to agree.
        _host.Tap("Heart");
        Assert.Equal(1, t.Taps);
        // Both objects have handlers, so a zero here shows that only the one hit is told.
        Assert.Equal(0, o.Taps);
        // A point near the screen's corner, away from both spheres: the count must not move.
        _host.TapAt(5, 5);
        Assert.Equal(1, t.Taps);
    }

    [Fact]
    public void AgentRefusesGroundThatIsNotWalkableAndWalksAroundCorners()
    {
        // An L of two rectangles: the straight line from one end to the other leaves the ground.
        var ground = new SceneObject("Ground").AddBehaviour<NavArea>();
        // AddRect takes a centre and a size, with the Vector2 holding x and z. The arms cover x -1
        // to 1, z -1 to 11, and x -1 to 11, z 9 to 11.
        ground.AddRect(new Vector2(0, 5), new Vector2(2, 12)).AddRect(new Vector2(5, 10), new Vector2(12, 2));
        var cow = new SceneObject("Cow");
        var agent = cow.AddBehaviour<NavAgent>();
        agent.Speed = 4f;

        Assert.False(agent.SetDestination(new Vector3(5, 0, 0)));
        Assert.False(agent.HasPath);
        // Time passes to show that a refused destination does not set the agent moving.
        _host.StepSeconds(0.5f);
        Assert.Equal(Vector3.Zero, cow.Transform.Position);

        Assert.True(agent.SetDestination(new Vector3(10, 0, 10)));
        float start = agent.RemainingDistance;
        // The straight line is about 14.1, but the shortest way round the inner corner at (1, 9)
        // is about 18.1, so a path that cut across would fail here.
        Assert.True(start > new Vector2(10, 10).Length() + 0.5f);
        foreach (var p in agent.Path) Assert.True(NavMesh.IsWalkable(p));

        _host.StepSeconds(1f);
        // One second at speed 4 takes about 4 units off the way left; the 0.2 either side allows
        // for uneven stepping.
        Assert.InRange(agent.RemainingDistance, start - 4.2f, start - 3.8f);
        // Stop only halts the walk: the destination is kept, and Resume carries on without setting
        // it again.
        agent.Stop();
        var held = cow.Transform.Position;
        _host.StepSeconds(1f);
        Assert.Equal(held, cow.Transform.Position);
        agent.Resume();
        // Some 14 units are left, about 3.5 seconds of walking, so six are plenty.
        _host.StepSeconds(6f);
        Assert.True(agent.HasArrived);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 10), cow.Transform.Position) < 1e-3f);

        // Hiding the area takes its ground away.
        ground.GameObject.SetActive(false);
        // This goal lies inside the first arm, so the refusal comes from the area being hidden.
        Assert.False(agent.SetDestination(new Vector3(0, 0, 1)));
    }

    [Fact]
    public void PathsFollowTheGroundAsItChangesBetweenQueries()
    {
        // The L again: a way round its corner needs the grid, which queries keep between them.
        var ground = new SceneObject("Ground").AddBehaviour<NavArea>();
        ground.AddRect(new Vector2(0, 5), new Vector2(2, 12)).AddRect(new Vector2(5, 10), new Vector2(12, 2));
        List<Vector3>? Way(Vector3 from, Vector3 to)
        {
            // Each call fills a list of its own, so an earlier result stays unchanged and can be
            // compared with a later one.
            var path = new List<Vector3>();
            return NavMesh.FindPath(from, to, path) ? path : null;
        }

        var first = Way(Vector3.Zero, new Vector3(10, 0, 10));
        Assert.NotNull(first);
        // A direct walk would need only the start and the end; more points mean the path bends at
        // the corner.
        Assert.True(first.Count > 2);
        Assert.Equal(first, Way(Vector3.Zero, new Vector3(10, 0, 10)));

        // Moved, the ground is walked where it stands now.
        ground.Transform.Position = new Vector3(100, 0, 0);
        // The old place has no ground left, so the same query that worked before must now fail,
        // even with a grid kept from earlier.
        Assert.Null(Way(Vector3.Zero, new Vector3(10, 0, 10)));
        var moved = Way(new Vector3(100, 0, 0), new Vector3(110, 0, 10));
        Assert.NotNull(moved);
        Assert.All(moved, p => Assert.True(NavMesh.IsWalkable(p)));

        // A hole over the corner leaves no way round it.
        ground.AddHole(new Vector2(-1.5f, 8.5f), new Vector2(1.5f, 8.5f), new Vector2(1.5f, 11.5f), new Vector2(-1.5f, 11.5f));
        Assert.Null(Way(new Vector3(100, 0, 0), new Vector3(110, 0, 10)));

        // A second area bridging round the hole opens a way again.
        var bridge = new SceneObject("Bridge").AddBehaviour<NavArea>();
        // In world terms the bridge covers x 101 to 103, z 4.5 to 9.5: it shares the edge x = 101
        // with the first arm and overlaps the second beyond the hole, so the two areas must be
        // joined into one ground.
        bridge.AddRect(new Vector2(102, 7), new Vector2(2, 5));
        Assert.NotNull(Way(new Vector3(100, 0, 0), new Vector3(110, 0, 10)));
    }

    // A square field with a triangular pond: points on either side of the pond's edges and corners, and of the
    // clearance kept round it, and of the field's own edge.
    public static TheoryData<float, float, float, bool> GroundNearAHole => new()
    {
        { 5f, 5f, 0f, true },
        { 3.999f, 5f, 0f, true },
        { 4.001f, 4.5f, 0f, false },
        { 4.001f, 4.5f, 0.15f, false },
        { 3.86f, 4.5f, 0.15f, false },
        { 3.84f, 4.5f, 0.15f, true },
        { 4f, 6.16f, 0.15f, true },
        { 4f, 6.1f, 0.15f, false },
        { 4f, 6.01f, 0f, true },
        { 6.01f, 4f, 0f, true },
        { 6.12f, 3.88f, 0.15f, true },
        { 6.1f, 3.9f, 0.15f, false },
        { 6.05f, 4f, 0.15f, false },
        { 10f, 10f, 0f, true },
        { 10.001f, 5f, 0f, false },
        { -0.001f, 5f, 0f, false },
    };

    /// <summary>
    /// The pond's corners are (4, 4), (6, 4) and (4, 6), its long side on x + z = 10. A point
    /// exactly on an edge counts as ground, as (5, 5) does. Clearance is real distance, also round
    /// corners: (6.12, 3.88) is about 0.17 from the corner (6, 4) and passes at 0.15, while (6.1,
    /// 3.9) is about 0.14 away and fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(GroundNearAHole))]
    public void GroundIsWalkableUpToAHoleAndTheRoomKeptRoundIt(float x, float z, float clearance, bool walkable)
    {
        var field = new SceneObject("Field").AddBehaviour<NavArea>();
        field.AddRect(new Vector2(5, 5), new Vector2(10, 10)).AddHole(new Vector2(4, 4), new Vector2(6, 4), new Vector2(4, 6));
        Assert.Equal(walkable, field.ContainsLocal(new Vector2(x, z), clearance));
    }

    [Fact]
    public void AnimatorKeepsNamedParametersAndTriggersFireOnce()
    {
        var anim = new SceneObject("Cow").AddBehaviour<Animator>();
        var changed = new List<string>();
        anim.ParameterChanged += changed.Add;
        anim.SetFloat("Speed_f", 0.6f);
        // Setting the same value again raises no event, which is why the name appears once in the
        // list at the end.
        anim.SetFloat("Speed_f", 0.6f);
        anim.SetBool("isWalking", true);
        anim.SetTrigger("Jump");
        // A parameter set by name can be read by its hash.
        Assert.Equal(0.6f, anim.GetFloat(Animator.StringToHash("Speed_f")));
        Assert.True(anim.GetBool("isWalking"));
        // A parameter that was never set reads as false.
        Assert.False(anim.GetBool("isEating"));
        Assert.True(anim.ConsumeTrigger("Jump"));
        // Reading a trigger this way also clears it, so a second read finds nothing; the list
        // below shows that clearing raises no event.
        Assert.False(anim.ConsumeTrigger("Jump"));
        Assert.Equal(new[] { "Speed_f", "isWalking", "Jump" }, changed);
    }

    /// <summary>
    /// Each name needs a case in the switch below; without one the builder stays empty and the
    /// triangle count check fails.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "sphere", "cylinder", "cone", "capsule", "torus" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesFaceOutwardSoTheWindowDoesNotCullThem(string shape)
    {
        var b = new MeshBuilder(shape);
        var id = Matrix4x4.Identity;
        // A point inside the shape, from which every face must point away. Shapes that stand on
        // their base need it raised, such as y 1 for a cylinder 2 high.
        var centre = Vector3.Zero;
        switch (shape)
        {
            case "box": b.Box(new Vector3(1, 2, 3), Color.White); break;
            case "sphere": b.Sphere(1, Color.White, id); break;
            case "cylinder": b.Cylinder(1, 1, 2, Color.White, id); centre = new Vector3(0, 1, 0); break;
            case "cone": b.Cone(1, 2, Color.White, id); centre = new Vector3(0, 0.5f, 0); break;
            case "capsule": b.Capsule(0.5f, 2, Color.White, id); centre = new Vector3(0, 1, 0); break;
            case "torus": b.Torus(2, 0.5f, Color.White, id); break;
        }

        var m = b.Build();
        Assert.True(m.TriangleCount > 0);
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            Vector3 a = m.Positions[m.Indices[i]], p1 = m.Positions[m.Indices[i + 1]], p2 = m.Positions[m.Indices[i + 2]];
            // By the right-hand rule this points to the side from which the corners run
            // counter-clockwise, so its direction shows which way the triangle faces.
            var face = Vector3.Cross(p1 - a, p2 - a);
            // A triangle with almost no area has no usable direction, so it is passed over.
            if (face.LengthSquared() < 1e-10f) continue;
            var c = (a + p1 + p2) / 3f;
            // For the ring, "outward" is away from the tube's own centre line.
            var from = shape == "torus" ? Vector3.Normalize(new Vector3(c.X, 0, c.Z)) * 2f : centre;
            // A positive dot product means the face points away from the inside. On the ring, a
            // triangle centred at (2.4, 0.1, 0) is measured from (2, 0, 0), giving (0.4, 0.1, 0)
            // as outward.
            Assert.True(Vector3.Dot(face, c - from) > 0, $"{shape} triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void ComposedModelIsOneMeshWithItsPartsInPlace()
    {
        var body = MeshBuilder.CreateBox(new Vector3(2, 1, 1), Color.White);
        var m = new MeshBuilder("Cow")
            .Add(body, Matrix4x4.CreateTranslation(0, 1, 0), new Color(1, 0, 0))
            .Sphere(0.5f, Color.Black, new Vector3(1.5f, 1.5f, 0), 8)
            .Cylinder(0.1f, 0.5f, Color.White, new Vector3(-0.8f, 0, 0.3f), 6)
            .Build();
        var (min, max) = m.Bounds();
        // The body, raised by 1, gives x -1 and z -0.5; the cylinder standing on the ground gives
        // y 0.
        Assert.Equal(new Vector3(-1, 0, -0.5f), min);
        // The sphere of radius 0.5 at (1.5, 1.5, 0) reaches furthest right and highest, to 2 both
        // ways.
        Assert.Equal(2f, max.X, 4);
        Assert.Equal(2f, max.Y, 4);
        // The body was built white; the colour passed to Add is what its vertices carry in the
        // joined mesh.
        Assert.Equal(new Color(1, 0, 0), m.Colors[0]);
        // The lists run in parallel, one normal and one colour for each position.
        Assert.Equal(m.Positions.Count, m.Normals.Count);
        Assert.Equal(m.Positions.Count, m.Colors.Count);
        // Every part numbers its vertices from zero, so joining has to shift its indices; they
        // must still fall within the joined mesh.
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
    }

    [Fact]
    public void AudioSourcePlaysLoopsPausesAndStopsWithItsObject()
    {
        var clip = new AudioClip("Sound/Moo", new short[11025]); // half a second
        var src = new SceneObject("Cow").AddBehaviour<AudioSource>();
        var output = (SilentAudioOutput)_host.Backend.AudioOutput;
        src.Clip = clip;
        src.Play();
        Assert.True(src.IsPlaying);
        // Longer than the half-second clip, so a source that does not loop has ended by itself.
        _host.StepSeconds(0.6f);
        Assert.False(src.IsPlaying);

        src.Loop = true;
        src.Play();
        _host.StepSeconds(0.3f);
        src.Pause();
        Assert.False(src.IsPlaying);
        // The pause outlasts the clip, yet Resume finds the sound still there to carry on.
        _host.StepSeconds(1f);
        src.Resume();
        Assert.True(src.IsPlaying);
        src.PlayOneShot(clip, 0.5f);
        // Two calls to Play and one to PlayOneShot; resuming does not count as a new play.
        Assert.Equal(3, output.Played.Count(p => p.Clip == "Sound/Moo"));

        src.GameObject.SetActive(false);
        Assert.False(src.IsPlaying);
        src.GameObject.SetActive(true);
        // Started again so that a sound is playing when the object is destroyed.
        src.Play();
        src.GameObject.Destroy();
        // Destroying takes effect during a frame, so one is stepped before looking at the output.
        _host.Step();
        // Ten voice numbers are checked, more than the four sounds started here, so the one-shot
        // is covered too.
        Assert.DoesNotContain(Enumerable.Range(1, 10), v => output.IsPlaying(v));
    }
}
