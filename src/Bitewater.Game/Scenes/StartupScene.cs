using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Build index 0: the root object with the managers and the progression content; it moves on to the menu at once.</summary>
public sealed class StartupScene : SceneDefinition
{
    public override string Name => "Startup";

    public override void Build(Scene scene)
    {
        scene.BackgroundColor = new Color(0.05f, 0.12f, 0.16f);
        var root = new GameObject("GameRoot");
        var game = root.AddComponent<GameManager>();
        var sound = root.AddComponent<SoundManager>();
        var ads = root.AddComponent<AdsManager>();
        var scores = root.AddComponent<LeaderboardManager>();
        var ui = root.AddComponent<UIManager>();
        ProgressionContent.Build(root, game, scores);
        // pickups and effects come from one pool that lives with the root
        game.defaultSpawnPool = new GameObject("SpawnPool", root.Transform).AddComponent<SpawnPool>();
        game.xpBallTemplate = PropTemplates.XPBall;
        SoundContent.Configure(sound);
        root.AddComponent<GameRoot>(r =>
        {
            r.game = game;
            r.sound = sound;
            r.adsManager = ads;
            r.scores = scores;
            r.ui = ui;
        });
        scene.Add(root);
        scene.Add(DebugHUD.Create(LaunchSettings.DebugOverlay));
    }
}
