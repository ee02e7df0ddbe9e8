using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// A prop placed in an item or on a land: its mesh, where it stands relative to its owner, and, for the few that
/// move (sails, smoke, foam), what sets them moving. Moving pieces stay out of the merged ground mesh.
/// </summary>
internal readonly record struct Piece(string Name, Mesh? Mesh, Vector3 Position, float Yaw = 0f, Vector3? Scale = null,
    Action<SceneObject>? Animate = null)
{
    public bool Moving => Animate != null;

    public static Piece Of(string name, Mesh? mesh, float x, float y, float z, float yaw = 0f, float scale = 1f) =>
        new(name, mesh, new Vector3(x, y, z), yaw, new Vector3(scale));
}

/// <summary>
/// The meshes of one world, built on first use and shared by every object and template copy that shows them, so
/// a copy that rises costs no new geometry.
/// </summary>
internal sealed class MapModels
{
    private readonly Dictionary<string, Mesh> _meshes = new();

    public Mesh Get(string key, Func<Mesh> make)
    {
        if (!_meshes.TryGetValue(key, out var m))
        {
            m = make();
            _meshes[key] = m;
        }

        return m;
    }

    public int Count => _meshes.Count;

    public IEnumerable<KeyValuePair<string, Mesh>> All => _meshes;

    /// <summary>Builds a piece as a child object with its renderer (and its motion, if it has one).</summary>
    public static SceneObject Place(SceneObject parent, Piece p)
    {
        var o = new SceneObject(p.Name, parent);
        o.Transform.LocalPosition = p.Position;
        if (p.Yaw != 0f) o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.Yaw * MathF.PI / 180f);
        o.Transform.LocalScale = p.Scale ?? Vector3.One;
        if (p.Mesh != null) o.AddBehaviour<MeshRenderer>().Mesh = p.Mesh;
        if (p.Animate != null)
        {
            o.Tag = PartBatch.MovingTag;
            p.Animate(o);
        }

        return o;
    }
}
