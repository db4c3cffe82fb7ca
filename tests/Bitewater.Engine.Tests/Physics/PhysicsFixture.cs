/*
 * Gives physics tests a small world to step and a record of its contacts. PhysicsHost adds a
 * PhysicsWorld to a TestHost; its builders go through Spawn, and Steps then moves time on.
 * ContactLog is a component that a test adds to an object to turn its trigger and collision
 * callbacks into lines it can count or inspect.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Physics;

/// <summary>A headless host with the physics system, and builders for tiny worlds.</summary>
sealed class PhysicsHost : IDisposable, ITestHost
{
    /// <summary>
    /// Steps uses this as its frame time, so a test that sets another Time.FixedDeltaTime has to
    /// step the host itself.
    /// </summary>
    public const float Dt = 0.02f;
    readonly TestHost host;

    public PhysicsHost()
    {
        host = new TestHost();
        World = host.Host.AddSystem(new PhysicsWorld());
    }

    public PhysicsWorld World { get; }
    public GameHost Host => host.Host;
    public CaptureLogSink Log => host.Log;

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void Steps(int n) => host.Step(n, Dt);

    /// <summary>
    /// The position is set before build runs, and build before Instantiate, so the object enters
    /// the world complete. Tests work on the returned object.
    /// </summary>
    public GameObject Spawn(string name, Vector3 position, Action<GameObject> build)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        build(go);
        return GameObject.Instantiate(go);
    }

    /// <summary>A static 40 x 1 x 40 slab whose top is at y = 0.</summary>
    public GameObject Ground(int layer = 0) => Spawn("ground", new Vector3(0, -0.5f, 0), g =>
    {
        g.Layer = layer;
        g.AddComponent<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));
    });

    /// <summary>
    /// A null size gives a unit cube. The extra callback runs last, so it finds the collider and
    /// Rigidbody in place and can override their settings.
    /// </summary>
    public GameObject Box(string name, Vector3 position, float mass = 1f, Vector3? size = null, Action<GameObject>? extra = null) =>
        Spawn(name, position, g =>
        {
            g.AddComponent<BoxCollider>(b => b.Size = size ?? Vector3.One);
            g.AddComponent<Rigidbody>(r => r.Mass = mass);
            extra?.Invoke(g);
        });

    public GameObject Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f, Action<GameObject>? extra = null) =>
        Spawn(name, position, g =>
        {
            g.AddComponent<SphereCollider>(s => s.Radius = radius);
            g.AddComponent<Rigidbody>(r => r.Mass = mass);
            extra?.Invoke(g);
        });

    public void Dispose() => host.Dispose();
}

/// <summary>Writes down every contact callback it receives.</summary>
sealed class ContactLog : Behaviour
{
    public readonly List<string> Lines = new();
    public readonly List<(Collider other, Vector3 relativeVelocity, ContactPoint first, float time)> Collisions = new();

    protected internal override void OnTriggerEnter(Collider other) => Lines.Add("enter " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Lines.Add("exit " + other.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Lines.Add("hit " + collision.Collider.Name);
        // Keeps the first contact point only, with the physics time, from which a test can work
        // out the expected speed.
        Collisions.Add((collision.Collider, collision.RelativeVelocity, collision.GetContact(0), Time.FixedTime));
    }

    /// <summary>
    /// Matches the whole line, prefix included, as in "hit top".
    /// </summary>
    public int Count(string line) => Lines.Count(l => l == line);
}
