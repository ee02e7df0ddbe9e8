using System.Numerics;

namespace Hearth.Platform;

/// <summary>
/// Geometry kept on the CPU: positions, normals, per-vertex colours and triangle indices. The window backend
/// uploads a mesh once and redraws it by handle; change <see cref="Version"/> after editing to upload again.
/// Composed models merge their parts into one mesh so that a model costs one draw call.
/// </summary>
public sealed class Mesh
{
    private static int _nextId;

    public Mesh(string name) => Name = name;

    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public string Name { get; }
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Color> Colors { get; } = new();
    public List<int> Indices { get; } = new();
    public int Version { get; private set; }

    /// <summary>Drawn after opaque meshes, with blending (effects, water).</summary>
    public bool Transparent { get; set; }

    /// <summary>
    /// Drawn only where it stays (ground, merged still geometry): a window that keeps its still world between frames
    /// may keep it as soon as the camera rests, without first watching whether it moves. One that moves anyway is
    /// drawn right all the same; keeping it was only wasted.
    /// </summary>
    public bool Still { get; set; }

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    public void MarkChanged() => Version++;

    /// <summary>
    /// The version the backend has got ready for drawing (prepared, and uploaded where it is drawn on its own);
    /// -1 before any. A backend with nothing to prepare takes a mesh offered ahead as ready at once.
    /// </summary>
    public int ReadyVersion { get; set; } = -1;

    /// <summary>True when the backend has this version ready, so drawing it first costs no preparing.</summary>
    public bool IsReady => ReadyVersion == Version;

    /// <summary>Axis-aligned bounds in the mesh's own space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Positions.Count == 0) return (Vector3.Zero, Vector3.Zero);
        var min = Positions[0];
        var max = Positions[0];
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }
}
