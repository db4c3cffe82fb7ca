/*
 * Builds a small beach map as a MapLayout, with one seeded LayoutBuilder gathering ground,
 * reservations and placements. Generate lays the ground first, then walkways and player spawns,
 * which reserve their space, then props, umbrella clusters, balls, a crate and bystanders. The
 * finished lists are copied into arrays at the end, together with the sea, water grid and spawn
 * areas. Random choices come from the builder's generator, so the order of the steps is part of
 * the result for a given seed.
 */
using System.Numerics;

namespace Bitewater.Game;

/// <summary>
/// A 60 m stretch of beach for trying things out: x from −30 to 30, sea from z −40 to the waterline at
/// z 0, sand rising to 3 m at z 24, a strip of promenade to z 30. Two umbrella clusters, a few loose
/// props, a few people, a beach path and a promenade path, a small water grid; no streets.
/// </summary>
public static class SandboxLayout
{
    public const int DefaultSeed = 77;
    public const float HalfLength = 30f;
    public const float SeaEdgeZ = -40f;
    public const float BeachTopZ = 24f;
    public const float InlandEdgeZ = 30f;
    public const float LandHeight = 3f;
    public const float SeaFloorHeight = -2f;

    /// <summary>
    /// A straight line through the water level at z 0 and LandHeight at z 24. It is not clamped: z
    /// −8 gives a height below the water by a third of that rise.
    /// </summary>
    public static float BeachHeight(float z) => Config.WaterLevel + z * (LandHeight - Config.WaterLevel) / BeachTopZ;

    public static MapLayout Generate(int seed = DefaultSeed)
    {
        var b = new LayoutBuilder(seed);
        float x0 = -HalfLength, x1 = HalfLength;
        // Neighbouring pieces use the same z and height where they meet (z −20, −8, 3 and 24), so
        // change both sides of a seam together or the surface gets a step.
        b.Flat(GroundKinds.SeaFloor, x0, x1, SeaEdgeZ, -20f, SeaFloorHeight, SeaFloorHeight - 2f, Palette.SeaFloor);
        b.Slope(GroundKinds.SeaFloor, x0, x1, -20f, SeaFloorHeight, -8f, BeachHeight(-8f), 1.5f, Palette.SeaFloor);
        b.Slope(GroundKinds.WetSand, x0, x1, -8f, BeachHeight(-8f), 3f, BeachHeight(3f), 1.5f, Palette.WetSand);
        b.Slope(GroundKinds.Sand, x0, x1, 3f, BeachHeight(3f), BeachTopZ, LandHeight, 2f, Palette.Sand);
        b.Flat(GroundKinds.Promenade, x0, x1, BeachTopZ, InlandEdgeZ, LandHeight, 0f, Palette.Promenade);

        var g = new GraphBuilder("Walkways");
        var beach = g.Chain(Enumerable.Range(0, 11).Select(i => { float x = -25f + 5f * i; return new Vector3(x, b.HeightAt(x, 14f), 14f); }));
        var prom = g.Chain(Enumerable.Range(0, 11).Select(i => new Vector3(-25f + 5f * i, LandHeight, 27f)));
        // Indices 0, 5 and 10 are the nodes at x −25, 0 and 25; without these links the two paths
        // would be separate islands.
        foreach (int i in new[] { 0, 5, 10 }) g.Connect(beach[i], prom[i]);
        foreach (var (a, c) in g.EdgeList) b.ReservePath(g[a], g[c]);
        var walk = g.Build();

        var spawns = new List<Placement>();
        foreach (float x in new[] { -4f, 0f, 4f })
        {
            // Yaw 180 turns the model's +Z forward to −Z, towards the water.
            var p = new Placement(ModelKinds.Crocodile, new Vector3(x, b.HeightAt(x, 2.5f), 2.5f), 180f, 0);
            b.Reserve(p.Footprint(0.5f));
            spawns.Add(p);
        }

        var r = b.Random;
        b.TryPlace(b.Props, ModelKinds.PalmTree, -20f, 25f, r.Range(0f, 360f), b.Variant(ModelKinds.PalmTree));
        b.TryPlace(b.Props, ModelKinds.PalmTree, 20f, 25f, r.Range(0f, 360f), b.Variant(ModelKinds.PalmTree));
        b.TryPlace(b.Props, ModelKinds.StreetLamp, 0f, 29.2f, 180f, 0);
        b.TryPlace(b.Props, ModelKinds.Bench, -8f, 25.2f, 180f, 0);

        // Only clusters that were really placed are passed on to Bystanders.
        var clusters = new List<Vector3>();
        foreach (var (cx, cz) in new[] { (-10f, 8f), (9f, 19.5f), (16f, 7.5f) })
            if (b.Cluster(cx, cz, 180f + r.Range(-15f, 15f))) clusters.Add(new Vector3(cx, 0, cz));
        // The cap of 30 tries ends the loop even when the sand is too full, so there may be fewer
        // than two balls.
        for (int i = 0, placed = 0; i < 30 && placed < 2; i++)
            if (b.TryPlace(b.Props, ModelKinds.Ball, r.Range(-25f, 25f), r.Range(5f, 22f), 0f, b.Variant(ModelKinds.Ball))) placed++;
        for (int i = 0, placed = 0; i < 30 && placed < 1; i++)
            if (b.TryPlace(b.Props, ModelKinds.Crate, r.Range(-25f, 25f), r.Range(5f, 22f), r.Range(0f, 90f), b.Variant(ModelKinds.Crate))) placed++;
        b.Bystanders(clusters, 4);

        // The sea box reaches from 0.5 m below the sea floor (y −2.5) up to exactly the water
        // level. There is no Cars or Animals area, so Area throws for those names. The lighting is
        // Map1Layout's own, so edits there show here too.
        return new MapLayout
        {
            Name = "Sandbox",
            Seed = seed,
            BoundsMin = new Vector3(x0, SeaFloorHeight - 3f, SeaEdgeZ),
            BoundsMax = new Vector3(x1, 40f, InlandEdgeZ),
            Ground = b.Ground.ToArray(),
            Sea = new WaterRegion(new Vector3(0, (Config.WaterLevel + SeaFloorHeight - 0.5f) / 2, SeaEdgeZ / 2),
                new Vector3(2 * HalfLength, Config.WaterLevel - SeaFloorHeight + 0.5f, -SeaEdgeZ)),
            Props = b.Props.ToArray(),
            SeaProps = [new Placement(ModelKinds.Buoy, new Vector3(0, Config.WaterLevel, -20f), 0f, 0)],
            Buildings = [],
            StandingPeople = b.Standing.ToArray(),
            StrollingPeople = b.Strollers(walk, 2),
            PlayerSpawns = spawns.ToArray(),
            Roads = NavGraphData.Empty,
            Walkways = walk,
            Water = LayoutBuilder.WaterGrid(-25f, 12.5f, 5, -35f, 10f, 3),
            SpawnAreas =
            [
                new(SpawnAreaNames.Player, new Vector3(0, 2.6f, 2.5f), new Vector3(12f, 2f, 4f)),
                new(SpawnAreaNames.Pedestrians, new Vector3(0, 2.6f, 17f), new Vector3(56f, 2.5f, 24f)),
                new(SpawnAreaNames.Boats, new Vector3(0, Config.WaterLevel, -27.5f), new Vector3(56f, 0.5f, 25f)),
                new(SpawnAreaNames.Sharks, new Vector3(0, 1f, -25f), new Vector3(50f, 1.5f, 20f)),
            ],
            WhaleCircles = [],
            Day = Map1Layout.Day,
            Night = Map1Layout.Night,
        };
    }
}
