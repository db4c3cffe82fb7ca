/*
 * Drives the engine's audio sources through a RecordingAudio system, which keeps a record of each
 * sound instead of needing a speaker. The constructor adds that system to a fresh TestHost, the
 * tests start sounds through sources or AudioSource.PlayClipAtPoint, and t.Step moves the clock.
 * Results are read back in three ways: Played and PlayedClip tell how a sound was started, Voices
 * and Sounding show what is live now, and Events lists what happened to it. Volume and pitch
 * changes, clip ends and destruction are checked after a step, whereas play, pause and stop show
 * at once.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Audio;

public class AudioTests : IDisposable
{
    readonly TestHost t = new();
    readonly RecordingAudio audio;
    const float Dt = 1f / 60f;

    /// <summary>
    /// The host comes from a field initialiser, which runs before this body, so the audio system is
    /// in place before a test spawns its first source.
    /// </summary>
    public AudioTests() => audio = t.Host.AddSystem(new RecordingAudio());
    public void Dispose() => t.Dispose();

    static AudioClip Clip(string name, float seconds) => AudioClip.Tone(name, 440f, seconds);

    /// <summary>
    /// Builds a silent source: the clip is set first, then configure runs, and nothing sounds until
    /// the test calls Play or PlayOneShot. A null clip is allowed, for a source that plays
    /// one-shots.
    /// </summary>
    AudioSource Source(string name, AudioClip? clip, Action<AudioSource>? configure = null)
    {
        var go = t.Spawn(name);
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        configure?.Invoke(s);
        return s;
    }

    /// <summary>
    /// The listener keeps its default rotation, which the panning test relies on to know which side
    /// is right.
    /// </summary>
    void Listener(Vector3 at) => t.Spawn("Camera", go => go.Transform.Position = at).AddComponent<AudioListener>();

    [Theory]
    [InlineData(0.5f, 1f)]     // inside the near distance: full volume
    [InlineData(10f, 0.1f)]    // inverse distance
    [InlineData(40f, 0.025f)]
    [InlineData(600f, 0f)]     // beyond the far distance: silent
    public void A_one_shot_at_a_point_is_attenuated_by_its_distance_to_the_listener(float distance, float expected)
    {
        // The listener stands away from the origin so that a gain computed from the world position
        // would be caught. At distance 10 the sound is at (5, 0, 15): 1/10 gives 0.1, while its
        // distance from the origin is about 15.8 and would give 0.063.
        Listener(new Vector3(5, 0, 5));
        var bite = Clip("bite", 0.2f);
        AudioSource.PlayClipAtPoint(bite, new Vector3(5, 0, 5 + distance), 1f);

        var e = Assert.Single(audio.Played);
        Assert.Equal("bite", e.ClipName);
        Assert.Null(e.SourceName);
        Assert.True(e.IsOneShot);
        Assert.Equal(new Vector3(5, 0, 5 + distance), e.Position);
        Assert.Equal(expected, e.Volume, 4);
    }

    [Fact]
    public void A_point_sound_to_the_right_of_the_listener_pans_right_and_the_volume_argument_scales_it()
    {
        Listener(Vector3.Zero); // facing +Z, so +X is to the right
        AudioSource.PlayClipAtPoint(Clip("splash", 0.2f), new Vector3(4, 0, 0), 0.5f);
        AudioSource.PlayClipAtPoint(Clip("splash", 0.2f), new Vector3(-4, 0, 0), 0.5f);
        Assert.Equal(1f, audio.Played[0].Pan, 4);
        Assert.Equal(-1f, audio.Played[1].Pan, 4);
        // Distance 4 gives 1/4, times the volume argument 0.5, makes 0.125.
        Assert.Equal(0.125f, audio.Played[0].Volume, 4);
    }

    [Fact]
    public void A_looping_source_keeps_playing_and_wraps_while_a_plain_one_ends_after_its_length()
    {
        var loop = Source("Croc", Clip("steps", 0.25f), s => s.Loop = true);
        var once = Source("Bell", Clip("ding", 0.25f));
        loop.Play();
        once.Play();
        // One second is four lengths of the 0.25 s clips, so the loop has wrapped several times
        // while the plain clip ended long before.
        t.Step(60, Dt); // one second

        Assert.True(loop.IsPlaying);
        // Both bounds are inclusive, because rounding may leave the position at either end when
        // the step lands on a wrap.
        Assert.InRange(loop.Time, 0f, 0.25f);
        Assert.False(once.IsPlaying);
        Assert.Single(audio.Events, e => e.Kind == SoundEventKind.Ended && e.ClipName == "ding");
        Assert.DoesNotContain(audio.Events, e => e.Kind == SoundEventKind.Ended && e.ClipName == "steps");
        // Single also proves that wrapping round does not count as a new start.
        Assert.True(audio.PlayedClip("steps").Single().Loop);
    }

    [Fact]
    public void Volume_pitch_and_groups_are_mixed_into_what_is_recorded_and_follow_later_changes()
    {
        audio.MasterVolume = 0.8f;
        audio.SetVolume(AudioGroup.Effects, 0.5f);
        var croc = Source("Croc", Clip("steps", 1f), s => { s.Volume = 0.5f; s.Pitch = 1.5f; s.Loop = true; });
        var music = Source("Music", Clip("theme", 4f), s => { s.Group = AudioGroup.Music; s.Loop = true; });
        croc.Play();
        music.Play();

        var steps = audio.PlayedClip("steps").Single();
        Assert.Equal(0.2f, steps.Volume, 4);      // 0.5 × 0.5 × 0.8
        Assert.Equal(1.5f, steps.Pitch, 4);
        Assert.Equal("Croc", steps.SourceName);
        // The theme has source volume 1 and an untouched Music group, so the master's 0.8 is what
        // remains; the Effects setting must not reach it.
        Assert.Equal(0.8f, audio.PlayedClip("theme").Single().Volume, 4);

        croc.Pitch = 1.8f;
        audio.SetVolume(AudioGroup.Music, 0f);
        // Pitch and group changes reach voices that already sound during a step, so one is needed
        // before Sounding is read.
        t.Step(1, Dt);
        Assert.Equal(1.8f, audio.Sounding("steps")!.Pitch, 4);
        Assert.Equal(0f, audio.Sounding("theme")!.Volume);
        Assert.Equal(0.2f, audio.Sounding("steps")!.Volume, 4);
    }

    [Fact]
    public void Pitch_sets_the_rate_a_clip_plays_at()
    {
        var s = Source("Voice", Clip("line", 1f), s => s.Pitch = 2f);
        s.Play();
        t.Step(27, Dt); // 0.45 s at double rate: 0.9 s of the clip
        Assert.True(s.IsPlaying);
        // Six more steps make 33 in all: 0.55 s at double rate is 1.1 s, past the end of the
        // one-second clip.
        t.Step(6, Dt);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_place_unpause_and_play_resume_it_and_stop_silences_one_shots_too()
    {
        var s = Source("Croc", Clip("steps", 1f), s => s.Loop = true);
        s.Play();
        t.Step(12, Dt);
        s.Pause();
        float held = s.Time;
        Assert.False(s.IsPlaying);
        t.Step(30, Dt);
        // Compared without tolerance: a paused source must not move at all during the half second
        // of steps.
        Assert.Equal(held, s.Time);

        s.Play(); // a paused clip resumes rather than restarting
        Assert.True(s.IsPlaying);
        Assert.Equal(held, s.Time);
        // Still a single start, because resuming leaves a Resumed event and no second entry in the
        // played list.
        Assert.Single(audio.PlayedClip("steps"));
        Assert.Contains(audio.Events, e => e.Kind == SoundEventKind.Paused);
        Assert.Contains(audio.Events, e => e.Kind == SoundEventKind.Resumed);

        s.PlayOneShot(Clip("grunt", 2f), 0.5f);
        s.PlayOneShot(Clip("grunt", 2f));
        // No step is taken after the one-shots start, so none of the three voices can have ended
        // by itself.
        Assert.Equal(3, audio.Voices.Count); // one-shots overlap the clip and each other
        Assert.Equal(0.5f, audio.PlayedClip("grunt")[0].Volume, 4);

        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Empty(audio.Voices);
        // One Stopped event for the loop and one for each of the two grunts.
        Assert.Equal(3, audio.Events.Count(e => e.Kind == SoundEventKind.Stopped));
    }

    [Fact]
    public void A_source_counts_as_playing_while_only_its_one_shot_sounds()
    {
        var s = Source("Bump", null);
        s.PlayOneShot(Clip("thud", 0.3f));
        Assert.True(s.IsPlaying);
        // 20 steps are 0.333 s, a little past the 0.3 s clip, so rounding cannot leave it
        // sounding.
        t.Step(20, Dt);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one_and_the_same_clip_is_kept()
    {
        var theme = Clip("theme", 4f);
        var s = Source("Music", theme, s => s.Loop = true);
        s.Play();
        s.Clip = theme;
        Assert.True(s.IsPlaying);
        s.Clip = Clip("other", 4f);
        Assert.False(s.IsPlaying);
        // Exactly one stop: assigning the clip already in place must not leave a Stopped event
        // either.
        Assert.Single(audio.Events, e => e.Kind == SoundEventKind.Stopped && e.ClipName == "theme");
    }

    [Fact]
    public void While_game_time_stands_still_effects_are_held_and_music_plays_on()
    {
        var croc = Source("Croc", Clip("steps", 1f), s => s.Loop = true);
        var music = Source("Music", Clip("theme", 10f), s => { s.Group = AudioGroup.Music; s.Loop = true; });
        croc.Play();
        music.Play();
        t.Step(6, Dt);

        Time.TimeScale = 0f;
        float stepsAt = croc.Time, musicAt = music.Time;
        t.Step(30, Dt);
        Assert.Equal(stepsAt, croc.Time);
        // The 30 steps are half a second of unscaled time; 0.4 leaves a margin. The ten-second
        // clip is far from its end, so a wrap cannot make the later position smaller.
        Assert.True(music.Time > musicAt + 0.4f);
        Assert.True(audio.Sounding("steps")!.Paused);
        Assert.True(croc.IsPlaying); // held with the game, not paused by it

        // a sound started on the pause screen is heard
        AudioSource.PlayClipAtPoint(Clip("click", 0.1f), Vector3.Zero);
        t.Step(1, Dt);
        Assert.False(audio.Sounding("click")!.Paused);

        Time.TimeScale = 1f;
        t.Step(6, Dt);
        // The steps clip has sounded for about 0.2 s of its one second by now, so this comparison
        // cannot be upset by a wrap.
        Assert.True(croc.Time > stepsAt);
        Assert.True(croc.IsPlaying);
    }

    [Fact]
    public void Deactivating_or_destroying_a_source_silences_it()
    {
        var a = Source("Walker", Clip("steps", 1f), s => s.Loop = true);
        var b = Source("Boat", Clip("motor", 1f), s => s.Loop = true);
        a.Play();
        b.Play();
        a.GameObject.SetActive(false);
        GameObject.Destroy(b.GameObject);
        // Destroy takes effect at the end of a frame, so the boat needs a step before its voice is
        // gone.
        t.Step(2, Dt);
        Assert.Empty(audio.Voices);

        a.GameObject.SetActive(true);
        Assert.False(a.IsPlaying); // it does not come back by itself
    }

    [Fact]
    public void A_stopped_voice_taken_again_starts_as_a_new_one_and_leaves_its_old_source_silent()
    {
        Listener(Vector3.Zero);
        // The settings differ from what the next sound expects, and the voice is paused before it
        // is stopped, so any state left over in the reused voice shows in the checks below.
        var croc = Source("Croc", Clip("steps", 1f), s => { s.Loop = true; s.Pitch = 1.8f; s.SpatialBlend = 1f; s.Volume = 0.3f; });
        croc.Play();
        croc.Pause();
        var old = audio.Sounding("steps")!;
        int oldId = old.Id;
        croc.Stop();

        // Half a unit from the listener is inside the near distance, so the expected volume is a
        // full 1 and the old 0.3 would stand out.
        AudioSource.PlayClipAtPoint(Clip("ding", 0.5f), new Vector3(0, 0, 0.5f));
        var v = audio.Sounding("ding")!;
        Assert.Same(old, v); // the free voice is reused, so a start makes no garbage
        Assert.NotEqual(oldId, v.Id);
        Assert.False(v.Paused);
        Assert.False(v.Loop);
        Assert.True(v.IsOneShot);
        Assert.Null(v.Source);
        Assert.Equal(1f, v.Pitch);
        Assert.Equal(1f, v.Volume, 4);
        // The croc once held this very voice object, which sounds again now; the source must not
        // take the new sound for its own. The changed Id tells the two uses apart.
        Assert.False(croc.IsPlaying);

        // the reused voice ends on its own clip's length, not the old one's
        t.Step(40, Dt);
        Assert.Empty(audio.Voices);
        Assert.Single(audio.Events, e => e.Kind == SoundEventKind.Ended && e.ClipName == "ding");
    }

    [Fact]
    public void The_voice_limit_replaces_the_oldest_one_shot_and_never_a_loop()
    {
        audio.MaxVoices = 2;
        using var log = Log.Capture();
        TestLog.Expect(LogLevel.Warning, "voice limit of 2 reached by looping sounds; 'engine' not played");
        var loop = Source("Croc", Clip("steps", 1f), s => s.Loop = true);
        loop.Play();
        // With the loop holding one of two places, 'a' takes the other and 'b' then has to replace
        // it. No step is taken in this test, so places are freed by replacement and not by clips
        // ending.
        AudioSource.PlayClipAtPoint(Clip("a", 1f), Vector3.Zero);
        AudioSource.PlayClipAtPoint(Clip("b", 1f), Vector3.Zero);
        Assert.Equal(["steps", "b"], audio.Voices.Select(v => v.Clip.Name));
        Assert.Contains(audio.Events, e => e.Kind == SoundEventKind.Stolen && e.ClipName == "a");

        var loop2 = Source("Boat", Clip("motor", 1f), s => s.Loop = true);
        // The second loop takes the place of one-shot 'b'. Both places then hold loops, so the
        // third loop finds nothing to replace and is dropped.
        loop2.Play();
        var loop3 = Source("Car", Clip("engine", 1f), s => s.Loop = true);
        loop3.Play();
        Assert.False(loop3.IsPlaying);
        Assert.Contains(audio.Events, e => e.Kind == SoundEventKind.Dropped && e.ClipName == "engine");
        Assert.True(log.Contains(LogLevel.Warning, "voice limit"));
    }

    /// <summary>
    /// Each row gives the bound and the range the number of kept starts must fall in. For 8 the
    /// range is 4 to 8, which lets the recorder drop several old entries at once when it is full;
    /// int.MaxValue stands for no practical limit.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(8, 4, 8)]
    [InlineData(int.MaxValue, 300, 300)]
    public void The_recording_keeps_at_most_its_bound_and_the_newest_events(int bound, int least, int most)
    {
        audio.MaxKept = bound;
        var clip = Clip("blip", 0.01f);
        for (int i = 0; i < 300; i++)
        {
            AudioSource.PlayClipAtPoint(clip, new Vector3(i, 0, 0));
            // One step is about 0.017 s, longer than the 0.01 s clip, so each sound ends before
            // the next starts. That makes two events a turn and 600 in all, the ceiling used
            // below.
            t.Step(1, Dt);
        }
        Assert.InRange(audio.Played.Count, least, most);
        Assert.InRange(audio.Events.Count, least, Math.Min(bound, 600));
        // The x position carries the loop index, so 299 identifies the last sound played. With a
        // bound of 0 the list is empty and indexing its end would throw, hence the branch.
        if (bound > 0) Assert.Equal(299f, audio.Played[^1].Position.X); // the newest is kept
        else Assert.Empty(audio.Events);
    }
}
