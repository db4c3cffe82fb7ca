using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater.Game.Tests.Content;

/// <summary>The shark and the boats have the shapes they are known by, over the colliders they always had.</summary>
public class SeaAndBoatModelTests
{
    /// <summary>The corners of a part's real mesh in model space (a wedge's slope included, not its bounding cube).</summary>
    static List<Vector3> Corners(ModelDesign d, params string[] parts)
    {
        var list = new List<Vector3>();
        foreach (var name in parts)
        {
            var m = d.MeshToModel(d.IndexOf(name) is >= 0 and var i ? i : throw new KeyNotFoundException(name));
            foreach (var v in ModelObjects.MeshOf(d[name].Shape).Vertices) list.Add(Vector3.Transform(v, m));
        }
        return list;
    }

    static float Light(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    [Fact]
    public void A_shark_tapers_to_its_tail_under_a_tall_dorsal_fin_with_the_larger_tail_lobe_up_and_a_pale_belly()
    {
        var shark = SeaLifeModels.Shark();
        var body = Corners(shark, "Body");
        var dorsal = Corners(shark, "Dorsal");
        // the fin stands well clear of the back, its tip swept behind its leading edge's root
        Assert.True(dorsal.Max(p => p.Y) > body.Max(p => p.Y) + 0.4f);
        var tip = dorsal.MaxBy(p => p.Y);
        Assert.True(tip.Z < dorsal.Where(p => p.Y < body.Max(q => q.Y)).Max(p => p.Z) - 0.3f, "the dorsal fin is not swept back");
        // narrower and narrower from the shoulders back
        float Width(params string[] parts) { var c = Corners(shark, parts); return c.Max(p => p.X) - c.Min(p => p.X); }
        Assert.True(Width("Body") > 1.4f * Width("Tail") && Width("Tail") > 1.3f * Width("TailStock"));
        Assert.True(Corners(shark, "TailStock").Min(p => p.Z) < body.Min(p => p.Z) - 0.8f);
        // the tail fin: the upper lobe reaches further than the lower one
        var upper = Corners(shark, "TailLobeUpper");
        var lower = Corners(shark, "TailLobeLower");
        float fin = Corners(shark, "TailFin").Average(p => p.Y);
        Assert.True(upper.Max(p => p.Y) - fin > 1.4f * (fin - lower.Min(p => p.Y)));
        // pectoral fins out to each side, low and behind the head
        foreach (var (name, side) in new[] { ("FinL", -1f), ("FinR", 1f) })
        {
            var f = Corners(shark, name);
            Assert.True(f.Max(p => p.X * side) > 0.85f && f.Average(p => p.Y) < -0.15f, name);
        }
        Assert.True(Light(shark["Belly"].Color) > Light(shark["Body"].Color) + 0.2f);
        Assert.True(shark.Parts.Any(p => p.Detail) && !shark["Dorsal"].Detail && !shark["FinL"].Detail);
    }

    public static TheoryData<string, Vector3, Vector3> Colliders() => new()
    {
        // the colliders of the first, rounder models: the physics, the layouts' footprints and the bite reach stay
        { ModelKinds.Shark, new(0f, 0.241344988f, -0.356630445f), new(2.11056089f, 1.50529647f, 3.81326079f) },
        { ModelKinds.MotorBoat, new(0f, 0.637389481f, -0.155300021f), new(2.22880054f, 1.97477901f, 6.13940048f) },
        { ModelKinds.Sailboat, new(0, 0, 0.05f), new(1.8f, 1.2f, 4.7f) },
    };

    [Theory]
    [MemberData(nameof(Colliders))]
    public void Reshaped_models_keep_their_colliders(string kind, Vector3 center, Vector3 size)
    {
        for (int v = 0; v < ModelCatalog.VariantCount(kind); v++)
        {
            var d = ModelCatalog.Get(kind, v);
            Assert.Equal(center, d.ColliderCenter);
            Assert.Equal(size, d.ColliderSize);
        }
    }

    [Theory]
    [InlineData(ModelKinds.MotorBoat)]
    [InlineData(ModelKinds.Sailboat)]
    public void A_boat_s_hull_comes_to_a_point_at_the_bow_under_a_deck_a_cabin_and_a_trim_line(string kind)
    {
        for (int v = 0; v < ModelCatalog.VariantCount(kind); v++)
        {
            var boat = ModelCatalog.Get(kind, v);
            var hull = Corners(boat, "Hull", "BowL", "BowR");
            float front = hull.Max(p => p.Z), beam = hull.Max(p => MathF.Abs(p.X));
            // the stem is a point on the centre line; the hull is at its widest well aft of it
            Assert.All(hull.Where(p => p.Z > front - 0.05f), p => Assert.InRange(p.X, -0.02f, 0.02f));
            Assert.True(hull.Where(p => p.Z > front - 0.6f).Max(p => MathF.Abs(p.X)) < 0.5f * beam, $"{boat}: the bow is blunt");
            // it fills the collider it always had, and does not stand far outside it
            var lo = boat.ColliderCenter - boat.ColliderSize / 2;
            var hi = boat.ColliderCenter + boat.ColliderSize / 2;
            Assert.InRange(front, hi.Z - 0.15f, hi.Z + 0.1f);
            Assert.InRange(beam, hi.X - 0.15f, hi.X + 0.1f);
            Assert.True(hull.Min(p => p.Z) > lo.Z - 0.1f);
            // a deck on the hull, a cabin on the deck, a trim line round both the box and the bow
            float deck = Corners(boat, "Deck").Max(p => p.Y);
            Assert.True(deck > hull.Max(p => p.Y) - 0.1f);
            Assert.True(Corners(boat, "Cabin").Min(p => p.Y) >= deck - 0.01f);
            Assert.NotEqual(boat["Hull"].Color, boat["Stripe"].Color);
            Assert.True(boat.Has("BowStripeL") && boat.Has("GunwaleR") && boat.Has("BowGunwaleL"));
        }
    }
}
