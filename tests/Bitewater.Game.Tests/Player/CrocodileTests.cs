/*
 * Drives the crocodile with scripted stick and key input and checks what follows: movement,
 * turning, footsteps, animator state, bites and collisions with people and props. Most tests call
 * Make for a world with a crocodile already at rest on the ground, set the input, step frames and
 * then read components or the log. Input takes effect only as frames are stepped, and 50 steps
 * make one second. Make hands over a live world, so its caller has to dispose it.
 */
using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game;
using PlayerComponent = Bitewater.Game.Player;

namespace Bitewater.Game.Tests.PlayerControl;

public class CrocodileTests
{
    /// <summary>
    /// Has to equal the dead zone the input applies, because Pad undoes that rescaling: a wanted
    /// 0.5 becomes 0.19 + 0.5 × 0.81 = 0.595 on the pad, which the input turns back into 0.5.
    /// </summary>
    const float DeadZone = 0.19f;

    /// <summary>The pad deflection that the input's dead zone turns into <paramref name="value"/>.</summary>
    static float Pad(float value) => value == 0f ? 0f : MathF.Sign(value) * (DeadZone + MathF.Abs(value) * (1f - DeadZone));

    /// <summary>
    /// The crocodile is placed 0.02 above the ground and drops onto it while the frames run, so a
    /// test starts from rest and not from a fall.
    /// </summary>
    static (CrocWorld world, GameObject croc, CrocodileController controller) Make()
    {
        var world = new CrocWorld();
        var croc = world.Crocodile(new Vector3(0f, 0.02f, 0f));
        world.Step(30); // settle on the ground
        var controller = croc.GetComponent<CrocodileController>()!;
        return (world, croc, controller);
    }

