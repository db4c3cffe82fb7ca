using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The sea: a trigger volume that makes floating bodies float while they are inside it, and splashes
/// (an effect and a sound) as they come in.
/// </summary>
public class WaterVolume : Behaviour
{
    /// <summary>How long a splash effect stays before it goes back to the pool.</summary>
    const float SplashLifetime = 2f;

    public Prefab? splashEffect;
    /// <summary>Seconds after creation without splash effects, so bodies placed in the water at load make none.</summary>
    public float effectSleepTime = 1f;
    public AudioClip?[] splashSounds = Array.Empty<AudioClip?>();
    public float sleepTimer;

    /// <summary>The running host's volume enabled last (a service of the host); ripples are placed on it. Setting it does nothing.</summary>
    public static WaterVolume? instance
    {
        get => GameHost.Current?.Services.Find<WaterVolume>() is { } v && v.IsAlive() ? v : null;
        set { }
    }

    Collider? volumeCollider;

    /// <summary>The volume's own collider, whose bounds place splashes and ripples.</summary>
    public Collider? VolumeCollider => volumeCollider.IsAlive() ? volumeCollider : volumeCollider = GetComponent<Collider>();

    protected override void Awake()
    {
        sleepTimer = Time.GameTime;
        volumeCollider = GetComponent<Collider>();
        if (volumeCollider is null) Log.Warning("WaterVolume > no collider on " + Name + ": nothing can enter it");
    }

    protected override void OnEnable() => Host?.Services.Set<WaterVolume>(this);

    protected override void OnDestroy() => Host?.Services.Clear<WaterVolume>(this);

    /// <summary>The point of the water's bounds closest to <paramref name="position"/>, just above it.</summary>
    public Vector3 SurfacePointNear(Vector3 position)
    {
        var c = VolumeCollider;
        var p = c is not null ? c.ClosestPointOnBounds(position) : position;
        return p + Vector3.UnitY * 0.1f;
    }

    /// <summary>A floating body bobbing out and back in splashes again only after this many seconds.</summary>
    public const float ResplashSeconds = 1.5f;
    /// <summary>Something that does not float (a ragdoll, a knocked prop) splashes when it drops in at least this fast.</summary>
    public const float FallingInSpeed = 2.5f;

    Vector3 lastSplashAt;
    float lastSplashTime = float.NegativeInfinity;

    protected override void OnTriggerEnter(Collider other)
    {
        var floater = other.GameObject.GetComponent<FloatInWater>();
        if (floater is null)
        {
            // a thing thrown or knocked in: one splash where it lands (a ragdoll's limbs make one between them)
            if (other.AttachedRigidbody is { IsKinematic: false } body && body.Velocity.Y < -FallingInSpeed
                && !(Time.GameTime - lastSplashTime < 0.5f && Vector3.DistanceSquared(lastSplashAt, other.Transform.Position) < 2.5f * 2.5f))
                Splash(other.Transform.Position);
            return;
        }
        floater.StartFloating();

        var root = GameRoot.instance;
        // riding the surface, a swimmer dips in and out: its splash is for coming in, not for every bob
        if (Time.GameTime - floater.lastSplashTime >= ResplashSeconds)
        {
            floater.lastSplashTime = Time.GameTime;
            Splash(other.Transform.Position);
        }

        var sounds = splashSounds;
        if (sounds is { Length: > 0 })
        {
            var clip = sounds[Rand.Range(0, sounds.Length)];
            if (clip is not null) ObjectSounds.Limited(root.IsAlive() ? root.sound : null, clip, other.Transform.Position);
        }
    }

    void Splash(Vector3 at)
    {
        if (splashEffect is null || Time.GameTime - sleepTimer <= effectSleepTime) return;
        lastSplashAt = at;
        lastSplashTime = Time.GameTime;
        var pool = GamePool.Current;
        if (pool is null)
        {
            Log.Warning("WaterVolume > no spawn pool for the splash of " + Name);
            return;
        }
        var splash = pool.Spawn(splashEffect, SurfacePointNear(at), Quaternion.Identity);
        if (splash is not null) pool.Despawn(splash, SplashLifetime);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var floater = other.GameObject.GetComponent<FloatInWater>();
        if (floater is not null) floater.EndFloating();
    }
}
