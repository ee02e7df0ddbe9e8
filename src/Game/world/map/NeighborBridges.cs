using System.Numerics;
using Hearth.Platform;
using static UI.Facets;
using static UI.Props;

namespace UI;

/// <summary>
/// The wooden bridges between neighbouring islands. A bridge appears once both of its islands are fully grown,
/// and with it the walkway that lets their animals visit each other.
/// </summary>
public sealed class NeighborBridges : Behaviour
{
    private readonly List<(SceneObject Bridge, AreaPart A, AreaPart B)> _waiting = new();

    internal void Add(SceneObject bridge, AreaPart a, AreaPart b)
    {
        bridge.SetActive(false);
        _waiting.Add((bridge, a, b));
    }

    /// <summary>Bridges still waiting for their islands.</summary>
    public int Waiting => _waiting.Count;

    protected override void Update()
    {
        for (int i = _waiting.Count - 1; i >= 0; i--)
        {
            var (bridge, a, b) = _waiting[i];
            if (!a.IsPartDetailAllUnLock() || !b.IsPartDetailAllUnLock()) continue;
            _waiting.RemoveAt(i);
            bridge.SetActive(true);
            var deck = bridge.FindChild("Deck");
            if (deck != null) deck.Transform.TweenScale(deck.Transform.LocalScale, 0.8f).From(new Vector3(0.01f, 1f, 1f)).SetEase(Ease.OutBack);
        }
    }

    /// <summary>Builds the bridge from island a to island b, spanning the water between their shores.</summary>
    internal static SceneObject Build(SceneObject parent, MapModels models, MapBuilder map, int a, int b)
    {
        var ca = WorldLayout.IslandCentres[a];
        var cb = WorldLayout.IslandCentres[b];
        var dir = Vector2.Normalize(cb - ca);
        float angA = MathF.Atan2(dir.Y, dir.X), angB = angA + MathF.PI;
        var sa = ca + IslandShape.Polar(map.Shape(a).Shore(angA), angA);
        var sb = cb + IslandShape.Polar(map.Shape(b).Shore(angB), angB);
        var pa = new Vector3(sa.X, HeightAt(map.Shape(a), angA), sa.Y);
        var pb = new Vector3(sb.X, HeightAt(map.Shape(b), angB), sb.Y);

        var along = pb - pa;
        float length = along.Length();
        var bridge = new SceneObject($"Bridge_{a}_{b}", parent);
        bridge.Transform.LocalPosition = (pa + pb) / 2f;
        // Local x runs along the bridge (tilted from one shore's height to the other's), z across it.
        var x = Vector3.Normalize(along);
        var z = Vector3.Normalize(Vector3.Cross(x, Vector3.UnitY));
        var y = Vector3.Cross(z, x);
        var basis = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        bridge.Transform.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));

        var deck = new SceneObject("Deck", bridge);
        deck.AddBehaviour<MeshRenderer>().Mesh = models.Get($"bridge {a}/{b}", () => DeckMesh(length, (pa.Y + pb.Y) / 2f));
        // The walkway reaches a little onto each island so that the ways join.
        bridge.AddBehaviour<NavArea>().AddRect(Vector2.Zero, new Vector2(length + 1.4f, 1.5f));
        return bridge;
    }

    private static float HeightAt(IslandShape shape, float angle)
    {
        float rel = (angle - shape.Turn) % (MathF.PI * 2f);
        if (rel < 0) rel += MathF.PI * 2f;
        int quarter = Math.Clamp((int)(rel / (MathF.PI / 2f)), 0, 3) + 1;
        return shape.Heights[quarter];
    }

    private static Mesh DeckMesh(float length, float height)
    {
        var b = new MeshBuilder("Bridge");
        var wood = Hex(0xB98653);
        // Boards as flat tops between two long stringers: the deck reads as planks at a fraction of the boxes.
        var kit = new MeshKit("Boards");
        int planks = (int)(length / 0.5f);
        for (int i = 0; i < planks; i++)
        {
            float x0 = -length / 2 + i * length / planks, x1 = x0 + length / planks * 0.88f;
            var c = i % 2 == 0 ? wood : wood.Scale(0.9f);
            kit.Quad(new Vector3(x0, 0, -0.9f), new Vector3(x1, 0, -0.9f), new Vector3(x1, 0, 0.9f), new Vector3(x0, 0, 0.9f), c, Vector3.UnitY);
        }

        b.Add(kit.Build(), Matrix4x4.Identity);
        foreach (float z in new[] { -0.95f, 0.95f })
        {
            b.Box(new Vector3(length, 0.14f, 0.12f), Hex(0x8B5A2B), T(0, -0.06f, z));
            b.Box(new Vector3(length, 0.08f, 0.08f), Hex(0x8B5A2B), T(0, 0.62f, z));
            int posts = Math.Max(2, (int)(length / 2.2f) + 1);
            for (int i = 0; i < posts; i++)
            {
                float px = -length / 2 + i * length / (posts - 1);
                b.Box(new Vector3(0.12f, 0.7f, 0.12f), Hex(0x8B5A2B), T(px, 0.3f, z));
                if (i > 0 && i < posts - 1) b.Cylinder(0.1f, 0.1f, height + 0.8f, Hex(0x6D4C41), T(px, -height - 0.7f, z * 0.9f), 4);
            }
        }

        // A dark underside so the deck is not see-through from a low angle.
        b.Box(new Vector3(length, 0.02f, 1.8f), Hex(0x6D4C41), T(0, -0.1f, 0));
        return Facet(b.Build(), 0.04f, 120, "Bridge");
    }
}
