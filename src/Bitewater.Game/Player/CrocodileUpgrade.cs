/*
 * Scales the crocodile's speed and size with the player's level. Enabling subscribes to the game's
 * level event and applies the current level without the effect; each later event applies the new
 * level with it. Both paths end in ProcessPlayerLevel, which computes from the level alone, so
 * repeated calls do not accumulate.
 */
using System.Globalization;
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Makes the crocodile faster and bigger as the player's level rises, along one straight line.</summary>
public class CrocodileUpgrade : Behaviour
{
    public Prefab? upgradeEffectTemplate;
    public float minSize = 0.5f;
    public float maxSize = 2f;
    public float minSpeed = 5f;
    public float maxSpeed = 7f;
    public int maxGrowLevel = 20;

    /// <summary>
    /// The manager subscribed to, kept so that OnDisable detaches from that same one even if
    /// GameRoot holds another by then.
    /// </summary>
    GameManager? subscribed;

    protected override void OnEnable()
    {
        var root = GameRoot.instance;
        // Without a live game nothing is subscribed, and only the next enable tries again.
        if (!root.IsAlive() || !root.game.IsAlive()) return;
        subscribed = root.game;
        subscribed.onPlayerLevelChanged += HandleonPlayerLevelChanged;
        ProcessPlayerLevel(subscribed.level, false);
    }

    protected override void OnDisable()
    {
        if (subscribed.IsAlive()) subscribed.onPlayerLevelChanged -= HandleonPlayerLevelChanged;
        subscribed = null;
    }

    public void HandleonPlayerLevelChanged()
    {
        var game = GameRoot.instance.IsAlive() ? GameRoot.instance.game : null;
        if (game.IsAlive()) ProcessPlayerLevel(game.level, true);
    }

    public void ProcessPlayerLevel(int level, bool withEffect)
    {
        // no grow level to aim at: stay at the minimum instead of dividing by zero
        float t = maxGrowLevel != 0 ? (float)level / maxGrowLevel : 0f;
        var controller = GetComponent<CrocodileController>();
        // Not clamped: the maxima are met at maxGrowLevel and passed beyond it. With the defaults,
        // level 10 gives t = 0.5, speed 6 and size 1.25; level 30 gives 1.5, 8 and 2.75.
        float speed = minSpeed + (maxSpeed - minSpeed) * t;
        if (controller.IsAlive()) controller.moveSpeed = speed;
        else Log.Warning("CrocodileUpgrade > no CrocodileController on " + Name + ": only the size grows");

        float size = minSize + (maxSize - minSize) * t;
        Transform.LocalScale = new Vector3(size, size, size);

        if (upgradeEffectTemplate is not null && withEffect)
        {
            var pool = GameRoot.instance.IsAlive() ? GameRoot.instance.game.defaultSpawnPool : null;
            if (pool.IsAlive()) pool.Spawn(upgradeEffectTemplate, Transform.Position, Transform.Rotation);
            else Log.Warning("CrocodileUpgrade > no spawn pool: the level-up effect is not shown");
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "CrocodileUpgrade > level: {0}, speed: {1:F2}, scale: {2:F2}",
            level, controller.IsAlive() ? controller.moveSpeed : speed, size));
    }
}
