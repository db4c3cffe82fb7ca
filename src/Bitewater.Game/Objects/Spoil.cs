using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// What a spoil gives when the player takes it (its scoring object is hit): health back, energy back, or a
/// blast that kills every enemy near it. Each has its own sound.
/// </summary>
public class Spoil : Behaviour
{
    public GameManager.SpoilType spoilType;
    /// <summary>Share of full health given back (HP).</summary>
    public float healShare = 0.35f;
    /// <summary>Energy refills given (Ammo), each as much as a person eaten.</summary>
    public float energyRefills = 4f;
    /// <summary>Radius of the blast (Nuke), metres.</summary>
    public float blastRadius = 16f;
    public AudioClip? takeSound;
    public Prefab? takeEffect;

    // PERF: reused by every blast
    // PERF: reused per thread (hosts on several threads may blast at once)
    [ThreadStatic] static List<Collider>? inBlastOfThread;
    [ThreadStatic] static List<DestroyableObject>? blastedOfThread;
    static List<Collider> inBlast => inBlastOfThread ??= new();
    static List<DestroyableObject> blasted => blastedOfThread ??= new();

    ScoringObject? scoring;
    GameManager? subscribed;

    protected override void OnEnable()
    {
        scoring = GetComponent<ScoringObject>();
        var root = GameRoot.instance;
        if (!root.IsAlive() || !root.game.IsAlive()) return;
        subscribed = root.game;
        subscribed.onHitScoringObject += HandleonHitScoringObject;
    }

    protected override void OnDisable()
    {
        if (subscribed.IsAlive()) subscribed.onHitScoringObject -= HandleonHitScoringObject;
        subscribed = null;
    }

    void HandleonHitScoringObject(ScoringObject objectRef, int score)
    {
        if (objectRef != scoring || scoring is null) return;
        var game = subscribed;
        var player = game?.player;
        var at = Transform.Position;
        switch (spoilType)
        {
            case GameManager.SpoilType.HP:
                if (player.IsAlive()) player.Heal((int)(player.maxHealth * healShare));
                break;
            case GameManager.SpoilType.Ammo:
                game?.RefillEnergy(energyRefills);
                break;
            case GameManager.SpoilType.Nuke:
                Blast(at, blastRadius, player.IsAlive() ? player.GameObject : null);
                break;
        }
        if (takeSound is not null) AudioSource.PlayClipAtPoint(takeSound, at);
        Captions.Say("cap.pickup", at);
        if (takeEffect is not null) GamePool.Current?.Spawn(takeEffect, at + Vector3.UnitY, Quaternion.Identity);
    }

    /// <summary>Kills every enemy within <paramref name="radius"/> of <paramref name="center"/>, as if bitten by <paramref name="by"/>; returns how many.</summary>
    public static int Blast(Vector3 center, float radius, GameObject? by)
    {
        inBlast.Clear();
        blasted.Clear();
        Physics.OverlapSphere(center, radius, LayerMask.Everything, inBlast);
        for (int i = 0; i < inBlast.Count; i++)
        {
            var enemy = inBlast[i].IsAlive() ? inBlast[i].GetComponentInParent<Zombie>() : null;
            var d = enemy.IsAlive() ? enemy.GetComponent<DestroyableObject>() : null;
            if (d is not null && !d.destroyed && !blasted.Contains(d)) blasted.Add(d);
        }
        inBlast.Clear();
        // killed after the search: a kill changes what the physics world holds
        for (int i = 0; i < blasted.Count; i++) blasted[i].Die(by);
        int count = blasted.Count;
        blasted.Clear();
        return count;
    }
}
