using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The living world's actors: pedestrians in many looks, their ragdolls, cars, boats and their wrecks, whales,
/// crabs and waving bystanders. Each template takes the graph index it walks on, so any map can use them.
/// Templates are made once per (kind, look, graph) and shared.
/// </summary>
public static class PopulationTemplates
{
    /// <summary>A relaxed walk and a panicked run, metres per second, and how far one pose cycle carries them.</summary>
    public const float WalkSpeed = 1.4f, RunSpeed = 4.5f, WalkCycle = 1.4f, RunCycle = 2.4f;
    /// <summary>Driving speed of a car, metres per second.</summary>
    public const float CarSpeed = 8f;
    /// <summary>Keep right: half a road's width to the right of the centre line.</summary>
    public static readonly Vector3 CarLane = new(2.2f, 0f, 0f);
    static readonly Color HazardAmber = new(1f, 0.62f, 0.1f);

    static readonly Dictionary<(string, int, int), Prefab> prefabs = new();
    static readonly Dictionary<int, PersonClipSet> personClips = new();
    static readonly Dictionary<int, Prefab> ragdolls = new();

    static Prefab Cached(string kind, int variant, int graph, Func<GameObject> build)
    {
        lock (prefabs)
        {
            if (!prefabs.TryGetValue((kind, variant, graph), out var p))
                prefabs[(kind, variant, graph)] = p = new Prefab(kind + variant, build);
            return p;
        }
    }

    // ---- people ----

    /// <summary>The clips of one look of person, shared by every copy.</summary>
    public sealed class PersonClipSet
    {
        public required AnimationClip Idle, Walk, Run, Afraid, Wave;
        public IEnumerable<AnimationClip> All => [Idle, Walk, Run, Afraid, Wave];
    }

    public static PersonClipSet PersonClips(int variant)
    {
        lock (personClips)
        {
            if (personClips.TryGetValue(variant, out var set)) return set;
            var d = ModelCatalog.Get(ModelKinds.Person, variant);
            var parts = PersonModel.AnimatedParts;
            set = new PersonClipSet
            {
                Idle = PoseClips.Make(d, parts, "Idle", 2.4f, WrapMode.Loop, PersonPoses.Idle),
                Walk = PoseClips.Make(d, parts, "Walk", WalkCycle / WalkSpeed, WrapMode.Loop, PersonPoses.Walk),
                Run = PoseClips.Make(d, parts, "Run", RunCycle / RunSpeed, WrapMode.Loop, PersonPoses.Panic),
                Afraid = PoseClips.Make(d, parts, "Afraid", 2.2f, WrapMode.Once, PersonPoses.Afraid),
                // two waves of the arm, then back to standing
                Wave = PoseClips.Make(d, parts, "Wave", 1.6f, WrapMode.Once, (p, t) => PersonPoses.Wave(p, t * 2f)),
            };
            return personClips[variant] = set;
        }
    }

    static AudioClip?[] Voices(params string[] names)
    {
        var clips = new AudioClip?[names.Length];
        for (int i = 0; i < names.Length; i++) clips[i] = SoundContent.Get(names[i]);
        return clips;
    }

    /// <summary>A pedestrian in one look, walking the graph <paramref name="graphIndex"/>.</summary>
    public static Prefab Pedestrian(int variant, int graphIndex) =>
        Cached("Pedestrian", variant, graphIndex, () => BuildPedestrian(variant, graphIndex));

    /// <summary>Pedestrians in <paramref name="count"/> looks, for a spawner.</summary>
    public static Prefab?[] Pedestrians(int count, int graphIndex)
    {
        var list = new Prefab?[count];
        for (int i = 0; i < count; i++) list[i] = Pedestrian(i, graphIndex);
        return list;
    }

