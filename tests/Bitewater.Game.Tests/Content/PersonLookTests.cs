using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater.Game.Tests.Content;

/// <summary>People's clothes, builds and hair: every look is a valid person whose garments ride on the limbs they cover.</summary>
public class PersonLookTests
{
    // what each garment covers: the pivot it must move with
    static readonly (string Garment, string Limb)[] Covers =
    [
        ("Skirt", "Hips"), ("ShirtFront", "Torso"), ("JacketHem", "Torso"), ("BikiniTop", "Torso"), ("Collar", "Torso"),
        ("SleeveL", "ArmL"), ("SleeveR", "ArmR"), ("CuffL", "ArmL"), ("CuffR", "ArmR"),
        ("ShortsL", "LegL"), ("ShortsR", "LegR"), ("FootL", "LegL"), ("FootR", "LegR"),
        ("Hair", "Head"), ("HairBack", "Head"), ("Bun", "Head"), ("Ponytail", "Head"), ("Cap", "Head"), ("CapPeak", "Head"),
        ("HatCrown", "Head"), ("HatBrim", "Head"), ("Sunglasses", "Head"),
    ];

    static readonly string[] Outline =
        ["Skirt", "JacketHem", "ShirtFront", "BikiniTop", "SleeveL", "ShortsL", "Hair", "HairBack", "Bun", "Ponytail", "Cap", "CapPeak", "HatCrown", "HatBrim", "Belly"];

    static readonly (string Name, Action<ModelPose, float> Clip)[] Poses =
        [("Walk", PersonPoses.Walk), ("Panic", PersonPoses.Panic), ("Afraid", PersonPoses.Afraid), ("Wave", PersonPoses.Wave)];

    static PersonModel.Look Dressed(PersonModel.Outfit outfit, PersonModel.BodyType body, PersonModel.HairStyle hair, PersonModel.Hat hat) =>
        PersonModel.LookOf(0) with { Outfit = outfit, Body = body, HairStyle = hair, Hat = hat, Sunglasses = true };

    public static TheoryData<PersonModel.Outfit> Outfits() => new(Enum.GetValues<PersonModel.Outfit>());

    [Theory]
    [MemberData(nameof(Outfits))]
    public void Every_outfit_on_every_build_is_a_valid_person_whose_clothes_move_with_the_limb_they_cover(PersonModel.Outfit outfit)
    {
        var reference = PersonModel.Create(0);
        var bodies = Enum.GetValues<PersonModel.BodyType>();
        var hairs = Enum.GetValues<PersonModel.HairStyle>();
        var hats = Enum.GetValues<PersonModel.Hat>();
        for (int k = 0; k < 8; k++)
        {
            var design = PersonModel.Build(Dressed(outfit, bodies[k % bodies.Length], hairs[k % hairs.Length], hats[k % hats.Length]), "Fixture");
            Assert.Empty(design.Validate());
            // the pivots the poses, the ragdoll's bodies and its joints sit on are where every person has them
            foreach (var pivot in PersonModel.AnimatedParts.Concat(["HandL", "HandR", "FootL", "FootR"]))
                Assert.True(Vector3.Distance(reference.PointToModel(pivot, Vector3.Zero), design.PointToModel(pivot, Vector3.Zero)) < 1e-5f, $"{outfit}: {pivot} moved");
            var (min, max) = design.Bounds();
            Assert.InRange(max.Y - min.Y, 1.7f, 1.88f);
            // what gives a look its outline stays when the model is drawn coarse from afar
            foreach (var outline in Outline)
                if (design.IndexOf(outline) is >= 0 and var i)
                    Assert.False(design.IsDetail(i), $"{outfit}: {outline} is dropped at a coarse level");

            foreach (var (garment, limb) in Covers)
            {
                int g = design.IndexOf(garment), l = design.IndexOf(limb);
                if (g < 0) continue;
                // in the limb's own axes the garment stays put whatever the pose: it swings with it
                Matrix4x4.Invert(design.PivotToModel(l), out var toLimb);
                var rest = Vector3.Transform(Vector3.Transform(Vector3.Zero, design.MeshToModel(g)), toLimb);
                foreach (var (clip, play) in Poses)
                    foreach (float t in new[] { 0.15f, 0.4f, 0.65f, 0.9f })
                    {
                        var pose = new ModelPose(design);
                        play(pose, t);
                        Matrix4x4.Invert(design.PivotToModel(l, pose), out var toPosedLimb);
                        var posed = Vector3.Transform(Vector3.Transform(Vector3.Zero, design.MeshToModel(g, pose)), toPosedLimb);
                        Assert.True(Vector3.Distance(rest, posed) < 1e-4f, $"{outfit}: {garment} leaves {limb} in {clip} at {t}");
                    }
            }
        }
    }

