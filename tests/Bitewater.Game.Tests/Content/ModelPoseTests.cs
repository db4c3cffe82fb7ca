using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater.Game.Tests.Content;

public class ModelPoseTests
{
    /// <summary>
    /// Each entry pairs a clip with a factory for the design it poses, since a pose only fits the
    /// parts it was built from. Loops selects the ending to check: a repeat after every cycle, or
    /// rest at both ends.
    /// </summary>
    static readonly Dictionary<string, (Func<ModelDesign> Model, Action<ModelPose, float> Clip, bool Loops)> Clips = new()
    {
        ["Croc.Idle"] = (CrocodileModel.Create, CrocodilePoses.Idle, true),
        ["Croc.Walk"] = (CrocodileModel.Create, CrocodilePoses.Walk, true),
        ["Croc.Swim"] = (CrocodileModel.Create, CrocodilePoses.Swim, true),
        ["Croc.BiteHigh"] = (CrocodileModel.Create, CrocodilePoses.BiteHigh, false),
        ["Croc.BiteLow"] = (CrocodileModel.Create, CrocodilePoses.BiteLow, false),
        ["Person.Idle"] = (() => PersonModel.Create(3), PersonPoses.Idle, true),
        ["Person.Walk"] = (() => PersonModel.Create(3), PersonPoses.Walk, true),
        ["Person.Panic"] = (() => PersonModel.Create(3), PersonPoses.Panic, true),
        ["Person.Wave"] = (() => PersonModel.Create(3), PersonPoses.Wave, true),
        ["Person.Afraid"] = (() => PersonModel.Create(3), PersonPoses.Afraid, false),
        ["Car.Drive"] = (() => VehicleModels.Car(0), VehiclePoses.Drive, true),
        ["Shark.Swim"] = (() => SeaLifeModels.Shark(), SeaLifePoses.SharkSwim, true),
        ["Whale.Swim"] = (() => SeaLifeModels.Whale(), SeaLifePoses.WhaleSwim, true),
    };