    /// <summary>
    /// A person who lives: a trigger capsule on a kinematic body (running into one, or biting it, kills it and leaves a
    /// ragdoll), the behaviours with their clips and voices, a seeker and the walker.
    /// </summary>
    static GameObject BuildPedestrian(int variant, int graphIndex)
    {
        var go = Person(variant, "Pedestrian");
        var clips = PersonClips(variant);
        go.AddComponent<Engine.Animation>(a =>
        {
            foreach (var c in clips.All) a.AddClip(c);
            a.Clip = clips.Idle;
        });
        go.AddComponent<AudioSource>(a => { a.SpatialBlend = 1f; a.Volume = 0.8f; });
        go.AddComponent<RandomizePitch>(r => { r.minPitch = 0.85f; r.maxPitch = 1.2f; });
        go.AddComponent<Seeker>(s => s.GraphIndex = graphIndex);
        go.AddComponent<PathWalker>(w => { w.turnSpeed = 6f; w.nextWaypointDistance = 1.5f; });
        go.AddComponent<PedestrianAI>(p =>
        {
            p.graphIndex = graphIndex;
            p.wanderSpeed = WalkSpeed;
            p.runSpeed = RunSpeed;
            p.wanderRange = 30f;
            p.wanderChance = 0.004f;
            p.animationFading = 0.2f;
            p.animations =
            [
                new PedestrianAI.StateAnimation { pattern = PedestrianAI.BehaviourPattern.Idle, clips = [clips.Idle] },
                new PedestrianAI.StateAnimation { pattern = PedestrianAI.BehaviourPattern.Wander, clips = [clips.Walk] },
                new PedestrianAI.StateAnimation { pattern = PedestrianAI.BehaviourPattern.Panic, clips = [clips.Run], sounds = Voices("VoiceScream", "HitHumanAlt") },
                new PedestrianAI.StateAnimation { pattern = PedestrianAI.BehaviourPattern.Afraid, clips = [clips.Afraid], sounds = Voices("VoiceGasp") },
            ];
        });
        return go;
    }

    /// <summary>
    /// The parts every living person shares: the model (with a random hair colour at each reuse), the trigger capsule
    /// on a kinematic body among the walkers, hit points, the scoring and the ragdoll it turns into.
    /// </summary>
    static GameObject Person(int variant, string name)
    {
        var design = ModelCatalog.Get(ModelKinds.Person, variant);
        var go = ModelObjects.Build(design);
        go.Name = name;
        go.Layer = GameLayers.Walkers;
        go.AddComponent<CapsuleCollider>(c =>
        {
            c.Center = new Vector3(0f, 0.88f, 0f);
            c.Radius = 0.32f;
            c.Height = 1.76f;
            c.Material = PropTemplates.Flesh;
            c.IsTrigger = true;
        });
        go.AddComponent<Rigidbody>(rb => { rb.Mass = 70f; rb.IsKinematic = true; rb.UseGravity = false; });
        if (!PersonModel.LookOf(variant).FixedHair && go.Transform.FindDeep("Hair" + ModelRig.MeshSuffix) is { } hair)
            go.AddComponent<RandomizeMaterial>(r =>
            {
                r.targetRenderer = hair.GameObject.GetComponent<MeshRenderer>();
                r.materials = Array.ConvertAll(Palette.Hair, c => (Material?)ModelObjects.MaterialOf(c));
            });
        // the ragdoll is made before the person switches itself off
        go.AddComponent<ReplaceByRagdoll>(r =>
        {
            r.ragdoll = Ragdoll(variant);
            r.matchParent = false;
            r.manualDestroy = true;
        });
        go.AddComponent<DestroyableObject>(d => d.hp = 1);
        go.AddComponent<ScoringObject>(s =>
        {
            s.objectType = ScoringObjectType.Human;
            s.hitEffect = EffectTemplates.BiteEffect;
            s.effectOffset = new Vector3(0f, 1f, 0f);
        });
        return go;
    }

    /// <summary>A bystander who stays put and now and then waves and calls out.</summary>
    public static Prefab Bystander(int variant) => Cached("Bystander", variant, -1, () => BuildBystander(variant));

    static GameObject BuildBystander(int variant)
    {
        var go = Person(variant, "Dude");
        var clips = PersonClips(variant);
        var controller = new AnimatorController("Dude" + variant).AddInt(Dude.RandomValueParameter);
        controller.DefaultState = controller.AddState(Dude.IdleState, clips.Idle);
        controller.AddState(Dude.WaveState, clips.Wave);
        controller.AddTransition(Dude.IdleState, Dude.WaveState).WhenGreater(Dude.RandomValueParameter, 0f).Fade(0.2f);
        controller.AddTransition(Dude.WaveState, Dude.IdleState).AfterExitTime(1f).Fade(0.3f);
        var animator = go.AddComponent<Animator>(a => a.Controller = controller);
        go.AddComponent<AudioSource>(a => { a.SpatialBlend = 1f; a.Volume = 0.7f; });
        go.AddComponent<RandomizePitch>(r => { r.minPitch = 0.8f; r.maxPitch = 1.25f; });
        go.AddComponent<DropToCollider>(d => d.collisionLayers = GameLayers.AnyGround);
        go.AddComponent<Dude>(d =>
        {
            d.controller = animator;
            d.waveChance = 0.001f;
            d.sounds = Voices("VoiceHey");
        });
        return go;
    }

