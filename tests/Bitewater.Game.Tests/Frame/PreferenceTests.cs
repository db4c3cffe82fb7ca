/*
 * Follows preferences through the typed layer, PlayerPrefsExt, and the text store beneath it.
 * Tests about persistence run one host in a temporary directory, dispose it, then read the file or
 * start a second host there. Tests about odd values put raw text in the store before booting,
 * because the typed layer loads during start-up. Together they hold the game to three rules: a
 * missing key gets its default stored, an unreadable text is not overwritten by a mere read, and
 * unknown keys are left alone unless a reset is asked for.
 */
using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater.Game.Tests.Frame;

public class PlayerPrefsExtTests
{
    [Fact]
    public void First_run_logs_an_empty_load_and_the_first_read_stores_the_default()
    {
        // Declared outside the game's scope so that the directory outlives the host and its file
        // can be read afterwards.
        using var dir = new TempDir();
        using (var game = new GameTestHost(dir.Path).Boot())
            Assert.Contains(game.Log.Entries, e => e.Text == "PlayerPrefsExt > loading prefs\n");
        Assert.Equal("0", dir.Stored("XP"));
    }

    [Fact]
    public void A_second_run_loads_and_announces_the_stored_values()
    {
        using var dir = new TempDir();
        // This run exists only to leave a preference file for the next one.
        using (new GameTestHost(dir.Path).Boot()) { }

        using var game = new GameTestHost(dir.Path).Boot();
        // start-up also reads mission scores and achievement flags, which load before XP
        Assert.Contains(game.Log.Lines(), l => l.StartsWith("PlayerPrefsExt > loading prefs\n") && l.Contains("\n\tXP => 0\n"));
    }

    [Fact]
    public void Reading_an_absent_key_stores_and_announces_the_default_once_even_when_a_handler_reads_it_again()
    {
        using var game = new GameTestHost().Boot();
        var events = new List<(PrefKeys, string)>();
        // The handler reads the key it is being told about. The value must be cached before the
        // event is raised, or this read would return 99 or raise the event again.
        PrefChanged handler = (k, v) =>
        {
            events.Add((k, v));
            Assert.Equal(4, PlayerPrefsExt.GetInt(k, 99)); // already cached: no second event
        };
        PlayerPrefsExt.onPrefChanged += handler;
        // a key that nothing reads at start-up
        Assert.Equal(4, PlayerPrefsExt.GetInt(PrefKeys.BestTime, 4));
        // Only one event, although the key was read twice.
        Assert.Equal([(PrefKeys.BestTime, "4")], events);
        Assert.Equal("4", Prefs.GetString("BestTime"));
    }

    [Theory]
    [InlineData(false, "False")]
    [InlineData(true, "True")]
    public void Booleans_are_stored_as_True_or_False_and_read_back_after_a_restart(bool value, string text)
    {
        using var dir = new TempDir();
        using (new GameTestHost(dir.Path).Boot())
            PlayerPrefsExt.SetBool(PrefKeys.Music, value);
        Assert.Equal(text, dir.Stored("Music"));
        using var game = new GameTestHost(dir.Path).Boot();
        // The default is the opposite of the expected value, so a read that fell back to it would
        // fail here.
        Assert.Equal(value, PlayerPrefsExt.GetBool(PrefKeys.Music, !value));
    }

    [Theory]
    [InlineData("Music", "true", true)]
    [InlineData("Music", "FALSE", false)]
    [InlineData("XP", "-12", -12)]
    public void Stored_texts_are_read_in_either_case_and_with_a_sign(string key, string stored, object expected)
    {
        using var game = new GameTestHost();
        // the store reads the sign; the game then holds experience to 0 and up
        if (key == "XP") game.ExpectLog(LogLevel.Warning, "GameManager > stored experience -12 is out of range; using 0");
        Prefs.SetString(key, stored);
        game.Boot();
        // Here too the default is the opposite of the expected answer, so only a successful parse
        // can pass.
        if (expected is bool b) Assert.Equal(b, PlayerPrefsExt.GetBool(Enum.Parse<PrefKeys>(key), !b));
        else Assert.Equal((int)expected, PlayerPrefsExt.GetInt(Enum.Parse<PrefKeys>(key), 0));
    }

    [Theory]
    [InlineData("Map11", "12abc")]
    [InlineData("Map11", "")]
    [InlineData("Music", "yes")]
    public void A_damaged_text_reads_as_the_default_with_a_warning_and_is_kept_until_the_next_write(string key, string stored)
    {
        using var game = new GameTestHost();
        // Announced before the boot, since the warning can already appear while the game starts.
        game.ExpectLog(LogLevel.Warning, "PlayerPrefsExt > stored value of " + key);
        Prefs.SetString(key, stored);
        game.Boot();
        var pref = Enum.Parse<PrefKeys>(key);
        if (pref == PrefKeys.Music) Assert.True(PlayerPrefsExt.GetBool(pref, true));
        else Assert.Equal(0, PlayerPrefsExt.GetInt(pref, 0));
        Assert.True(game.Log.Contains(LogLevel.Warning, "PlayerPrefsExt > stored value of " + key));
        // Reading gave the default but must not store it: the damaged text is still there for
        // someone to recover.
        Assert.Equal(stored, Prefs.GetString(key));

        // An explicit write does replace it. The number goes in even under Music, since the store
        // keeps plain text whatever type the key is read as.
        PlayerPrefsExt.SetInt(pref, 5);
        Assert.Equal("5", Prefs.GetString(key));
    }

