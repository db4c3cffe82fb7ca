using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game.Tests.Sound;

/// <summary>Music, collision, hit and splash sounds on the booted game, heard through the recording audio.</summary>
public class SoundManagerTests
{
    static AudioClip Clip(string name) => AudioClip.Tone(name, 440f, 0.3f);

    /// <summary>
    /// Returns a running game with three known tracks and no collision or hit sounds. The caller
    /// owns the fixture and must dispose it.
    /// </summary>
    static (GameFixture f, SoundManager sound, RecordingAudio audio) Boot(params (string, string)[] stored)
    {
        var f = new GameFixture(stored);
        var sound = GameRoot.Sound;
        // the authored content is replaced by small known clips
        sound.soundBinding = [];
        sound.defaultCollisionSound = null;
        sound.musicClips = [Clip("t0"), Clip("t1"), Clip("t2")];
        sound.scoringObjectBinding = [];
        // Music begun at start-up is stopped before the recording is cleared, so Played begins
        // empty and the next PlayMusic() starts with t0.
        sound.StopMusic();
        var audio = f.Host.GetSystem<RecordingAudio>()!;
        audio.Clear();
        return (f, sound, audio);
    }

    /// <summary>
    /// A null name leaves the collider's material unassigned, which is the case that has to fall
    /// back to the default sound.
    /// </summary>
    static Collider Box(string? material)
    {
        var go = new GameObject("thing");
        var c = go.AddComponent<BoxCollider>();
        if (material is not null) c.Material = new PhysicMaterial(material);
        return c;
    }

    /// <summary>
    /// Gives null when the music source holds no clip, which the tests take as silence.
    /// </summary>
    static string? MusicClip(SoundManager s) => s.musicSource!.Clip?.Name;

    [Fact]
    public void Collision_sounds_are_capped_per_frame_and_chosen_by_the_first_binding_contained_in_the_material_name()
    {
        var (f, sound, audio) = Boot();
        using var _ = f;
        sound.soundBinding =
        [
            new SoundManager.MaterialSound { material = new PhysicMaterial("Wood"), sound = Clip("wood") },
            new SoundManager.MaterialSound { material = new PhysicMaterial("Metal"), sound = Clip("metal") },
        ];
        sound.defaultCollisionSound = Clip("thud");

        // runtime copies carry a suffix; a name holding both bindings takes the earlier one
        sound.GenerateSoundForCollider(Box("Metal Wood (Instance)"), new Vector3(1, 2, 3));
        sound.GenerateSoundForCollider(Box("Metal"), Vector3.Zero);
        f.Step();
        sound.GenerateSoundForCollider(Box("Metal"), Vector3.Zero);
        f.Step();
        sound.GenerateSoundForCollider(Box("Glass"), Vector3.Zero);
        f.Step();
        sound.GenerateSoundForCollider(Box(null), Vector3.Zero);

        // the menu's music plays beside them
        var effects = audio.Played.Where(p => p.Group == AudioGroup.Effects).ToList();
        Assert.Equal(["wood", "metal", "thud", "thud"], effects.Select(p => p.ClipName));
        Assert.Equal(new Vector3(1, 2, 3), effects[0].Position);
        Assert.True(effects[0].IsOneShot);
        Assert.Contains(f.Log.Lines(), l => l.Contains("SoundManager > Generate sound for Metal Wood (Instance), sound: wood at <1, 2, 3>"));
    }

    [Fact]
    public void A_collision_without_any_sound_is_silent_and_does_not_use_up_the_frame()
    {
        var (f, sound, audio) = Boot();
        using var _ = f;
        sound.soundBinding = [new SoundManager.MaterialSound { material = new PhysicMaterial("Wood"), sound = Clip("wood") }];

        sound.GenerateSoundForCollider(Box("Glass"), Vector3.Zero); // no match, no default
        sound.GenerateSoundForCollider(null, Vector3.Zero);
        // All three calls fall in one frame. The wood sound is still heard, because the two silent
        // calls before it did not count against the cap.
        sound.GenerateSoundForCollider(Box("Wood"), Vector3.Zero);

        Assert.Equal(["wood"], audio.Played.Select(p => p.ClipName));
    }

    [Theory]
    [InlineData(0.05f, 1)]
    [InlineData(0.1f, 1)]  // exactly the timeout apart is still too soon
    [InlineData(0.11f, 2)]
    public void Limited_sounds_closer_than_the_timeout_are_dropped(float gap, int expected)
    {
        var (f, sound, audio) = Boot();
        using var _ = f;
        // a gap made of whole frames keeps the sum of frame times exact
        f.Step(1, 1f);
        sound.PlaySoundLimited(Clip("splash"), Vector3.Zero);
        // One frame as long as the gap separates the two calls. With 0.1 the second splash is
        // dropped and the count stays 1, while 0.11 lets it through and gives 2.
        f.Step(1, gap);
        sound.PlaySoundLimited(Clip("splash"), Vector3.Zero);

        Assert.Equal(expected, audio.PlayedClip("splash").Count);
    }