    [Fact]
    public void A_skirt_is_wide_enough_at_the_hem_for_a_walking_stride()
    {
        var design = PersonModel.Build(Dressed(PersonModel.Outfit.TopSkirt, PersonModel.BodyType.Slim, PersonModel.HairStyle.Long, PersonModel.Hat.None), "Fixture");
        var skirt = design["Skirt"];
        float hemHalfDepth = skirt.Scale.Z * 0.5f, hemBelowHip = -(skirt.LocalPosition.Y - skirt.Scale.Y * 0.5f) - 0.05f;
        var pose = new ModelPose(design);
        float widest = 0f;
        for (float t = 0f; t < 1f; t += 0.05f)
        {
            PersonPoses.Walk(pose, t);
            var knee = design.PointToModel("LegL", new Vector3(0, -hemBelowHip, 0), pose) - design.PointToModel("Hips", Vector3.Zero, pose);
            widest = MathF.Max(widest, MathF.Abs(knee.Z));
        }
        Assert.True(widest < hemHalfDepth, $"the leg reaches {widest:F2} m out at the hem, which is {hemHalfDepth:F2} m deep");
    }

    [Fact]
    public void A_ragdoll_keeps_each_garment_on_the_body_of_its_limb()
    {
        var look = Dressed(PersonModel.Outfit.Coat, PersonModel.BodyType.Stocky, PersonModel.HairStyle.Ponytail, PersonModel.Hat.SunHat);
        var ragdoll = PopulationTemplates.BuildRagdoll(PersonModel.Build(look, "Fixture"));
        foreach (var (garment, limb) in Covers)
        {
            if (ragdoll.Transform.FindDeep(garment) is not { } g) continue;
            // the nearest body above the garment is its limb's: it flies where that limb flies
            var t = g;
            while (t.GameObject.GetComponent<Rigidbody>() is null) t = t.Parent!;
            Assert.Equal(limb == "Torso" ? "Hips" : limb, t.Name);
        }
        Assert.NotNull(ragdoll.Transform.FindDeep("Skirt"));
        Assert.NotNull(ragdoll.Transform.FindDeep("HatBrim"));
    }

    [Fact]
    public void Looks_are_fixed_per_number_cover_the_wardrobe_and_leave_the_game_s_random_draws_alone()
    {
        var looks = Enumerable.Range(0, PersonModel.VariantCount).Select(PersonModel.LookOf).ToList();
        for (int v = 0; v < looks.Count; v++)
        {
            Assert.Equal(looks[v], PersonModel.LookOf(v));
            Assert.Same(PersonModel.Create(v), PersonModel.Create(v));
            Assert.Empty(PersonModel.Create(v).Validate());
        }
        // the crowds walk in the first looks: skirts or dresses, trousers, shorts and swimwear all among them
        var crowd = looks.Take(Populations.PersonLooks).Select(l => l.Outfit).ToHashSet();
        Assert.Contains(crowd, o => o is PersonModel.Outfit.TopSkirt or PersonModel.Outfit.Dress);
        Assert.Contains(crowd, o => o is PersonModel.Outfit.JacketTrousers or PersonModel.Outfit.Coat or PersonModel.Outfit.ShirtTrousers);
        Assert.Contains(crowd, o => o is PersonModel.Outfit.TeeShorts or PersonModel.Outfit.TankShorts or PersonModel.Outfit.ShirtShorts);
        Assert.Contains(crowd, PersonModel.IsSwimwear);
        Assert.True(looks.Select(l => l.Outfit).Distinct().Count() >= 11);
        Assert.Equal(4, looks.Select(l => l.Body).Distinct().Count());
        Assert.True(looks.Select(l => l.HairStyle).Distinct().Count() >= 6);
        Assert.Equal(3, looks.Select(l => l.Hat).Distinct().Count());

        // a look that recolours its hair draws one number from the game's random source each time a copy
        // appears, so these must stay the looks they were (replays and the bot's runs depend on it) and such a
        // look must wear its hair in the one part that is recoloured
        Assert.Equal([0, 3, 4, 6, 7, 8, 10, 12, 14], Enumerable.Range(0, looks.Count).Where(v => !looks[v].FixedHair));
        foreach (int v in Enumerable.Range(0, looks.Count).Where(v => !looks[v].FixedHair))
            Assert.DoesNotContain(PersonModel.Create(v).Parts, p => p.Name != "Hair" && p.Color == looks[v].Hair);
    }
}
