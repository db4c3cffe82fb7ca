/*
 * Checks when characters and objects make their sounds: spoken lines, ambient voices and the sound
 * of a bump. The tests assign short generated tones, step the world in units of 0.02 s (50 steps
 * to the second) and count how often the recording audio system was asked to play a clip of a
 * given name. Clip length matters, because several tests depend on a sound still playing or having
 * ended.
 */
using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game.Tests.Objects;

namespace Bitewater.Game.Tests.Characters;

public class VoiceTests
{
    /// <summary>
    /// The names are the keys the tests count by. Ready and Thud last 2 s so that a second trigger
    /// can fall while they still sound.
    /// </summary>
    static readonly AudioClip Ready = AudioClip.Tone("ready", 200f, 2f), Idle = AudioClip.Tone("idle", 250f, 0.5f),
        Ouch = AudioClip.Tone("ouch", 400f, 0.3f), Low = AudioClip.Tone("low", 150f, 0.3f),
        Thud = AudioClip.Tone("thud", 90f, 2f);

    [Fact]
    public void The_idle_line_comes_every_15_seconds_of_standing_and_a_line_already_playing_is_not_restarted()
    {
        using var w = new BipedWorld();
        var voice = w.Controller.GameObject.AddComponent<AlienPlayerSounds>(v => { v.readyMission = Ready; v.idle15 = Idle; });
        w.Step();
        voice.OnMissionStart();
        // Half a second, well inside the 2 s of the ready line.
        w.Step(25);
        voice.OnMissionStart(); // still sounding: not started again
        Assert.Single(w.Audio.PlayedClip("ready"));

        // Brings the standing time to about 14.5 s, just short of the first idle line. The next 2
        // s pass the 15 s mark, and the 15 s after those pass 30 s for the second line.
        w.Step(50 * 14);
        Assert.Empty(w.Audio.PlayedClip("idle"));
        w.Step(50 * 2);
        Assert.Single(w.Audio.PlayedClip("idle"));
        w.Step(50 * 15);
        Assert.Equal(2, w.Audio.PlayedClip("idle").Count);
    }

    [Theory]
    [InlineData(50, "ouch")]
    [InlineData(95, "low")] // under a tenth of the health left
    public void A_hit_says_ouch_or_low_health(int damage, string line)
    {
        using var w = new BipedWorld();
        // Both lines are assigned, so the damage alone decides which is heard: of 100 health, 50
        // leaves half, while 95 leaves 5, below the tenth.
        w.Controller.GameObject.AddComponent<AlienPlayerSounds>(v => { v.whenHit = Ouch; v.lowHealth = Low; });
        w.Step();
        w.Player.ApplyDamage(damage);
        Assert.Single(w.Audio.PlayedClip(line));
    }

    [Fact]
    public void A_voice_on_a_character_without_the_biped_controller_never_says_the_idle_line()
    {
        using var world = new WorldFixture();
        var go = world.Spawn("Croc", g =>
        {
            g.AddComponent<AudioSource>();
            g.AddComponent<Player>();
            g.AddComponent<AlienPlayerSounds>(v => v.idle15 = Idle);
        });
        // 20 s is past the 15 s after which a standing biped would speak.
        world.Step(50 * 20);
        Assert.Empty(world.Host.GetSystem<RecordingAudio>()!.PlayedClip("idle"));
    }

    [Fact]
    public void The_ambient_voice_speaks_at_creation_and_then_every_interval()
    {
        using var world = new WorldFixture();
        world.Spawn("Gull", g => { g.AddComponent<AudioSource>(); g.AddComponent<PlayerZibb>(z => { z.sounds = [Idle]; z.frequency = 2f; }); });
        var audio = world.Host.GetSystem<RecordingAudio>()!;
        // No step has run since the spawn, so this first sound comes from the creation itself.
        Assert.Single(audio.PlayedClip("idle"));
        // 99 steps are 1.98 s, just under the interval of 2 s; two more make 2.02 s and bring the
        // second sound.
        world.Step(99);
        Assert.Single(audio.PlayedClip("idle"));
        world.Step(2);
        Assert.Equal(2, audio.PlayedClip("idle").Count);
    }

    [Fact]
    public void The_touch_sound_plays_on_the_players_bump_and_a_second_bump_while_it_sounds_is_silent()
    {
        using var world = new WorldFixture();
        world.Ground();
        world.Spawn("Crate", g =>
        {
            g.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
            // a body that stays put, so every bump meets it in the same place
            g.AddComponent<Rigidbody>(rb => { rb.Mass = 500f; rb.Constraints = RigidbodyConstraints.FreezeAll; rb.UseGravity = false; });
            g.AddComponent<AudioSource>();
            g.AddComponent<PlayerSound>(s => s.clips = [Thud]);
        }, new Vector3(0f, 0.5f, 0f));
        var player = world.Player(new Vector3(0f, 0f, -3f));
        var body = player.GetComponent<Rigidbody>()!;
        var audio = world.Host.GetSystem<RecordingAudio>()!;
        // Moves the body by a fixed distance in each step through the physics, so that it meets
        // the crate as a contact instead of being placed inside it.
        void Move(float dz, int steps)
        {
            for (int i = 0; i < steps; i++) { body.MovePosition(body.Transform.Position + new Vector3(0f, 0f, dz)); world.Step(); }
        }
        Move(0.1f, 20); // up against the crate
        // Backing off and returning takes 20 steps, 0.4 s, so the second bump falls within the
        // sound's 2 s.
        Move(-0.1f, 10); // back off and bump again, within the two seconds of the sound
        Move(0.1f, 10);
        Assert.Single(audio.PlayedClip("thud"));
        // once it has died away, the same bump sounds again
        Move(-0.1f, 10);
        // 100 steps are the full 2 s of the sound; with the steps around them, it has ended before
        // the next contact.
        world.Step(100);
        Move(0.1f, 10);
        Assert.Equal(2, audio.PlayedClip("thud").Count);
    }
}
