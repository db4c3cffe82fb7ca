/*
 * Feeds argument lists to the command line and checks the exit code, the options handed to the
 * game and the error text. Parse replaces the game with a callback that stores the options, so
 * nothing is launched. Success is code 0 with options; a usage error is code 2, no options and a
 * message. The tests after the large table pin down details of the messages and of how names and
 * paths are read.
 */
using Bitewater;

namespace Bitewater.Game.Tests;

public class CommandLineTests
{
    static (int code, LaunchOptions? options, string error) Parse(params string[] args)
    {
        // Stays null unless the callback runs, which is how tests tell that a bad command line
        // started nothing. The callback returns 0, so a code of 2 comes from the parsing. Normal
        // output goes to a writer that is not kept.
        LaunchOptions? seen = null;
        var err = new StringWriter();
        int code = Bitewater.CommandLine.Invoke(args, o => { seen = o; return 0; }, new StringWriter(), err);
        return (code, seen, err.ToString());
    }

    [Fact]
    public void Flags_reach_the_launch_options()
    {
        var (code, o, _) = Parse("--headless", "--frames", "120", "--seed", "7", "--data-dir", "/tmp/x", "--size", "1600x900", "--scene", "demo", "--quality", "High");
        Assert.Equal(0, code);
        // Compares whole option objects, so an option that was not given but changed from its
        // default would fail the test too. The size 1600x900 is split into width and height.
        Assert.Equal(new LaunchOptions { Headless = true, Frames = 120, Seed = 7, DataDir = "/tmp/x", Width = 1600, Height = 900, Scene = "demo", Quality = "High" }, o);
    }

    [Fact]
    public void A_language_is_one_of_the_three_and_an_unknown_one_lists_them()
    {
        Assert.Equal("de", Parse("--language", "de").options!.Language);
        var (code, o, error) = Parse("--language", "fr");
        Assert.Equal((2, null), (code, o));
        Assert.Contains("en, de, es", error);
    }

    [Fact]
    public void A_frame_time_reaches_the_launch_options_for_a_window()
    {
        // No --headless here: the table of usage errors holds the same option with it, which is
        // refused.
        var (code, o, _) = Parse("--frames", "300", "--frame-time", "0.0167", "--screenshot", "/tmp/a.png");
        Assert.Equal(0, code);
        Assert.Equal(0.0167f, o!.FrameTime);
    }

