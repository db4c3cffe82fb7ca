/*
 * Checks the model catalogue, the poses and the rigs built from designs. The catalogue-wide test
 * runs once per kind and walks its variants, while the others look closely at one model: the
 * crocodile, the people, the hotel and street lamp, or small hand-made designs. The pose tests
 * compare two routes to the same answer: the matrices a ModelDesign works out for a ModelPose, and
 * the transforms found on a ModelRig after that pose is applied. A pose must therefore be filled
 * by a clip and then applied to a rig before its meshes are compared.
 */
using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater.Game.Tests.Content;

public class ModelTests
{
    // kinds whose root sits at the middle of the body or on the water, not on the ground
    static readonly HashSet<string> Afloat = [ModelKinds.Shark, ModelKinds.Whale, ModelKinds.MotorBoat, ModelKinds.Sailboat, ModelKinds.Buoy];

    /// <summary>
    /// Each kind in the catalogue becomes a test case of its own, so a kind added there is checked
    /// without touching this file. One that floats must also be entered in Afloat, or it is held to
    /// the ground rule.
    /// </summary>
    public static TheoryData<string> Kinds() => new(ModelCatalog.Kinds);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_variant_is_well_formed_and_stands_where_its_root_says(string kind)
    {
        for (int v = 0; v < ModelCatalog.VariantCount(kind); v++)
        {
            var design = ModelCatalog.Get(kind, v);
            Assert.Empty(design.Validate());
            // Both corners are needed below. Afloat kinds must straddle Y = 0, while the rest must
            // have their lowest point within 2 cm under or 3 cm over it.
            var (min, max) = design.Bounds();
            Assert.True(MathUtil.IsFinite(min) && MathUtil.IsFinite(max), $"{design}: bounds not finite");
            if (Afloat.Contains(kind))
                Assert.True(min.Y < 0 && max.Y > 0, $"{design}: should reach below and above its root ({min.Y}..{max.Y})");
            else
                Assert.InRange(min.Y, -0.02f, 0.03f);
            // the suggested collider lies within the model, give or take round shapes
            var cMin = design.ColliderCenter - design.ColliderSize / 2;
            var cMax = design.ColliderCenter + design.ColliderSize / 2;
            // The slack is 0.05 on each axis: with a lowest model point of Y = 0, a collider may
            // start at -0.05 but no lower.
            Assert.True(cMin.X >= min.X - 0.05f && cMin.Y >= min.Y - 0.05f && cMin.Z >= min.Z - 0.05f, $"{design}: collider {cMin} below bounds {min}");
            Assert.True(cMax.X <= max.X + 0.05f && cMax.Y <= max.Y + 0.05f && cMax.Z <= max.Z + 0.05f, $"{design}: collider {cMax} beyond bounds {max}");
        }
    }

    [Theory]
    [InlineData("dup", "duplicate part 'A'")]
    [InlineData("late-parent", "'B' names parent 'C', which is missing or comes later")]
    [InlineData("missing-parent", "'B' names parent 'Nope'")]
    [InlineData("nan", "'B' has a value that is not finite")]
    [InlineData("flat-box", "'B' has a size that is not positive")]
    [InlineData("opacity", "'B' has opacity 1.5")]
    [InlineData("rotation", "'B' has a rotation that is not of unit length")]
    public void Validation_names_the_faulty_part(string fault, string expected)
    {
        // Gives a valid unit box, so that each case below spoils just one thing and the expected
        // message can only come from that. A and B are otherwise alike, and parent is a name
        // looked up within the same list.
        ModelPart P(string name, string? parent = null) => new(name, Primitive.Box, Vector3.Zero, Quaternion.Identity, Vector3.One, Color.White, parent);
        // Order matters here: "late-parent" does contain C, but after B, and must be reported just
        // like a parent that is absent. In "rotation" the quaternion (0, 0, 0, 2) has length 2, so
        // it fails on length alone.
        ModelPart[] parts = fault switch
        {
            "dup" => [P("A"), P("A")],
            "late-parent" => [P("A"), P("B", "C"), P("C")],
            "missing-parent" => [P("A"), P("B", "Nope")],
            "nan" => [P("A"), P("B", "A") with { LocalPosition = new Vector3(float.NaN, 0, 0) }],
            "flat-box" => [P("A"), P("B", "A") with { Scale = new Vector3(1, 0, 1) }],
            "opacity" => [P("A"), P("B", "A") with { Alpha = 1.5f }],
            "rotation" => [P("A"), P("B", "A") with { LocalRotation = new Quaternion(0, 0, 0, 2) }],
            _ => throw new ArgumentException(fault),
        };
        var problems = new ModelDesign("Fixture", parts, Vector3.Zero, Vector3.One).Validate();
        // Matches a fragment of the message, so the wording around it may change, but the part's
        // name and the fault must stay in it.
        Assert.Contains(problems, p => p.Contains(expected));
        // a flat plane is fine: only its Y may be zero
        Assert.Empty(new ModelDesign("Plane", [P("A") with { Shape = Primitive.Plane, Scale = new Vector3(2, 0, 2) }], Vector3.Zero, Vector3.One).Validate());
    }

