using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Captions of the voices and of the sounds that tell the player something (a wave's horn, a ghoul's strike,
/// a pick-up, the low health and energy warnings), when the player turns them on. Up to <see cref="LineCount"/>
/// short lines at the bottom of the HUD, newest last; a sound from off-screen gets an arrow towards it. The
/// same caption again while it is up counts up instead of taking a second line.
/// </summary>
public sealed class Captions : Behaviour
{
    public const int LineCount = 3;
    /// <summary>Seconds a caption stays up (real time: a pause does not hide it early or keep it).</summary>
    public const float ShowSeconds = 3f;
    public const float LowHealthShare = 0.25f, LowEnergyShare = 0.2f;

    public Label?[] lines = Array.Empty<Label?>();
    /// <summary>The dark box behind the lines; it grows with the lines shown.</summary>
    public Sprite? background;
    public const float LineHeight = 40f;
    /// <summary>Plays the warning beep (the same for health and energy).</summary>
    public AudioSource? warningSource;

    sealed class Entry
    {
        public string text = "";
        public string shown = "";
        public float until;
        public int count;
    }

    readonly List<Entry> entries = new();
    bool dirty = true, healthLow, energyLow;
    static readonly HostLocal<Captions> current = new();

    /// <summary>The captions shown now, oldest first (for tests).</summary>
    public IReadOnlyList<string> Shown
    {
        get
        {
            var list = new List<string>(entries.Count);
            foreach (var e in entries) list.Add(e.shown);
            return list;
        }
    }

    protected override void OnEnable() => current.Value = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(current.Value, this)) current.Value = null;
    }

    /// <summary>Captions the sound of <paramref name="key"/> (a key of the string table), from <paramref name="at"/> when it has a place.</summary>
    public static void Say(string key, Vector3? at = null)
    {
        if (!GameSettings.captions || current.Value is not { } c || !c.IsActiveAndEnabled) return;
        c.Add(Loc.T(key), at);
    }

    /// <summary>Captions a voice line by its clip's name ("ZibbVoiceLowHealth", "CrocVoiceIdle").</summary>
    public static void Voice(string clipName)
    {
        if (!GameSettings.captions) return;
        string speaker = clipName.StartsWith("Zibb", StringComparison.Ordinal) ? Loc.T("select.zibb") : Loc.T("select.crocodile");
        int at = clipName.IndexOf("Voice", StringComparison.Ordinal);
        var line = at >= 0 ? clipName[(at + 5)..] : clipName;
        var key = "cap.voice." + line;
        if (!Loc.Has(key)) key = "cap.voice.other";
        if (current.Value is { IsActiveAndEnabled: true } c) c.Add(Loc.F(key, speaker), null);
    }

    void Add(string text, Vector3? at)
    {
        var mark = Direction(at);
        var shownText = mark switch { "◀" => "◀ " + text, "▶" => text + " ▶", "" => text, _ => mark + " " + text };
        float until = Time.UnscaledTime + ShowSeconds;
        foreach (var e in entries)
            if (e.text == text)
            {
                e.count++;
                e.until = until;
                e.shown = shownText + " ×" + Loc.Number(e.count);
                dirty = true;
                return;
            }
        if (entries.Count == LineCount) entries.RemoveAt(0);
        entries.Add(new Entry { text = text, shown = shownText, until = until, count = 1 });
        dirty = true;
    }

    /// <summary>"" when the source is on screen or has no place; else an arrow towards it (▼ behind the camera).</summary>
    public static string Direction(Vector3? at)
    {
        if (at is not { } world || Camera.Main is not { } cam) return "";
        var v = cam.WorldToViewportPoint(world);
        bool behind = v.Z <= 0f;
        if (!behind && v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f) return "";
        var local = world - cam.Transform.Position;
        float side = Vector3.Dot(local, cam.Transform.Right);
        float ahead = Vector3.Dot(local, cam.Transform.Forward);
        if (behind && MathF.Abs(side) < MathF.Abs(ahead) * 0.5f) return "▼";
        return side < 0f ? "◀" : "▶";
    }

    protected override void Update()
    {
        Warn();
        float now = Time.UnscaledTime;
        for (int i = entries.Count - 1; i >= 0; i--)
            if (entries[i].until <= now) { entries.RemoveAt(i); dirty = true; }
        if (!dirty) return;
        dirty = false;
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i] is not { } label) continue;
            // newest at the bottom line
            int e = entries.Count - lines.Length + i;
            label.Text = e >= 0 ? entries[e].shown : "";
            label.GameObject.SetActive(e >= 0);
        }
        if (background is not null)
        {
            background.GameObject.SetActive(entries.Count > 0);
            var r = background.Rect;
            r.SizeDelta = new Vector2(r.SizeDelta.X, Math.Min(entries.Count, lines.Length) * LineHeight + 16f);
        }
    }

    /// <summary>A beep, and its caption, when health or energy first drops low in a run.</summary>
    void Warn()
    {
        var root = GameRoot.instance;
        if (!root.IsAlive() || !root.game.IsAlive() || !root.game.gameStarted) { healthLow = energyLow = false; return; }
        var game = root.game;
        bool health = game.player.IsAlive() && game.player.maxHealth > 0 && game.player.health < game.player.maxHealth * LowHealthShare;
        bool energy = game.energy < Config.TotalEnergy * LowEnergyShare;
        if (health && !healthLow) Warning("cap.lowHealth");
        if (energy && !energyLow) Warning("cap.lowEnergy");
        healthLow = health;
        energyLow = energy;
    }

    void Warning(string key)
    {
        if (warningSource.IsAlive()) warningSource.PlayOneShot(WarningBeep);
        Say(key);
    }

    static AudioClip? beep;

    /// <summary>Two short falling tones.</summary>
    public static AudioClip WarningBeep => beep ?? Once.Publish(ref beep, AudioClip.Synthesize("low-warning", 0.36f, t =>
    {
        float start = t < 0.18f ? 0f : 0.18f;
        float note = Engine.Synth.NoteFrequency(t < 0.18f ? 81 : 76);
        return 0.28f * Engine.Synth.Sine(t, note) * Engine.Synth.Decay(t - start, 14f, 0.004f);
    }));
}
