/*
 * Plays the wave spawner on a small test map and checks wave sizes, damage, time-outs, rests, the
 * lock on the controls and the panel that shows the clock. WaveWorld starts a mission whose map
 * callback builds the ground, the centre and the spawner; tests then step quarter-second frames
 * and read the spawner's public state. The spawner moves on in passes about a second apart, so
 * moments are checked as windows rather than exact times.
 */
using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game.Tests.Play;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.Population;

/// <summary>
/// The test map of <see cref="PlayFixture"/> with a wide flat ground under it and a wave spawner (or a ring
/// spawner) set up by the test, centred on a fixed point. Frames are a quarter second.
/// </summary>
public sealed class WaveWorld : IDisposable
{
    public readonly PlayFixture F;
    public WaveSpawner Waves = null!;
    public Transform Center = null!;
    public GameObject Ground = null!;

    /// <summary>
    /// Without ground the enemies have nothing to be placed on, which gives a wave of none. The
    /// configure action changes the spawner before the mission runs.
    /// </summary>
    public WaveWorld(bool ground = true, Action<WaveSpawner>? configure = null, MapType mission = MapType.Map1_Day)
    {
        F = new PlayFixture();
        // The callback has to be in place before StartMission, because Ground, Center and Waves
        // are filled only when it runs, and tests use them as soon as the constructor returns.
        F.Map.Extra = scene =>
        {
            if (ground)
            {
                Ground = new GameObject("Ground");
                Ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
                // The box is 1 high and centred at y = -0.5, so its top lies at y = 0; it reaches
                // 200 units from the origin on each side.
                Ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(400f, 1f, 400f));
                scene.Add(Ground);
            }
            var center = new GameObject("Centre");
            Center = center.Transform;
            scene.Add(center);
            var go = new GameObject("Waves");
            go.AddComponent<AudioSource>();
            Waves = go.AddComponent<WaveSpawner>(w =>
            {
                w.zombieTemplates = [Dummy];
                // A wave of 3 s and a rest of 2 s let several rounds fit into a short run.
                w.waveTimeout = 3f;
                w.waveDelayTimeout = 2f;
                w.spawnCenter = Center;
                w.newWaveSound = Horn;
                w.spawnEffect = Puff;
                // Runs after the defaults above, so whatever a test sets here wins.
                configure?.Invoke(w);
            });
            scene.Add(go);
        };
        F.StartMission(mission);
    }

    public static readonly AudioClip Horn = AudioClip.Tone("horn", 110f, 0.2f);
    /// <summary>An enemy that only stands where it was put.</summary>
    public static readonly Prefab Dummy = new("Dummy", () => new GameObject("Dummy"));
    public static readonly Prefab Puff = new("Puff", () => new GameObject("Puff"));

    public void Step(int frames = 1) => F.Step(frames);
    public void Seconds(float s) => F.Seconds(s);
    public void Dispose() => F.Dispose();
}

/// <summary>Timed waves: their sizes, phases, time-outs and the panel that shows them.</summary>
public class WaveTests
{
    [Fact]
    public void Waves_grow_by_the_step_up_to_the_most_and_each_runs_its_time_then_rests_then_sounds()
    {
        using var w = new WaveWorld();
        var sizes = new List<int>();
        int lastIndex = 0;
        // Four frames make a second, so this gives up after 30 s if four waves have not come.
        for (int i = 0; i < 4 * 30 && sizes.Count < 4; i++)
        {
            w.Step();
            if (w.Waves.waveIndex != lastIndex)
            {
                // The sizes are read in the very frame the index changes, while the wave is whole;
                // after the time-out spawnTotal would be back at 0.
                lastIndex = w.Waves.waveIndex;
                sizes.Add(w.Waves.waveSize);
                // every enemy of the wave found ground
                Assert.Equal(w.Waves.waveSize, w.Waves.spawnTotal);
                Assert.Equal(w.Waves.spawnTotal, w.Waves.zombies.Count);
                Assert.False(w.Waves.isDelayMode);
            }
        }
        // Each wave adds 3: 5, then 8, then 11, which is held at the most of 10, and so 10 again.
        Assert.Equal([5, 8, 10, 10], sizes);
        Assert.Equal(4, w.F.CountLogged("WaveSpawner > spawn wave"));
        Assert.True(w.F.Logged("WaveSpawner > despawn 5 enemies by timeout"));
        Assert.True(w.F.Logged("WaveSpawner > despawn 8 enemies by timeout"));
        // one horn per rest that ended
        Assert.Equal(3, w.F.Audio.PlayedClip("horn").Count);
    }

