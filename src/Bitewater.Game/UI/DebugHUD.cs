using System.Globalization;
using System.Numerics;
using System.Text;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Developer overlay: the latest line of each category, one per line. Posting without a panel does
/// nothing, so game code posts unconditionally. F3 shows and hides it.
/// </summary>
public sealed class DebugHUD : Behaviour
{
    public Label? output;
    /// <summary>The running host's overlay (a service of the host).</summary>
    public static DebugHUD? instance => GameHost.Current?.Services.Find<DebugHUD>();
    public Dictionary<string, string> debugCategories = new();
    public bool silent;
    public bool showFps = true;
    public bool keepActive = true;
    public string[] filterCategories = [];

    /// <summary>Whether the text is drawn; the lines are kept either way.</summary>
    public bool visible = true;

    // PERF: the text is rebuilt only when a line changed
    readonly StringBuilder text = new();
    bool dirty;

    protected override void Awake()
    {
        if (keepActive && GameObject.Transform.Parent is null) GameObject.DontDestroyOnLoad(GameObject);
        output = GetComponent<Label>() ?? GetComponentInChildren<Label>(includeInactive: true);
        if (output is null)
        {
            Engine.Log.Error("DebugHUD > GuiText component not found");
            GameObject.SetActive(false);
            return;
        }
        if (silent)
        {
            if (output.GameObject == GameObject) GameObject.Destroy(output);
            else GameObject.Destroy(output.GameObject);
            GameObject.Destroy(this);
            return;
        }
        if (showFps) GameObject.AddComponent<HUDFPS>();
        Host!.Services.Set(this);
        debugCategories = new Dictionary<string, string>();
        output.Text = "";
        output.Enabled = visible;
    }

    protected override void OnDestroy()
    {
        Host?.Services.Clear(this);
    }

    /// <summary>
    /// The overlay is drawn now. Lines that change nearly every frame are built only then, so a hidden
    /// overlay costs no garbage; they are posted again from the next frame it is shown.
    /// </summary>
    public static bool showing => instance is { visible: true };

    public static void Log(string text) => Log("general", text);

    public static void Log(string category, string text)
    {
        var hud = instance;
        if (hud is null) return;
        if (hud.filterCategories.Length > 0 && Array.IndexOf(hud.filterCategories, category) < 0) return;
        if (hud.debugCategories.TryGetValue(category, out var old) && old == text) return;
        hud.debugCategories[category] = text;
        hud.dirty = true;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F3)) SetVisible(!visible);
        if (!dirty || output is null) return;
        dirty = false;
        text.Clear();
        foreach (var line in debugCategories.Values) text.Append(line).Append('\n');
        output.Text = text.ToString();
    }

    public void SetVisible(bool show)
    {
        visible = show;
        if (output is not null) output.Enabled = show;
    }

    /// <summary>The overlay as it is authored in the start-up scene: small outlined text on the right, under the pause button and clear of the HUD's panels.</summary>
    public static GameObject Create(bool visible)
    {
        var root = UiRoot.Create("DebugHUD");
        root.SortOrder = 10_000;
        var label = Ui.Label(root.Transform, "Output", "", 16, UiAnchor.TopRight, new Vector2(-12, 110), new Vector2(620, 480));
        label.Align = TextAlign.Right;
        label.Color = new Color(0.95f, 1f, 0.75f);
        label.OutlineColor = new Color(0, 0, 0, 0.85f);
        root.GameObject.AddComponent<DebugHUD>(h => h.visible = visible);
        return root.GameObject;
    }
}

/// <summary>Posts the frame rate, averaged over an interval, to the debug overlay.</summary>
public sealed class HUDFPS : Behaviour
{
    public float updateInterval = 0.5f;
    public float accum;
    public int frames;
    public float timeleft;

    // PERF: a steady rate posts the same text, so it is formatted only when it changes
    float postedFps = float.NaN;
    string postedLine = "";

    protected override void Start() => timeleft = updateInterval;

    protected override void Update()
    {
        // a paused frame neither counts nor runs the interval down
        if (Time.DeltaTime <= 0f) return;
        // the rate the player sees: real time, not the game's frame time (which a fixed --frame-time pins)
        float dt = Time.RealDeltaTime;
        if (dt <= 0f) return;
        timeleft -= dt;
        accum += 1f / dt;
        frames++;
        if (timeleft > 0f) return;
        float fps = accum / frames;
        if (fps != postedFps)
        {
            postedFps = fps;
            postedLine = string.Format(CultureInfo.InvariantCulture, "{0:F2} FPS", fps);
        }
        DebugHUD.Log("FPS", postedLine);
        timeleft = updateInterval;
        accum = 0f;
        frames = 0;
    }
}
