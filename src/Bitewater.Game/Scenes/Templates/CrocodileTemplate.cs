using System.Numerics;
using Bitewater.Engine;
using P = Bitewater.Game.CrocodileAnimatorParams;
using S = Bitewater.Game.CrocodileAnimatorStates;

namespace Bitewater.Game;

/// <summary>
/// The playable crocodile: the part-list model under "Model", a body that floats, the animator with idle,
/// walk, swim and two bites (the bites call <c>OnBiteHigh</c> / <c>OnBiteLow</c> as the jaws shut), the
/// jaws' weapon at the snout, the footstep loop, and the growth with its level-up sparkle.
/// </summary>
public static class CrocodileTemplate
{
    /// <summary>Size of the model against its part list; the growth then scales the whole object (0.5 at level 0).</summary>
    public const float ModelScale = 1.6f;
    public const int MaxHealth = 100;

    /// <summary>Where the jaws close, in the object's own space: the middle of the snout, scaled.</summary>
    public static Vector3 JawsOffset => CrocodileModel.Create().PointToModel("JawUpper", new Vector3(0f, -0.03f, 0.32f)) * ModelScale;

    public static readonly Prefab Crocodile = new("Crocodile", Build);

    static (Vector3 Center, Vector3 Size)? bodyBox;

    /// <summary>
    /// The body's box in model space: the model's own, reaching forward to where the snout gets in either
    /// bite, so the head never lunges into what the body stopped at.
    /// </summary>
    public static (Vector3 Center, Vector3 Size) BodyBox() => bodyBox ??= ComputeBodyBox();

    static (Vector3, Vector3) ComputeBodyBox()
    {
        var design = CrocodileModel.Create();
        var min = design.ColliderCenter - design.ColliderSize * 0.5f;
        var max = design.ColliderCenter + design.ColliderSize * 0.5f;
        var pose = new ModelPose(design);
        float front = max.Z;
        for (int i = 0; i <= 20; i++)
        {
            float t = i / 20f;
            CrocodilePoses.BiteHigh(pose, t);
            front = MathF.Max(front, design.Bounds(pose).Max.Z);
            CrocodilePoses.BiteLow(pose, t);
            front = MathF.Max(front, design.Bounds(pose).Max.Z);
        }
        max.Z = front;
        return ((min + max) * 0.5f, max - min);
    }

    /// <summary>
    /// The body's surface: smooth, and it asks for the smaller friction, so it slides along what it brushes (a
    /// bench, a trunk, a wall) and turns free against it; the ground asks for the larger and keeps its grip.
    /// </summary>
    public static readonly PhysicMaterial Skin = new("Flesh") { Friction = 0f, FrictionCombine = PhysicMaterialCombine.Minimum };

    static AnimatorController? controller;

    public static GameObject Build()
    {
        var design = CrocodileModel.Create();
        var go = new GameObject("Crocodile") { Tag = Config.PlayerTag };

        var model = ModelObjects.Build(design);
        model.Name = "Model";
        model.Transform.SetParent(go.Transform, false);
        model.Transform.LocalScale = new Vector3(ModelScale);

        var (bodyCenter, bodySize) = BodyBox();
        go.AddComponent<BoxCollider>(c =>
        {
            c.Center = bodyCenter * ModelScale;
            c.Size = bodySize * ModelScale;
            // slides along what it brushes: the stick, not friction, decides its speed
            c.Material = Skin;
        });
        go.AddComponent<Rigidbody>(rb =>
        {
            rb.Mass = 150f;
            // no air drag: on land the stick alone sets the pace (the water brings its own drag)
            rb.Drag = 0f;
            rb.AngularDrag = 0.05f;
            // stays on its belly: bumps and the rocking of the water do not roll it over
            rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        });
        go.AddComponent<FloatInWater>(f =>
        {
            // the back and the eyes stay above the surface
            f.buoyancyCenterOffset = new Vector3(0f, 0.35f, 0f);
            f.rippleEffectTemplate = EffectTemplates.Ripple;
            f.rippleEffectInWater = true;
        });
        go.AddComponent<AudioSource>(a =>
        {
            a.SpatialBlend = 0.3f;
            a.Volume = 0.55f;
        });
        go.AddComponent<Player>(p => p.maxHealth = MaxHealth);
        go.AddComponent<StrikeReaction>();

        var jaws = new GameObject("Jaws", go.Transform);
        jaws.Transform.LocalPosition = JawsOffset;
        jaws.AddComponent<AudioSource>(a => a.SpatialBlend = 0.3f);
        var weapon = jaws.AddComponent<MeleeWeapon>(w =>
        {
            w.attacks =
            [
                new WeaponAttackPoint { time = 0f, damageType = GameManager.DamageType.Bite, damage = 1f, distance = 1.3f },
                // the jaws bite down once more a moment later, a little deeper
                new WeaponAttackPoint { time = 0.08f, damageType = GameManager.DamageType.Bite, damage = 1f, distance = 0.9f },
            ];
            w.cooldown = 0.45f;
            w.range = 2.5f;
            w.sound = CrocodileSounds.Bite;
            w.weaponOwner = go;
        });

        go.AddComponent<Animator>(a => a.Controller = Controller());
        go.AddComponent<CrocodileController>(c =>
        {
            c.weapon = weapon;
            c.footstepSound = CrocodileSounds.Footsteps;
        });
        go.AddComponent<CrocodileUpgrade>(u => u.upgradeEffectTemplate = LevelUpEffect.Template);
        // the sun's shadows are fitted around the player
        go.AddComponent<ShadowFocus>();
        go.AddComponent<Wake>();
        BlobShadow.Add(go, new Vector2(design.ColliderSize.X * ModelScale * 1.3f, design.ColliderSize.Z * ModelScale * 0.85f));

        // the voice has its own source: the body's plays the footstep loop
        var voice = new GameObject("Voice", go.Transform);
        voice.AddComponent<AudioSource>(a => { a.SpatialBlend = 0.2f; a.Volume = 0.7f; });
        voice.AddComponent<AlienPlayerSounds>(v => AlienTemplate.VoiceLines(v, VoiceBank.Crocodile));
        AutoplayBot.AddRequested(go);
        return go;
    }

