using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// What the player sees when a hit lands: a score popup over the thing hit ("+1 Person"), and on a bite
/// a short camera shake and a hit-stop (game time nearly still for a moment); a flash on the energy bar
/// when a person refills it, and a "LEVEL UP" popup with the level-up burst. Popups come from a fixed pool
/// made at the start: a hit allocates nothing.
/// </summary>
public sealed class HitFeedback : Behaviour
{
    public const int PoolSize = 16;
    /// <summary>Seconds a popup stays up, rising and fading.</summary>
    public const float PopupLifetime = 0.9f;
    public const float PopupRise = 70f;
    /// <summary>Real seconds the hit-stop lasts, and the time scale during it.</summary>
    public const float HitStopSeconds = 0.06f;
    public const float HitStopScale = 0.05f;
    public const float ShakeSeconds = 0.22f;
    public const float ShakeAmplitude = 0.12f;
    public const float FlashSeconds = 0.35f;

    /// <summary>Where the popups go (the HUD); without it none are shown.</summary>
    public Transform? popupParent;
    /// <summary>The bar that flashes when energy is refilled.</summary>
    public ProgressBar? energyBar;
    /// <summary>The HUD's panels; a popup that would cover one while it is on screen goes below it, so neither text hides the other.</summary>
    public UiRect?[] keepClear = [];
    /// <summary>Real seconds within which a second hit of the same kind nearby adds to the popup already up ("+2 Person").</summary>
    public const float MergeSeconds = 0.6f;
    public const float MergeDistance = 6f;
    /// <summary>A popup adds up to this many points; the next hit starts a new one (stacked above).</summary>
    public const int MaxMerged = 9;
    public bool hitStop = true;

    sealed class Popup
    {
        public Label label = null!;
        public Vector3 world;
        public float started;
        public bool live;
        public float size;
        public Color color;
        // the kind hit (-1 for other popups) and the points it adds up, for merging
        public int kind = -1;
        public int points;
        public float width;
        public RectF placed;
    }

    // PERF: the popups placed so far this frame, reused
    readonly List<RectF> placedThisFrame = new(PoolSize);

    readonly Popup[] popups = new Popup[PoolSize];
    int nextPopup;
    GameManager? game;
    float shakeUntil, shakeStarted, shakeStrength;
    Vector3 shakeApplied;
    Transform? shaken;
    float hitStopUntil;
    bool hitStopOn;
    float flashStarted = -10f;
    Color energyColor;

    /// <summary>The popups shown now (for tests): the text of each live one.</summary>
    public int LivePopups
    {
        get
        {
            int n = 0;
            foreach (var p in popups) if (p is { live: true }) n++;
            return n;
        }
    }

    /// <summary>The label of the popup shown last, or null.</summary>
    public Label? LastPopup => popups[(nextPopup + PoolSize - 1) % PoolSize] is { live: true } p ? p.label : null;

    public bool HitStopActive => hitStopOn;
    public bool Shaking => Time.UnscaledTime < shakeUntil;

    protected override void Start()
    {
        if (popupParent is not null)
            for (int i = 0; i < PoolSize; i++)
            {
                var label = Ui.Label(popupParent, "Popup" + i, "", 30, UiAnchor.TopLeft, Vector2.Zero, new Vector2(260, 44), TextAlign.Center);
                label.OutlineColor = new Color(0.05f, 0.12f, 0.16f, 0.9f);
                label.OutlineWidth = 2.5f;
                label.GameObject.SetActive(false);
                popups[i] = new Popup { label = label };
            }
        if (energyBar.IsAlive()) energyColor = energyBar.FillColor;
        Subscribe();
    }

    protected override void OnEnable() => Subscribe();

    void Subscribe()
    {
        if (game is not null) return;
        var root = GameRoot.instance;
        if (!root.IsAlive() || !root.game.IsAlive()) return;
        game = root.game;
        game.onHitScoringObject += HandleonHitScoringObject;
        game.onPlayerLevelChanged += HandleonPlayerLevelChanged;
        game.onXPDropped += HandleonXPDropped;
    }