    [Theory]
    [InlineData(1f, 1f)]          // full forward: moveSpeed
    [InlineData(-1f, -1f / 3f)]   // full reverse: a third of it
    [InlineData(0.5f, 0.5f)]
    public void The_stick_moves_the_crocodile_along_its_facing(float stick, float speedFactor)
    {
        var (world, croc, controller) = Make();
        using var _ = world;
        controller.moveSpeed = 7f;
        croc.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f); // facing +X
        world.Stick(0f, Pad(stick));
        // The first ten frames are left out of the measurement, so getting under way does not
        // shorten the distance.
        world.Step(10);
        var start = croc.Transform.Position;
        world.Step(50); // one second
        var moved = croc.Transform.Position - start;
        // Over one second the distance equals the speed, so full reverse should cover 7 × -1/3,
        // about -2.3. With a yaw of 90° X is the forward axis and Z the sideways one.
        Assert.Equal(7f * speedFactor, moved.X, 1);
        Assert.True(MathF.Abs(moved.Z) < 0.05f, $"drifted sideways by {moved.Z}");
    }

    [Fact]
    public void Full_turn_with_no_forward_turns_on_the_spot_at_the_turn_speed_with_footsteps()
    {
        var (world, croc, controller) = Make();
        using var _ = world;
        world.Stick(Pad(1f), 0f);
        world.Step(2);
        var start = croc.Transform.Position;
        float yaw0 = croc.Transform.EulerAngles.Y;
        world.Step(25); // half a second
        // DeltaAngle gives the signed shortest difference, so a turn that passes 360° still reads
        // correctly; that holds while the half second turns it by less than 180°.
        float turned = MathUtil.DeltaAngle(yaw0, croc.Transform.EulerAngles.Y);
        Assert.Equal(controller.turnSpeed * 0.5f, turned, 0);
        Assert.True(Vector3.Distance(start, croc.Transform.Position) < 0.05f, "turned in place");
        var source = croc.GetComponent<AudioSource>()!;
        Assert.Same(CrocodileSounds.Footsteps, source.Clip);
        Assert.True(source.IsPlaying && source.Loop);
        Assert.Equal(1f, source.Pitch); // v = 0
    }

    [Theory]
    [InlineData(0f, 1f, true)]
    [InlineData(0.25f, 0f, true)]  // h² = 0.0625 > 0.05
    [InlineData(0.2f, 0f, false)]  // h² = 0.04: too little
    [InlineData(0f, 0f, false)]
    public void The_footstep_loop_plays_only_for_enough_stick_on_land(float h, float v, bool plays)
    {
        var (world, croc, _) = Make();
        using var _ = world;
        world.Stick(Pad(h), Pad(v));
        world.Step(5);
        var source = croc.GetComponent<AudioSource>()!;
        Assert.Equal(plays, source.IsPlaying);
        // The pitch follows the forward stick even in the silent cases: v = 1 gives 1.8, v = 0
        // gives 1.
        Assert.Equal(MathF.Abs(v) * 0.8f + 1f, source.Pitch, 3);

        // in the water the loop is paused whatever the stick says
        croc.GetComponent<FloatInWater>()!.StartFloating();
        // Both axes at full would start the loop on land, so the silence below can only come from
        // the water.
        world.Stick(Pad(1f), Pad(1f));
        world.Step(3);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_animator_hears_the_stick_and_the_water()
    {
        var (world, croc, _) = Make();
        using var _ = world;
        var animator = croc.GetComponent<Animator>()!;
        world.Stick(Pad(0.05f), Pad(0.08f)); // turning counts from 0.01, moving only from 0.1
        world.Step(3);
        Assert.True(animator.GetBool("turning"));
        Assert.False(animator.GetBool("moving"));
        Assert.Equal(0.08f, animator.GetFloat("movement"), 3);
        Assert.Equal(0.05f, animator.GetFloat("turn"), 3);
        world.Stick(0f, Pad(1f));
        // The flag alone would show sooner; the extra frames let the state machine arrive in Walk.
        world.Step(20);
        Assert.True(animator.GetBool("moving"));
        Assert.Equal("Walk", animator.CurrentStateName);
        croc.GetComponent<FloatInWater>()!.StartFloating();
        // The stick is still fully forward here, so this also shows that floating wins over
        // walking.
        world.Step(30);
        Assert.True(animator.GetBool("floating"));
        Assert.Equal("Swim", animator.CurrentStateName);
    }

    [Fact]
    public void A_key_press_bites_and_the_jaws_strike_as_they_shut()
    {
        var (world, croc, controller) = Make();
        using var _ = world;
        var person = PropTemplates.BuildHuman(0);
        // The person stands where the jaws are, with the height set to 0 to keep the feet on the
        // ground.
        person.Transform.Position = croc.Transform.TransformPoint(CrocodileTemplate.JawsOffset) with { Y = 0f };
        GameObject.Instantiate(person);
        world.Step(2);
        var weapon = controller.weapon!;

        world.Input.Press(Key.Space);
        // The waits are in the order of the bite: the key starts the clip, the clip calls back and
        // the weapon turns to attacking, and only then does the person get 30 frames to be
        // destroyed.
        Assert.True(world.StepUntil(() => weapon.attacking, 60), "the bite clip called back and the weapon struck");
        Assert.True(world.StepUntil(() => person.IsDestroyed, 30), "the person was bitten");
        Assert.True(world.Log.Contains("GameManager > hit scoring object: Human"));
        Assert.NotEmpty(world.Audio.PlayedClip(CrocodileSounds.Bite.Name));
    }

    [Fact]
    public void The_body_reaches_as_far_forward_as_the_snout_in_either_bite()
    {
        // the head lunging past the box went into sunbeds the body had stopped at
        var design = CrocodileModel.Create();
        var (center, size) = CrocodileTemplate.BodyBox();
        // BodyBox gives a centre and a full size, so the front face lies half the depth ahead of
        // the centre.
        float front = center.Z + size.Z * 0.5f;
        var pose = new ModelPose(design);
        for (float t = 0f; t <= 1f; t += 0.05f)
        {
            CrocodilePoses.BiteHigh(pose, t);
            // The bounds are those of the posed model, so a lunging head counts; the 1e-4 only
            // absorbs rounding.
            Assert.True(design.Bounds(pose).Max.Z <= front + 1e-4f, $"high bite at {t}");
            CrocodilePoses.BiteLow(pose, t);
            Assert.True(design.Bounds(pose).Max.Z <= front + 1e-4f, $"low bite at {t}");
        }
        Assert.True(design.Bounds().Min.Y >= center.Y - size.Y * 0.5f - 0.05f, "the box still stands on the ground");
    }

    [Theory]
    [InlineData(0f)]   // the foot end towards the jaws
    [InlineData(90f)]  // side on
    [InlineData(180f)] // the raised backrest towards the jaws
    public void A_bite_at_a_sunbed_just_out_of_the_bodys_reach_scores_it_and_knocks_it_away(float bedYaw)
    {
        var (world, croc, _) = Make();
        using var _ = world;
        float front = croc.GetComponent<BoxCollider>()!.Bounds.Max.Z;
        var bed = PropTemplates.BuildProp(PropTemplates.SunbedKind, 0);
        bed.Transform.Rotation = MathUtil.Euler(0f, bedYaw, 0f);
        GameObject.Instantiate(bed);
        // Read after the rotation, because a bed lying side on reaches a different distance along
        // Z.
        float near = bed.GetComponent<BoxCollider>()!.Bounds.Min.Z;
        // Puts the bed's nearest face 0.25 ahead of the snout. With front = 2 and near = -1 the
        // bed moves to 3.25 and its near face to 2.25.
        bed.Transform.Position = new Vector3(0f, 0f, front + 0.25f - near);
        // Frames without a key press: a score logged here would come from the body and make the
        // bite prove nothing.
        world.Step(10);
        Assert.False(world.Log.Contains("GameManager > hit scoring object: Sunbed"), "the body stayed clear of it");
        var start = bed.Transform.Position;

        world.Input.Press(Key.Space);
        Assert.True(world.StepUntil(() => world.Log.Contains("GameManager > hit scoring object: Sunbed"), 60), "the bite scored the sunbed");
        world.Step(25);
        Assert.True(bed.Transform.Position.Z - start.Z > 0.2f, $"knocked from {start} to {bed.Transform.Position}");

        // bitten again once it has scored (as after the body bumped it): knocked on, not scored twice
        world.Input.Release(Key.Space);
        world.Step(20);
        // Restores the 0.25 gap by moving the crocodile this time. The last bracket is the reach
        // from its origin to its snout; front was measured at the start, so this relies on the
        // crocodile not having moved along Z since.
        croc.Transform.Position = croc.Transform.Position with { Z = bed.GetComponent<BoxCollider>()!.Bounds.Min.Z - 0.25f - (front - croc.Transform.Position.Z) };
        world.Step(5);
        var again = bed.Transform.Position;
        world.Input.Press(Key.Space);
        world.Step(40);
        Assert.True(bed.Transform.Position.Z - again.Z > 0.2f, $"knocked again from {again} to {bed.Transform.Position}");
        // The log covers both bites, so a count of one means the second scored nothing.
        Assert.Equal(1, world.Log.Count("GameManager > hit scoring object: Sunbed"));
    }

    [Theory]
    [InlineData(0f)]  // walking up to its tail
    [InlineData(90f)] // to its side
    public void A_pedestrian_walking_into_the_resting_crocodile_is_run_down_and_never_walks_through(float crocYaw)
    {
        using var world = new CrocWorld();
        var line = new PointGraph("line");
        // Nodes at Z = -20, -10, 0, 10 and 20, each joined to the next. With the other graphs
        // cleared, the only route to the far end leads through the crocodile at the origin.
        for (int i = 0; i < 5; i++) line.AddNode(new Vector3(0f, 0f, 10f * i - 20f));
        for (int i = 0; i < 4; i++) line.Connect(i, i + 1);
        NavigationSystem.Active!.ClearGraphs();
        NavigationSystem.Active.AddGraph(line);
        var croc = world.Crocodile(new Vector3(0f, 0.02f, 0f), crocYaw);
        world.Step(30);
        var person = GameObject.Instantiate(PopulationTemplates.Pedestrian(3, 0), new Vector3(0f, 0f, -15f), Quaternion.Identity);
        var ai = person.GetComponent<PedestrianAI>()!;
        ai.playerSenseDistance = 0f; // it does not see the crocodile coming
        ai.wanderChance = 0f;
        world.Step(2);
        var walker = person.GetComponent<PathWalker>()!;
        walker.CalculatePathToTarget(new Vector3(0f, 0f, 20f));
        walker.speed = PopulationTemplates.RunSpeed;

        // The bounds are aligned to the world axes, so this is the far side of the crocodile as
        // the walker meets it, whichever way it is turned.
        float far = croc.GetComponent<BoxCollider>()!.Bounds.Max.Z;
        for (int i = 0; i < 400 && person.ActiveSelf; i++)
        {
            world.Step();
            // Checked after every single frame, so passing through is caught even if the person is
            // run down later. Once the person is inactive its position no longer matters.
            Assert.True(!person.ActiveSelf || person.Transform.Position.Z < far, $"walked on through, at {person.Transform.Position}");
        }
        // The loop also ends after 400 frames without contact, so its end alone proves nothing.
        Assert.False(person.ActiveSelf, "it ran into the crocodile");
        Assert.Equal(1, world.Log.Count("GameManager > hit scoring object: Pedestrian"));
        Assert.NotNull(person.GetComponent<ReplaceByRagdoll>()!.lastRagdoll);
    }

    [Theory]
    [InlineData(0.4f, "attack2")]
    [InlineData(0.5f, "attack2")] // exactly a half picks the second bite
    [InlineData(0.51f, "attack")]
    public void The_fire_action_picks_one_of_the_two_bites_at_random(float draw, string trigger)
    {
        var (world, croc, controller) = Make();
        using var _ = world;
        var animator = croc.GetComponent<Animator>()!;
        Assert.Equal(trigger, CrocodileController.BiteTrigger(draw));
        // Attack makes its own random draw, so either trigger is accepted here; the choice itself
        // is pinned above through BiteTrigger. The triggers are read before another frame is
        // stepped.
        controller.Attack();
        Assert.True(animator.GetTrigger("attack") || animator.GetTrigger("attack2"));
    }

    [Fact]
    public void Missing_parts_are_reported_and_nothing_throws()
    {
        using var world = new CrocWorld();
        // Both objects lack a weapon and a footstep sound, so both warnings are expected under
        // either name, and before the frames that log them.
        foreach (var name in (string[])["Crocodile", "Bare"])
        {
            world.ExpectLog(LogLevel.Warning, "CrocodileController > no footstep sound on " + name);
            world.ExpectLog(LogLevel.Warning, $"CrocodileController > no weapon on {name}: bites deal no damage");
        }
        world.ExpectLog(LogLevel.Warning, "CrocodileController > bite without a weapon on Crocodile");
        world.ExpectLog(LogLevel.Error, "CrocodileController > Bare has no Rigidbody: the crocodile is switched off");
        // no weapon, no footstep clip
        var croc = CrocodileTemplate.Build();
        var c = croc.GetComponent<CrocodileController>()!;
        // The parts are taken away before Instantiate, so the controller already finds them
        // missing when it starts.
        c.weapon = null;
        c.footstepSound = null;
        GameObject.Instantiate(croc);
        world.Step(3);
        Assert.True(world.Log.Contains("CrocodileController > no weapon on"));
        Assert.True(world.Log.Contains("CrocodileController > no footstep sound on"));
        c.OnBiteHigh(); // a bite without jaws is reported once
        c.OnBiteLow();
        Assert.True(world.Log.Contains("CrocodileController > bite without a weapon"));
        // A missing weapon or sound costs only that function and the controller stays on; the
        // missing Rigidbody below switches it off.
        Assert.True(c.Enabled);

        // no body: the controller switches itself off
        var bare = new GameObject("Bare");
        bare.AddComponent<PlayerComponent>();
        var lonely = bare.AddComponent<CrocodileController>();
        GameObject.Instantiate(bare);
        world.Step(3);
        Assert.False(lonely.Enabled);
        Assert.True(world.Log.Contains(LogLevel.Error, "CrocodileController > Bare has no Rigidbody"));
        world.Step(3);
    }
}
