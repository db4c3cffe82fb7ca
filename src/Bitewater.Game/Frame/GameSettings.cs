using System.Globalization;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The player's settings: volumes, window, frame rate, controls, key bindings and camera. Kept as texts in
/// the engine's preference store under "Bitewater.*" keys, read once at start-up and applied at once when
/// changed. A stored value that cannot be read falls back to its default with a warning.
/// </summary>
public static class GameSettings
{
    public const string MasterVolumeKey = "Bitewater.MasterVolume";
    public const string MusicVolumeKey = "Bitewater.MusicVolume";
    public const string EffectsVolumeKey = "Bitewater.EffectsVolume";
    public const string FullscreenKey = "Bitewater.Fullscreen";
    public const string WindowSizeKey = "Bitewater.WindowSize";
    public const string FrameRateKey = "Bitewater.FrameRate";
    public const string KeyBindingsKey = "Bitewater.KeyBindings";
    public const string CameraSensitivityKey = "Bitewater.CameraSensitivity";
    public const string InvertCameraKey = "Bitewater.InvertCamera";
    public const string QualityKey = "Bitewater.Quality";
    public const string LanguageKey = "Bitewater.Language";
    public const string CaptionsKey = "Bitewater.Captions";
    public const string TextSizeKey = "Bitewater.TextSize";
    public const string PaletteKey = "Bitewater.Palette";
    public const string CameraShakeKey = "Bitewater.CameraShake";
    public const string HitStopKey = "Bitewater.HitStop";
    public const string FlashesKey = "Bitewater.Flashes";
    public const string BiteModeKey = "Bitewater.BiteMode";
    public const string RelaxedKey = "Bitewater.Relaxed";

    /// <summary>Text sizes offered, in per cent of the authored size, as stored.</summary>
    public static readonly string[] TextSizes = ["100", "125", "150"];
    /// <summary>Colour palettes, as stored: the game's own, or one told apart with any colour vision.</summary>
    public static readonly string[] Palettes = ["standard", "colourblind"];
    /// <summary>How strong camera shake, hit-stop and flashes are, as stored.</summary>
    public static readonly string[] EffectLevels = ["full", "reduced", "off"];
    /// <summary>How the bite key works: a bite per press, bites while held, or a press that starts and stops biting.</summary>
    public static readonly string[] BiteModes = ["press", "hold", "toggle"];

    /// <summary>Graphics quality choices, as stored.</summary>
    public static readonly string[] Qualities = ["low", "medium", "high"];

    public const float MinCameraSensitivity = 0.25f, MaxCameraSensitivity = 3f;

    /// <summary>Window sizes offered, as stored ("1280x720").</summary>
    public static readonly string[] WindowSizes = ["1280x720", "1600x900", "1920x1080", "2560x1440"];
    /// <summary>Frame rate choices, as stored: "vsync", a cap in frames a second, or "unlimited".</summary>
    public static readonly string[] FrameRates = ["vsync", "30", "60", "120", "144", "unlimited"];

    /// <summary>The settings of one host, a service of it: a second host (a test, a second game) starts from the defaults.</summary>
    sealed class Values
    {
        public float master = 1f, music = 1f, effects = 1f, sensitivity = 1f;
        public bool full, invert;
        public string size = "", rate = "vsync";
        public string qualityName = RenderQuality.Name(RenderQuality.DefaultLevel);
        public bool qualityAnnounced, probeQuality;
        public string language = "en", textSize = "100", palette = "standard", shake = "full", hitStop = "full", flashes = "full", biteMode = "press";
        public bool captions, relaxed;
        public Action<string>? changed;
    }

    // without a host there is nothing to keep: the defaults are read, and what is set is dropped
    static Values V => GameHost.Current?.Services.GetOrAdd<Values>() ?? new Values();

    public static float masterVolume { get => V.master; private set => V.master = value; }
    public static float musicVolume { get => V.music; private set => V.music = value; }
    public static float effectsVolume { get => V.effects; private set => V.effects = value; }
    public static bool fullscreen { get => V.full; private set => V.full = value; }
    /// <summary>"" until the player picks one: the window keeps the size it was opened with.</summary>
    public static string windowSize { get => V.size; private set => V.size = value; }
    public static string frameRate { get => V.rate; private set => V.rate = value; }
    public static float cameraSensitivity { get => V.sensitivity; private set => V.sensitivity = value; }
    public static bool invertCamera { get => V.invert; private set => V.invert = value; }
    /// <summary>The stored graphics quality ("low", "medium", "high").</summary>
    public static string quality { get => V.qualityName; private set => V.qualityName = value; }