    public static TheoryData<string> ClipNames() => new(Clips.Keys);

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Clips_are_finite_at_any_time_loop_seamlessly_and_one_shots_end_at_rest(string clip)
    {
        var (model, play, loops) = Clips[clip];
        var design = model();
        var pose = new ModelPose(design);
        var rest = new ModelPose(design);
        // Includes NaN, infinity, negative times and times past the end: a clip must turn any of
        // them into finite positions and rotations, because the pose is used as it stands.
        foreach (float t in new[] { float.NaN, float.PositiveInfinity, -3.25f, 0f, 0.1f, 0.45f, 0.5f, 0.999f, 1f, 7.6f })
        {
            play(pose, t);
            for (int i = 0; i < design.Parts.Length; i++)
                Assert.True(MathUtil.IsFinite(pose.Positions[i]) && MathUtil.IsFinite(pose.Rotations[i]), $"{clip} at {t}: {design.Parts[i].Name}");
        }
        // something actually moves
        play(pose, 0.3f);
        Assert.True(Differs(pose, rest), $"{clip} does not move anything");

        var other = new ModelPose(design);
        if (loops)
        {
            // 0.2 and 3.2 are three cycles apart and must match. One pose has been played before
            // and the other is fresh, so a clip must also overwrite what an earlier call left
            // behind.
            play(pose, 0.2f);
            play(other, 3.2f);
            Assert.False(Differs(pose, other, 1e-3f), $"{clip} does not repeat every cycle");
        }
        else
        {
            // The pose still holds the movement from 0.3, so reaching rest here means the clip
            // puts the parts back itself.
            play(pose, 1f);
            Assert.False(Differs(pose, rest, 1e-4f), $"{clip} does not end at rest");
            play(pose, 0f);
            Assert.False(Differs(pose, rest, 1e-4f), $"{clip} does not start at rest");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bite_gapes_then_shuts_exactly_at_its_close_time(bool high)
    {
        var croc = CrocodileModel.Create();
        Action<ModelPose, float> bite = high ? CrocodilePoses.BiteHigh : CrocodilePoses.BiteLow;
        float close = high ? CrocodilePoses.BiteHighCloseTime : CrocodilePoses.BiteLowCloseTime;
        var pose = new ModelPose(croc);
        var rest = new ModelPose(croc);

        // tip to tip: the head's own lift and lunge do not change it
        float Gap(ModelPose p) =>
            Vector3.Distance(croc.PointToModel("JawUpper", new Vector3(0, 0, 0.5f), p), croc.PointToModel("JawLower", new Vector3(0, 0, 0.48f), p));
        // Closed jaws need not have their tips touching, so openings are measured against this
        // distance and not against zero.
        float restGap = Gap(rest);

        // widest a little before the snap, with the upper jaw up and the lower one down
        bite(pose, close * 0.7f);
        Assert.True(Gap(pose) > restGap + 0.3f, $"open gap {Gap(pose)} vs closed {restGap}");
        Assert.True(MathUtil.Angle(pose.RotationOf("JawUpper"), rest.RotationOf("JawUpper")) > 15f);
        // The jaw's forward axis gains more than 0.2 in height, a pitch of about 12 degrees; the
        // lower jaw must do the opposite.
        Assert.True(Vector3.Transform(Vector3.UnitZ, pose.RotationOf("JawUpper")).Y > 0.2f, "upper jaw should lift");
        Assert.True(Vector3.Transform(Vector3.UnitZ, pose.RotationOf("JawLower")).Y < -0.2f, "lower jaw should drop");

        // still closing just before the instant, shut at it and after it
        bite(pose, close - 0.02f);
        // Guards against a bite that shuts early: 0.02 before the close time the tips must still
        // be more than 0.01 further apart than at rest.
        Assert.True(Gap(pose) > restGap + 0.01f);
        foreach (float t in new[] { close, close + 0.1f, 0.9f })
        {
            bite(pose, t);
            Assert.Equal(restGap, Gap(pose), 3);
            Assert.True(MathUtil.Angle(pose.RotationOf("JawUpper"), rest.RotationOf("JawUpper")) < 0.1f);
        }
    }

    [Fact]
    public void Walks_swing_limbs_forwards_and_back_in_the_right_pairs()
    {
        var croc = CrocodileModel.Create();
        var pose = new ModelPose(croc);
        float FootZ(string leg) => croc.PointToModel(leg, new Vector3(0, -0.25f, 0), pose).Z - croc.PointToModel(leg, Vector3.Zero, pose).Z;
        CrocodilePoses.Walk(pose, 0.25f);
        // diagonal pairs step together: front-left with back-right
        Assert.True(FootZ("LegFL") > 0.08f && FootZ("LegBR") > 0.08f);
        Assert.True(FootZ("LegFR") < -0.08f && FootZ("LegBL") < -0.08f);
        CrocodilePoses.Walk(pose, 0.75f);
        Assert.True(FootZ("LegFL") < -0.08f && FootZ("LegFR") > 0.08f);

        var person = PersonModel.Create(0);
        var p = new ModelPose(person);
        Vector3 Tip(string limb, float length) => person.PointToModel(limb, new Vector3(0, -length, 0), p);
        PersonPoses.Walk(p, 0.25f);
        Assert.True(Tip("LegL", 0.86f).Z > 0.2f && Tip("LegR", 0.86f).Z < -0.2f);
        Assert.True(Tip("ArmL", 0.6f).Z < 0 && Tip("ArmR", 0.6f).Z > 0, "arms swing against the legs");
        float headTop = person.PointToModel("Head", new Vector3(0, 0.25f, 0), p).Y;
        PersonPoses.Wave(p, 0.4f);
        Assert.True(Tip("ArmR", 0.6f).Y > headTop && Tip("ArmL", 0.6f).Y < 1f);
        PersonPoses.Afraid(p, 0.5f);
        var (min, max) = person.Bounds(p);
        Assert.True(max.Y < 1.4f, $"cowering is lower ({max.Y})");
        Assert.True(min.Y > -0.2f, $"cowering keeps the feet near the ground ({min.Y})");
    }

    [Fact]
    public void Car_wheels_roll_forwards_and_the_whale_fluke_strokes_up_and_down()
    {
        var car = VehicleModels.Car(1);
        var pose = new ModelPose(car);
        VehiclePoses.Drive(pose, 0.05f);
        // the top of a wheel moves forwards when the car rolls forwards
        foreach (var w in VehicleModels.Wheels)
        {
            var hub = car.PointToModel(w, Vector3.Zero, pose);
            // the point of the tyre that is on top at rest, in the wheel's own axes
            var top = Vector3.Transform(new Vector3(0, VehicleModels.WheelDiameter / 2, 0), Quaternion.Inverse(car[w].LocalRotation));
            Assert.Equal(hub.Y + VehicleModels.WheelDiameter / 2, car.PointToModel(w, top).Y, 3);
            Assert.True(car.PointToModel(w, top, pose).Z > hub.Z + 0.05f, w);
        }

        var whale = SeaLifeModels.Whale();
        var wp = new ModelPose(whale);
        var heights = new List<float>();
        // Eight samples over one cycle, from 0 to 0.875; the step is exact in binary, so none is
        // lost to rounding.
        for (float t = 0; t < 1; t += 0.125f)
        {
            SeaLifePoses.WhaleSwim(wp, t);
            heights.Add(whale.PointToModel("Fluke", new Vector3(0, 0, -0.8f), wp).Y);
        }
        Assert.True(heights.Max() - heights.Min() > 0.3f, "fluke should sweep up and down");
    }

    [Fact]
    public void Blending_cross_fades_between_two_poses()
    {
        var croc = CrocodileModel.Create();
        var a = new ModelPose(croc);
        var b = new ModelPose(croc);
        CrocodilePoses.Walk(a, 0.25f);
        CrocodilePoses.Swim(b, 0.25f);
        var half = new ModelPose(croc);
        CrocodilePoses.Walk(half, 0.25f);
        half.BlendTowards(b, 0.5f);
        // Halfway means the leg is turned equally far from both poses. This must be measured
        // before the blend below, which overwrites a in place.
        float toA = MathUtil.Angle(half.RotationOf("LegFL"), a.RotationOf("LegFL"));
        float toB = MathUtil.Angle(half.RotationOf("LegFL"), b.RotationOf("LegFL"));
        Assert.Equal(toA, toB, 1);
        a.BlendTowards(b, 1f);
        Assert.False(Differs(a, b, 1e-4f));
        // A pose of another design has other parts, so blending must refuse it with an exception.
        Assert.Throws<ArgumentException>(() => a.BlendTowards(new ModelPose(PersonModel.Create()), 0.5f));
    }

    [Fact]
    public void A_panicking_person_runs_at_a_faster_cadence_with_a_wider_opposite_swing_and_leans_forward()
    {
        var design = PersonModel.Create(3);
        var clips = PopulationTemplates.PersonClips(3);
        Assert.True(clips.Run.Length < 0.65f * clips.Walk.Length, $"run cycle {clips.Run.Length} s vs walk {clips.Walk.Length} s");

        var walk = Sweep(design, PersonPoses.Walk);
        var run = Sweep(design, PersonPoses.Panic);
        Assert.True(walk.Leg > 15f && walk.Arm > 12f, $"walk swings legs {walk.Leg} deg, arms {walk.Arm} deg");
        Assert.True(run.Leg > walk.Leg + 15f, $"legs: run {run.Leg} vs walk {walk.Leg}");
        Assert.True(run.Arm > walk.Arm + 20f, $"arms: run {run.Arm} vs walk {walk.Arm}");
        Assert.True(run.Lean > walk.Lean + 10f, $"lean: run {run.Lean} vs walk {walk.Lean}");

        // opposite arm to leg: as the left leg swings forward the left arm swings back, in both gaits
        foreach (var clip in new Action<ModelPose, float>[] { PersonPoses.Walk, PersonPoses.Panic })
        {
            var pose = new ModelPose(design);
            clip(pose, 0.25f);
            Assert.True(Reach(pose, design, "LegL") > 0.2f && Reach(pose, design, "ArmL") < -0.1f);
            Assert.True(Reach(pose, design, "LegR") < -0.1f && Reach(pose, design, "ArmR") > 0.2f);
        }

        // cowering: crouched low, both arms raised over the head
        var cower = new ModelPose(design);
        PersonPoses.Afraid(cower, 0.5f);
        Assert.True(cower.Positions[design.IndexOf("Hips")].Y < new ModelPose(design).Positions[design.IndexOf("Hips")].Y - 0.3f);
        foreach (var arm in new[] { "ArmL", "ArmR" })
            Assert.True(Vector3.Transform(-Vector3.UnitY, cower.Rotations[design.IndexOf(arm)]).Y > 0.5f, arm + " not raised");
    }

    /// <summary>Over one cycle: the largest swing of the left leg and arm from rest, and the body's mean forward lean, in degrees.</summary>
    static (float Leg, float Arm, float Lean) Sweep(ModelDesign design, Action<ModelPose, float> clip)
    {
        var pose = new ModelPose(design);
        var rest = new ModelPose(design);
        int leg = design.IndexOf("LegL"), arm = design.IndexOf("ArmL"), hips = design.IndexOf("Hips"), torso = design.IndexOf("Torso");
        float legMax = 0f, armMax = 0f, lean = 0f;
        const int Steps = 40;
        for (int k = 0; k < Steps; k++)
        {
            clip(pose, k / (float)Steps);
            legMax = MathF.Max(legMax, AngleBetween(pose.Rotations[leg], rest.Rotations[leg]));
            armMax = MathF.Max(armMax, AngleBetween(pose.Rotations[arm], rest.Rotations[arm]));
            var up = Vector3.Transform(Vector3.UnitY, pose.Rotations[hips] * pose.Rotations[torso]);
            lean += MathF.Atan2(up.Z, up.Y) * 180f / MathF.PI / Steps;
        }
        return (legMax, armMax, lean);
    }

    static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;

    /// <summary>How far forward (+Z) the end of a hanging limb points, -1 to 1.</summary>
    static float Reach(ModelPose pose, ModelDesign design, string limb) =>
        Vector3.Transform(-Vector3.UnitY, pose.Rotations[design.IndexOf(limb)]).Z;

    /// <summary>
    /// Both poses must come from the same design, as parts are compared by index. One tolerance
    /// serves both tests: 57 is roughly the degrees in a radian, so 0.001 allows 0.001 units of
    /// distance and about 0.057 degrees of turn.
    /// </summary>
    static bool Differs(ModelPose a, ModelPose b, float tolerance = 1e-3f)
    {
        for (int i = 0; i < a.Positions.Length; i++)
            if (Vector3.Distance(a.Positions[i], b.Positions[i]) > tolerance || MathUtil.Angle(a.Rotations[i], b.Rotations[i]) > tolerance * 57f)
                return true;
        return false;
    }
}