    protected override void OnDisable()
    {
        if (game.IsAlive())
        {
            game.onHitScoringObject -= HandleonHitScoringObject;
            game.onPlayerLevelChanged -= HandleonPlayerLevelChanged;
            game.onXPDropped -= HandleonXPDropped;
        }
        game = null;
        EndHitStop();
        Unshake();
    }

    public void HandleonHitScoringObject(ScoringObject hit, int score)
    {
        if (!hit.IsAlive()) return;
        var kind = hit.objectType;
        bool xp = kind == ScoringObjectType.XP;
        var at = hit.Transform.Position + Vector3.UnitY * (xp ? 0.6f : 1.8f);
        if (!Merge(kind, score, at)) Show(CachedPopupText(kind, score), at, xp ? 22f : 30f, PopupColor(kind), (int)kind, score);
        // a bite: something destroyed, not just touched
        if (hit.GetComponent<DestroyableObject>() is not null) Bitten();
        if (kind == ScoringObjectType.Human) flashStarted = Time.UnscaledTime;
    }

    public void HandleonPlayerLevelChanged()
    {
        var player = GameRoot.Player;
        if (player is null) return;
        Show(Loc.T(LevelUpText), player.Position + Vector3.UnitY * 2.6f, 40f, new Color(1f, 0.86f, 0.3f));
        Shake(ShakeAmplitude * 0.7f);
    }

    /// <summary>The key of the level-up popup's text.</summary>
    public const string LevelUpText = "popup.levelUp";
    /// <summary>The key of the words over the first experience balls of a run, so the player knows what the green balls are.</summary>
    public const string XPHintText = "popup.xpHint";

    bool xpHinted;

    /// <summary>The first-time hint has been shown in this run.</summary>
    public bool XPHintShown => xpHinted;

    public void HandleonXPDropped(Vector3 position, int amount)
    {
        if (xpHinted || amount <= 0) return;
        xpHinted = true;
        Show(Loc.T(XPHintText), position + Vector3.UnitY * 2.4f, 30f, new Color(0.55f, 1f, 0.6f));
    }

    // PERF: the "+1 Person" texts are made once per language; every hit scores one
    // PERF: the "+1 Person" to "+9 Person" texts (one hit, or hits added up) are made once per language
    static readonly int KindCount = Enum.GetValues<ScoringObjectType>().Length;
    readonly string?[] popupTexts = new string?[KindCount * (MaxMerged + 1)];
    string popupLanguage = "";

    string CachedPopupText(ScoringObjectType kind, int score)
    {
        int k = (int)kind;
        if (score < 1 || score > MaxMerged || k < 0 || k >= KindCount) return PopupText(kind, score);
        if (popupLanguage != Loc.language) { Array.Clear(popupTexts); popupLanguage = Loc.language; }
        return popupTexts[k * (MaxMerged + 1) + score] ??= PopupText(kind, score);
    }

    /// <summary>The popup's text: the score and the kind hit ("+1 Person", "+1 Umbrella").</summary>
    public static string PopupText(ScoringObjectType kind, int score) =>
        Loc.F("popup.score", score, Loc.Capitalise(Loc.KindName(kind)));

    static Color PopupColor(ScoringObjectType kind) => kind switch
    {
        ScoringObjectType.Human => new Color(1f, 0.42f, 0.36f),
        ScoringObjectType.XP => new Color(0.55f, 1f, 0.6f),
        ScoringObjectType.Boat or ScoringObjectType.Whale or ScoringObjectType.Shark => new Color(0.5f, 0.85f, 1f),
        _ => new Color(1f, 0.95f, 0.7f),
    };

