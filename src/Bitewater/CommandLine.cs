/*
 * Turns the command line into a LaunchOptions and passes it to the caller's run function, whose
 * result becomes the exit code. Invoke declares the flags, gives single flags their validators,
 * and puts the rules between flags in one validator on the root command. Parsing gathers the
 * errors of both kinds; if there are any they are printed and run is not called, so the action may
 * rely on checked values. Names of missions, characters, languages, qualities and screens are
 * checked against the game's own parsers and lists, while paths and window sizes have their
 * helpers here.
 */
using System.CommandLine;
using System.Globalization;

namespace Bitewater;

/// <summary>The executable's flags.</summary>
public static class CommandLine
{
    /// <summary>
    /// Invoke returns this for a bad command line and otherwise passes on run's result, so a run
    /// that returns 2 itself can't be told apart from a usage error.
    /// </summary>
    public const int UsageError = 2;

    /// <summary>Parses the flags and runs <paramref name="run"/>; usage errors print and give exit code 2.</summary>
    public static int Invoke(string[] args, Func<LaunchOptions, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        // These objects are both the declarations and the keys by which values are read back. A
        // new flag has to be declared here, listed in the root command, and copied into
        // LaunchOptions in the action; one missing from the root's list is reported as
        // unrecognized.
        var headless = new Option<bool>("--headless") { Description = "Run without a window (needs --frames)" };
        var frames = new Option<int>("--frames") { Description = "Run this many frames, then exit" };
        var seed = new Option<int>("--seed") { Description = "Seed of the random numbers (default 0)" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of saves and settings (default $XDG_DATA_HOME/bitewater)" };
        var size = new Option<string?>("--size") { Description = "Window size as WIDTHxHEIGHT (default 1280x720)" };
        // Not copied into LaunchOptions: a window is what leaving out --fullscreen means, so this
        // flag matters only to the check that the two aren't given together.
        var windowed = new Option<bool>("--windowed") { Description = "Open in a window (the default)" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open full screen (borderless)" };
        var frameTime = new Option<float>("--frame-time") { Description = "With a window: every frame lasts this many seconds of game time (e.g. 0.0167), however slow the machine, so a --frames count always reaches the same moment" };
        frameTime.Validators.Add(r =>
        {
            float v = r.GetValueOrDefault<float>();
            // Written as a negated range so that NaN is refused too: every comparison with NaN is
            // false, and v <= 0 || v > 1/3 would let it through. 0.0167 passes, 0.5 doesn't. As 0
            // is refused, a FrameTime of 0 in LaunchOptions means the flag was left out.
            if (!(v > 0f && v <= 1f / 3f)) r.AddError($"--frame-time must be above 0 and at most 0.333 seconds, not '{v.ToString(CultureInfo.InvariantCulture)}'");
        });
        var screenshot = new Option<string?>("--screenshot") { Description = "After --frames frames, save a PNG of the window to FILE and exit" };
        var scene = new Option<string?>("--scene") { Description = "Start in the named scene (for example demo or sandbox)" };
        var autoplay = new Option<bool>("--autoplay") { Description = "A simple bot steers the crocodile" };
        var mission = new Option<string?>("--mission") { Description = "Go straight into a mission, for example Map1_Night" };
        var character = new Option<string?>("--character") { Description = "The character for --mission: Crocodile (default) or Alien (Zibb)" };
        var configUrl = new Option<string?>("--config-url") { Description = "Address of the remote configuration (http or https)" };
        var debug = new Option<bool>("--debug") { Description = "Show the developer overlay from the start (F3 toggles it)" };
        var quality = new Option<string?>("--quality") { Description = "Graphics quality for this launch: low, medium or high (default: the stored setting)" };
        quality.Validators.Add(r =>
        {
            // A null text passes here and in the text checks below, which judge only a value that
            // was given.
            var text = r.GetValueOrDefault<string?>();
            if (text is not null && !Bitewater.Engine.RenderQuality.TryParse(text, out _)) r.AddError($"--quality must be low, medium or high, not '{text}'");
        });
        var language = new Option<string?>("--language") { Description = "Language of the texts for this launch: en, de or es (default: the stored setting, else the system's)" };
        language.Validators.Add(r =>
        {
            // The check and its message both follow Loc.Languages, but the help text above spells
            // the languages out by hand and has to be changed along with that list.
            var text = r.GetValueOrDefault<string?>();
            if (text is not null && !Bitewater.Game.Loc.Languages.Contains(text))
                r.AddError($"--language must be one of {string.Join(", ", Bitewater.Game.Loc.Languages)}, not '{text}'");
        });
        var show = new Option<string?>("--show") { Description = "Open a menu screen at start with the keyboard focus shown: settings, achievements, leaderboard, replays, level-select, credits or quit" };
        show.Validators.Add(r =>
        {
            // As with the languages, LaunchSettings.MenuScreens decides what is accepted, and the
            // description above repeats its names by hand.
            var text = r.GetValueOrDefault<string?>();
            if (text is not null && !Bitewater.Game.LaunchSettings.MenuScreens.Contains(text)) r.AddError($"--show must be one of {string.Join(", ", Bitewater.Game.LaunchSettings.MenuScreens)}, not '{text}'");
        });
        var record = new Option<string?>("--record") { Description = "Record the run to FILE (mission, character, seed, and the input of every physics step); needs --mission" };
        var replay = new Option<string?>("--replay") { Description = "Play the run recorded in FILE again and check that it ends the same; the mission, seed and bot come from the recording" };
        var frameStats = new Option<string?>("--frame-stats") { Description = "When the run ends, write each frame's wall time, whether a mission was playing, and the bytes allocated so far to FILE (benchmarks)" };
        var writeIcon = new Option<string?>("--write-icon") { Description = "Write the game's icon as a 256x256 PNG to FILE and exit (for desktop entries)" };

        mission.Validators.Add(r =>
        {
            // Only the verdict and the reason are used. The parsed mission is dropped, and
            // LaunchOptions carries the text as it was typed.
            var text = r.GetValueOrDefault<string?>();
            if (text is not null && !Bitewater.Game.LaunchSettings.TryParseMission(text, out _, out var why)) r.AddError("--mission: " + why);
        });

        character.Validators.Add(r =>
        {
            var text = r.GetValueOrDefault<string?>();
            if (text is not null && !Bitewater.Game.LaunchSettings.TryParseCharacter(text, out _, out var why)) r.AddError("--character: " + why);
        });

        size.Validators.Add(r =>
        {
            var text = r.GetValueOrDefault<string?>();
            // This check is what lets the action take ParseSize's result with !.Value: a size that
            // doesn't parse never gets that far.
            if (text is not null && ParseSize(text) is null) r.AddError($"--size must look like 1280x720, not '{text}'");
        });

        // One validator for all flags that take a path. The second item is the word used in the
        // message, and each lambda keeps the option of its own round of the loop.
        foreach (var (option, what) in new[] { (dataDir, "folder"), (screenshot, "file"), (writeIcon, "file"), (record, "file"), (replay, "file"), (frameStats, "file") })
            option.Validators.Add(r =>
            {
                // The option's name includes its dashes, so a blank value reads "--record needs a
                // file name".
                if (PathError(option.Name, r.GetValueOrDefault<string?>(), what) is { } e) r.AddError(e);
            });

        configUrl.Validators.Add(r =>
        {
            var text = r.GetValueOrDefault<string?>();
            if (text is not null && !Tovu.HttpConfigClient.TryParseAddress(text, out _, out var reason)) r.AddError("--config-url: " + reason);
        });

        var root = new RootCommand("Bitewater: a crocodile loose on the waterfront.")
        {
            headless, frames, seed, frameTime, dataDir, size, windowed, fullscreen, screenshot, scene, autoplay, mission, character, configUrl, debug, quality, language, writeIcon, show, record, replay, frameStats,
        };
        // Attached to the root because these rules compare several flags. When a value can't be
        // read, the rules after that point are skipped for this run, and errors added before it
        // stay.
        root.Validators.Add(r =>
        {
            // an option with no value or a bad one has its own error already: these checks can't read it
            try { CheckTogether(r); }
            catch (InvalidOperationException) { }
        });
        void CheckTogether(System.CommandLine.Parsing.CommandResult r)
        {
            // A missing --frames and --frames 0 both read as 0, so the rules below treat them
            // alike.
            int n = r.GetValue(frames);
            if (n < 0) r.AddError("--frames must be 0 or more");
            if (r.GetValue(windowed) && r.GetValue(fullscreen)) r.AddError("--windowed and --fullscreen can't both be given");
            bool replaying = r.GetValue(replay) is not null;
            // A replay is exempt because its length comes from the recording. With --headless
            // --frames -5 the user gets two errors, this one and the one for the negative count.
            if (r.GetValue(headless) && n <= 0 && !replaying) r.AddError("--headless needs --frames N");
            if (r.GetValue(record) is not null && r.GetValue(mission) is null) r.AddError("--record needs --mission MAP: a recording starts in a mission");
            // Each flag that clashes with the recording gets its own error, so all of them show at
            // once. --seed is tested by its presence because 0 is a legal seed and equals the
            // default; name[2..] cuts the dashes, giving "--replay takes seed from the recording;
            // drop --seed".
            if (replaying)
                foreach (var (name, given) in (ReadOnlySpan<(string, bool)>)[("--record", r.GetValue(record) is not null), ("--mission", r.GetValue(mission) is not null), ("--character", r.GetValue(character) is not null),
                    ("--seed", r.GetResult(seed) is not null), ("--autoplay", r.GetValue(autoplay)), ("--scene", r.GetValue(scene) is not null), ("--frames", n > 0)])
                    if (given) r.AddError($"--replay takes {name[2..]} from the recording; drop {name}");
            if (r.GetValue(headless) && r.GetValue(screenshot) is not null) r.AddError("--screenshot needs a window; drop --headless");
            if (r.GetResult(frameTime) is not null && (r.GetValue(headless) || replaying)) r.AddError("--frame-time is for a window's own run; a headless run and a replay keep their own frame times");
            // Because --replay refuses a frame count above 0, this rule also keeps --screenshot
            // and --replay from being used together.
            if (r.GetValue(screenshot) is not null && n <= 0) r.AddError("--screenshot needs --frames N");
            if (r.GetValue(character) is not null && r.GetValue(mission) is null) r.AddError("--character needs --mission MAPTYPE");
        }

        int exit = 0;
        // Runs only from result.Invoke at the end, once the error list is known to be empty. With
        // --help or --version the library runs its own action and this one is left out.
        root.SetAction(parse =>
        {
            // The default size goes through the same parser as a given one, so 1280x720 must stay
            // within ParseSize's limits or the !.Value throws.
            var (w, h) = ParseSize(parse.GetValue(size) ?? "1280x720")!.Value;
            var options = new LaunchOptions
            {
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                Seed = parse.GetValue(seed),
                FrameTime = parse.GetValue(frameTime),
                DataDir = parse.GetValue(dataDir),
                Width = w,
                Height = h,
                Fullscreen = parse.GetValue(fullscreen),
                Screenshot = parse.GetValue(screenshot),
                Scene = parse.GetValue(scene),
                Autoplay = parse.GetValue(autoplay),
                Mission = parse.GetValue(mission),
                Character = parse.GetValue(character),
                ConfigUrl = parse.GetValue(configUrl),
                Debug = parse.GetValue(debug),
                Quality = parse.GetValue(quality),
                Language = parse.GetValue(language),
                Show = parse.GetValue(show),
                Record = parse.GetValue(record),
                Replay = parse.GetValue(replay),
                WriteIcon = parse.GetValue(writeIcon),
                FrameStats = parse.GetValue(frameStats),
            };
            exit = run(options);
            return exit;
        });

        // no response files: an argument starting with @ is a name like any other (@/dev/zero, a FIFO, a folder "@saves")
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Without the two writers the library prints to the console; passing them lets a caller
        // collect the text of --help, --version and the errors.
        var config = new InvocationConfiguration();
        if (output is not null) config.Output = output;
        if (error is not null) config.Error = error;
        // --version and --help clear the parse errors: a wrong flag beside them is still wrong
        var errors = result.Errors.Select(e => e.Message).Concat(result.UnmatchedTokens.Select(t => $"Unrecognized command or argument '{Clipped(t)}'.")).Distinct().ToList();
        // An unknown argument can turn up both as a parse error and as an unmatched token; giving
        // the second the library's wording lets Distinct fold the two into one line. Returning
        // from here is what keeps run from starting on a bad command line.
        if (errors.Count > 0)
        {
            var err = error ?? Console.Error;
            foreach (var e in errors) err.WriteLine(e);
            err.WriteLine("Try 'bitewater --help' for the list of flags.");
            return UsageError;
        }
        // Runs the action above, or the library's own for --help and --version, and returns its
        // exit code.
        return result.Invoke(config);
    }

    /// <summary>The longest path the systems take (Linux's PATH_MAX, with its closing NUL).</summary>
    const int MaxPathBytes = 4095;

    /// <summary>What is wrong with a path given to a flag, or null: empty, a NUL byte, or a name too long for any file system.</summary>
    internal static string? PathError(string flag, string? path, string what)
    {
        // Null means the flag wasn't given, which is no error. The order below matters for the
        // messages: the first problem found is the only one reported.
        if (path is null) return null;
        // Trimmed only for the test: a path of nothing but spaces is refused, while spaces around
        // a real name are kept.
        if (path.Trim().Length == 0) return $"{flag} needs a {what} name";
        if (path.Contains('\0')) return $"{flag}: the {what} name holds a NUL character";
        // Counted in UTF-8 bytes, not characters: 3000 times "é" is 6000 bytes and too long. A
        // path of exactly 4095 bytes passes; the message adds one for the closing NUL.
        if (System.Text.Encoding.UTF8.GetByteCount(path) > MaxPathBytes) return $"{flag}: the {what} name '{Clipped(path)}' is longer than {MaxPathBytes + 1} bytes";
        // Each name between slashes has its own limit, so a short path can still fail. The empty
        // part before a leading slash counts 0 bytes and passes.
        foreach (var part in path.Split('/'))
            if (System.Text.Encoding.UTF8.GetByteCount(part) > 255)
                return $"{flag}: the name '{part[..Math.Min(24, part.Length)]}...' in it is longer than 255 bytes";
        return null;
    }

    /// <summary>A name as shown in a message: a long one keeps its start and end, so one error stays one readable line.</summary>
    public static string Clipped(string text, int keep = 120) =>
        text.Length <= keep ? text : string.Concat(text.AsSpan(0, keep / 2 - 1), "…", text.AsSpan(text.Length - keep / 2));

    /// <summary>
    /// Gives null for anything but two whole numbers within the limits. The --size validator uses
    /// it for a yes or no, the action for the numbers.
    /// </summary>
    internal static (int w, int h)? ParseSize(string text)
    {
        // Lower-casing first makes 1280X720 work as well. A text such as 1x2x3 splits into three
        // parts and is refused.
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length != 2) return null;
        // NumberStyles.None allows digits only, so signs, spaces and separators fail, as in
        // "+800x600" or "800 x 600". A number too big for an int makes TryParse return false
        // instead of throwing.
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return null;
        // Both ends are included: 320x240 and 16384x16384 pass, 320x239 gives null.
        if (w < 320 || h < 240 || w > 16384 || h > 16384) return null;
        return (w, h);
    }
}
