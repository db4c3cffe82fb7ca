using System.Numerics;

namespace Bitewater.Engine;

/// <summary>
/// Runs the UI: at the start of each frame (after input is polled) it finds the widgets under the mouse
/// and the fingers, moves button states and raises their events, and tells input which fingers the UI
/// took; in the draw phase (after the 3D pass) it draws every root. Headless it does the same without drawing.
/// </summary>
public sealed partial class UiSystem : EngineSystem
{
    readonly List<UiRoot> roots = new();
    readonly List<UiRoot> sortedRoots = new();
    readonly List<HitEntry> hits = new();
    readonly Dictionary<int, UiSelectable?> captures = new();
    readonly List<int> endedCaptures = new();
    readonly List<Button> confirmButtons = new();
    readonly UiDrawContext drawContext = new();
    readonly HashSet<UiWidget> failedWidgets = new();
    UiSelectable? hovered;

    readonly record struct HitEntry(UiWidget Widget, RectF ScreenRect);

    public IUiPainter? Painter { get; }
    public override int Order => 1000;

    /// <summary>The finger whose press or release is being handled (the mouse is finger 0); −1 outside such an event.</summary>
    public static int CurrentPointerId => For(GameHost.Current)?.pointerId ?? -1;
    int pointerId = -1;

    /// <summary>
    /// A modal root was shown at the start of this frame. It stays set for the whole frame, so the key that
    /// closed a dialog is not read a second time by the screen under it.
    /// </summary>
    public static bool ModalOpen => For(GameHost.Current)?.modalThisFrame ?? false;

    bool modalThisFrame;

    /// <summary>Window size the UI lays out for.</summary>
    public static Vector2 CurrentScreenSize => Input.ScreenSize;

    /// <summary>The text measure of the running UI (the window's font, or the headless approximation).</summary>
    public static IUiTextMeasurer CurrentMeasurer => For(GameHost.Current)?.Painter ?? (IUiTextMeasurer)ApproximateTextMeasurer.Instance;

    /// <summary>Multiplies the size of every label that follows the text size (1 = as authored; the game offers 1.25 and 1.5).</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>The text scale of the running UI (1 without one).</summary>
    public static float CurrentTextScale => For(GameHost.Current)?.TextScale ?? 1f;

    /// <param name="painter">Draws the UI; null for a headless host.</param>
    public UiSystem(IUiPainter? painter = null) => Painter = painter;

    public static UiSystem? For(GameHost? host) => host?.GetSystem<UiSystem>();

    public IReadOnlyList<UiRoot> Roots => roots;

    internal void AddRoot(UiRoot root) { if (!roots.Contains(root)) roots.Add(root); }
    internal void RemoveRoot(UiRoot root) => roots.Remove(root);

    protected internal override void Attached()
    {
        // roots enabled before the system was added
        foreach (var root in GameObject.FindObjectsOfType<UiRoot>()) AddRoot(root);
    }

    protected internal override void BeginFrame()
    {
        CollectHits();
        var input = Input.System;
        if (input is null) return;
        UpdateHover(input);
        DispatchTouches(input);
        Navigate(input);
        DispatchConfirmKeys();
    }

    protected internal override void Render()
    {
        if (Painter is not null) Draw(Painter);
    }

    protected internal override void Shutdown()
    {
        Painter?.Release();
    }

    // ---- hit-testing ----

    void SortRoots()
    {
        sortedRoots.Clear();
        sortedRoots.AddRange(roots);
        // insertion sort: stable, and the list is short
        for (int i = 1; i < sortedRoots.Count; i++)
        {
            var r = sortedRoots[i];
            int j = i - 1;
            while (j >= 0 && sortedRoots[j].SortOrder > r.SortOrder) { sortedRoots[j + 1] = sortedRoots[j]; j--; }
            sortedRoots[j + 1] = r;
        }
    }

