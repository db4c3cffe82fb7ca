using System.Numerics;
using Bitewater.Engine;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.Content;

/// <summary>Levels of detail of the models: what a far model leaves out, and that nothing near the camera changes.</summary>
public class ModelLodTests
{
    [Fact]
    public void At_the_coarse_level_every_model_keeps_its_lights_and_every_part_of_any_size()
    {
        foreach (var kind in ModelCatalog.Kinds)
            for (int v = 0; v < ModelCatalog.VariantCount(kind); v++)
                foreach (var design in new[] { ModelCatalog.Get(kind, v), ModelCatalog.Get(kind, v).ForNight() })
                {
                    var (min, max) = design.Bounds();
                    float side = MathF.Max(max.X - min.X, MathF.Max(max.Y - min.Y, max.Z - min.Z));
                    for (int i = 0; i < design.Parts.Length; i++)
                    {
                        var p = design.Parts[i];
                        if (!design.IsDetail(i)) continue;
                        Assert.False(p.Emissive || p.NightLight, $"{design.Name}: light '{p.Name}' is left out far off");
                        float own = MathF.Max(p.Scale.X, MathF.Max(p.Scale.Y, p.Scale.Z));
                        Assert.True(own < (p.Detail ? 2f : 1f) * ModelDesign.DetailShare * side, $"{design.Name}: '{p.Name}' ({own:F2} m) is left out far off");
                    }
                }
        // a person far off is still a person: body, head, hair, limbs and clothes stay; the face and hands go
        var person = ModelCatalog.Get(ModelKinds.Person, 5);
        var kept = Enumerable.Range(0, person.Parts.Length).Where(i => !person.IsDetail(i)).Select(i => person.Parts[i].Name).ToList();
        Assert.Superset(new HashSet<string>(["Hips", "Torso", "Head", "Hair", "ArmL", "ArmR", "LegL", "LegR", "FootL", "FootR"]), kept.ToHashSet());
        Assert.DoesNotContain("EyeL", kept);
        Assert.DoesNotContain("HandR", kept);
    }

    [Theory]
    [InlineData(QualityLevel.Low)]
    [InlineData(QualityLevel.Medium)]
    [InlineData(QualityLevel.High)]
    public void On_a_map_near_people_draw_in_full_far_ones_coarse_and_the_switch_keeps_pose_and_colour(QualityLevel level)
    {
        using var game = new GameTestHost().Boot();
        GameRoot.Game.SelectMap(MapType.Map1_Day);
        GameRoot.Game.LoadGameLevel();
        game.Step(30);
        var profile = QualityProfile.For(level);
        var view = Camera.Main!.View;
        var people = GameObject.FindObjectsOfType<LodGroup>().Where(g => g.GetComponentInParent<ScoringObject>()?.objectType == ScoringObjectType.Human).ToList();
        // two people in front of the camera, at the distances the play camera shows them close up
        people[0].Transform.Position = view.Position + view.Forward * 6f - Vector3.UnitY;
        people[1].Transform.Position = view.Position + view.Forward * 9.5f + Vector3.UnitX;
        var renderers = GameObject.FindObjectsOfType<MeshRenderer>().Where(r => r.Enabled && r.GameObject.ActiveInHierarchy).ToList();
        var fog = RenderSettings.Of(game.Host.Scenes.ActiveScene).FogCullDistance;
        var full = new RenderQueue();
        full.Build(view, renderers, fog, profile.DetailRatio);
        var lod = new RenderQueue();
        lod.Build(view, renderers, fog, profile.DetailRatio, profile.CoarseRatio);

        // the person's whole model is within this many metres of the camera
        float fullWithin = PersonModel.Create(0).Sphere().Radius / profile.CoarseRatio;
        Assert.True(fullWithin >= 10f, $"people turn coarse from {fullWithin:F1} m at {level}");
        Assert.Contains(people, g => g.Coarse);
        var byRenderer = full.Opaque.ToArray().Concat(full.Transparent.ToArray()).ToDictionary(i => i.Renderer);
        int near = 0;
        foreach (var group in people)
        {
            var parts = group.GetComponentsInChildren<MeshRenderer>();
            var drawn = lod.Opaque.ToArray().Where(i => i.Renderer.LodGroup == group).ToList();
            var centre = Vector3.Transform(group.Center, group.Transform.LocalToWorldMatrix);
            float distance = Vector3.Distance(centre, view.Position);
            if (distance < fullWithin)
            {
                // near the camera: exactly what is drawn without levels of detail
                Assert.False(group.Coarse);
                Assert.True(parts.Where(byRenderer.ContainsKey).ToHashSet().SetEquals(drawn.Select(i => i.Renderer)), group.GameObject.Name + " lost a part near the camera");
                Assert.All(drawn, i => Assert.Same(byRenderer[i.Renderer].Mesh, i.Mesh));
                near += drawn.Count > 0 ? 1 : 0;
            }
            else if (group.Coarse)
            {
                Assert.All(drawn, i => Assert.False(i.Renderer.Detail));
                Assert.All(drawn, i => Assert.True(i.Mesh.Name.EndsWith("Coarse") || i.Mesh.Coarse is null, i.Mesh.Name));
                // every part it keeps stands where it stood, in its colour
                Assert.All(drawn, i =>
                {
                    Assert.Equal(byRenderer[i.Renderer].World, i.World);
                    Assert.Same(byRenderer[i.Renderer].Material, i.Material);
                });
                Assert.True(parts.Where(r => !r.Detail && byRenderer.ContainsKey(r)).ToHashSet().SetEquals(drawn.Select(i => i.Renderer)), group.GameObject.Name + " lost more than its detail");
            }
        }
        Assert.True(near >= 2, "people near the camera checked: " + near);
    }
}
