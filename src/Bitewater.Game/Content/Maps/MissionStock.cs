using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// What each mission makes in play, built ahead at its load (<see cref="MapSetupDefinition.Stock"/>): the ragdolls
/// of the people killed, the effects of bites, hits and splashes, experience balls, wrecks, and by night on the
/// harbour the ghouls and what they drop; the ragdolls are made further ahead, parked in the game's pool. The counts are the most one run of the bot needed (over 9 to 56 runs of
/// `bench run`) with half again on top; a run that needs more builds the rest as it goes.
/// </summary>
static class MissionStock
{
    /// <summary>Copies of each person's ragdoll, by look (index = variant).</summary>
    static IEnumerable<(Prefab, int)> Ragdolls(params int[] perLook)
    {
        for (int v = 0; v < perLook.Length; v++)
            if (perLook[v] > 0) yield return (PopulationTemplates.Ragdoll(v), perLook[v]);
    }

    static IEnumerable<(Prefab, int)> Wrecks(params int[] perLook)
    {
        for (int v = 0; v < perLook.Length; v++)
            if (perLook[v] > 0) yield return (PopulationTemplates.Wreck(v), perLook[v]);
    }

    static (Prefab, int)[] Of(params IEnumerable<(Prefab, int)>[] parts) => [.. parts.SelectMany(p => p)];

    public static (Prefab, int)[] Waterfront() =>
        [(EffectTemplates.Splash, 14), (PropTemplates.XPBall, 8), (EffectTemplates.HitEffect, 8), (EffectTemplates.BiteEffect, 3),
         (EffectTemplates.WhaleSplash, 3), (EffectTemplates.Spout, 3), (LevelUpEffect.Template, 2), (EffectTemplates.Ripple, 2)];

    /// <summary>The people's ragdolls on the waterfront: parked in the pool at the load, switched on once (<see cref="MapSetupDefinition.Reserve"/>).</summary>
    public static (Prefab, int)[] WaterfrontRagdolls() => Of(Ragdolls(6, 5, 5, 6, 3, 5, 3, 5, 3, 5, 2, 3, 0, 0, 2, 2));

    public static (Prefab, int)[] HarbourDay() =>
        [(PropTemplates.XPBall, 17), (EffectTemplates.HitEffect, 9), (EffectTemplates.Ripple, 8), (EffectTemplates.Splash, 8),
         (EffectTemplates.BiteEffect, 5), (LevelUpEffect.Template, 2)];

    public static (Prefab, int)[] HarbourDayRagdolls() => Of(Ragdolls(3, 4, 3, 3, 4, 5, 5, 3, 3, 3, 9, 6, 3, 3, 2, 2));

    public static (Prefab, int)[] HarbourNight() => Of(
        [(WaveTemplates.Ghouls[0], 18), (WaveTemplates.Ghouls[1], 12), (WaveTemplates.Ghouls[2], 14), (WaveTemplates.RiseEffect, 15),
         (WaveTemplates.HealSpoil, 3), (WaveTemplates.EnergySpoil, 3), (WaveTemplates.NukeSpoil, 3), (WaveTemplates.TakeEffect, 2), (WaveTemplates.BlastEffect, 2),
         (PropTemplates.XPBall, 15), (EffectTemplates.Ripple, 12), (EffectTemplates.HitEffect, 6), (EffectTemplates.Splash, 14),
         (EffectTemplates.BiteEffect, 5), (LevelUpEffect.Template, 2)],
        Wrecks(0, 2, 2, 2, 0, 2));

    public static (Prefab, int)[] HarbourNightRagdolls() => Of(
        [(WaveTemplates.Ragdolls[0], 6), (WaveTemplates.Ragdolls[1], 6), (WaveTemplates.Ragdolls[2], 4)],
        Ragdolls(2, 5, 2, 3, 6, 2, 3, 3, 3, 2, 3, 2, 3, 2, 2, 2));

    public static (Prefab, int)[] Ocean() => Of(
        [(PropTemplates.XPBall, 24), (EffectTemplates.Ripple, 9), (EffectTemplates.Splash, 9), (EffectTemplates.WhaleSplash, 6),
         (EffectTemplates.Spout, 6), (EffectTemplates.BiteEffect, 2), (LevelUpEffect.Template, 2), (EffectTemplates.HitEffect, 2)],
        Wrecks(2, 2, 2, 2, 2, 3));
}