    [Fact]
    public void Crocodile_is_long_and_low_with_its_named_parts_where_they_belong()
    {
        var croc = CrocodileModel.Create();
        foreach (var name in CrocodileModel.AnimatedParts.Concat(["EyeL", "EyeR", "PupilL", "PupilR", "Belly"]))
            Assert.True(croc.Has(name), name);
        var (min, max) = croc.Bounds();
        Assert.InRange(max.Z - min.Z, 3.0f, 3.5f);
        Assert.InRange(max.Y - min.Y, 0.45f, 0.8f);
        Assert.InRange(max.X - min.X, 0.7f, 1.3f);

        // Takes a point in a part's own axes to model space. With local left out it is the zero
        // vector, which gives the part's pivot.
        Vector3 At(string part, Vector3 local = default) => croc.PointToModel(part, local);
        // snout forwards, tail backwards, each tail segment further back
        Assert.True(At("JawUpper", new(0, 0, 0.55f)).Z > 1.4f);
        Assert.True(At("Tail1").Z > At("Tail2").Z && At("Tail2").Z > At("Tail3").Z && At("Tail3").Z < -1f);
        // eyes on top of the head, above the snout
        Assert.True(At("EyeL").Y > At("JawUpper").Y + 0.1f && At("EyeL").X < 0 && At("EyeR").X > 0);
        // legs hinge at the hip: the pivot is up at the body, the mesh hangs below it
        foreach (var leg in new[] { "LegFL", "LegFR", "LegBL", "LegBR" })
        {
            Assert.InRange(At(leg).Y, 0.2f, 0.35f);
            Assert.True(croc[leg].MeshOffset.Y < 0, leg);
        }
        // Fixes the axes the model is built in: left is -X, right is +X and forwards is +Z.
        Assert.True(At("LegFL").X < 0 && At("LegFR").X > 0 && At("LegFL").Z > 0 && At("LegBL").Z < 0);
    }

    [Fact]
    public void Person_variants_are_fixed_per_number_varied_and_about_1_75_m_tall()
    {
        // Look compares by value, so variants that come out with the same look collapse into one
        // entry and the count below is of distinct looks.
        var looks = new HashSet<PersonModel.Look>();
        for (int v = 0; v < PersonModel.VariantCount; v++)
        {
            var person = PersonModel.Create(v);
            Assert.Equal(PersonModel.LookOf(v), PersonModel.LookOf(v));
            looks.Add(PersonModel.LookOf(v));
            foreach (var name in PersonModel.AnimatedParts) Assert.True(person.Has(name), $"{person} lacks {name}");
            var (min, max) = person.Bounds();
            // a hat or a head of curls may add a few centimetres
            Assert.InRange(max.Y - min.Y, 1.7f, 1.88f);
            // limbs hang from their joints
            Assert.True(person["ArmL"].MeshOffset.Y < 0 && person["LegR"].MeshOffset.Y < 0);
        }
        Assert.True(looks.Count >= 12, $"only {looks.Count} distinct looks");
        Assert.True(looks.Select(l => l.Outfit).Distinct().Count() >= 4);
        Assert.True(looks.Select(l => l.Skin).Distinct().Count() >= 4);
    }