    [Fact]
    public void Each_wave_of_ghouls_hits_harder_than_the_last()
    {
        // The standing dummy has no Zombie component to read the damage from, so a real ghoul
        // template takes its place.
        using var w = new WaveWorld(configure: s => s.zombieTemplates = [WaveTemplates.Ghouls[0]]);
        var damage = new List<int>();
        int seen = 0;
        for (int i = 0; i < 4 * 40 && damage.Count < 3; i++)
        {
            w.Step();
            if (w.Waves.waveIndex == seen) continue;
            seen = w.Waves.waveIndex;
            var ghoul = w.Waves.zombies[0]!.GetComponent<Zombie>()!;
            damage.Add(ghoul.strikeDamage);
            Assert.True(ghoul.strikeCooldown <= Zombie.BaseCooldown);
        }
        // The damage rises by 5 with each wave: 4, 9, 14.
        Assert.Equal([4, 9, 14], damage);
    }

    [Fact]
    public void One_wave_from_release_to_rest_to_the_next_with_the_panel_reading_it()
    {
        // Long phases of 60 s and 10 s keep the steps of the cycle far enough apart to be seen one
        // by one.
        using var w = new WaveWorld(configure: s => { s.waveTimeout = 60f; s.waveDelayTimeout = 10f; });
        var panel = new GameObject("Panel").AddComponent<WaveInfo>(p =>
        {
            p.waveCaption = new GameObject("Caption").AddComponent<Label>();
            p.timerLabel = new GameObject("Timer").AddComponent<Label>();
            p.waveProgress = new GameObject("Bar").AddComponent<ProgressBar>();
            p.waveSpawner = w.Waves;
        });
        GameObject.Instantiate(panel.GameObject);
        var s = w.Waves;

        // the first pass comes once a second has passed since the spawner's first frame
        w.Seconds(1.25f);
        Assert.Equal(1, s.waveIndex);
        Assert.True(s.waveSpawned);
        // Taken once at the release; the windows further down, at 60, 70 and 71 s, are all
        // measured from it.
        float released = s.lastWaveTime;
        Assert.Equal("Wave #1", panel.waveCaption!.Text);
        Assert.Equal("Time left 01:00", panel.timerLabel!.Text); // released in this very frame
        Assert.Equal(0f, panel.waveProgress!.Value);

        // the remains go at the first pass 60 s or more after the release
        while (Time.GameTime - released < 59f) w.Step();
        // Shortly before the time-out all five are still there, so the drop to 0 that follows
        // comes from the clock.
        Assert.Equal(5, s.spawnTotal);
        while (s.spawnTotal > 0) w.Step();
        // The time-out is noticed only at a pass, so up to a second and a frame may be added to
        // the 60 s.
        Assert.InRange(Time.GameTime - released, 60f, 61.5f);
        Assert.True(s.isDelayMode);
        // One more frame lets the panel read the change, whichever of the two was updated first.
        w.Step();
        Assert.Equal("Prepare for wave", panel.waveCaption.Text);
        // Little of the 10 s rest has gone, so the clock shows a single digit of seconds and the
        // bar has begun again near 0.
        Assert.StartsWith("Time left 00:0", panel.timerLabel.Text);
        Assert.InRange(panel.waveProgress.Value, 0f, 0.2f);

        // the horn at the first pass 70 s or more after the release, the next wave one pass later
        while (w.F.Audio.PlayedClip("horn").Count == 0) w.Step();
        Assert.InRange(Time.GameTime - released, 70f, 71.5f);
        // The horn ends the rest without releasing anything: the index stays at 1 until the next
        // pass.
        Assert.False(s.waveSpawned);
        Assert.Equal(1, s.waveIndex);
        while (s.waveIndex == 1) w.Step();
        Assert.Equal(8, s.spawnTotal);
        Assert.InRange(Time.GameTime - released, 71f, 72.5f);
    }