    [Fact]
    public void A_hit_plays_one_of_its_kinds_sounds_at_the_players_position()
    {
        var (f, sound, audio) = Boot();
        using var _ = f;
        sound.scoringObjectBinding =
        [
            new SoundManager.ScoringObjectSounds { scoringObject = ScoringObjectType.Chair, sounds = [] },
            new SoundManager.ScoringObjectSounds { scoringObject = ScoringObjectType.Human, sounds = [Clip("ouch"), Clip("yelp")] },
            new SoundManager.ScoringObjectSounds { scoringObject = ScoringObjectType.Human, sounds = [Clip("never")] },
        ];
        f.UseMissions(f.Mission(GameManager.MapType.Map1_Day, PrefKeys.Map11, f.Kill(ScoringObjectType.Human, 50)));
        var player = f.Make<Player>("player");
        player.Transform.Position = new Vector3(5, 0, 7);
        player.maxHealth = 10;
        f.Game.SetPlayer(player);
        f.Play(GameManager.MapType.Map1_Day);

        f.Hit(ScoringObjectType.Chair); // listed without sounds
        f.Hit(ScoringObjectType.Umbrella); // not listed
        for (int i = 0; i < 6; i++)
        {
            f.Hit(ScoringObjectType.Human);
            f.Step();
        }

        var effects = audio.Played.Where(p => p.Group == AudioGroup.Effects).ToList();
        Assert.Equal(6, effects.Count);
        Assert.All(effects, p => Assert.Contains(p.ClipName, new[] { "ouch", "yelp" }));
        Assert.All(effects, p => Assert.Equal(new Vector3(5, 0, 7), p.Position));
    }

    [Fact]
    public void The_playlist_cycles_and_a_chosen_track_becomes_current_without_restarting()
    {
        var (f, sound, audio) = Boot();
        using var _ = f;
        TestLog.Expect(LogLevel.Warning, "SoundManager > track with index 5 not found");
        var heard = new List<string?>();
        for (int i = 0; i < 4; i++)
        {
            sound.PlayMusic();
            heard.Add(MusicClip(sound));
        }
        Assert.Equal(["t0", "t1", "t2", "t0"], heard);

        sound.PlayMusic(1);
        int starts = audio.PlayedClip("t1").Count;
        sound.PlayMusic();
        Assert.Equal("t1", MusicClip(sound));
        Assert.Equal(starts, audio.PlayedClip("t1").Count);

        var music = audio.Played[^1];
        Assert.Equal(AudioGroup.Music, music.Group);
        Assert.True(music.Loop);

        sound.PlayMusic(5);
        Assert.Contains(f.Log.Lines(), l => l.Contains("SoundManager > track with index 5 not found"));
        Assert.Equal("t1", MusicClip(sound));
        Assert.True(sound.musicSource!.IsPlaying);
    }

    [Fact]
    public void Switching_music_off_stops_it_at_once_and_on_again_waits_for_the_next_play()
    {
        var (f, sound, _) = Boot();
        using var __ = f;
        sound.PlayMusic(0);
        Assert.True(sound.musicSource!.IsPlaying);

        // The switch flips the flag, stores it as the text "False" and empties the music source,
        // all without a step in between.
        sound.SwitchMusicState();
        Assert.False(sound.isMusicEnabled);
        Assert.Null(MusicClip(sound));
        Assert.Equal("False", f.Stored(PrefKeys.Music));
        // With music off a play request has no effect, so the source stays empty.
        sound.PlayMusic();
        Assert.Null(MusicClip(sound));

        sound.SwitchMusicState();
        Assert.Equal("True", f.Stored(PrefKeys.Music));
        // Switching on restores the flag and the preference only; a track returns with the next
        // PlayMusic call.
        Assert.Null(MusicClip(sound));
        sound.PlayMusic(2);
        Assert.Equal("t2", MusicClip(sound));

        // any screen that stores the preference is heard too
        PlayerPrefsExt.SetBool(PrefKeys.Music, false);
        // No sound manager method is called here and no frame passes, so the manager must react to
        // the preference change itself, within the SetBool call.
        Assert.False(sound.isMusicEnabled);
        Assert.Null(MusicClip(sound));
    }