    /// <summary>Raised after a setting of the running host changed (its key).</summary>
    public static event Action<string>? onSettingChanged { add => V.changed += value; remove => V.changed -= value; }

    /// <summary>The language of the texts ("en", "de", "es").</summary>
    public static string language { get => V.language; private set => V.language = value; }
    /// <summary>Captions of voices and of the sounds that tell something.</summary>
    public static bool captions { get => V.captions; private set => V.captions = value; }
    /// <summary>HUD and menu text size in per cent ("100", "125", "150").</summary>
    public static string textSize { get => V.textSize; private set => V.textSize = value; }
    public static string palette { get => V.palette; private set => V.palette = value; }
    public static bool colourBlindPalette => palette == "colourblind";
    public static string cameraShake { get => V.shake; private set => V.shake = value; }
    public static string hitStop { get => V.hitStop; private set => V.hitStop = value; }
    public static string flashes { get => V.flashes; private set => V.flashes = value; }
    public static string biteMode { get => V.biteMode; private set => V.biteMode = value; }
    /// <summary>Relaxed mode: energy drains slower; such runs never count for best scores or achievements.</summary>
    public static bool relaxed { get => V.relaxed; private set => V.relaxed = value; }

    /// <summary>How much of an effect's strength is kept at a level: all of it, about a third, none.</summary>
    public static float EffectScale(string level) => level switch { "off" => 0f, "reduced" => 0.35f, _ => 1f };

    /// <summary>Reads every setting from the store (defaults for missing or damaged ones) and applies them.</summary>
    /// <param name="applyWindow">False when the command line chose the window for this launch.</param>
    public static void Load(bool applyWindow = true)
    {
        masterVolume = ReadFloat(MasterVolumeKey, 1f, 0f, 1f);
        musicVolume = ReadFloat(MusicVolumeKey, 1f, 0f, 1f);
        effectsVolume = ReadFloat(EffectsVolumeKey, 1f, 0f, 1f);
        fullscreen = ReadBool(FullscreenKey, false);
        windowSize = ReadChoice(WindowSizeKey, "", WindowSizes);
        frameRate = ReadChoice(FrameRateKey, "vsync", FrameRates);
        cameraSensitivity = ReadFloat(CameraSensitivityKey, 1f, MinCameraSensitivity, MaxCameraSensitivity);
        invertCamera = ReadBool(InvertCameraKey, false);
        ChooseQuality();
        language = LaunchSettings.Language ?? ReadChoice(LanguageKey, LaunchSettings.SystemLanguage, Loc.Languages);
        captions = ReadBool(CaptionsKey, false);
        textSize = ReadChoice(TextSizeKey, "100", TextSizes);
        palette = ReadChoice(PaletteKey, "standard", Palettes);
        cameraShake = ReadChoice(CameraShakeKey, "full", EffectLevels);
        hitStop = ReadChoice(HitStopKey, "full", EffectLevels);
        flashes = ReadChoice(FlashesKey, "full", EffectLevels);
        biteMode = ReadChoice(BiteModeKey, "press", BiteModes);
        relaxed = ReadBool(RelaxedKey, false);
        ApplyUi();
        LoadKeyBindings();
        ApplyAudio();
        if (applyWindow) ApplyWindow();
    }

    // ---- setters: store, apply, announce ----

    public static void SetMasterVolume(float v) { masterVolume = Clamp(v, 0f, 1f); WriteFloat(MasterVolumeKey, masterVolume); ApplyAudio(); }
    public static void SetMusicVolume(float v) { musicVolume = Clamp(v, 0f, 1f); WriteFloat(MusicVolumeKey, musicVolume); ApplyAudio(); }
    public static void SetEffectsVolume(float v) { effectsVolume = Clamp(v, 0f, 1f); WriteFloat(EffectsVolumeKey, effectsVolume); ApplyAudio(); }

    public static void SetFullscreen(bool on)
    {
        fullscreen = on;
        Write(FullscreenKey, on ? "true" : "false");
        ApplyWindow();
    }