    [Fact]
    public void A_wave_none_of_whose_enemies_finds_ground_rests_at_once_with_the_rest_on_the_clock()
    {
        // The wave time is a long 60 s so that a rest seen after 1.25 s cannot come from the
        // time-out.
        using var w = new WaveWorld(ground: false, configure: s => { s.waveTimeout = 60f; s.waveDelayTimeout = 10f; });
        w.Seconds(1.25f);
        var s = w.Waves;
        Assert.Equal(1, s.waveIndex);
        Assert.Equal(5, s.waveSize);
        Assert.Equal(0, s.spawnTotal);
        Assert.True(s.isDelayMode);
        // The clock must already count the 10 s rest; one still counting the wave would show
        // nearly 60.
        Assert.InRange(s.timeLeft, 9.5f, 10f);
        Assert.False(w.F.Logged("enemies by timeout"));
        w.Seconds(10.5f);
        Assert.Single(w.F.Audio.PlayedClip("horn"));
    }

    [Fact]
    public void Nothing_advances_while_the_controls_are_locked()
    {
        using var w = new WaveWorld();
        w.F.Game.controlsLocked = true;
        // Twenty seconds would hold several rounds of 3 s and 2 s, yet not even the first wave may
        // come.
        w.Seconds(20f);
        Assert.Equal(0, w.Waves.waveIndex);
        Assert.False(w.F.Logged("WaveSpawner > spawn wave"));

        w.F.Game.controlsLocked = false;
        w.Seconds(1.5f);
        Assert.Equal(1, w.Waves.waveIndex);
        float left = w.Waves.timeLeft;
        // a wave under way stands still too (after the end of a run the controls stay locked)
        w.F.Game.controlsLocked = true;
        // Ten seconds are well past the 3 s of the wave, but with the controls locked no pass
        // removes the five enemies.
        w.Seconds(10f);
        Assert.Equal(5, w.Waves.spawnTotal);
        Assert.Equal(1, w.Waves.waveIndex);
        Assert.False(w.F.Logged("enemies by timeout"));
        Assert.True(w.Waves.timeLeft < left); // the clock of the slot is game time: it reads on
    }

    [Theory]
    [InlineData(125.5f, "02:05")]
    [InlineData(59.99f, "00:59")]
    [InlineData(0f, "00:00")]
    [InlineData(600f, "10:00")]
    public void The_panel_writes_the_time_left_as_minutes_and_seconds(float seconds, string clock)
    {
        // Part seconds are cut off, not rounded: 125.5 gives 2 minutes and 5 seconds, and 59.99
        // stays at 00:59.
        Assert.Equal(clock, ClockText.Format(seconds));
        Assert.Equal("Time left " + clock, Loc.F(WaveInfo.TimerFormat, ClockText.Format(seconds)));
    }

    [Fact]
    public void The_panel_refreshes_ten_times_a_second_of_game_time_and_stands_still_in_a_pause()
    {
        using var w = new WaveWorld(configure: s => { s.waveTimeout = 200f; s.manualSpawn = true; });
        var panelObject = new GameObject("Panel");
        var panel = panelObject.AddComponent<WaveInfo>(p =>
        {
            p.timerLabel = new GameObject("Timer").AddComponent<Label>();
            p.waveSpawner = w.Waves;
        });
        GameObject.Instantiate(panelObject);
        // a wave slot of 200 s that began 74.5 s ago
        w.Waves.waveSpawned = true;
        // One pretend enemy keeps the slot a wave under way; an empty wave would go to its rest at
        // once, as the test without ground shows.
        w.Waves.spawnTotal = 1;
        w.Waves.lastWaveTime = Time.GameTime - 74.5f;
        w.Step();
        // 200 - 74.5 leaves 125.5 s, and the frame just stepped takes off a quarter: 125.25 still
        // reads 02:05.
        Assert.Equal("Time left 02:05", panel.timerLabel!.Text);
        float refreshed = panel.lastUpdateTime;

        w.F.Game.PauseGame();
        // Twenty frames are 5 s, enough for many refreshes if the panel did not go by game time.
        w.Step(20);
        Assert.Equal(refreshed, panel.lastUpdateTime);
        w.F.Game.UnpauseGame();
        // A single frame of 0.25 s is longer than the tenth of a second between refreshes, so one
        // is enough.
        w.Step();
        Assert.True(panel.lastUpdateTime > refreshed);
        w.Waves.spawnTotal = 0;
    }
}