    /// <summary>
    /// Many rows are one step from a valid line. --headless is refused alone but accepted with
    /// --frames, --character needs a --mission, and a frame time of 0 or 1 is refused where 0.0167
    /// passes. Others give an option twice, leave out its value or leave it blank, or combine
    /// --replay with options such as a seed or a mission. The rows with --version and --help show
    /// that these do not hide an unknown option.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "many")]
    [InlineData("--size", "big")]
    [InlineData("--size", "10x10")]
    [InlineData("--headless")]
    [InlineData("--windowed", "--fullscreen")]
    [InlineData("--screenshot", "a.png")]
    [InlineData("--frames", "-3")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "  ")]
    [InlineData("--frames", "5", "--screenshot", "")]
    [InlineData("--write-icon", "")]
    [InlineData("--quality", "ultra")]
    [InlineData("--language", "fr")]
    [InlineData("--language", "")]
    [InlineData("--data-dir", "/tmp/a\0b")]
    [InlineData("--record", "run.rec")]
    [InlineData("--replay", "run.rec", "--seed", "3")]
    [InlineData("--replay", "run.rec", "--mission", "Map1_Day")]
    [InlineData("--replay", "run.rec", "--autoplay")]
    [InlineData("--replay", "run.rec", "--record", "again.rec", "--mission", "Map1_Day")]
    [InlineData("--replay", "")]
    [InlineData("--config-url", "file:///etc/passwd")]
    [InlineData("--config-url", "ftp://example.test/config.json")]
    [InlineData("--config-url", "config.json")]
    [InlineData("--mission", "Map1_Day", "--character", "Godzilla")]
    [InlineData("--character", "Alien")]
    [InlineData("--frame-time", "0")]
    [InlineData("--frame-time", "1")]
    [InlineData("--frame-time", "0.02", "--headless", "--frames", "10")]
    [InlineData("--record")]
    [InlineData("--replay")]
    [InlineData("--screenshot")]
    [InlineData("--character")]
    [InlineData("--mission", "Map1_Day", "--record", "a.rec", "--record", "b.rec")]
    [InlineData("--frames", "3", "--screenshot", "a.png", "--screenshot", "b.png")]
    [InlineData("--mission", "Map1_Day", "--character", "Alien", "--character", "Crocodile")]
    [InlineData("--replay", "a.rec", "--replay", "b.rec")]
    [InlineData("--mission", "Nowhere")]
    [InlineData("--version", "--bogus")]
    [InlineData("--help", "--bogus")]
    [InlineData("@/dev/zero")]
    public void Usage_errors_exit_with_2_and_run_nothing(params string[] args)
    {
        var (code, o, error) = Parse(args);
        Assert.Equal(2, code);
        // The callback was not reached, so no game would have started.
        Assert.Null(o);
        Assert.NotEmpty(error);
    }

    [Fact]
    public void A_path_with_a_name_over_255_bytes_is_a_usage_error_that_names_it()
    {
        // The limit counts bytes, not characters: 'é' takes two bytes in UTF-8, so 128 of them
        // make 256, one over the limit, although the name has only 128 characters.
        var (code, _, error) = Parse("--headless", "--frames", "2", "--data-dir", "/tmp/" + new string('é', 128));
        Assert.Equal(2, code);
        Assert.Contains("longer than 255 bytes", error);
    }

    [Fact]
    public void An_unknown_character_is_named_with_the_ones_there_are()
    {
        // The message repeats the name as typed and lists the valid ones, so a rename or a new
        // character has to be reflected here.
        var (_, _, error) = Parse("--mission", "Map1_Day", "--character", "Godzilla");
        Assert.Contains("no character named 'Godzilla' (characters: Crocodile, Alien)", error);
    }

    [Theory]
    [InlineData("alien", GameManager.PlayerType.Alien)]
    [InlineData("Zibb", GameManager.PlayerType.Alien)]
    [InlineData("CROCODILE", GameManager.PlayerType.Crocodile)]
    public void Character_names_are_read_in_any_case(string name, GameManager.PlayerType expected)
    {
        // Two stages are checked. LaunchSettings turns the name into the enum value, with Zibb as
        // a second name for Alien, while the command line only validates it and passes on the text
        // as typed, so the options hold "alien" and not "Alien".
        Assert.True(LaunchSettings.TryParseCharacter(name, out var who, out _));
        Assert.Equal(expected, who);
        var (code, o, _) = Parse("--mission", "Map1_Day", "--character", name);
        Assert.Equal(0, code);
        Assert.Equal(name, o!.Character);
    }

    [Fact]
    public void An_argument_starting_with_at_is_a_name_not_a_response_file()
    {
        // Read as a response file, the value would be replaced by the content of a file called
        // saves; the directory name must arrive with its @ intact.
        var (code, o, _) = Parse("--headless", "--frames", "2", "--data-dir", "@saves");
        Assert.Equal(0, code);
        Assert.Equal("@saves", o!.DataDir);
    }

    [Fact]
    public void A_path_over_the_systems_limit_is_named_once_and_clipped()
    {
        // 4 + 21 × 201 = 4225 bytes, over the limit of 4096. Each name is only 200 bytes long, so
        // the limit on single names is not what refuses it.
        var path = "/tmp" + string.Concat(Enumerable.Repeat("/" + new string('p', 200), 21));
        var (code, _, error) = Parse("--headless", "--frames", "2", "--data-dir", path);
        Assert.Equal(2, code);
        Assert.Contains("is longer than 4096 bytes", error);
        // Shorter than the path itself, so the message cannot contain it whole.
        Assert.True(error.Length < 400, error);
    }
}
