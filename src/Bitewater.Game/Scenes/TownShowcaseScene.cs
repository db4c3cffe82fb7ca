using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// A look at the living town without playing (<c>--scene town</c>, <c>town-night</c>, <c>town-sea</c>): map 1
/// with its crowds, traffic, boats and whales, seen from a fixed point. A stand-in crocodile walks through the
/// crowd on the promenade, so people flee and fly off as ragdolls.
/// </summary>
public sealed class TownShowcaseScene(string name, bool night, Vector3 eye, Vector3 lookAt, MapDefinition? map = null) : SceneDefinition
{
    public override string Name => name;

    public static IEnumerable<TownShowcaseScene> All =>
    [
        new("town", false, new Vector3(-26f, 7f, 24f), new Vector3(-2f, 3f, 40f)),
        new("town-night", true, new Vector3(-26f, 7f, 24f), new Vector3(-2f, 3f, 40f)),
        new("town-sea", false, new Vector3(-10f, 12f, 18f), new Vector3(10f, 0f, -40f)),
        // the set routes of the other maps: the harbour's tour boat at its stop, the gulls over the home island
        new("harbour-tour", false, new Vector3(-78f, 9f, -14f), new Vector3(-98f, 2f, -40f), MapDefinitions.Map2),
        new("ocean-gulls", false, new Vector3(-6f, 8f, -40f), new Vector3(0f, 7f, 0f), MapDefinitions.Map3),
    ];

    public override void Build(Scene scene)
    {
        var definition = map ?? MapDefinitions.Map1;
        var built = MapBuilder.Build(scene, definition, withPlay: false);
        int setup = night ? 1 : 0;
        foreach (var go in built.DayElements) go.SetActive(!night);
        foreach (var go in built.NightElements) go.SetActive(night);
        for (int i = 0; i < built.Lights.Length; i++) built.Lights[i].SetActive(i == setup);
        // the scene being built is the active one
        MapBuilder.Sky(definition.Setups[setup].Lighting).Apply();

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.SetPositionAndRotation(eye, MathUtil.LookRotation(lookAt - eye));
        camera.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.FarClip = 400f; });
        camera.AddComponent<AudioListener>();
        scene.Add(camera);

        // the stand-in's walk is along map 1's promenade
        if (definition != MapDefinitions.Map1) return;
        var director = new GameObject("Showcase");
        director.AddComponent<ShowcaseDirector>(d =>
        {
            d.center = camera.Transform;
            d.walkFrom = new Vector3(-16f, Map1Layout.LandHeight, 34f);
            d.walkTo = new Vector3(30f, Map1Layout.LandHeight, 34f);
        });
        scene.Add(director);
    }
}

/// <summary>Keeps the spawners filling round the camera and walks a stand-in crocodile through the crowd.</summary>
public sealed class ShowcaseDirector : Behaviour
{
    public Transform? center;
    public Vector3 walkFrom, walkTo;
    public float walkSpeed = 4f;
    public float startAfter = 0.5f;

    GameObject? stand;
    Rigidbody? body;
    float walked;

    protected override void Awake()
    {
        // there is no player here: the spawners fill round the camera
        foreach (var spawner in GameObject.FindObjectsOfType<NavAISpawner>()) spawner.spawnCenter = center;
    }

    protected override void Start()
    {
        var croc = CrocodileTemplate.Crocodile.Build();
        // only its looks and its touch: no controls, no weapon, no camera target
        foreach (var b in croc.GetComponentsInChildren<Behaviour>())
            if (b.GetType().Namespace == typeof(ShowcaseDirector).Namespace) b.Enabled = false;
        stand = GameObject.Instantiate(croc);
        stand.Transform.SetPositionAndRotation(walkFrom, MathUtil.LookRotation(walkTo - walkFrom));
        body = stand.GetComponent<Rigidbody>();
        if (body is not null) { body.IsKinematic = true; body.UseGravity = false; }
    }

    protected override void Update()
    {
        if (stand is null || Time.GameTime < startAfter) return;
        float length = Vector3.Distance(walkFrom, walkTo);
        walked = MathF.Min(length, walked + walkSpeed * Time.DeltaTime);
        var at = Vector3.Lerp(walkFrom, walkTo, walked / length);
        if (body is not null) body.MovePosition(at);
        else stand.Transform.Position = at;

        // with no game running nobody senses the crocodile by themselves: those close by run or cower
        foreach (var ped in GameObject.FindObjectsOfType<PedestrianAI>())
        {
            if (ped.pattern is PedestrianAI.BehaviourPattern.Panic or PedestrianAI.BehaviourPattern.Afraid) continue;
            if (Vector3.DistanceSquared(ped.Transform.Position, at) < 36f) ped.DoPanic();
        }
    }
}
