/*
 * Compares the built map with the land table the game ships and checks the walkable ground under
 * it. Pieces turns the table into land, part and item numbers, which are used directly as indexes
 * into the map's areas, parts and items. The tests show land through InActiveMapLands or
 * InActiveMapItems with false, which makes it appear at once, so the ground can be asked about
 * without waiting. NavMesh is reached statically and answers for the running scene, so a MapScene
 * has to exist before it is called.
 */
using System.Numerics;
using BriskPlugin.Data.Json;
using Hearth.Platform;
using UI;

namespace Hearthlands.Tests.World;

/// <summary>The built map against the shipped land tables, and the ground the animals walk on.</summary>
public class MapTableTests
{
    /// <summary>
    /// An empty ItemID means a row for the land alone and gives an empty array. It is handled apart
    /// because splitting an empty string yields one empty entry, on which int.Parse would throw;
    /// "0,3" gives [0, 3].
    /// </summary>
    private static List<(int Land, int Part, int[] Items)> Pieces(Engine engine)
    {
        var rows = JArray.Parse(engine.Resources.LoadText("LandLimit")!)!;
        var list = new List<(int, int, int[])>();
        foreach (var row in rows)
        {
            string items = row["ItemID"].AsString();
            list.Add((row["LandID"].AsInt(), row["PartID"].AsInt(), items.Length == 0 ? [] : items.Split(',').Select(int.Parse).ToArray()));
        }

        return list;
    }

    [Fact]
    public void EveryPartAndItemTheTablesCanAskForExistsAndShows()
    {
        using var m = new MapScene();
        var pieces = Pieces(m.Engine);
        Assert.NotEmpty(pieces);
        Assert.Equal(8, m.World.Areas.Count);
        // Land numbers from the table index this list, so the areas have to stand in the order of
        // the MapArea values.
        for (int a = 0; a < m.World.Areas.Count; a++) Assert.Equal((MapArea)a, m.World.Areas[a].Area);

        foreach (var (land, part, items) in pieces)
        {
            var detail = m.Part(land, part);
            // Revealing items also reveals the land of their part, so rows with items need no
            // separate call for the land.
            if (items.Length == 0) detail.InActiveMapLands(false);
            else detail.InActiveMapItems(items, false);
            foreach (int i in items) Assert.True(detail.Items.ContainsKey(i), $"land {land} part {part} has no item {i}");
        }

        Assert.DoesNotContain(m.Errors, e => e.Contains("not exit", StringComparison.Ordinal));
        // This holds only if the table's rows between them reach every part of every area; a part
        // missing from the table would stay locked.
        Assert.All(m.World.Areas, a => Assert.True(a.IsPartDetailAllUnLock()));
    }

    [Fact]
    public void EveryLandObjectAndItemHasATemplateThatBuildsTheSameObject()
    {
        using var m = new MapScene();
        int checkedCount = 0;
        foreach (var area in m.World.Areas)
        foreach (var part in area.Details)
        {
            Assert.NotNull(part.PartFocusCenter);
            Assert.Equal(MapBuilder.SpawnsPerPart, part.SpawnPoints.Count);
            foreach (var o in part.LandObjects.Concat(part.Items.Values))
            {
                // The path from the map's root doubles as the template's name, so renaming an
                // object on the map also changes the template it is copied from.
                string path = PartDetail.GetItemPathUnderMap(o);
                Assert.StartsWith("Map/", path, StringComparison.Ordinal);
                Assert.True(m.Engine.Resources.HasTemplate(path), path);
                // The copy goes under the same part as its model, which makes the two local
                // positions comparable.
                var copy = m.Engine.Resources.Instantiate(path, part.GameObject);
                Assert.Equal(o.Name, copy.Name);
                Assert.Equal(o.Transform.LocalPosition, copy.Transform.LocalPosition);
                Assert.Equal(o.Children.Count, copy.Children.Count);
                // Objects without a renderer of their own give null on both sides and count as
                // equal; otherwise the copy has to use the same mesh as the original.
                Assert.Equal(o.GetBehaviour<MeshRenderer>()?.Mesh, copy.GetBehaviour<MeshRenderer>()?.Mesh);
                copy.Destroy();
                checkedCount++;
            }
        }

        m.Host.Step();
        // That is 27 objects on each of 8 islands, 216 in all. The sum guards against loops that
        // run over empty lists, and it has to change when the map's pieces do.
        Assert.Equal(8 * (5 + 6 + 4 * 4), checkedCount);
    }