    /// <summary>Lists the widgets that stop the pointer, in drawing order (the last one is on top).</summary>
    void CollectHits()
    {
        hits.Clear();
        confirmButtons.Clear();
        focusables.Clear();
        SortRoots();
        // a modal root shuts out everything drawn below it
        int first = 0;
        modalThisFrame = false;
        for (int i = sortedRoots.Count - 1; i >= 0; i--)
        {
            var r = sortedRoots[i];
            if (r.Modal && r.IsAlive() && r.GameObject.ActiveInHierarchy) { first = i; modalThisFrame = true; break; }
        }
        for (int i = first; i < sortedRoots.Count; i++)
        {
            var root = sortedRoots[i];
            if (!root.IsAlive() || !root.GameObject.ActiveInHierarchy) continue;
            float scale = root.Scale;
            var screen = CurrentScreenSize;
            CollectNode(root.GameObject, root, scale, 1f, new RectF(0, 0, screen.X, screen.Y));
        }
    }

    void CollectNode(GameObject go, UiRoot root, float scale, float alpha, RectF clip)
    {
        if (!go.ActiveInHierarchy) return;
        var panel = go.GetComponent<Panel>();
        if (panel is { IsActiveAndEnabled: true }) alpha *= panel.Alpha;
        if (alpha <= 0.001f) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiWidget w || !w.IsActiveAndEnabled) continue;
            if (w is Button b && (b.ConfirmKey != Key.None || b.ConfirmPadButton is not null)) confirmButtons.Add(b);
            if (!w.BlocksPointer) continue;
            var r = w.Rect.CanvasRect.Scaled(scale).Intersect(clip);
            if (r.Width > 0 && r.Height > 0)
            {
                hits.Add(new HitEntry(w, r));
                if (w is UiSelectable { TakesPointer: true, Focusable: true } sel) focusables.Add(new HitEntry(sel, r));
            }
        }
        if (panel is { IsActiveAndEnabled: true, ClipChildren: true })
            clip = panel.Rect.CanvasRect.Scaled(scale).Intersect(clip);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.GetComponent<UiRoot>() is not null) continue; // a nested root draws on its own
            CollectNode(child, root, scale, alpha, clip);
        }
    }

    /// <summary>The topmost widget under a window point that stops the pointer, or null.</summary>
    public UiWidget? HitTest(Vector2 screen)
    {
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var h = hits[i];
            if (h.ScreenRect.Contains(screen) && h.Widget.IsAlive() && h.Widget.IsActiveAndEnabled) return h.Widget;
        }
        return null;
    }

    /// <summary>The widget that would take a press at a window point: the topmost hit, or the nearest selectable above it.</summary>
    public UiSelectable? SelectableAt(Vector2 screen) => SelectableFor(HitTest(screen));

    static UiSelectable? SelectableFor(UiWidget? hit)
    {
        if (hit is null) return null;
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UiSelectable { TakesPointer: true } s && s.IsActiveAndEnabled) return s;
            if (t.GameObject.GetComponent<UiRoot>() is not null) break;
        }
        return null;
    }

    // ---- pointer dispatch ----

    void UpdateHover(InputSystem input)
    {
        var top = HitTest(input.MousePosition);
        input.MouseOverUi = top is not null;
        var sel = SelectableFor(top);
        // while the mouse holds a press, only the pressed widget counts as hovered
        if (captures.TryGetValue(InputSystem.MouseFingerId, out var held) && input.MouseHeld(MouseButton.Left) && held != sel) sel = null;
        if (sel is { Interactable: false }) sel = null;
        if (sel == hovered) return;
        if (hovered.IsAlive()) hovered.hovered = false;
        hovered = sel;
        if (sel is not null) sel.hovered = true;
    }

    void DispatchTouches(InputSystem input)
    {
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            int id = touch.FingerId;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                {
                    var top = HitTest(touch.Position);
                    if (top is null) { captures.Remove(id); break; }
                    input.ConsumeTouch(id);
                    var sel = SelectableFor(top);
                    if (sel is not null && (!sel.Interactable || sel.pressingPointer >= 0)) sel = null;
                    captures[id] = sel;
                    if (sel is null) break;
                    sel.pressingPointer = id;
                    sel.pressedOver = true;
                    Raise(sel, id, touch.Position, static (s, p) => s.OnPointerDown(p));
                    break;
                }
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                {
                    if (!captures.TryGetValue(id, out var sel) || sel is null) break;
                    if (!StillPressedBy(sel, id)) { captures[id] = null; break; }
                    bool over = SelectableAt(touch.Position) == sel;
                    sel.pressedOver = over;
                    Raise(sel, id, touch.Position, over ? static (s, p) => s.OnPointerMove(p, true) : static (s, p) => s.OnPointerMove(p, false));
                    break;
                }
                case TouchPhase.Ended:
                {
                    if (!captures.TryGetValue(id, out var sel)) break;
                    endedCaptures.Add(id);
                    if (sel is null || !StillPressedBy(sel, id)) break;
                    bool over = SelectableAt(touch.Position) == sel;
                    sel.pressingPointer = -1;
                    sel.pressedOver = false;
                    Raise(sel, id, touch.Position, over ? static (s, p) => s.OnPointerUp(p, true) : static (s, p) => s.OnPointerUp(p, false));
                    break;
                }
            }
        }
        foreach (var id in endedCaptures) captures.Remove(id);
        endedCaptures.Clear();
    }

    static bool StillPressedBy(UiSelectable sel, int id) => sel.IsAlive() && sel.IsActiveAndEnabled && sel.pressingPointer == id;

    void Raise(UiSelectable sel, int id, Vector2 screen, Action<UiSelectable, UiPointer> call)
    {
        pointerId = id;
        try { call(sel, new UiPointer(id, screen, sel.Rect.ScreenToLocalPoint(screen))); }
        catch (Exception e) { Log.Exception(e, $"{sel.GetType().Name} on '{sel.Name}' > pointer event failed"); }
        finally { pointerId = -1; }
    }

    // Navigate has already consumed an Enter / pad A that went to the focused widget
    void DispatchConfirmKeys()
    {
        foreach (var b in confirmButtons)
        {
            if (!b.IsAlive() || !b.Interactable) continue;
            bool key = b.ConfirmKey != Key.None && Input.GetKeyDown(b.ConfirmKey);
            bool pad = b.ConfirmPadButton is { } pb && Input.GetGamepadButtonDown(pb);
            // a button under a popup (or otherwise out of the pointer's reach) does not answer its key either
            if (!(key || pad) || !IsReachable(b)) continue;
            b.Click();
            // the press is answered: gameplay and screen code reading the same key this frame do not see it
            if (key) Input.System?.ConsumeKeyDown(b.ConfirmKey);
            if (pad) Input.System?.ConsumePadDown(b.ConfirmPadButton!.Value);
        }
    }

    // ---- drawing ----

    /// <summary>Draws every root with the given painter (the window's, or a recording one in tests).</summary>
    public void Draw(IUiPainter painter)
    {
        SortRoots();
        foreach (var root in sortedRoots)
        {
            if (!root.IsAlive() || !root.GameObject.ActiveInHierarchy || root.Hidden) continue;
            drawContext.Painter = painter;
            drawContext.Scale = root.Scale;
            DrawNode(root.GameObject, painter, 1f);
        }
        DrawFocus(painter);
    }

    void DrawNode(GameObject go, IUiPainter painter, float alpha)
    {
        if (!go.ActiveInHierarchy) return;
        var panel = go.GetComponent<Panel>();
        bool panelOn = panel is { IsActiveAndEnabled: true };
        if (panelOn) alpha *= panel!.Alpha;
        if (alpha <= 0.001f) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiWidget w || !w.IsActiveAndEnabled) continue;
            drawContext.Alpha = alpha;
            try { w.Draw(drawContext); }
            catch (Exception e)
            {
                if (failedWidgets.Add(w)) Log.Exception(e, $"{w.GetType().Name} on '{w.Name}' > draw failed");
            }
        }
        // the caption and icons of a disabled button dim with it
        if (go.GetComponent<Button>() is { Interactable: false, IsActiveAndEnabled: true } off) alpha *= off.DisabledContentAlpha;
        bool clip = panelOn && panel!.ClipChildren;
        if (clip) painter.PushClip(panel!.Rect.CanvasRect.Scaled(drawContext.Scale));
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.GetComponent<UiRoot>() is not null) continue;
            DrawNode(child, painter, alpha);
        }
        if (clip) painter.PopClip();
    }
}