    [Fact]
    public void Night_lights_only_the_lights_and_leaves_the_day_model_alone()
    {
        var hotel = ModelCatalog.Get(ModelKinds.Hotel, 1);
        var night = hotel.ForNight();
        var windows = hotel.Parts.Where(p => p.Name.StartsWith("Window")).ToList();
        Assert.NotEmpty(windows);
        // Read after ForNight has run, from the day model's own parts: had the night version been
        // made by changing them in place, lit windows would show up here.
        Assert.All(windows, w => Assert.False(w.Emissive));
        Assert.All(windows.Where(w => w.NightLight), w => Assert.Equal(Palette.WindowLit, night[w.Name].Color));
        // Runs one way only: whatever glows at night must be marked NightLight.
        Assert.All(night.Parts.Where(p => p.Emissive), p => Assert.True(p.NightLight, p.Name));
        Assert.Contains(windows, w => !w.NightLight && !night[w.Name].Emissive);

        var lamp = ModelCatalog.Get(ModelKinds.StreetLamp).ForNight();
        Assert.True(lamp["Bulb"].Emissive);
        Assert.False(lamp["Pole"].Emissive);
    }

    [Fact]
    public void Catalog_shares_built_models_wraps_variants_and_rejects_unknown_kinds()
    {
        Assert.Same(ModelCatalog.Get(ModelKinds.Car, 2), ModelCatalog.Get(ModelKinds.Car, 2 + ModelCatalog.VariantCount(ModelKinds.Car)));
        // A plain % in C# leaves -1 negative, so wrapping below zero needs its own check: -1 must
        // give the last variant.
        Assert.Same(ModelCatalog.Get(ModelKinds.Car, -1), ModelCatalog.Get(ModelKinds.Car, ModelCatalog.VariantCount(ModelKinds.Car) - 1));
        Assert.Throws<KeyNotFoundException>(() => ModelCatalog.Get("Spaceship"));
    }

    [Fact]
    public void A_posed_rig_puts_each_part_mesh_where_the_model_maths_places_it()
    {
        var croc = CrocodileModel.Create();
        var root = ModelRig.Build(croc);
        var pose = new ModelPose(croc);
        CrocodilePoses.Walk(pose, 0.3f);
        pose.Apply(root.Transform);
        foreach (var name in new[] { "LegFL", "Tail3", "PupilR", "JawLower" })
        {
            int i = croc.IndexOf(name);
            var mesh = root.Transform.FindDeep(name + ModelRig.MeshSuffix)!;
            var expected = croc.MeshToModel(i, pose);
            // The root is never moved after it is built, so the mesh's world position can be
            // compared directly with a position in model space.
            AssertClose(expected.Translation, mesh.Position, name);
            // Position alone would miss a wrong turn or stretch, so the X axis is carried through
            // both routes too.
            AssertClose(Vector3.TransformNormal(Vector3.UnitX, expected), mesh.TransformVector(Vector3.UnitX), name);
        }
    }