    [Fact]
    public void Keys_outside_the_typed_set_are_neither_loaded_nor_touched()
    {
        using var game = new GameTestHost();
        // The prefix is part of the stored name, so this key is not one of the PrefKeys names even
        // though it looks related.
        Prefs.SetInt("PrefKeys.VideoBonus", 250);
        Prefs.SetString("SomethingElse", "x");
        game.Boot();
        Assert.DoesNotContain("VideoBonus", game.Log.ToString());
        Assert.Equal(250, Prefs.GetInt("PrefKeys.VideoBonus"));
        Assert.Equal("x", Prefs.GetString("SomethingElse"));
    }

    [Fact]
    public void Reset_prefs_wipes_every_key_before_the_load()
    {
        using var dir = new TempDir();
        // Seeds the directory through the store alone and closes it before the host opens the same
        // file.
        using (var store = PreferenceStore.Open(dir.Path))
        {
            store.SetString("XP", "55");
            store.SetInt("Tovu_App_Launch_Count", 3);
        }

        using var game = new GameTestHost(dir.Path);
        // A start-up scene of its own, because the reset flag has to be set on the root that boots
        // the game. GameManager is added first so that the root can be given a reference to it.
        var startup = new LambdaScene("ResetStartup", s =>
        {
            var root = new GameObject("GameRoot");
            root.AddComponent<GameManager>();
            root.AddComponent<GameRoot>(r => { r.resetPrefs = true; r.game = root.GetComponent<GameManager>()!; });
            s.Add(root);
        });
        game.Host.Scenes.AddToBuild(startup);
        game.Host.Start("ResetStartup");
        game.Step(2);
        // The text has to match the logged spelling letter for letter.
        Assert.True(game.Log.Contains("GameRoot > reseting prefs"));
        Assert.Contains(game.Log.Entries, e => e.Text == "PlayerPrefsExt > loading prefs\n");
        // The wipe reaches keys outside the typed set too, unlike an ordinary load.
        Assert.False(Prefs.HasKey("Tovu_App_Launch_Count"));
        // Not absent but "0": the load that follows the wipe found nothing and stored the default
        // in place of 55.
        Assert.Equal("0", Prefs.GetString("XP"));
    }
}

public class HandEditedValueTests
{
    /// <summary>
    /// Strict parsing refuses a space on either side, a decimal point, and 3000000000, which is
    /// beyond the int range. An unquoted JSON true arrives as the text "True".
    /// </summary>
    [Theory]
    [InlineData("XP", "\" 112\"", " 112")]
    [InlineData("XP", "\"112.0\"", "112.0")]
    [InlineData("XP", "true", "True")]
    [InlineData("XP", "\"3000000000\"", "3000000000")]
    [InlineData("Best11", "\"27 \"", "27 ")]
    public void A_value_the_game_cannot_read_is_kept_in_a_copy_before_the_game_writes_its_own(string key, string value, string kept)
    {
        using var dir = new TempDir();
        // The JSON is written by hand because the store's own setters could not produce such a
        // file. The value goes in unquoted, so a case brings its own quotes or leaves them out.
        File.WriteAllText(dir.File(PreferenceStore.FileName), $"{{\"version\": 1, \"ints\": {{}}, \"texts\": {{\"{key}\": {value}}}}}");
        using (var game = new GameTestHost(dir.Path))
        {
            game.ExpectLog(LogLevel.Warning, $"stored value of {key} is not a number");
            game.ExpectLog(LogLevel.Warning, $"the stored value of {key} can't be used; kept the file as it was as");
            game.Boot();
            // A read followed by a write is what puts the old value at risk, for keys that the
            // start-up may not have written itself.
            PlayerPrefsExt.GetInt(Enum.Parse<PrefKeys>(key), 0);
            PlayerPrefsExt.SetInt(Enum.Parse<PrefKeys>(key), 4);
        }
        // Exactly one copy, however many writes touched the key.
        var aside = Assert.Single(Directory.GetFiles(dir.Path, PreferenceStore.FileName + ".damaged-*"));
        using var copy = new TempDir();
        // The copy is placed under the normal file name in a fresh directory so that the usual
        // reader can open it.
        File.Copy(aside, copy.File(PreferenceStore.FileName));
        Assert.Equal(kept, copy.Stored(key));
        Assert.Equal("4", dir.Stored(key));
    }
}
