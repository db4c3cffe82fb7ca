/*
 * Assembles the playable alien in code: body, physics, claws, animation, controller and voice, all
 * on one object with three children. Control runs from the controller, which holds the clips by
 * behaviour, to the swipe clip, whose event calls the strike component, which sets off the claws'
 * weapon. The clips are built once and picked by position, so their order ties the building code
 * to the controller's table. The sounds are also made once, on first use, and shared.
 */
using System.Numerics;
using Bitewater.Engine;
using Pattern = Bitewater.Game.AlienPlayerController.BehaviourPattern;

namespace Bitewater.Game;

/// <summary>
/// Zibb, the second hunter: a small alien on two legs that walks, jumps and swipes with both claws.
/// The swipe clip calls <see cref="BipedStrike.OnStrike"/> as the claws cross, which strikes with the weapon.
/// </summary>
public static class AlienTemplate
{
    public const float ModelScale = 1f;
    public const int MaxHealth = 100;
    /// <summary>The level (as shown to the player, from 1) at which Zibb can be chosen.</summary>
    public const int UnlockLevel = 3;

    public static readonly Prefab Alien = new("Alien", Build);

    /// <summary>
    /// Null until the first call of Clips, which hands out this very array: replacing an element
    /// would change it for later aliens too.
    /// </summary>
    static AnimationClip[]? clips;

    public static GameObject Build()
    {
        var design = AlienModel.Create();
        var go = new GameObject("Alien") { Tag = Config.PlayerTag };

        var model = ModelObjects.Build(design);
        // The clips address body parts by paths that begin with "Model/", so this name and that
        // prefix must change together.
        model.Name = "Model";
        model.Transform.SetParent(go.Transform, false);
        model.Transform.LocalScale = new Vector3(ModelScale);

        go.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.32f;
            c.Height = 1.3f;
            // Half the height of 1.3, which puts the foot of the capsule at the object's origin; a
            // new height needs a new centre.
            c.Center = new Vector3(0f, 0.65f, 0f);
            c.Material = CrocodileTemplate.Skin;
        });
        go.AddComponent<Rigidbody>(rb =>
        {
            // The jump force below is 60 × 25, this mass times an acceleration of 25 m/s². A
            // heavier body with the same force would jump lower: at 75 the push gives only 20.
            rb.Mass = 60f;
            rb.Drag = 0f;
            rb.AngularDrag = 0.05f;
            // stays upright; turning is the controller's
            rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        });
        go.AddComponent<FloatInWater>(f =>
        {
            f.buoyancyCenterOffset = new Vector3(0f, 0.6f, 0f);
            f.rippleEffectTemplate = EffectTemplates.Ripple;
            f.rippleEffectInWater = true;
        });
        go.AddComponent<AudioSource>(a => { a.SpatialBlend = 0.3f; a.Volume = 0.5f; });
        go.AddComponent<Player>(p => p.maxHealth = MaxHealth);
        go.AddComponent<StrikeReaction>();

        var claws = new GameObject("Claws", go.Transform);
        claws.Transform.LocalPosition = new Vector3(0f, 0.8f, 0.45f);
        claws.AddComponent<AudioSource>(a => a.SpatialBlend = 0.3f);
        var weapon = claws.AddComponent<MeleeWeapon>(w =>
        {
            // One swipe has two attack points: the first at once with a reach of 1.4, the second
            // at 0.06 with a shorter reach of 1.0.
            w.attacks =
            [
                new WeaponAttackPoint { time = 0f, damageType = GameManager.DamageType.Melee, damage = 1f, distance = 1.4f },
                new WeaponAttackPoint { time = 0.06f, damageType = GameManager.DamageType.Melee, damage = 1f, distance = 1.0f },
            ];
            // Shorter than the 0.5 s swipe clip, so at normal speed the strikes of two swipes in a
            // row lie further apart than this.
            w.cooldown = 0.4f;
            w.range = 2.5f;
            w.sound = CrocodileSounds.Bite;
            w.weaponOwner = go;
        });

        // Taken by index below, in the order BuildClips lists them: 0 idle, 1 to 3 walks, 4 jump,
        // 5 swipe, 6 fall, 7 land, 8 hit.
        var all = Clips();
        go.AddComponent<Animation>(a =>
        {
            foreach (var clip in all) a.AddClip(clip);
        });
        go.AddComponent<AlienPlayerController>(c =>
        {
            c.moveSpeed = 5.5f;
            c.turnSpeed = 150f;
            c.jumpDelay = 0.1f;
            c.jumpTime = 0.5f;
            // a continuous force: about 2.5 g upwards for the 0.4 s after the crouch
            c.jumpSpeed = 60f * 25f;
            // Starts from all layers and clears two bits, so the water's surface does not count as
            // ground to stand on or jump from.
            c.groundLayers = new LayerMask(~(1 << Layers.IgnoreRaycast) & ~(1 << Layers.Water));
            c.animations =
            [
                Entry(Pattern.Idle, 1f, [all[0]]),
                // three walks: slow, brisk, running; faster movement picks later clips
                Entry(Pattern.Walk, 3f, [all[1], all[2], all[3]], AlienSounds.Steps, loop: true),
                Entry(Pattern.Jump, 1f, [all[4]], AlienSounds.Hop),
                Entry(Pattern.Attack, 1f, [all[5]], AlienSounds.Swish),
                Entry(Pattern.InAir, 1f, [all[6]]),
                Entry(Pattern.Land, 1f, [all[7]], AlienSounds.Thump),
                Entry(Pattern.Hit, 1f, [all[8]]),
            ];
        });
        // Sits on the object that plays the clips, since the swipe's event finds its handler by
        // method name.
        go.AddComponent<BipedStrike>(s => s.weapon = weapon);

        var voice = new GameObject("Voice", go.Transform);
        voice.AddComponent<AudioSource>(a => { a.SpatialBlend = 0.2f; a.Volume = 0.7f; });
        voice.AddComponent<AlienPlayerSounds>(v => VoiceLines(v, VoiceBank.Alien));

        // Comes last, when every component and child is in place.
        AutoplayBot.AddRequested(go);
        return go;
    }

    /// <summary>Sets a voice component's lines from a character's voice bank.</summary>
    public static void VoiceLines(AlienPlayerSounds v, VoiceBank.Lines lines)
    {
        // The keys are the bank's names and not always the fields' own: idle15, for one, takes
        // "Idle".
        v.readyMission = lines["ReadyMission"];
        v.ordersRecieved = lines["OrdersReceived"];
        v.powerup = lines["Powerup"];
        v.lowHealth = lines["LowHealth"];
        v.whenHit = lines["WhenHit"];
        v.idle15 = lines["Idle"];
        v.freePlayAttack = lines["FreePlayAttack"];
        v.reload = lines["Reload"];
    }

    /// <summary>
    /// Makes one row of the controller's table. Without a sound the list is empty rather than
    /// holding a null, and the clips are copied into a new array.
    /// </summary>
    static StateAnimation Entry(Pattern p, float speed, AnimationClip[] clips, AudioClip? sound = null, bool loop = false) => new()
    {
        pattern = p,
        speed = speed,
        clips = Array.ConvertAll(clips, c => (AnimationClip?)c),
        sounds = sound is null ? [] : [sound],
        loopSound = loop,
    };

    /// <summary>Idle, three walks, jump, swipe, fall, land, hit: built once, shared by every copy.</summary>
    public static AnimationClip[] Clips() => clips ?? Once.Publish(ref clips, BuildClips());

    /// <summary>
    /// The order of the list is a contract with the indices in Build: a clip inserted in the middle
    /// shifts every later one to the wrong behaviour, so add new ones at the end.
    /// </summary>
    static AnimationClip[] BuildClips()
    {
        var d = AlienModel.Create();
        // Fills in what all the clips share, leaving name, length, wrap mode and pose function to
        // each line below.
        AnimationClip Clip(string name, float length, WrapMode wrap, Action<ModelPose, float> pose) =>
            PoseClips.Make(d, AlienModel.AnimatedParts, name, length, wrap, pose, "Model/");
        return
        [
            Clip("ZibbIdle", 2.4f, WrapMode.Loop, AlienPoses.Idle),
            Clip("ZibbWalk", 0.9f, WrapMode.Loop, AlienPoses.Walk(0.7f)),
            Clip("ZibbTrot", 0.7f, WrapMode.Loop, AlienPoses.Walk(1f)),
            Clip("ZibbRun", 0.5f, WrapMode.Loop, AlienPoses.Walk(1.4f)),
            Clip("ZibbJump", 0.5f, WrapMode.Once, AlienPoses.Jump),
            Clip("ZibbSwipe", 0.5f, WrapMode.Once, AlienPoses.Swipe).Event(AlienPoses.StrikeTime, nameof(BipedStrike.OnStrike)),
            Clip("ZibbFall", 0.8f, WrapMode.Loop, AlienPoses.Fall),
            Clip("ZibbLand", 0.3f, WrapMode.Once, AlienPoses.Land),
            Clip("ZibbHit", 0.35f, WrapMode.Once, AlienPoses.Hit),
        ];
    }
}