    [Fact]
    public void A_pose_applied_frame_after_frame_keeps_every_part_where_the_maths_places_it_and_a_new_rig_gets_all_of_it()
    {
        var person = ModelCatalog.Get(ModelKinds.Person, 1);
        var pose = new ModelPose(person);
        var first = ModelRig.Build(person);
        // walking, then cowering (other parts move, the walk's limbs go back to rest), then walking again
        void Check(GameObject root, string when)
        {
            // Reads the pose as it stands at the time of the call, so Check must follow an Apply
            // of that same state. It covers all parts, including those the latest clip left at
            // rest.
            for (int i = 0; i < person.Parts.Length; i++)
            {
                var mesh = root.Transform.FindDeep(person.Parts[i].Name + ModelRig.MeshSuffix)!;
                AssertClose(person.MeshToModel(i, pose).Translation, mesh.Position, $"{person.Parts[i].Name} {when}");
            }
        }
        // The repeated 0.1 applies an unchanged pose, and the switches between clips show whether
        // limbs moved by one are put back under the other.
        foreach (var (name, at) in new (string, float)[] { ("walk", 0.1f), ("walk", 0.1f), ("walk", 0.6f), ("afraid", 0.5f), ("walk", 0.35f), ("afraid", 0.99f) })
        {
            if (name == "walk") PersonPoses.Walk(pose, at); else PersonPoses.Afraid(pose, at);
            pose.Apply(first.Transform);
            Check(first, $"{name} {at}");
        }
        // the same pose on another rig: every part is written there, also those the first already held
        var second = ModelRig.Build(person);
        pose.Apply(second.Transform);
        Check(second, "on a second rig");
        pose.Apply(first.Transform);
        Check(first, "back on the first rig");
    }

    [Fact]
    public void A_walk_copied_from_another_walker_is_bit_for_bit_the_walk_worked_out()
    {
        var looks = Enumerable.Range(0, 4).Select(v => ModelCatalog.Get(ModelKinds.Person, v)).Distinct().ToArray();
        // 0.6f and 0.6000001f are neighbouring floats, so a kept walk matched by a rounded time
        // would be handed to the wrong one. NaN does not equal itself under ==, which tests the
        // matching of times in another way.
        float[] times = [0f, 0.25f, 0.6f, 0.6000001f, 1.3f, float.NaN];
        // worked out on a thread of its own for each case, where nothing is kept yet
        (Vector3[], Quaternion[]) WorkedOut(ModelDesign look, float t)
        {
            var pose = new ModelPose(look);
            var thread = new Thread(() => PersonPoses.Walk(pose, t));
            thread.Start();
            // Join makes the walk complete before its arrays are read, and ToArray then takes a
            // copy of them.
            thread.Join();
            return (pose.Positions.ToArray(), pose.Rotations.ToArray());
        }
        var expected = new Dictionary<(int, int), (Vector3[], Quaternion[])>();
        // Keyed by the index of the time rather than the time itself, so NaN needs no special care
        // in the lookup.
        for (int l = 0; l < looks.Length; l++)
            for (int k = 0; k < times.Length; k++) expected[(l, k)] = WorkedOut(looks[l], times[k]);

        // walkers of every look at every moment, in an order that keeps some and pushes others out, each on a pose
        // left in another state before (a cower), so a copy must write every part
        var rng = new System.Random(3);
        // At most 4 looks by 6 times gives 24 cases, so 400 draws come back to each about 17 times
        // on average, in an order fixed by the seed.
        for (int step = 0; step < 400; step++)
        {
            int l = rng.Next(looks.Length), k = rng.Next(times.Length);
            var pose = new ModelPose(looks[l]);
            PersonPoses.Afraid(pose, 0.5f);
            PersonPoses.Walk(pose, times[k]);
            var (positions, rotations) = expected[(l, k)];
            for (int i = 0; i < positions.Length; i++)
            {
                // No tolerance is allowed, and Equals is used because it takes NaN as equal to
                // NaN, where == would fail a part that came out as NaN both times.
                Assert.True(positions[i].Equals(pose.Positions[i]), $"look {l} at {times[k]}: part {i} at {pose.Positions[i]}, worked out {positions[i]}");
                Assert.True(rotations[i].Equals(pose.Rotations[i]), $"look {l} at {times[k]}: part {i} turned {pose.Rotations[i]}, worked out {rotations[i]}");
            }
        }
    }

    /// <summary>
    /// A NaN in either vector makes the distance NaN, and since NaN is not less than the tolerance,
    /// the check fails rather than passing unnoticed.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, string what, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"{what}: expected {expected}, got {actual}");
}