    /// <summary>A hit of a kind whose popup is still fresh nearby counts into it: "+1 Person" becomes "+2 Person", not a second label on top.</summary>
    bool Merge(ScoringObjectType kind, int score, Vector3 world)
    {
        float now = Time.UnscaledTime;
        for (int i = 0; i < popups.Length; i++)
        {
            var p = popups[i];
            if (p is not { live: true } || p.kind != (int)kind || now - p.started > MergeSeconds || p.points + score > MaxMerged) continue;
            if (Vector3.DistanceSquared(p.world, world) > MergeDistance * MergeDistance) continue;
            p.points += score;
            SetText(p, CachedPopupText(kind, p.points));
            p.world = world;
            p.started = now;
            return true;
        }
        return false;
    }

    void Show(string text, Vector3 world, float size, Color color, int kind = -1, int points = 0)
    {
        var p = popups[nextPopup];
        if (p is null) return;
        nextPopup = (nextPopup + 1) % PoolSize;
        p.world = world;
        p.started = Time.UnscaledTime;
        p.live = true;
        p.size = size;
        p.color = color;
        p.kind = kind;
        p.points = points;
        p.label.FontSize = size;
        SetText(p, text);
        p.label.GameObject.SetActive(true);
        Place(p, 0f);
    }

    static void SetText(Popup p, string text)
    {
        p.label.Text = text;
        p.width = MathF.Min(p.label.Rect.SizeDelta.X, UiSystem.CurrentMeasurer.MeasureWidth(text, p.size) + 8f);
    }

    /// <summary>The popups shown now and where their text sits on the canvas (for tests).</summary>
    public IEnumerable<(string text, RectF rect)> LiveRects()
    {
        foreach (var p in popups)
            if (p is { live: true }) yield return (p.label.Text, p.placed);
    }

    void Bitten()
    {
        Shake(ShakeAmplitude);
        // the bot plays soak runs and benchmarks: it needs no feel, and its runs stay comparable with and without
        float stop = GameSettings.EffectScale(GameSettings.hitStop);
        if (!hitStop || stop <= 0f || hitStopOn || Time.TimeScale != 1f || AutoplayBot.driving) return;
        hitStopOn = true;
        hitStopUntil = Time.UnscaledTime + HitStopSeconds * stop;
        Time.TimeScale = HitStopScale;
    }

    void Shake(float strength)
    {
        // the player's setting: full, reduced or none
        strength *= GameSettings.EffectScale(GameSettings.cameraShake);
        if (strength <= 0f) return;
        shakeStarted = Time.UnscaledTime;
        shakeUntil = shakeStarted + ShakeSeconds;
        shakeStrength = strength;
    }

    void EndHitStop()
    {
        if (!hitStopOn) return;
        hitStopOn = false;
        // a pause or the end of the run set its own time scale meanwhile: leave that alone
        if (Time.TimeScale == HitStopScale) Time.TimeScale = 1f;
    }

    protected override void Update()
    {
        // the follow camera places itself from where it was: take last frame's shake back first
        Unshake();
        if (hitStopOn && Time.UnscaledTime >= hitStopUntil) EndHitStop();
        if (hitStopOn && Time.TimeScale != HitStopScale) hitStopOn = false;
    }

    protected override void LateUpdate()
    {
        float now = Time.UnscaledTime;
        placedThisFrame.Clear();
        // oldest first: a newer popup moves out of the way of those already up
        for (int n = 0; n < popups.Length; n++)
        {
            var p = popups[(nextPopup + n) % popups.Length];
            if (p is null || !p.live) continue;
            float k = (now - p.started) / PopupLifetime;
            if (k >= 1f)
            {
                p.live = false;
                p.label.GameObject.SetActive(false);
                continue;
            }
            Place(p, k);
        }

        if (energyBar.IsAlive())
        {
            // the palette may change mid-run; a reduced flash starts nearer the bar's colour, none stays on it
            energyColor = UiPalette.Energy;
            float f = (now - flashStarted) / FlashSeconds;
            float flash = GameSettings.EffectScale(GameSettings.flashes);
            energyBar.FillColor = f < 1f && flash > 0f ? Color.Lerp(energyColor, Color.White, (1f - f * f) * flash) : energyColor;
        }

        if (now < shakeUntil && Camera.Main is { } cam)
        {
            float k = 1f - (now - shakeStarted) / ShakeSeconds;
            float a = shakeStrength * k * k;
            float t = now * 55f;
            shakeApplied = (cam.Transform.Right * MathF.Sin(t) + cam.Transform.Up * MathF.Cos(t * 1.3f)) * a;
            shaken = cam.Transform;
            shaken.Position += shakeApplied;
        }
    }

