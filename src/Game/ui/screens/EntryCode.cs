using System.Numerics;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The code the first frames in the game run for the first time, made ready while the loading screen waits for
/// the player's tap. Library code made for particular value types (the zoo's list of owned kinds, the first
/// animal's walk planned on a grid, the map's lookups by land, the tweens that turn models) is compiled only when it first
/// runs, and the ahead-of-time build cannot hold it: entering the game stopped for it, up to a dozen
/// milliseconds a frame. It runs once here on throwaway data instead, on a worker thread, and one walk is planned
/// over a walkable patch of its own on the main thread.
/// </summary>
public static class EntryCode
{
    // Compiled code belongs to the process, not to one run: every engine after the first finds it ready.
    private static readonly object _gate = new();
    private static Task? _ahead;

    /// <summary>Starts running the shared code on a worker thread, once a process.</summary>
    public static Task PrepareAhead()
    {
        lock (_gate)
        {
            return _ahead ??= Task.Run(RunSharedCode);
        }
    }

    /// <summary>
    /// Plans one walk round the bend of an L-shaped patch laid far out of the world, then takes the patch away in
    /// the same frame: nothing of the game walks on it, and the planner's grid search and its queues run once.
    /// </summary>
    public static void RehearsePath(Engine engine)
    {
        var patch = new SceneObject("PathRehearsal");
        try
        {
            patch.Transform.Position = new Vector3(-5000f, -500f, -5000f);
            patch.AddBehaviour<NavArea>().AddPolygon(new(0, 0), new(6, 0), new(6, 1), new(1, 1), new(1, 6), new(0, 6));
            var path = new List<Vector3>();
            NavMesh.FindPath(patch.Transform.TransformPoint(new Vector3(5.5f, 0, 0.5f)), patch.Transform.TransformPoint(new Vector3(0.5f, 0, 5.5f)), path);
        }
        catch (Exception e)
        {
            engine.Log.Warning($"Rehearsing a walk failed: {e.Message}");
        }
        finally
        {
            // Hidden at once, so no query of this frame finds it; gone at the frame's end.
            patch.SetActive(false);
            patch.Destroy();
        }
    }

    private static void RunSharedCode()
    {
        // The owned kinds as pairs, in a list.
        var names = new List<string> { "b", "a", "c" };
        _ = names.Select(n => (n, n.Length)).ToList();
        // Lookups by land and by task kind; the path planner's costs and queue; ways turned round.
        var byLand = new Dictionary<MapArea, string> { [default] = "a" };
        _ = byLand.TryGetValue(default, out _);
        var byTask = new Dictionary<TaskType, string> { [default] = "a" };
        _ = byTask[default];
        var costs = new Dictionary<int, float>();
        var queue = new PriorityQueue<int, float>();
        for (int i = 0; i < 40; i++)
        {
            costs[i] = i;
            queue.Enqueue(i, 40 - i);
        }

        _ = costs.GetValueOrDefault(3);
        _ = ((IReadOnlyDictionary<int, float>)costs).GetValueOrDefault(4);
        while (queue.TryDequeue(out int node, out _)) costs.Remove(node);
        var way = new List<Vector3> { Vector3.Zero, Vector3.One, Vector3.UnitX };
        way.Reverse();
        _ = EqualityComparer<Vector3>.Default.Equals(way[0], way[1]);
        way.Clear();
        var grid = new float[256];
        Array.Fill(grid, 1f);
        var cells = new int[256];
        Array.Fill(cells, -1);
        var flags = new bool[256];
        Array.Fill(flags, true);
        // Pairs of cells, things sorted by a distance, named pairs and triples as the map and the board keep them.
        var seen = new HashSet<(int, int)>();
        for (int i = 0; i < 40; i++) seen.Add((i, -i));
        foreach (var (a, b) in seen) GC.KeepAlive(a + b);
        seen.Clear();
        var near = new List<(float, string)>();
        for (int i = 0; i < 40; i++) near.Add((i * 17 % 40, "x"));
        near.Sort();
        near.Sort(static (x, y) => y.Item1.CompareTo(x.Item1));
        foreach (var (d, n) in near) GC.KeepAlive(n + d);
        var pairs = new List<(string, float)> { ("a", 1f) };
        pairs[0] = (pairs[0].Item1, pairs.Count);
        var triples = new List<(string, string, string)> { ("a", "b", "c"), ("d", "e", "f") };
        _ = triples[1];
        triples.RemoveAt(0);
        var marks = new Dictionary<string, (string, bool)>();
        for (int i = 0; i < 40; i++) marks[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = ("a", true);
        _ = marks.TryGetValue("3", out _);
        var keys = new HashSet<Key> { Key.Escape, Key.Enter };
        foreach (var k in keys) GC.KeepAlive(k);
        // The tweens that turn and move the world's models as it opens.
        CodeWarmUp.Prepare([typeof(Tween<Quaternion>), typeof(Tween<Vector3>)]);
    }
}
