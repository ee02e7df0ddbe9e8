using System.Diagnostics;

namespace Hearth.Platform.Raylib;

public sealed partial class WorldRenderer
{
    private readonly Queue<Hearth.Platform.Mesh> _ahead = new();

    /// <summary>Meshes still waiting to be got ready ahead of their first drawing.</summary>
    public int WaitingAhead => _ahead.Count;

    /// <summary>
    /// Takes the meshes offered ahead of their drawing and gets ready as many of the waiting ones as fit in the
    /// budget: prepared, and uploaded when they are drawn on their own (small ones are drawn from the batches).
    /// What is left waits for the next frame; a mesh drawn meanwhile is got ready by its drawing as before.
    /// </summary>
    public void GetReady(IReadOnlyList<Hearth.Platform.Mesh> offered, double budgetMs)
    {
        foreach (var m in offered) _ahead.Enqueue(m);
        if (_ahead.Count == 0) return;
        var clock = Stopwatch.StartNew();
        while (_ahead.Count > 0 && clock.Elapsed.TotalMilliseconds < budgetMs)
        {
            var mesh = _ahead.Dequeue();
            if (mesh.VertexCount == 0 || mesh.Indices.Count < 3) continue;
            if (_cache.TryGetValue(mesh.Id, out var have) && have.Version == mesh.Version) continue;
            var e = Prepare(mesh);
            if (mesh.VertexCount <= BatchVertexLimit) continue;
            if (mesh.Transparent) e.WholeChunks(mesh);
            else e.Upload(mesh, _flatFaces);
        }
    }
}