    static bool Overlaps(RectF a, RectF b) => a.Left < b.Right && a.Right > b.Left && a.Top < b.Bottom && a.Bottom > b.Top;

    void Unshake()
    {
        if (shaken is null) return;
        if (shaken.IsAlive()) shaken.Position -= shakeApplied;
        shaken = null;
        shakeApplied = Vector3.Zero;
    }

    void Place(Popup p, float k)
    {
        var cam = Camera.Main;
        var root = p.label.Rect.Root;
        if (cam is null || root is null) { p.label.GameObject.SetActive(false); return; }
        var screen = cam.WorldToScreenPoint(p.world);
        if (screen.Z <= 0f) { p.label.Color = Color.Clear; return; }
        var canvas = root.ScreenToCanvas(new Vector2(screen.X, screen.Y));
        // rises quickly at first, then drifts and fades (the font size stays: a new size would lay the text out again)
        float rise = 1f - (1f - k) * (1f - k);
        var size = p.label.Rect.SizeDelta;
        var at = canvas - new Vector2(size.X * 0.5f, size.Y * 0.5f + PopupRise * rise);
        // the text itself, centred in its label
        var text = new RectF(at.X + (size.X - p.width) * 0.5f, at.Y, p.width, size.Y);
        for (int pass = 0; pass < 4; pass++)
        {
            bool moved = false;
            // above any popup already up where it would land: a stack, not a pile
            for (int i = 0; i < placedThisFrame.Count; i++)
            {
                var other = placedThisFrame[i];
                if (!Overlaps(text, other)) continue;
                // below it instead where above would run into the HUD
                var up = text with { Y = other.Top - text.Height - 2f };
                text = HudLayout.Below(up, keepClear, 4f).Y == up.Y ? up : text with { Y = other.Bottom + 2f };
                moved = true;
            }
            // and never over the HUD's panels
            var hud = HudLayout.Below(text, keepClear, 4f);
            if (hud.Y != text.Y) { text = hud; moved = true; }
            if (!moved) break;
        }
        placedThisFrame.Add(text);
        p.placed = text;
        at = new Vector2(text.X - (size.X - p.width) * 0.5f, text.Y);
        p.label.Rect.AnchoredPosition = at;
        float alpha = k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f;
        p.label.Color = p.color.WithAlpha(alpha);
        p.label.OutlineColor = new Color(0.05f, 0.12f, 0.16f, 0.9f * alpha);
    }
}

/// <summary>Keeping things drawn over the world (popups, the pointer) clear of the HUD's panels.</summary>
public static class HudLayout
{
    /// <summary><paramref name="rect"/> moved down below every shown panel it overlaps (canvas units).</summary>
    public static RectF Below(RectF rect, UiRect?[] panels, float gap)
    {
        for (int pass = 0; pass < 3; pass++)
        {
            bool moved = false;
            for (int i = 0; i < panels.Length; i++)
            {
                var panel = panels[i];
                if (panel is null || !panel.IsAlive() || !panel.GameObject.ActiveInHierarchy) continue;
                var r = panel.CanvasRect;
                if (rect.Left < r.Right && rect.Right > r.Left && rect.Top < r.Bottom && rect.Bottom > r.Top)
                {
                    rect = rect with { Y = r.Bottom + gap };
                    moved = true;
                }
            }
            if (!moved) break;
        }
        return rect;
    }
}