    [Fact]
    public void GroundIsWalkableOnlyWhileItsPartIsShownAndNeverOutAtSea()
    {
        using var m = new MapScene();
        var part = m.Part(1, 3);
        // The open ground of a walk target (the landmark on the focus takes its own ground).
        var focus = part.AnimalTargets[0].Transform.Position;
        Assert.False(NavMesh.IsWalkable(focus));

        part.InActiveMapLands(false);
        Assert.True(NavMesh.IsWalkable(focus, out float h));
        Assert.Equal(focus.Y, h, 3);
        // Halfway between two islands is open water.
        var between = (WorldLayout.IslandCentres[0] + WorldLayout.IslandCentres[2]) / 2f;
        // The island centres are flat points, so their Y becomes the world's z.
        Assert.False(NavMesh.IsWalkable(new Vector3(between.X, 0, between.Y)));

        // No frame is stepped before the next check: hiding the land has to close its ground at
        // once.
        part.LandObjects[0].SetActive(false);
        Assert.False(NavMesh.IsWalkable(focus));
    }

    [Fact]
    public void EveryZoneLiesWhollyOnItsOwnGround()
    {
        using var m = new MapScene();
        foreach (var area in m.World.Areas)
        foreach (var part in area.Details) part.InActiveMapLands(false);

        foreach (var area in m.World.Areas)
        foreach (var part in area.Details)
        foreach (var zone in part.SpawnPoints.Concat(part.AnimalTargets))
        {
            var c = zone.Transform.Position;
            // The rim is tested at 16 points, 22.5° apart. Animals are sent to places up to a full
            // radius from the centre, so the whole rim has to be on walkable ground.
            for (int k = 0; k < 16; k++)
            {
                float a = k * MathF.PI / 8f;
                var p = c + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * zone.m_Radius;
                Assert.True(NavMesh.IsWalkable(p, out float h), $"{zone.GameObject.Path} reaches off the ground at {p}");
                // The ground under the rim has the height of the zone's centre to three decimals,
                // so a point drawn at the centre's height neither floats nor sinks.
                Assert.Equal(c.Y, h, 3);
            }
        }
    }

    [Fact]
    public void ThePartsOfAnIslandJoinSoAnimalsCanCrossBetweenThem()
    {
        using var m = new MapScene();
        var area = m.Area(3);
        foreach (var part in area.Details) part.InActiveMapLands(false);
        var path = new List<Vector3>();
        // Part 0 is the start of each path, so the loop begins at 1. One list is handed to every
        // search and only the result of the search matters.
        for (int p = 1; p < 5; p++)
        {
            var from = area.Details[0].AnimalTargets[0].Transform.Position;
            var to = area.Details[p].AnimalTargets[0].Transform.Position;
            Assert.True(NavMesh.FindPath(from, to, path), $"no way from the heart to part {p}");
        }
    }

    [Fact]
    public void BridgesOpenOnlyWhenBothIslandsAreFullyGrownAndJoinThem()
    {
        using var m = new MapScene();
        var bridges = m.World.Map.FindChild(WorldMap.BridgesName)!.GetBehaviour<NeighborBridges>()!;
        var a = m.Area(0);
        var b = m.Area(1);
        foreach (var part in a.Details) part.InActiveMapLands(false);
        m.Host.Step();
        Assert.Equal(WorldLayout.Neighbours.Length, bridges.Waiting);
        // The neighbour is already listed while its island is still down, so neighborParts alone
        // does not mean that animals can cross.
        Assert.Same(b, Assert.Single(a.neighborParts));

        foreach (var part in b.Details) part.InActiveMapLands(false);
        // The bridge is given one second to open after the second island is complete.
        m.Host.StepSeconds(1f);
        // Exactly one pair of neighbours is fully grown, so exactly one bridge stops waiting.
        Assert.Equal(WorldLayout.Neighbours.Length - 1, bridges.Waiting);
        var from = a.Details[0].AnimalTargets[0].Transform.Position;
        var to = b.Details[0].AnimalTargets[0].Transform.Position;
        Assert.True(NavMesh.FindPath(from, to, new List<Vector3>()), "the bridge does not join the islands");
    }
}
