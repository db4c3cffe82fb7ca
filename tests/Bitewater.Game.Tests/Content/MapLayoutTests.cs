using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater.Game.Tests.Content;

public class MapLayoutTests
{
    static readonly Dictionary<string, MapLayout> Layouts = new()
    {
        ["Map1"] = Map1Layout.Generate(Map1Tuning.Default),
        ["Sandbox"] = SandboxLayout.Generate(),
    };

    public static TheoryData<string> Names() => new(Layouts.Keys);

    /// <summary>
    /// Flattens a layout into one string so that two can be compared by content. It covers the
    /// ground pieces, everything placed, and the nodes and edges of the three graphs, in their
    /// stored order, so a mere reordering counts as a difference.
    /// </summary>
    static string Describe(MapLayout m) => string.Join("\n", new[]
    {
        string.Join(";", m.Ground.Select(g => $"{g.Kind}{g.Center}{g.Size}{g.Rotation}")),
        string.Join(";", m.Props.Concat(m.Buildings).Concat(m.StandingPeople).Concat(m.StrollingPeople).Concat(m.PlayerSpawns).Concat(m.SeaProps)),
        string.Join(";", new[] { m.Roads, m.Walkways, m.Water }.Select(g => string.Join(",", g.Nodes) + string.Join(",", g.Edges))),
    });

    [Fact]
    public void Same_seed_gives_the_same_map_and_another_seed_another_beach()
    {
        Assert.Equal(Describe(Map1Layout.Generate(Map1Tuning.Default)), Describe(Map1Layout.Generate(Map1Tuning.Default with { })));
        Assert.Equal(Describe(SandboxLayout.Generate()), Describe(SandboxLayout.Generate()));
        var other = Map1Layout.Generate(Map1Tuning.Default with { Seed = Map1Tuning.Default.Seed + 1 });
        Assert.NotEqual(string.Join(";", Layouts["Map1"].Props), string.Join(";", other.Props));
    }