/// <summary>Strikes with the claws when the swipe clip says they cross.</summary>
public sealed class BipedStrike : Behaviour
{
    public MeleeWeapon? weapon;

    public void OnStrike()
    {
        // Without a living weapon the event passes silently.
        if (weapon.IsAlive()) weapon.Attack();
    }
}

/// <summary>Zibb's footsteps and moves, made once from the synthesised sound bank.</summary>
public static class AlienSounds
{
    /// <summary>
    /// Made at the first read and kept; a failure while making it is kept as well and thrown again
    /// at later reads.
    /// </summary>
    static readonly Lazy<AudioClip> steps = new(() => AudioClip.FromSamples("ZibbSteps", SoundBank.Get("FootstepLoop"), 1, SoundBank.SampleRate));
    /// <summary>
    /// Borrows a line from the alien's voice bank, the same one the voice component uses for
    /// reloading.
    /// </summary>
    static readonly Lazy<AudioClip> hop = new(() => VoiceBank.Alien["Reload"]);
    static readonly Lazy<AudioClip> swish = new(() => AudioClip.FromSamples("ZibbSwish", SoundBank.Get("SwimStroke"), 1, SoundBank.SampleRate));
    static readonly Lazy<AudioClip> thump = new(() => AudioClip.FromSamples("ZibbThump", SoundBank.Get("FootstepSand"), 1, SoundBank.SampleRate));

    public static AudioClip Steps => steps.Value;
    public static AudioClip Hop => hop.Value;
    public static AudioClip Swish => swish.Value;
    public static AudioClip Thump => thump.Value;
}