    /// <summary>
    /// A loose copy of a person: hips (with the torso), head, arms and legs as bodies side by side, joined at the neck,
    /// shoulders and hips so they flop; kickable once at rest, gone out of view a while later.
    /// </summary>
    public static Prefab Ragdoll(int variant)
    {
        lock (ragdolls)
        {
            if (!ragdolls.TryGetValue(variant, out var p)) ragdolls[variant] = p = new Prefab("Ragdoll" + variant, () => BuildRagdoll(variant));
            return p;
        }
    }

    static GameObject BuildRagdoll(int variant) => BuildRagdoll(ModelCatalog.Get(ModelKinds.Person, variant));

    /// <summary>The loose copy of any model with a person's pivots (hips, head, arms, legs), detached.</summary>
    public static GameObject BuildRagdoll(ModelDesign design)
    {
        var model = ModelObjects.Build(design);
        var root = new GameObject("Ragdoll");
        var hips = model.Transform.Find("Hips")!;
        // the limbs come off the skeleton first, so each keeps its place
        (string name, float mass)[] limbs = [("Head", 5f), ("ArmL", 4f), ("ArmR", 4f), ("LegL", 9f), ("LegR", 9f)];
        var limbObjects = new List<(Transform t, float mass)>();
        foreach (var (name, mass) in limbs)
            if (hips.FindDeep(name) is { } t) limbObjects.Add((t, mass));
        hips.SetParent(root.Transform, true);
        foreach (var (t, _) in limbObjects) t.SetParent(root.Transform, true);

        var hipsBody = Limb(hips.GameObject, 30f, g => g.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0f, 0.2f, 0f);
            c.Size = new Vector3(0.4f, 0.62f, 0.24f);
        }));
        hips.GameObject.AddComponent<RagdollInteraction>(r => { r.ragdollRoot = root; r.despawnTimeout = 6f; });
        foreach (var (t, mass) in limbObjects)
        {
            bool head = t.Name == "Head", arm = t.Name.StartsWith("Arm", StringComparison.Ordinal);
            Limb(t.GameObject, mass, g =>
            {
                if (head) g.AddComponent<SphereCollider>(c => { c.Center = new Vector3(0f, 0.12f, 0f); c.Radius = 0.13f; });
                else g.AddComponent<CapsuleCollider>(c =>
                {
                    c.Center = new Vector3(0f, arm ? -0.29f : -0.43f, 0f);
                    c.Radius = arm ? 0.06f : 0.075f;
                    c.Height = arm ? 0.62f : 0.86f;
                });
            });
            t.GameObject.AddComponent<CharacterJoint>(j =>
            {
                j.ConnectedBody = hipsBody;
                j.Axis = head ? Vector3.UnitY : -Vector3.UnitY;
                j.SwingLimit = head ? 40f : arm ? 110f : 75f;
                j.TwistLimit = head ? 50f : arm ? 70f : 30f;
            });
        }
        root.AddComponent<Ragdoll>();
        // one that flew off and never came to rest still goes back to the pool in the end
        root.AddComponent<DespawnAfterTimeout>(d => d.despawnTimeout = 30f);
        return root;

        static Rigidbody Limb(GameObject g, float mass, Action<GameObject> collider)
        {
            g.Layer = GameLayers.Ragdoll;
            collider(g);
            if (g.GetComponent<Collider>() is { } c) c.Material = PropTemplates.Flesh;
            return g.AddComponent<Rigidbody>(rb => { rb.Mass = mass; rb.Drag = 0.1f; rb.AngularDrag = 1.5f; });
        }
    }

    // ---- cars ----

    /// <summary>A car in one paint, driving the road graph <paramref name="graphIndex"/>.</summary>
    public static Prefab Car(int variant, int graphIndex) => Cached("Car", variant, graphIndex, () => BuildCar(variant, graphIndex));

    public static Prefab?[] Cars(int count, int graphIndex)
    {
        var list = new Prefab?[count];
        for (int i = 0; i < count; i++) list[i] = Car(i, graphIndex);
        return list;
    }

    static GameObject BuildCar(int variant, int graphIndex)
    {
        var design = ModelCatalog.Get(ModelKinds.Car, variant);
        var go = ModelObjects.Build(design);
        go.Name = "Car";
        go.Layer = GameLayers.Walkers;
        go.AddComponent<BoxCollider>(c => { c.Center = design.ColliderCenter; c.Size = design.ColliderSize; c.Material = PropTemplates.Metal; });
        // a little larger than the body: the crocodile touches it before it hits the metal
        var sensor = new GameObject("PushSensor", go.Transform) { Layer = GameLayers.Walkers };
        sensor.AddComponent<BoxCollider>(c => { c.Center = design.ColliderCenter; c.Size = design.ColliderSize + new Vector3(0.6f, 0.2f, 0.6f); c.IsTrigger = true; });
        go.AddComponent<Rigidbody>(rb => { rb.Mass = 900f; rb.IsKinematic = true; rb.AngularDrag = 0.8f; rb.Drag = 0.1f; });
        if (go.Transform.FindDeep("Body" + ModelRig.MeshSuffix) is { } body)
            go.AddComponent<RandomizeMaterial>(r =>
            {
                r.targetRenderer = body.GameObject.GetComponent<MeshRenderer>();
                r.materials = Array.ConvertAll(Palette.CarPaint, c => (Material?)ModelObjects.MaterialOf(c));
            });
        go.AddComponent<CarAI>(c =>
        {
            c.graphIndex = graphIndex;
            c.roadLaneOffset = CarLane;
            c.accelerationSpeed = CarSpeed;
            c.turnSmoothing = 2.5f;
            c.nodeApproachDistanceSq = 36f;
        });
        // hazard lights blink for a few seconds after the crocodile knocks it
        var hazard = new GameObject("Hazard", go.Transform);
        foreach (var x in new[] { -0.66f, 0.66f })
            foreach (var z in new[] { -2.03f, 2.03f })
            {
                var lamp = new GameObject("HazardLamp", hazard.Transform);
                lamp.Transform.LocalPosition = new Vector3(x, 0.75f, z);
                lamp.Transform.LocalScale = new Vector3(0.22f, 0.14f, 0.05f);
                lamp.AddComponent<MeshRenderer>().Set(ModelObjects.MeshOf(Primitive.Box), ModelObjects.MaterialOf(HazardAmber, emissive: true));
            }
        hazard.AddComponent<DisableAfterTimeout>(d => d.timeout = 4f);
        hazard.SetActive(false);
        go.AddComponent<FlashOnTouch>(f => f.effect = hazard);
        // the wheels turn while it drives
        foreach (var wheel in VehicleModels.Wheels)
            if (go.Transform.FindDeep(wheel) is { } w)
                w.GameObject.AddComponent<ObjectRotator>(r => { r.axis = Vector3.UnitY; r.speed = -CarSpeed / (MathF.PI * VehicleModels.WheelDiameter) * 360f; });
        return go;
    }

    // ---- boats ----

    /// <summary>A motor boat (even variants) or a sailboat (odd ones), sailing the water graph <paramref name="graphIndex"/>.</summary>
    public static Prefab Boat(int variant, int graphIndex) => Cached("Boat", variant, graphIndex, () => BuildBoat(variant, graphIndex));

    public static Prefab?[] Boats(int count, int graphIndex)
    {
        var list = new Prefab?[count];
        for (int i = 0; i < count; i++) list[i] = Boat(i, graphIndex);
        return list;
    }

    static string BoatKind(int variant) => variant % 2 == 0 ? ModelKinds.MotorBoat : ModelKinds.Sailboat;

    static GameObject BuildBoat(int variant, int graphIndex)
    {
        var design = ModelCatalog.Get(BoatKind(variant), variant / 2);
        var go = ModelObjects.Build(design);
        go.Name = "Boat";
        go.Layer = GameLayers.Walkers;
        go.AddComponent<BoxCollider>(c => { c.Center = design.ColliderCenter; c.Size = design.ColliderSize; c.Material = PropTemplates.Wood; });
        go.AddComponent<Rigidbody>(rb => { rb.Mass = 1500f; rb.IsKinematic = true; rb.UseGravity = false; });
        go.AddComponent<Seeker>(s => s.GraphIndex = graphIndex);
        go.AddComponent<PathWalker>(w => { w.turnSpeed = 0.8f; w.nextWaypointDistance = 6f; });
        go.AddComponent<BoatAI>(b =>
        {
            b.graphIndex = graphIndex;
            b.swimSpeed = variant % 2 == 0 ? 7f : 4f;
            b.swimRange = 100f;
            b.wreckTemplate = Wreck(variant);
        });
        go.AddComponent<DestroyableObject>(d => d.hp = 3);
        go.AddComponent<ScoringObject>(s =>
        {
            s.objectType = ScoringObjectType.Boat;
            s.hitEffect = EffectTemplates.HitEffect;
            s.effectOffset = new Vector3(0f, 1f, 0f);
        });
        return go;
    }

    /// <summary>The look of a boat that goes down: it heels over and sinks, then goes back to the pool.</summary>
    public static Prefab Wreck(int variant) => Cached("Wreck", variant, -1, () =>
    {
        var go = ModelObjects.Build(ModelCatalog.Get(BoatKind(variant), variant / 2));
        go.Name = "Wreck";
        go.AddComponent<SinkingWreck>();
        go.AddComponent<DespawnAfterTimeout>(d => d.despawnTimeout = 8f);
        return go;
    });

    // ---- sea life and animals ----

    /// <summary>A whale that circles <paramref name="center"/>; five bites.</summary>
    public static GameObject Whale(Transform center, float radius)
    {
        var design = ModelCatalog.Get(ModelKinds.Whale);
        var go = ModelObjects.Build(design);
        go.Name = "Whale";
        go.AddComponent<BoxCollider>(c => { c.Center = design.ColliderCenter; c.Size = design.ColliderSize * new Vector3(0.8f, 0.8f, 0.9f); c.Material = PropTemplates.Flesh; });
        go.AddComponent<Rigidbody>(rb => { rb.Mass = 30000f; rb.IsKinematic = true; rb.UseGravity = false; });
        var swim = PoseClips.Make(design, ["Body", "Tail", "Fluke", "FlipperL", "FlipperR"], "Swim", 3.2f, WrapMode.Loop, SeaLifePoses.WhaleSwim);
        go.AddComponent<Engine.Animation>(a => { a.AddClip(swim); a.Clip = swim; });
        go.AddComponent<WhaleAI>(w =>
        {
            w.swimAroundPoint = center;
            w.swimRadius = radius;
            w.swimSpeed = 6f;
            w.turnSpeed = 1.2f;
        });
        // comes up to breathe now and then: a splash and a spout
        go.AddComponent<WhaleBlow>();
        go.AddComponent<DestroyableObject>(d => d.hp = 5);
        go.AddComponent<ScoringObject>(s =>
        {
            s.objectType = ScoringObjectType.Whale;
            s.hitEffect = EffectTemplates.BiteEffect;
            s.destroyOnActivate = true;
        });
        return go;
    }

    /// <summary>A crab scuttling about the beach; bitten once.</summary>
    public static Prefab Crab(int variant) => Cached("Crab", variant, -1, () => BuildCrab(variant));

    public static Prefab?[] Crabs(int count)
    {
        var list = new Prefab?[count];
        for (int i = 0; i < count; i++) list[i] = Crab(i);
        return list;
    }

    static GameObject BuildCrab(int variant)
    {
        var design = ModelCatalog.Get(ModelKinds.Crab, variant);
        var go = ModelObjects.Build(design);
        go.Name = "Crab";
        go.Layer = GameLayers.Walkers;
        go.AddComponent<BoxCollider>(c => { c.Center = design.ColliderCenter; c.Size = design.ColliderSize + new Vector3(0.1f, 0.1f, 0.1f); c.IsTrigger = true; });
        go.AddComponent<Rigidbody>(rb => { rb.IsKinematic = true; rb.UseGravity = false; rb.Mass = 1f; });
        var walk = PoseClips.Make(design, ["Shell", "Legs", "ClawL", "ClawR"], "Scuttle", 0.5f, WrapMode.Loop, AnimalModels.CrabWalk);
        go.AddComponent<Engine.Animation>(a => { a.AddClip(walk); a.Clip = walk; });
        go.AddComponent<DropToCollider>(d => d.collisionLayers = GameLayers.AnyGround);
        go.AddComponent<AnimalAI>(a => { a.walkSpeed = 0.6f; a.turnAngle = 40f; a.turnChangeTime = 4f; a.groundLayers = GameLayers.AnyGround; });
        go.AddComponent<DestroyableObject>(d => d.hp = 1);
        go.AddComponent<ScoringObject>(s =>
        {
            s.objectType = ScoringObjectType.Misc;
            s.hitEffect = EffectTemplates.HitEffect;
            s.effectOffset = new Vector3(0f, 0.15f, 0f);
            // a bitten crab goes back to the spawner's stack
            s.disableOnActivate = true;
        });
        return go;
    }
}