    public static void SetWindowSize(string size)
    {
        if (Array.IndexOf(WindowSizes, size) < 0) return;
        windowSize = size;
        Write(WindowSizeKey, size);
        ApplyWindow();
    }

    public static void SetFrameRate(string rate)
    {
        if (Array.IndexOf(FrameRates, rate) < 0) return;
        frameRate = rate;
        Write(FrameRateKey, rate);
        ApplyWindow();
    }

    /// <summary>Stores and applies a graphics quality; multisampling follows when the window next opens.</summary>
    public static void SetQuality(string level)
    {
        if (Array.IndexOf(Qualities, level) < 0) return;
        quality = level;
        // the player's own choice: the frame rate no longer changes it
        V.probeQuality = false;
        Write(QualityKey, level);
        ApplyQuality();
    }

    static void ApplyQuality()
    {
        if (RenderQuality.TryParse(quality, out var level)) RenderQuality.Set(level);
    }

    /// <summary>
    /// The quality of this launch: the command line's, else the player's stored choice, else one picked for the
    /// renderer the window got (low on a software rasteriser, high on a graphics card, stepped down later if the
    /// frame rate does not hold). The log says once which and why.
    /// </summary>
    static void ChooseQuality()
    {
        string why;
        bool stored = TryRead(QualityKey, out var text) && Array.IndexOf(Qualities, text) >= 0;
        quality = ReadChoice(QualityKey, RenderQuality.Name(RenderQuality.DefaultLevel), Qualities);
        if (LaunchSettings.KeepQuality)
        {
            // a quality given on the command line holds for this launch
            quality = RenderQuality.Name(RenderQuality.Level);
            why = "command line";
        }
        else if (stored)
        {
            ApplyQuality();
            why = "settings";
        }
        else if (GameHost.Current?.Window is { } window)
        {
            var (level, reason) = QualityChoice.ForRenderer(window.RendererName);
            quality = RenderQuality.Name(level);
            ApplyQuality();
            why = reason;
            V.probeQuality = level != QualityLevel.Low;
        }
        else
        {
            // no window, nothing drawn: the default stands, unannounced
            ApplyQuality();
            return;
        }
        if (V.qualityAnnounced) return;
        V.qualityAnnounced = true;
        Log.Info(QualityChoice.Line(RenderQuality.Level, why));
    }

    /// <summary>The launch's quality was picked for the player and may be stepped down by the frame rate.</summary>
    public static bool qualityChosenForPlayer => V.probeQuality;

    /// <summary>Uses a quality for this launch without storing it (the player's own choice is what is stored).</summary>
    public static void UseQuality(QualityLevel level)
    {
        quality = RenderQuality.Name(level);
        ApplyQuality();
    }

    public static void SetCameraSensitivity(float v)
    {
        cameraSensitivity = Clamp(v, MinCameraSensitivity, MaxCameraSensitivity);
        WriteFloat(CameraSensitivityKey, cameraSensitivity);
    }

    public static void SetInvertCamera(bool on)
    {
        invertCamera = on;
        Write(InvertCameraKey, on ? "true" : "false");
    }

    /// <summary>Stores and uses a language; screens built before show theirs until they are built again.</summary>
    public static void SetLanguage(string code)
    {
        if (Array.IndexOf(Loc.Languages, code) < 0) return;
        language = code;
        Write(LanguageKey, code);
    }

    /// <summary>Tests only: every text in the pseudo language (not stored).</summary>
    public static void UsePseudoLanguage() => language = Loc.Pseudo;

    public static void SetCaptions(bool on) { captions = on; Write(CaptionsKey, on ? "true" : "false"); }

    public static void SetTextSize(string percent)
    {
        if (Array.IndexOf(TextSizes, percent) < 0) return;
        textSize = percent;
        ApplyUi();
        Write(TextSizeKey, percent);
    }

    public static void SetPalette(string name)
    {
        if (Array.IndexOf(Palettes, name) < 0) return;
        palette = name;
        ApplyUi();
        Write(PaletteKey, name);
    }