    [Fact]
    public void Map1_has_the_planned_size_and_sensible_counts()
    {
        var m = Layouts["Map1"];
        var size = m.BoundsMax - m.BoundsMin;
        Assert.InRange(size.X, 280f, 320f);
        Assert.InRange(size.Z, 180f, 220f);
        Assert.InRange(m.Props.Length, 150, 300);
        Assert.InRange(m.Buildings.Length, 20, 40);
        Assert.InRange(m.StandingPeople.Length, 15, 40);
        Assert.InRange(m.StrollingPeople.Length, 10, 40);
        Assert.True(m.PlayerSpawns.Length >= 3);
        foreach (var kind in new[] { ModelKinds.Umbrella, ModelKinds.Sunbed, ModelKinds.Chair, ModelKinds.Table, ModelKinds.Ball, ModelKinds.Sofa, ModelKinds.Crate, ModelKinds.PalmTree, ModelKinds.Tree, ModelKinds.StreetLamp, ModelKinds.Bench })
            Assert.Contains(m.Props, p => p.Kind == kind);
        foreach (var kind in new[] { ModelKinds.House, ModelKinds.Shop, ModelKinds.Hotel })
            Assert.Contains(m.Buildings, p => p.Kind == kind);
        // the beach is busiest near the middle, where the player starts
        int middle = m.Props.Count(p => p.Kind == ModelKinds.Umbrella && MathF.Abs(p.Position.X) < 50f);
        // On a map 300 m wide centred on x 0, the two strips beyond 100 m add up to 100 m, as wide
        // as the middle band, so the counts compare like with like.
        int edges = m.Props.Count(p => p.Kind == ModelKinds.Umbrella && MathF.Abs(p.Position.X) > 100f);
        Assert.True(middle > edges, $"{middle} umbrellas in the middle 100 m, {edges} in the outer 100 m");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Ground_meets_the_water_at_the_waterline_and_the_sea_surface_is_the_water_level(string name)
    {
        var m = Layouts[name];
        Assert.Equal(Config.WaterLevel, m.Sea.SurfaceY, 4);
        // At z 0 the sand is level with the water, and the next checks go out to sea from there:
        // below the surface at z -5, and more than 3 m below it one metre inside the far edge.
        Assert.Equal(Config.WaterLevel, m.GroundHeightAt(0, 0)!.Value, 2);
        Assert.True(m.GroundHeightAt(0, -5)!.Value < Config.WaterLevel, "sand below the water just off the shore");
        Assert.True(m.GroundHeightAt(0, m.Sea.Min.Z + 1)!.Value < Config.WaterLevel - 3f, "open sea is deep");
        Assert.True(m.Sea.Min.Y < m.GroundHeightAt(0, m.Sea.Min.Z + 1)!.Value, "the water reaches down to the floor");
        Assert.Equal(3f, m.GroundHeightAt(0, m.BoundsMax.Z - 1)!.Value, 3);
        // the whole map is covered, without holes, rising from the sea inland
        float? last = null;
        for (float z = m.BoundsMin.Z + 0.5f; z < m.BoundsMax.Z; z += 0.5f)
            for (float x = m.BoundsMin.X + 0.5f; x < m.BoundsMax.X; x += 7.3f)
            {
                var h = m.GroundHeightAt(x, z);
                Assert.True(h is not null, $"no ground at ({x}, {z})");
                // The rise is followed only along the first column, which the equality picks out
                // exactly because x starts from the same expression. A row may be up to 1 cm lower
                // than the one before, which leaves room for rounding.
                if (x == m.BoundsMin.X + 0.5f) { Assert.True(last is null || h >= last - 0.01f, $"ground drops at z {z}"); last = h; }
            }
        // Outside the bounds the answer must be null and not some default height.
        Assert.Null(m.GroundHeightAt(m.BoundsMax.X + 5, 0));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Props_and_people_stand_on_dry_ground_clear_of_the_sea_buildings_and_each_other(string name)
    {
        var m = Layouts[name];
        // Strolling people are checked here for ground, sea and buildings, but they are left out
        // of the overlap check below, which takes in the buildings instead.
        var things = m.Props.Concat(m.StandingPeople).Concat(m.StrollingPeople).ToList();
        Assert.NotEmpty(things);
        foreach (var p in things)
        {
            var h = m.GroundHeightAt(p.Position.X, p.Position.Z);
            Assert.True(h is not null && h > Config.WaterLevel, $"{p} is not on dry ground");
            // The stored height must equal the ground under the same x and z, so nothing floats or
            // sinks.
            Assert.Equal(h!.Value, p.Position.Y, 3);
            Assert.False(m.Sea.ContainsXZ(p.Position.X, p.Position.Z), $"{p} is in the sea");
            Assert.False(m.IsInsideBuilding(p.Position, 0.3f), $"{p} is inside a building");
            Assert.True(ModelCatalog.IsKnown(p.Kind));
            Assert.InRange(p.Variant, 0, ModelCatalog.VariantCount(p.Kind) - 1);
            Assert.InRange(p.YawDegrees, 0f, 360f);
        }
        var placed = m.Props.Concat(m.StandingPeople).Concat(m.Buildings).Select(p => (p, f: p.Footprint())).ToList();
        // Starting j at i + 1 tests each pair once and keeps a thing from being compared with
        // itself.
        for (int i = 0; i < placed.Count; i++)
            for (int j = i + 1; j < placed.Count; j++)
                Assert.False(placed[i].f.Overlaps(placed[j].f), $"{placed[i].p} overlaps {placed[j].p}");
        // beach furniture is on the beach, lamps and benches are not on the roads
        Assert.All(m.Props.Where(p => p.Kind is ModelKinds.Umbrella or ModelKinds.Sunbed), p => Assert.Equal(GroundKinds.Sand, m.GroundAt(p.Position.X, p.Position.Z)!.Kind));
        Assert.All(m.Props, p => Assert.NotEqual(GroundKinds.Road, m.GroundAt(p.Position.X, p.Position.Z)!.Kind));
    }

    [Fact]
    public void Buildings_line_the_streets_on_solid_blocks_and_face_them()
    {
        var m = Layouts["Map1"];
        foreach (var b in m.Buildings)
        {
            var f = b.Footprint();
            Assert.Equal(Map1Layout.LandHeight, b.Position.Y, 3);
            // every corner of the footprint is on a block, none on a road
            foreach (var corner in Corners(f))
            {
                // Footprints are flat, so the Y of a corner is the world z.
                var g = m.GroundAt(corner.X, corner.Y);
                Assert.True(g is not null && g.Kind is GroundKinds.Pavement or GroundKinds.Grass, $"{b} corner {corner} on {g?.Kind}");
            }
            // the front looks at the nearer of the two roads
            float road = MathF.Abs(b.Position.Z - Map1Layout.ShoreRoadZ) < MathF.Abs(b.Position.Z - Map1Layout.BackRoadZ) ? Map1Layout.ShoreRoadZ : Map1Layout.BackRoadZ;
            // Both signs are along z: a building at z 20 whose road is at z 10 needs a forward
            // with negative z.
            Assert.True(MathF.Sign(road - b.Position.Z) == MathF.Sign(b.Forward.Z), $"{b} turns its back on its street");
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Player_spawns_on_the_beach_facing_the_water(string name)
    {
        var m = Layouts[name];
        var area = m.Area(SpawnAreaNames.Player);
        foreach (var s in m.PlayerSpawns)
        {
            Assert.Equal(ModelKinds.Crocodile, s.Kind);
            var g = m.GroundAt(s.Position.X, s.Position.Z)!;
            Assert.True(g.Kind is GroundKinds.Sand or GroundKinds.WetSand, $"{s} on {g.Kind}");
            Assert.InRange(s.Position.Y - Config.WaterLevel, 0f, 0.5f);
            // The sea is towards negative z, and -0.95 allows a turn of about 18 degrees either
            // way.
            Assert.True(s.Forward.Z < -0.95f, $"{s} does not face the sea");
            Assert.True(area.Contains(s.Position));
            // straight ahead, within a few metres, is water
            var ahead = s.Position + s.Forward * 5f;
            // With the limit above, 5 m ahead is at least 4.75 m nearer the sea, so a spawn at z 4
            // looks at z -0.75 or beyond. The point must be inside the sea box and also have its
            // floor below the surface.
            Assert.True(m.Sea.ContainsXZ(ahead.X, ahead.Z) && m.GroundHeightAt(ahead.X, ahead.Z) < Config.WaterLevel);
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Graphs_are_connected_without_zero_length_or_repeated_edges(string name)
    {
        var m = Layouts[name];
        foreach (var g in new[] { m.Roads, m.Walkways, m.Water })
        {
            Assert.True(g.IsConnected(), $"{g.Name} is not connected");
            var seen = new HashSet<(int, int)>();
            foreach (var (a, b) in g.Edges)
            {
                Assert.True(Vector3.Distance(g.Nodes[a], g.Nodes[b]) > 1f, $"{g.Name}: edge {a}-{b} has no length");
                // The smaller index goes first, so 3-7 and 7-3 count as the same edge.
                Assert.True(seen.Add(a < b ? (a, b) : (b, a)), $"{g.Name}: edge {a}-{b} twice");
                Assert.True(Vector3.Distance(g.Nodes[a], g.Nodes[b]) < 40f, $"{g.Name}: edge {a}-{b} is too long to follow");
            }
        }
        Assert.NotEmpty(m.Walkways.Nodes);
        Assert.NotEmpty(m.Water.Nodes);
        // Only Map1 must have roads. A map without any still goes through the loop above, so
        // IsConnected has to hold for an empty graph.
        if (name == "Map1") Assert.NotEmpty(m.Roads.Nodes);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_graph_lies_where_its_actors_belong(string name)
    {
        var m = Layouts[name];
        foreach (var n in m.Roads.Nodes)
        {
            var g = m.GroundAt(n.X, n.Z);
            Assert.True(g?.Kind == GroundKinds.Road, $"road node {n} on {g?.Kind}");
            // Road pieces lie flat, so the top is the centre plus half the thickness, and nodes
            // must sit on that surface.
            Assert.Equal(g!.Center.Y + g.Size.Y / 2, n.Y, 3);
            Assert.True(m.Area(SpawnAreaNames.Cars).Contains(n));
        }
        foreach (var n in m.Walkways.Nodes)
        {
            var g = m.GroundAt(n.X, n.Z);
            Assert.True(g is not null && g.Kind != GroundKinds.Road && m.IsDryLand(n.X, n.Z), $"walkway node {n} on {g?.Kind}");
            Assert.Equal(m.GroundHeightAt(n.X, n.Z)!.Value, n.Y, 3);
            Assert.False(m.IsInsideBuilding(n));
            Assert.True(m.Area(SpawnAreaNames.Pedestrians).Contains(n));
        }
        foreach (var n in m.Water.Nodes)
        {
            Assert.True(m.Sea.ContainsXZ(n.X, n.Z), $"water node {n} outside the sea");
            Assert.Equal(Config.WaterLevel, n.Y, 4);
            // Boats need more than 2 m of water under each node, not just a place inside the sea
            // box.
            Assert.True(m.GroundHeightAt(n.X, n.Z) < Config.WaterLevel - 2f, $"water node {n} over shallows");
            Assert.True(m.Area(SpawnAreaNames.Boats).Contains(n));
        }
        foreach (var b in m.SeaProps)
            Assert.True(m.Sea.ContainsXZ(b.Position.X, b.Position.Z) && MathF.Abs(b.Position.Y - Config.WaterLevel) < 1e-3f, $"{b}");
        foreach (var c in m.WhaleCircles)
            for (int a = 0; a < 360; a += 15)
            {
                // Walks the circle in 24 points, 15 degrees apart, and wants the floor more than
                // 1.5 m below the height of the circle at each.
                var p = c.Center + new Vector3(MathF.Cos(a * MathF.PI / 180f), 0, MathF.Sin(a * MathF.PI / 180f)) * c.Radius;
                Assert.True(m.Sea.ContainsXZ(p.X, p.Z) && m.GroundHeightAt(p.X, p.Z) < c.Center.Y - 1.5f, $"whale circle leaves deep water at {p}");
            }
    }

    [Fact]
    public void Cars_always_find_an_onward_road_at_every_node()
    {
        // a car arriving along an edge only takes connections within 120 degrees of its heading,
        // measured from the middle of the edge it came along
        var g = Layouts["Map1"].Roads;
        for (int n = 0; n < g.Nodes.Length; n++)
            foreach (int from in g.Neighbours(n))
            {
                // Every edge is tried in the direction of arrival, so a junction must work for a
                // car coming from any of its neighbours.
                var heading = Vector3.Normalize(g.Nodes[n] - g.Nodes[from]);
                var middle = (g.Nodes[n] + g.Nodes[from]) / 2;
                // The cosine of 120 degrees is -0.5. Arriving from (0, 0) at (10, 0), the middle
                // is (5, 0): a road on to (10, 10) gives about 0.45 and passes, one to (0, 5)
                // gives about -0.71 and fails. Turning back to the node it came from does not
                // count, so a dead end fails the test.
                Assert.Contains(g.Neighbours(n), next => Vector3.Dot(heading, Vector3.Normalize(g.Nodes[next] - middle)) >= -0.5f && next != from);
            }
    }

    [Fact]
    public void A_piece_reports_the_top_of_any_pose_as_the_full_rotation_test_does_near_its_edges()
    {
        // the distance shortcut must never turn away a point the rotations would take: tilted, turned,
        // thin and tall pieces, points scattered just inside and outside their edges
        var rng = new System.Random(7);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        int on = 0;
        for (int i = 0; i < 4000; i++)
        {
            var rotation = Quaternion.CreateFromYawPitchRoll(R(-3.2f, 3.2f), R(-1.2f, 1.2f), R(-1.2f, 1.2f));
            var piece = new GroundPiece("Sand", new Vector3(R(-50, 50), R(-5, 5), R(-50, 50)), new Vector3(R(0.01f, 40), R(0.01f, 8), R(0.01f, 40)), rotation, Color.White);
            var corner = Vector3.Transform(new Vector3(piece.Size.X * R(-0.55f, 0.55f), piece.Size.Y * 0.5f, piece.Size.Z * R(-0.55f, 0.55f)), rotation) + piece.Center;
            float x = corner.X, z = corner.Z;
            bool expected = FullTest(piece, x, z, out float expectedHeight);
            Assert.Equal(expected, piece.TryGetTopHeight(x, z, out float height));
            if (expected) { Assert.Equal(expectedHeight, height); on++; }
        }
        Assert.InRange(on, 1000, 3900);

        static bool FullTest(GroundPiece g, float x, float z, out float height)
        {
            var n = Vector3.Transform(Vector3.UnitY, g.Rotation);
            height = 0f;
            if (n.Y < 1e-4f) return false;
            var top = g.Center + n * (g.Size.Y * 0.5f);
            height = top.Y - (n.X * (x - top.X) + n.Z * (z - top.Z)) / n.Y;
            var local = Vector3.Transform(new Vector3(x, height, z) - g.Center, Quaternion.Inverse(g.Rotation));
            return MathF.Abs(local.X) <= g.Size.X * 0.5f + 1e-3f && MathF.Abs(local.Z) <= g.Size.Z * 0.5f + 1e-3f;
        }
    }

    [Fact]
    public void Sloped_ground_and_turned_footprints_report_what_they_cover()
    {
        var builder = new LayoutBuilder(1);
        // The slope climbs from height 1 at z 0 to height 3 at z 20, which is 0.1 per metre, so z
        // 5 gives 1.5. Points just past its end or side must report no height.
        builder.Slope("Sand", -5f, 5f, 0f, 1f, 20f, 3f, 1f, Color.White);
        var piece = builder.Ground[0];
        foreach (var (z, h) in new[] { (0f, 1f), (10f, 2f), (20f, 3f), (5f, 1.5f) })
        {
            Assert.True(piece.TryGetTopHeight(4.9f, z, out float top));
            Assert.Equal(h, top, 3);
        }
        Assert.False(piece.TryGetTopHeight(0, 20.5f, out _));
        Assert.False(piece.TryGetTopHeight(5.5f, 10f, out _));

        var bed = new Footprint(new Vector2(0, 0), new Vector2(0.35f, 0.95f), 0f);
        Assert.True(bed.Contains(new Vector2(0.3f, 0.9f)) && !bed.Contains(new Vector2(0.4f, 0)));
        // The half widths add up to 0.7, so centres 0.8 apart leave a gap and 0.6 apart do not.
        Assert.False(bed.Overlaps(bed with { Center = new Vector2(0.8f, 0) }), "side by side");
        Assert.True(bed.Overlaps(bed with { Center = new Vector2(0.6f, 0) }));
        // turned a quarter, a bed 1.5 m to the side reaches back over the first
        Assert.True(bed.Overlaps(bed with { Center = new Vector2(1.2f, 0), YawDegrees = 90f }));
        // Turned a quarter, the second bed reaches 0.95 along x instead of 0.35. With the first
        // bed's 0.35 that makes 1.3, so a distance of 1.2 overlaps and 1.4 is clear.
        Assert.False(bed.Overlaps(bed with { Center = new Vector2(1.4f, 0), YawDegrees = 90f }));
        // The corner of the turned square points along x and reaches the square root of 2, about
        // 1.41; unturned, the square would end at 1.
        Assert.True(new Footprint(Vector2.Zero, new Vector2(1, 1), 45f).Contains(new Vector2(1.35f, 0)));
    }

    /// <summary>
    /// Yields the four corners drawn in by 5 cm, so that a building flush with the edge of its
    /// block is not judged by the ground next to it.
    /// </summary>
    static IEnumerable<Vector2> Corners(Footprint f)
    {
        float a = f.YawDegrees * MathF.PI / 180f;
        // At yaw 0 right is +x and forward is +z; at 90 degrees forward becomes +x and right -z,
        // the same turn for both axes.
        var right = new Vector2(MathF.Cos(a), -MathF.Sin(a));
        var fwd = new Vector2(MathF.Sin(a), MathF.Cos(a));
        foreach (int sx in new[] { -1, 1 })
            foreach (int sz in new[] { -1, 1 })
                yield return f.Center + right * (sx * (f.HalfSize.X - 0.05f)) + fwd * (sz * (f.HalfSize.Y - 0.05f));
    }
}