    [Theory]
    [InlineData(null, false, true)]    // first start: on, and the default is stored
    [InlineData("False", false, false)]
    [InlineData("True", true, false)]  // the authored mute wins at start-up only
    public void Music_at_start_up_comes_from_the_preference_and_the_authored_mute(string? stored, bool mute, bool expected)
    {
        using var game = new GameTestHost();
        if (stored is not null) game.Host.Preferences.SetString("Music", stored);
        game.Host.Start(0);
        // The mute is set after Start but before the first step, and it still decides the outcome.
        // The manager therefore settles its music state during that step, and setting the mute
        // later would miss it.
        GameRoot.Sound.muteMusic = mute;
        game.Step();

        var sound = GameRoot.Sound;
        Assert.Equal(expected, sound.isMusicEnabled);
        Assert.Contains(game.Log.Lines(), l => l.Contains("SoundManager > music is " + (expected ? "True" : "False")));
        // The mute does not overwrite the player's choice: in the third case music is off while
        // the stored text remains "True". With nothing stored, "True" is written.
        Assert.Equal(stored ?? "True", game.Host.Preferences.GetString("Music"));

        // a later change of the preference alone decides
        PlayerPrefsExt.SetBool(PrefKeys.Music, true);
        // In the muted case muteMusic is still true at this point, yet storing the preference
        // turns the music on.
        Assert.True(sound.isMusicEnabled);
    }

    [Fact]
    public void A_missing_track_is_logged_and_silences_the_music()
    {
        var (f, sound, _) = Boot();
        using var _ = f;
        TestLog.Expect(LogLevel.Error, "SoundManager > music track is missing; playing silence");
        sound.musicClips = [Clip("day"), null];
        sound.PlayMusic(0);
        sound.PlayMusic(1);

        Assert.Null(MusicClip(sound));
        Assert.Contains(f.Log.Lines(), l => l.Contains("SoundManager > music track is missing"));
    }
}

/// <summary>The sound manager's content as the start-up scene authors it.</summary>
public class SoundContentTests
{
    [Fact]
    public void The_root_gets_day_night_and_ocean_music_material_sounds_and_hit_sounds()
    {
        using var f = new GameFixture();
        var sound = GameRoot.Sound;
        Assert.Equal(["MusicDay", "MusicNight", "MusicOcean"], sound.musicClips.Select(c => c?.Name));
        Assert.All(sound.musicClips, c => Assert.True(c!.Length > 10f));
        // The "(Instance)" suffix does not prevent the match, because a binding's name only has to
        // be contained in the material's name. Rubber matches nothing and gets the default.
        Assert.Equal("CollisionWood", sound.GetSoundForMaterial(new PhysicMaterial("Wood (Instance)"))?.Name);
        Assert.Equal("CollisionDefault", sound.GetSoundForMaterial(new PhysicMaterial("Rubber"))?.Name);
        // Single fails on a second human entry too, which would go unheard because the first match
        // is used.
        var human = Assert.Single(sound.scoringObjectBinding, b => b!.scoringObject == ScoringObjectType.Human)!;
        Assert.Equal(2, human.sounds.Length);
    }

    [Fact]
    public void A_sound_the_bank_lacks_is_logged_and_left_out_and_a_known_one_plays_the_banks_samples()
    {
        using var log = Log.Capture();
        TestLog.Expect(LogLevel.Error, "SoundContent > no sound named NoSuchSound; it stays silent");
        Assert.Null(SoundContent.Get("NoSuchSound"));
        Assert.True(log.Contains(LogLevel.Error, "SoundContent > no sound named NoSuchSound; it stays silent"));
        // the clip is made before its samples, and they are the bank's
        var clip = SoundContent.Get("MissionComplete")!;
        Assert.True(clip.Samples.SequenceEqual(SoundBank.Get("MissionComplete")));
        Assert.Equal(SoundBank.Get("MissionComplete").Length, clip.Frames);
    }
}

/// <summary>What a run without a window leaves unbuilt on its way to the title.</summary>
public class HeadlessStartupTests
{
    [Fact]
    public void The_title_comes_up_without_rendering_music_or_painting_menu_art_and_both_are_there_when_read()
    {
        using var f = new GameTestHost().Boot(frames: 10);
        var music = GameRoot.Sound.musicClips;
        Assert.All(music, c => Assert.False(c!.IsRendered, c.Name + " was rendered"));
        var textures = new List<UiTexture>();
        foreach (var s in GameObject.FindObjectsOfType<Sprite>()) if (s.Texture is { } t) textures.Add(t);
        foreach (var w in GameObject.FindObjectsOfType<TextureWidget>()) if (w.Texture is { } t) textures.Add(t);
        Assert.NotEmpty(textures);
        Assert.All(textures, t => Assert.False(t.IsPainted, t.Name + " was painted"));

        // the length a loop promises before it is rendered is the length it has
        var day = music[SoundContent.DayTrack]!;
        Assert.Equal(SoundBank.Get("MusicDay").Length, day.Frames);
        Assert.True(day.Samples.SequenceEqual(SoundBank.Get("MusicDay")));
        Assert.Contains(textures[0].Pixels.ToArray(), b => b != 0);
    }
}