    /// <summary>The crocodile's animation controller (shared by every copy; it is not changed after it is built).</summary>
    public static AnimatorController Controller() => controller ?? Once.Publish(ref controller, BuildController());

    static AnimatorController BuildController()
    {
        var design = CrocodileModel.Create();
        var idle = PoseClip(design, S.Idle, 3f, WrapMode.Loop, CrocodilePoses.Idle);
        var walk = PoseClip(design, S.Walk, 0.8f, WrapMode.Loop, CrocodilePoses.Walk);
        var swim = PoseClip(design, S.Swim, 1.6f, WrapMode.Loop, CrocodilePoses.Swim);
        var biteHigh = PoseClip(design, S.BiteHigh, 0.55f, WrapMode.Once, CrocodilePoses.BiteHigh)
            .Event(CrocodilePoses.BiteHighCloseTime, nameof(CrocodileController.OnBiteHigh));
        var biteLow = PoseClip(design, S.BiteLow, 0.5f, WrapMode.Once, CrocodilePoses.BiteLow)
            .Event(CrocodilePoses.BiteLowCloseTime, nameof(CrocodileController.OnBiteLow));

        var c = new AnimatorController("Crocodile")
            .AddFloat(P.Movement).AddFloat(P.Turn)
            .AddBool(P.Moving).AddBool(P.Turning).AddBool(P.Floating)
            .AddTrigger(P.Attack).AddTrigger(P.Attack2);
        c.DefaultState = c.AddState(S.Idle, idle);
        c.AddState(S.Walk, walk, 1.4f);
        c.AddState(S.Swim, swim);
        c.AddState(S.BiteHigh, biteHigh);
        c.AddState(S.BiteLow, biteLow);

        c.AddTransition(S.Idle, S.Swim).When(P.Floating).Fade(0.3f);
        c.AddTransition(S.Walk, S.Swim).When(P.Floating).Fade(0.3f);
        c.AddTransition(S.Swim, S.Idle).WhenNot(P.Floating).Fade(0.3f);
        c.AddTransition(S.Idle, S.Walk).When(P.Moving).Fade(0.15f);
        c.AddTransition(S.Idle, S.Walk).When(P.Turning).Fade(0.15f);
        c.AddTransition(S.Walk, S.Idle).WhenNot(P.Moving).WhenNot(P.Turning).Fade(0.2f);
        c.AddAnyStateTransition(S.BiteHigh).When(P.Attack).Fade(0.05f);
        c.AddAnyStateTransition(S.BiteLow).When(P.Attack2).Fade(0.05f);
        c.AddTransition(S.BiteHigh, S.Idle).AfterExitTime(1f).Fade(0.15f);
        c.AddTransition(S.BiteLow, S.Idle).AfterExitTime(1f).Fade(0.15f);
        return c;
    }

    /// <summary>A clip that poses the model's animated parts from one of the pose functions.</summary>
    static AnimationClip PoseClip(ModelDesign design, string name, float length, WrapMode wrap, Action<ModelPose, float> poseAt) =>
        PoseClips.Make(design, CrocodileModel.AnimatedParts, name, length, wrap, poseAt, "Model/");
}
