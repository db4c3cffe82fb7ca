using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// How the player's character shows that it was struck: its model flashes red for a moment and the body is
/// knocked a short way back from the striker.
/// </summary>
public class StrikeReaction : Behaviour
{
    public float flashTime = 0.14f;
    public float knockTime = 0.2f;
    public Material flashMaterial = FlashMaterial;

    /// <summary>The shared flash: a hot red that ignores the light.</summary>
    public static readonly Material FlashMaterial = ModelObjects.MaterialOf(new Color(1f, 0.18f, 0.12f), emissive: true);

    /// <summary>Game time of the last strike.</summary>
    public float lastStruckTime = float.NegativeInfinity;
    public int strikes;

    Rigidbody? body;
    // PERF: the renderers and their own materials, found once; a flash swaps materials, it makes none
    MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    Material?[] own = Array.Empty<Material?>();
    bool flashing;
    float flashFor;
    Vector3 knock;
    float knockApplied;

    public bool isFlashing => flashing;

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        var found = GetComponentsInChildren<MeshRenderer>(true);
        renderers = found;
        own = new Material?[renderers.Length];
        for (int i = 0; i < renderers.Length; i++) own[i] = renderers[i].Material;
    }

    /// <summary>Struck by something at <paramref name="from"/>: flash, and knock away at <paramref name="speed"/>.</summary>
    public void Struck(Vector3 from, float speed)
    {
        lastStruckTime = Time.GameTime;
        strikes++;
        // the player may have turned flashes off; reduced ones are shorter
        flashFor = flashTime * GameSettings.EffectScale(GameSettings.flashes);
        if (flashFor > 0f) SetFlash(true);
        var away = Transform.Position - from;
        away.Y = 0f;
        knock = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) * speed : Vector3.Zero;
        knockApplied = 0f;
    }

    protected override void Update()
    {
        if (flashing && Time.GameTime - lastStruckTime >= flashFor) SetFlash(false);
    }

    protected override void FixedUpdate()
    {
        if (knock == Vector3.Zero || !body.IsAlive() || body.IsKinematic) return;
        // the knock fades out over its time: the body gets the speed at once and gives it back step by step
        float t = (Time.GameTime - lastStruckTime) / MathF.Max(knockTime, 1e-3f);
        float share = t >= 1f ? 0f : 1f - t;
        body.AddForce(knock * (share - knockApplied), ForceMode.VelocityChange);
        knockApplied = share;
        if (share <= 0f) knock = Vector3.Zero;
    }

    void SetFlash(bool on)
    {
        if (flashing == on) return;
        flashing = on;
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (!r.IsAlive()) continue;
            if (on) own[i] = r.Material;
            r.Material = on ? flashMaterial : own[i];
        }
    }

    protected override void OnDisable() => SetFlash(false);
}
