using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The waves of a map as one scene object: the wave spawner with the ghouls and the horn, the spoil points
/// with their beacons, the link that shows the HUD's wave panel, and (for free play) the hold at the
/// briefing. A map definition adds it with <see cref="Entry"/> for the missions that fight waves.
/// </summary>
public static class WaveSetup
{
    /// <summary>How a map's waves are tuned.</summary>
    public sealed record Settings
    {
        public float WaveTimeout { get; init; } = 45f;
        public float WaveDelayTimeout { get; init; } = 12f;
        public int WaveStartSize { get; init; } = 5;
        public int WaveIncreaseAmount { get; init; } = 3;
        public int MaxEnemies { get; init; } = 10;
        /// <summary>The ring the ghouls rise in, metres from the crocodile.</summary>
        public float RingMin { get; init; } = 22f;
        public float RingMax { get; init; } = 34f;
        /// <summary>How far from the first spawn point the spoil points lie.</summary>
        public float SpoilRadius { get; init; } = 14f;
        public bool FreePlay { get; init; } = true;
        /// <summary>Where ghouls may rise: land and streets, not roofs or the sea floor.</summary>
        public LayerMask Ground { get; init; } = new(GameLayers.GroundMask.Value | GameLayers.RoadMask.Value);
    }

    public static readonly Settings Default = new();

    /// <summary>The spoils, one point each, with the colour of its beacon and how long it takes to come back.</summary>
    static readonly (Prefab Template, Color Beacon, float Delay, bool OnStart)[] SpoilPoints =
    [
        (WaveTemplates.HealSpoil, new Color(1f, 0.35f, 0.35f), 20f, true),
        (WaveTemplates.EnergySpoil, new Color(1f, 0.85f, 0.3f), 15f, true),
        (WaveTemplates.NukeSpoil, new Color(1f, 0.55f, 0.15f), 40f, false),
    ];

    /// <summary>The map entry of the waves, switched on only for <paramref name="missions"/>.</summary>
    public static MapEntry Entry(Settings? settings, params GameManager.MapType[] missions) =>
        new("Waves", context => Build(SpoilPointsFor(context, settings ?? Default), settings ?? Default)) { OnlyFor = missions };

    /// <summary>The waves object, detached; spoils stand at <paramref name="spoilPoints"/> in turn.</summary>
    public static GameObject Build(IReadOnlyList<Vector3> spoilPoints, Settings settings)
    {
        var root = new GameObject("Waves");
        root.AddComponent<AudioSource>(a => { a.SpatialBlend = 0f; a.Volume = 0.9f; });
        var spawner = root.AddComponent<WaveSpawner>(w =>
        {
            w.zombieTemplates = WaveTemplates.Ghouls;
            w.waveTimeout = settings.WaveTimeout;
            w.waveDelayTimeout = settings.WaveDelayTimeout;
            w.waveStartSize = settings.WaveStartSize;
            w.waveIncreaseAmount = settings.WaveIncreaseAmount;
            w.maxZombieAmount = settings.MaxEnemies;
            w.spawnDistanceMin = settings.RingMin;
            w.spawnDistanceMax = settings.RingMax;
            w.spawnableLayers = settings.Ground;
            w.spawnEffect = WaveTemplates.RiseEffect;
            w.despawnEffect = WaveTemplates.VanishEffect;
            w.newWaveSound = WaveSounds.Horn;
        });
        root.AddComponent<WavePanelLink>(l => l.spawner = spawner);
        if (settings.FreePlay) new GameObject("FreeplaySpawn", root.Transform).AddComponent<FreeplaySpawn>();

        for (int i = 0; i < spoilPoints.Count && i < SpoilPoints.Length; i++)
        {
            var (template, color, delay, onStart) = SpoilPoints[i];
            var point = new GameObject("Spoil " + template.Name, root.Transform);
            point.Transform.Position = spoilPoints[i];
            var beacon = WaveTemplates.BuildBeacon("Beacon", color);
            beacon.Transform.SetParent(point.Transform, false);
            point.AddComponent<SpoilSpawner>(s =>
            {
                s.spawnEffect = beacon;
                s.spawnPoint = point.Transform;
                s.spoilTemplates = [template];
                s.spawnDelay = delay;
                s.spawnOnStart = onStart;
            });
        }
        return root;
    }

    /// <summary>
    /// Fixed points on dry land around the map's first spawn point, one per spoil: tried on a circle, and
    /// closer in where the circle falls into the water.
    /// </summary>
    public static Vector3[] SpoilPointsFor(MapBuildContext context, Settings settings)
    {
        var points = new List<Vector3>();
        if (context.SpawnPoints.Count == 0) return [];
        var center = context.SpawnPoints[0].Position;
        var layout = context.Layout;
        for (int i = 0; i < SpoilPoints.Length; i++)
        {
            float angle = (30f + i * 120f) * MathUtil.Deg2Rad;
            for (float r = settings.SpoilRadius; r >= 3f; r -= 2f)
            {
                float x = center.X + r * MathF.Cos(angle), z = center.Z + r * MathF.Sin(angle);
                if (!layout.IsDryLand(x, z) || layout.GroundHeightAt(x, z) is not { } y) continue;
                points.Add(new Vector3(x, y, z));
                break;
            }
        }
        return points.ToArray();
    }
}

/// <summary>Shows the HUD's wave panel, reading its spawner, while the waves of the map are on.</summary>
public class WavePanelLink : Behaviour
{
    public WaveSpawner? spawner;
    WaveInfo? panel;

    protected override void OnEnable() => Link();

    // the HUD may be built after the waves
    protected override void Start() => Link();

    void Link()
    {
        if (!spawner.IsAlive()) return;
        panel ??= GameObject.FindObjectOfType<WaveInfo>(includeInactive: true);
        if (!panel.IsAlive()) return;
        panel.waveSpawner = spawner;
        if (!panel.GameObject.ActiveSelf) panel.GameObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (panel.IsAlive() && panel.GameObject.ActiveSelf) panel.GameObject.SetActive(false);
    }
}