    public static void SetCameraShake(string level) { if (Array.IndexOf(EffectLevels, level) >= 0) { cameraShake = level; Write(CameraShakeKey, level); } }
    public static void SetHitStop(string level) { if (Array.IndexOf(EffectLevels, level) >= 0) { hitStop = level; Write(HitStopKey, level); } }
    public static void SetFlashes(string level) { if (Array.IndexOf(EffectLevels, level) >= 0) { flashes = level; Write(FlashesKey, level); } }
    public static void SetBiteMode(string mode) { if (Array.IndexOf(BiteModes, mode) >= 0) { biteMode = mode; Write(BiteModeKey, mode); } }
    public static void SetRelaxed(bool on) { relaxed = on; Write(RelaxedKey, on ? "true" : "false"); }

    /// <summary>Text size and palette go to the engine's UI, so every screen follows them.</summary>
    static void ApplyUi()
    {
        if (UiSystem.For(GameHost.Current) is not { } ui) return;
        ui.TextScale = int.Parse(textSize, CultureInfo.InvariantCulture) / 100f;
        ui.FocusColor = UiPalette.Focus;
    }

    /// <summary>Stores the input table as it stands now (after a rebind).</summary>
    public static void SaveKeyBindings()
    {
        if (Input.Bindings is { } b) Write(KeyBindingsKey, b.ToText());
    }

    /// <summary>Back to the default keys; the stored table is removed.</summary>
    public static void ResetKeyBindings()
    {
        if (Input.System is { } input) input.Bindings = InputBindings.CreateDefault();
        if (GameHost.Current is { } host) { host.Preferences.DeleteKey(KeyBindingsKey); host.Preferences.Save(); }
        V.changed?.Invoke(KeyBindingsKey);
    }

    // ---- applying ----

    static void ApplyAudio()
    {
        if (GameHost.Current?.GetSystem<AudioSystem>() is not { } audio) return;
        audio.MasterVolume = masterVolume;
        audio.SetVolume(AudioGroup.Music, musicVolume);
        audio.SetVolume(AudioGroup.Effects, effectsVolume);
    }

    static void ApplyWindow()
    {
        if (GameHost.Current?.Window is not { } window) return;
        window.Fullscreen = fullscreen;
        if (!fullscreen && TryParseSize(windowSize, out int w, out int h)) window.SetSize(w, h);
        window.VSync = frameRate == "vsync";
        window.FrameCap = int.TryParse(frameRate, NumberStyles.None, CultureInfo.InvariantCulture, out int cap) ? cap : 0;
    }

    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOf('x');
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width > 0 && height > 0;
    }

    static void LoadKeyBindings()
    {
        if (Input.System is not { } input) return;
        var table = InputBindings.CreateDefault();
        if (GameHost.Current!.Preferences.TryGetString(KeyBindingsKey, out var text) && table.Load(text) == 0 && text.Trim().Length > 0)
            Log.Warning("GameSettings > stored key bindings could not be read; using the default keys");
        input.Bindings = table;
    }

    // ---- store access ----

    static float Clamp(float v, float min, float max) => float.IsFinite(v) ? Math.Clamp(v, min, max) : min;

    static bool TryRead(string key, out string text)
    {
        text = "";
        return GameHost.Current is { } host && host.Preferences.TryGetString(key, out text!);
    }

    static void Damaged(string key, string text, string fallback) =>
        Log.Warning($"GameSettings > stored value of {key} is damaged: \"{text}\"; using {fallback}");

    static float ReadFloat(string key, float fallback, float min, float max)
    {
        if (!TryRead(key, out var text)) return fallback;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) && v >= min && v <= max) return v;
        Damaged(key, text, fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    static bool ReadBool(string key, bool fallback)
    {
        if (!TryRead(key, out var text)) return fallback;
        if (bool.TryParse(text.Trim(), out bool b)) return b;
        Damaged(key, text, fallback ? "true" : "false");
        return fallback;
    }

    static string ReadChoice(string key, string fallback, string[] choices)
    {
        if (!TryRead(key, out var text)) return fallback;
        if (Array.IndexOf(choices, text) >= 0) return text;
        Damaged(key, text, fallback.Length > 0 ? fallback : "the window's size");
        return fallback;
    }

    static void WriteFloat(string key, float v) => Write(key, v.ToString("0.###", CultureInfo.InvariantCulture));

    static void Write(string key, string text)
    {
        if (GameHost.Current is not { } host) return;
        host.Preferences.SetString(key, text);
        host.Preferences.Save();
        V.changed?.Invoke(key);
    }
}
