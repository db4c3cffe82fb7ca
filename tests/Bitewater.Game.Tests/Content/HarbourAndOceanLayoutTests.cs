/*
 * Checks the layouts of Map 2 (harbour) and Map 3 (ocean) as plain data, without starting a game.
 * The tests sample ground heights, ground kinds and footprints and compare them with the water
 * level. Shared rules run on both maps through Get; counts, slipways and islands are checked on
 * the map they belong to. A height query can return null where there is no ground, and the
 * comparisons are written so that this fails the check.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game.Tests.Content;

/// <summary>Maps 2 and 3 as data: where things stand, how the crocodile gets out of the water, where the sea life goes.</summary>
public class HarbourAndOceanLayoutTests
{
    static readonly MapLayout Harbour = MapDefinitions.Map2.Layout;
    static readonly MapLayout Ocean = MapDefinitions.Map3.Layout;
    /// <summary>
    /// Any name other than Map2 gives the ocean, so a further map needs a branch here as well as an
    /// entry in Names.
    /// </summary>
    static MapLayout Get(string name) => name == "Map2" ? Harbour : Ocean;

    public static TheoryData<string> Names() => new(["Map2", "Map3"]);

    [Theory]
    [MemberData(nameof(Names))]
    public void Things_stand_on_dry_ground_clear_of_buildings_and_each_other_and_spawns_are_free(string name)
    {
        var m = Get(name);
        Assert.Equal(Config.WaterLevel, m.Sea.SurfaceY, 4);
        // Buildings are left out here, since the loop asks whether a thing is inside one; they
        // join in for the overlap check below.
        var things = m.Props.Concat(m.StandingPeople).Concat(m.StrollingPeople).Concat(m.PlayerSpawns).ToList();
        foreach (var p in things)
        {
            Assert.True(ModelCatalog.IsKnown(p.Kind));
            var h = m.GroundHeightAt(p.Position.X, p.Position.Z);
            // Dry means at least half a unit above the water, not merely above it.
            Assert.True(h is not null && h > Config.WaterLevel + 0.5f, $"{p} is not on dry ground");
            // The height stored with the thing must agree with the ground under it to two
            // decimals, so changing the terrain without moving the things on it fails here.
            Assert.Equal(h!.Value, p.Position.Y, 2);
            Assert.False(m.IsInsideBuilding(p.Position, 0.3f), $"{p} is inside a building");
            Assert.NotEqual(GroundKinds.Road, m.GroundAt(p.Position.X, p.Position.Z)!.Kind);
        }
        // Strolling people and player spawns are not part of this check; it covers props, standing
        // people and buildings.
        var placed = m.Props.Concat(m.StandingPeople).Concat(m.Buildings).Select(p => (p, f: p.Footprint())).ToList();
        for (int i = 0; i < placed.Count; i++)
            for (int j = i + 1; j < placed.Count; j++)
                Assert.False(placed[i].f.Overlaps(placed[j].f), $"{placed[i].p} overlaps {placed[j].p}");
        Assert.True(m.PlayerSpawns.Length >= 3);
        foreach (var b in m.SeaProps)
            Assert.True(m.Sea.ContainsXZ(b.Position.X, b.Position.Z) && m.GroundHeightAt(b.Position.X, b.Position.Z) < Config.WaterLevel - 1f, $"{b} is not afloat");
    }

    [Fact]
    public void The_harbour_has_its_quays_piers_cafes_cranes_crates_warehouses_and_more_people_sofas_and_crates_than_its_tasks_ask()
    {
        var m = Harbour;
        int Count(string kind) => m.Props.Count(p => p.Kind == kind);
        Assert.True(m.StandingPeople.Length + m.StrollingPeople.Length >= 15 + 10, "people");
        Assert.True(Count(ModelKinds.Sofa) >= 4 + 2, "sofas: " + Count(ModelKinds.Sofa));
        Assert.True(Count(ModelKinds.Crate) >= 6 + 6, "crates: " + Count(ModelKinds.Crate));
        Assert.True(Count(ModelKinds.Crane) >= 2 && Count(ModelKinds.Bollard) >= 20 && Count(ModelKinds.Table) >= 6 && Count(ModelKinds.Chair) >= 12,
            $"{Count(ModelKinds.Crane)} cranes, {Count(ModelKinds.Bollard)} bollards, {Count(ModelKinds.Table)} tables, {Count(ModelKinds.Chair)} chairs");
        // a warehouse in every block between the cross streets
        for (int i = 0; i + 1 < Map2Tuning.Default.CrossStreetsX.Length; i++)
            Assert.Contains(m.Buildings, b => b.Kind == ModelKinds.Warehouse && b.Position.X > Map2Tuning.Default.CrossStreetsX[i] && b.Position.X < Map2Tuning.Default.CrossStreetsX[i + 1]);
        Assert.Contains(m.SeaProps, p => p.Kind == ModelKinds.Sailboat);
        Assert.Contains(m.SeaProps, p => p.Kind == ModelKinds.MotorBoat);
        foreach (float px in Map2Layout.PiersX)
            Assert.Equal(GroundKinds.Pier, m.GroundAt(px, -20f)!.Kind);
        // sofas and crates are where the crocodile can get at them: on the quay, not behind the warehouses
        Assert.All(m.Props.Where(p => p.Kind == ModelKinds.Sofa), p => Assert.Equal(GroundKinds.Quay, m.GroundAt(p.Position.X, p.Position.Z)!.Kind));
        // Only crates before the quay's end count here; the larger total above includes those
        // further back.
        Assert.True(m.Props.Count(p => p.Kind == ModelKinds.Crate && p.Position.Z < Map2Layout.QuayEndZ) >= 6);
    }

    /// <summary>
    /// Heights along a line out of the water: they only rise, and from a metre under the surface (where a
    /// swimmer's feet find the ground) in steps the crocodile can walk up.
    /// </summary>
    static void AssertWalkableOut(MapLayout m, Vector2 from, Vector2 to, string what)
    {
        float? last = null;
        bool wet = false;
        for (float t = 0; t <= 1f; t += 0.01f)
        {
            var p = Vector2.Lerp(from, to, t);
            // Missing ground becomes NaN, which the next line reports by position instead of
            // letting it slip into the arithmetic.
            float h = m.GroundHeightAt(p.X, p.Y) ?? float.NaN;
            Assert.False(float.IsNaN(h), $"{what}: no ground at {p}");
            // Only the first sample has t == 0. It must lie more than half a unit under water, or
            // the line would prove nothing about getting out.
            if (t == 0) { Assert.True(h < Config.WaterLevel - 0.5f, $"{what} does not start in the water"); wet = true; }
            // The first sample has nothing to compare with. After that a drop of up to 0.01 is
            // tolerated, and once the ground is less than one unit below the surface a rise may be
            // at most 0.35 per sample. Deeper down the limit of 100 in effect allows any rise,
            // since a swimmer does not walk there. The limit is per sample, so a longer line tests
            // a gentler slope.
            if (last is { } l) Assert.InRange(h - l, -0.01f, h > Config.WaterLevel - 1f ? 0.35f : 100f);
            last = h;
        }
        Assert.True(wet && last > Config.WaterLevel + 0.5f, $"{what} does not reach dry land");
    }

    [Fact]
    public void Slipways_lead_out_of_the_harbour_onto_the_quay()
    {
        // The line runs 22 units from z = -16 to z = 6, about 0.22 units per sample.
        foreach (float x in Map2Layout.SlipwaysX)
            AssertWalkableOut(Harbour, new Vector2(x, -16f), new Vector2(x, 6f), "slipway at " + x);
    }

    [Fact]
    public void Every_island_slopes_out_of_the_water_on_its_four_sides_and_the_lighthouse_stands_on_one()
    {
        foreach (var island in Map3Layout.Islands)
            // the corners step down in terraces; the four sides are the ways ashore
            foreach (float degrees in new[] { 0f, 15f, 75f, 90f, 105f, 165f, 180f, 195f, 255f, 270f, 285f, 345f })
            {
                float a = degrees * MathF.PI / 180f;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // Starts at one and a half times the island's reach, which has to be under water,
                // and ends at its centre, which has to be dry.
                AssertWalkableOut(Ocean, island.Center + dir * (island.Reach * 1.5f), island.Center, $"island {island.Center} from {degrees}°");
            }
        // Fails unless the ocean map has exactly one building, so adding another there means
        // changing this test.
        var lighthouse = Assert.Single(Ocean.Buildings);
        Assert.Equal(ModelKinds.Lighthouse, lighthouse.Kind);
        Assert.True(Ocean.IsDryLand(lighthouse.Position.X, lighthouse.Position.Z));
        // open sea to the horizon: most of the map is deep water
        int deep = 0, all = 0;
        // A grid of 31 × 31 = 961 samples. The total is raised in the loop header, so it counts
        // shallow points too, and more than 768 samples have to be deep.
        for (float x = -150; x <= 150; x += 10)
            for (float z = -150; z <= 150; z += 10, all++)
                if (Ocean.GroundHeightAt(x, z) < Config.WaterLevel - 4f) deep++;
        Assert.True(deep > all * 0.8f, $"{deep} of {all} samples are deep water");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Sharks_whales_and_boats_keep_to_water_deep_enough_for_them_and_the_graphs_are_connected(string name)
    {
        var m = Get(name);
        // The ground must lie below the point by more than the draught: at y = -1 with a draught
        // of 1, it has to be under -2. A point outside the sea or without ground fails as well.
        void Deep(Vector3 p, float draught, string what) =>
            Assert.True(m.Sea.ContainsXZ(p.X, p.Z) && m.GroundHeightAt(p.X, p.Z) < p.Y - draught, $"{what} runs aground at {p}");
        foreach (var loop in m.SharkPatrols)
            for (int i = 0; i < loop.Length; i++)
                for (float t = 0; t < 1; t += 0.1f) Deep(Vector3.Lerp(loop[i], loop[(i + 1) % loop.Length], t), 1f, "a shark's loop");
        foreach (var c in m.WhaleCircles)
            for (int a = 0; a < 360; a += 10)
                Deep(c.Center + new Vector3(MathF.Cos(a * MathF.PI / 180f), 0, MathF.Sin(a * MathF.PI / 180f)) * c.Radius, 1.5f, "a whale's circle");
        // The loops above pass when a map has no patrols or circles, so the ocean has to prove
        // that it has some.
        if (name == "Map3") Assert.True(m.SharkPatrols.Length >= 2 && m.WhaleCircles.Length >= 3);

        foreach (var g in new[] { m.Roads, m.Walkways, m.Water })
            Assert.True(g.IsConnected(), $"{g.Name} is not connected");
        // Only the nodes of the graphs are sampled from here on, not the stretches between them.
        foreach (var n in m.Water.Nodes) Deep(n, 2f, "a water node");
        foreach (var n in m.Walkways.Nodes) Assert.True(m.IsDryLand(n.X, n.Z) && !m.IsInsideBuilding(n), $"walkway node {n}");
        foreach (var n in m.Roads.Nodes) Assert.Equal(GroundKinds.Road, m.GroundAt(n.X, n.Z)!.Kind);
    }
}
