/*
 * Shows pages of game settings and writes each change through the row's own get and set delegates,
 * so the screen keeps no copy of the values. ShowPage tears down the old rows and builds new ones,
 * and RefreshRows then reads the stored values back into the controls. Two states interrupt the
 * normal flow: a key wait, polled in Update, and a confirm dialog, which holds its action in
 * pendingAction. Back unwinds these one at a time before it closes the screen. SettingsUiTemplate
 * creates the objects, assigns them to the fields and connects the buttons, and it must run before
 * Open has anything to show.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The settings screen: a page of rows (<see cref="SettingsCatalog"/>) picked with tabs, each row a caption
/// and a control that applies and stores its value at once. Key rows wait for the next key press; actions
/// with a question ask it in a dialog first. Opened from the title and the pause screen; Back, Escape or
/// the pad's B close it (or first cancel a key wait or a dialog).
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    /// <summary>
    /// Row i starts at i * 52 and is 44 high, which leaves a gap of 8 between rows.
    /// </summary>
    const float RowHeight = 52f;

    public Transform? rowsParent;
    public Button?[] tabButtons = [];
    public Button? backButton;
    public Label? messageLabel;
    public GameObject? confirmDialog;
    public Label? confirmLabel;
    public Button? confirmYesButton, confirmNoButton;
    public List<SettingsPage> pages = SettingsCatalog.Create();

    /// <summary>Raised when the screen closes (the screen below takes the focus back).</summary>
    public UiEvent onClosed { get; } = new();

    public int pageIndex { get; private set; }
    public bool isOpen => GameObject.ActiveSelf;
    /// <summary>The row waiting for a key, or null.</summary>
    public KeyRow? capturing { get; private set; }

    /// <summary>
    /// Holds the current page's rows in build order, so an index here is what ControlAt takes.
    /// Value is null where the control's caption never changes, as on action rows.
    /// </summary>
    readonly List<(SettingsRow Row, UiSelectable Control, Label? Value)> shown = new();
    // a key row's further keys (the arrows beside W A S D, left Ctrl beside Space), which a rebind keeps
    readonly Dictionary<KeyRow, Label> alsoLabels = new();
    ActionRow? pendingAction;
    /// <summary>
    /// The frame in which the key wait began. Update ignores that frame, so the press that
    /// activated the row is not taken as the new key.
    /// </summary>
    int captureFrame;
    static readonly Key[] allKeys = Enum.GetValues<Key>();

    public void Open()
    {
        // pageIndex survives closing, so the screen reopens on the page last shown. Clearing the
        // message afterwards removes what an earlier visit left there.
        GameObject.SetActive(true);
        ShowPage(pageIndex);
        Say("");
    }

    public void Close()
    {
        // The key wait ends first so that navigation works again for whichever screen takes over.
        // Listeners of onClosed run last, when this screen is already inactive.
        StopCapture();
        if (confirmDialog is not null) confirmDialog.SetActive(false);
        GameObject.SetActive(false);
        onClosed.Invoke();
    }

    /// <summary>One step back: out of a key wait, out of a dialog, or closes the screen.</summary>
    public void Back()
    {
        // The order matters: a key wait is cancelled before a dialog, and a dialog before the
        // screen, so one press undoes one step. Refresh puts the key's name back in place of the
        // prompt.
        if (capturing is not null) { StopCapture(); Say(Loc.T("set.keyNotChanged")); Refresh(); return; }
        if (confirmDialog is { ActiveSelf: true }) { confirmDialog.SetActive(false); pendingAction = null; return; }
        Close();
    }

    public void ShowPage(int index)
    {
        if (pages.Count == 0) return;
        // The waiting row belongs to the page about to be torn down, so its wait must not outlive
        // it.
        StopCapture();
        // An index out of range goes to the nearest page: with four pages, 7 shows page 3 and -1
        // shows page 0.
        pageIndex = Math.Clamp(index, 0, pages.Count - 1);
        for (int i = 0; i < tabButtons.Length; i++)
            if (tabButtons[i] is { } tab) tab.NormalColor = i == pageIndex ? UiArt.Sea : Color.FromHex("#FFF6E2");
        BuildRows();
        if (shown.Count > 0 && UiSystem.For(GameHost.Current) is { FocusVisible: true } ui) ui.SetFocus(shown[0].Control);
    }

    // ---- building ----

    void BuildRows()
    {
        if (rowsParent is null) return;
        // Counting down keeps the remaining indices valid even if a child leaves the list during
        // the loop.
        for (int i = rowsParent.ChildCount - 1; i >= 0; i--)
        {
            // switched off at once: destruction waits for the end of the frame
            var old = rowsParent.GetChild(i).GameObject;
            old.SetActive(false);
            GameObject.Destroy(old);
        }
        shown.Clear();
        alsoLabels.Clear();
        var rows = pages[pageIndex].rows;
        for (int i = 0; i < rows.Count; i++) BuildRow(rows[i], i);
        // The controls are built with placeholder captions such as "-", and this call fills in the
        // real values.
        Refresh();
    }

    /// <summary>
    /// Each case adds its control to shown, which is how RefreshRows finds it later. A row type
    /// without a case would get a caption but no control, and ControlAt's indices would no longer
    /// match the page's rows.
    /// </summary>
    void BuildRow(SettingsRow row, int index)
    {
        var line = Ui.Node(rowsParent!, "Row" + index, UiAnchor.TopLeft, new Vector2(40, index * RowHeight), new Vector2(820, RowHeight - 8)).Transform;
        UiStyle.Text(line, "Label", row.label, 28, UiAnchor.Left, Vector2.Zero, new Vector2(360, RowHeight - 8), UiArt.Ink, TextAlign.Left);
        var controlAt = new Vector2(380, 0);
        switch (row)
        {
            case SliderRow s:
            {
                var slider = Ui.Slider(line, "Slider", UiAnchor.Left, controlAt + new Vector2(10, 0), new Vector2(300, 22));
                slider.FillColor = UiArt.Sea;
                // The slider works in fractions from 0 to 1, so the step is scaled to match: a
                // step of 10 in a range of 0 to 200 becomes 0.05. An empty range would divide by
                // zero and takes a fixed step instead.
                slider.Step = s.max > s.min ? s.step / (s.max - s.min) : 0.05f;
                var value = UiStyle.Text(line, "Value", "", 26, UiAnchor.Left, controlAt + new Vector2(330, 0), new Vector2(110, RowHeight - 8), UiArt.InkSoft, TextAlign.Left);
                slider.OnValueChanged.AddListener(v =>
                {
                    if (refreshing) return; // showing the stored value is not a change
                    // Turns the fraction back into the setting's own units: 0.25 in a range of 20
                    // to 100 gives 40.
                    float real = s.min + v * (s.max - s.min);
                    s.set(real);
                    value.Text = s.format(real);
                });
                shown.Add((row, slider, value));
                break;
            }
            case ToggleRow t:
            {
                var b = UiStyle.Button(line, "Toggle", "-", UiAnchor.Left, controlAt, new Vector2(200, 44), UiStyle.Kind.Sea, 26);
                b.OnClick.AddListener(() => { t.set(!t.get()); Refresh(); });
                // A click flips the value, but an adjustment sets it by direction: a positive step
                // turns it on, any other turns it off, and repeating the step changes nothing.
                b.Adjust = step => { t.set(step > 0); Refresh(); };
                shown.Add((row, b, UiStyle.Caption(b)));
                break;
            }
            case ChoiceRow c:
            {
                var b = UiStyle.Button(line, "Choice", "-", UiAnchor.Left, controlAt, new Vector2(300, 44), UiStyle.Kind.Secondary, 26);
                b.OnClick.AddListener(() => StepChoice(c, 1));
                b.Adjust = step => StepChoice(c, step);
                shown.Add((row, b, UiStyle.Caption(b)));
                break;
            }
            case KeyRow k:
            {
                var b = UiStyle.Button(line, "Key", "-", UiAnchor.Left, controlAt, new Vector2(240, 44), UiStyle.Kind.Secondary, 26);
                b.OnClick.AddListener(() => StartCapture(k));
                shown.Add((row, b, UiStyle.Caption(b)));
                alsoLabels[k] = UiStyle.Text(line, "Also", "", 22, UiAnchor.Left, controlAt + new Vector2(252, 0), new Vector2(190, RowHeight - 8), UiArt.InkSoft, TextAlign.Left);
                break;
            }
            case ActionRow a:
            {
                var b = UiStyle.Button(line, "Action", a.buttonText, UiAnchor.Left, controlAt, new Vector2(300, 44), UiStyle.Kind.Sea, 26);
                b.OnClick.AddListener(() => RunAction(a));
                shown.Add((row, b, null));
                break;
            }
        }
    }

    /// <summary>Shows every row's current value.</summary>
    public void Refresh()
    {
        refreshing = true;
        // Writing slider.Value can raise OnValueChanged, which would store the value again. The
        // finally clears the flag even if a row's delegate throws, as otherwise the sliders would
        // ignore the player from then on.
        try { RefreshRows(); }
        finally { refreshing = false; }
    }

    bool refreshing;

    void RefreshRows()
    {
        var table = Input.Bindings;
        foreach (var (row, control, value) in shown)
        {
            if (!control.IsAlive()) continue;
            // A row without an available check can be used at any time.
            control.Interactable = row.available?.Invoke() ?? true;
            switch (row)
            {
                case SliderRow s when control is Slider slider:
                    float real = s.get();
                    float v = s.max > s.min ? (real - s.min) / (s.max - s.min) : 0f;
                    // The small tolerance keeps rounding in the conversion to a fraction and back
                    // from counting as a difference.
                    if (MathF.Abs(slider.Value - v) > 1e-4f) slider.Value = v;
                    if (value is not null) value.Text = s.format(real);
                    break;
                case ToggleRow t when value is not null:
                    value.Text = t.get() ? Loc.T("common.on") : Loc.T("common.off");
                    break;
                case ChoiceRow c when value is not null:
                    int at = Array.IndexOf(c.values, c.get());
                    // A stored value that is not among the choices is shown as it is, not hidden.
                    value.Text = "<  " + (at >= 0 ? ChoiceName(c, at) : c.get()) + "  >";
                    break;
                case KeyRow k when value is not null:
                    value.Text = capturing == k ? Loc.T("set.pressKey") : table is null ? Loc.T("key.none") : KeyAction.KeyName(k.action.Primary(table));
                    if (alsoLabels.TryGetValue(k, out var also)) also.Text = table is null ? "" : KeyAction.Others(table, k.action);
                    break;
            }
        }
    }

    static string ChoiceName(ChoiceRow c, int i) => c.names is { } n && i < n.Length ? n[i] : c.values[i];

    void StepChoice(ChoiceRow c, int step)
    {
        if (c.values.Length == 0) return;
        int at = Array.IndexOf(c.values, c.get());
        // The second modulo wraps negative steps: with three values, stepping -1 from 0 gives (-1
        // + 3) % 3 = 2. A stored value not in the list goes to the first choice, whatever the
        // step.
        int next = at < 0 ? 0 : ((at + step) % c.values.Length + c.values.Length) % c.values.Length;
        c.set(c.values[next]);
        Refresh();
    }

    void RunAction(ActionRow a)
    {
        if (a.confirmQuestion is null || confirmDialog is null)
        {
            a.run();
            Refresh();
            return;
        }
        pendingAction = a;
        if (confirmLabel is not null) confirmLabel.Text = a.confirmQuestion;
        // Set for each question, so the button does not keep the wording of an earlier action.
        if (confirmYesButton is not null) UiStyle.Caption(confirmYesButton).Text = a.confirmButton.Length > 0 ? a.confirmButton : Loc.T("common.yes");
        confirmDialog.SetActive(true);
        // the safe answer is where the focus starts
        if (confirmNoButton is not null && UiSystem.For(GameHost.Current) is { } ui) ui.SetFocus(confirmNoButton, ui.FocusVisible);
    }

    public void OnConfirmYes()
    {
        var a = pendingAction;
        // Cleared before the action runs, so a second call finds null and does not run it again.
        pendingAction = null;
        confirmDialog?.SetActive(false);
        if (a is null) return;
        a.run();
        Say(Loc.F("common.done", a.buttonText));
        // The action may have destroyed this screen, and then there are no rows to refresh.
        if (this.IsAlive()) Refresh();
    }

    public void OnConfirmNo() => Back();

    // ---- key capture ----

    void StartCapture(KeyRow row)
    {
        capturing = row;
        captureFrame = Time.FrameCount;
        // While navigation is suspended, keys that would move the focus or press a control can be
        // chosen as bindings.
        if (UiSystem.For(GameHost.Current) is { } ui) ui.NavigationSuspended = true;
        // The template gives this button Escape and the pad's B as its own keys. Switched off, it
        // does not answer the press that Update reads as cancel.
        if (backButton is not null) backButton.Interactable = false;
        Say(Loc.F("set.pressKeyFor", row.label));
        Refresh();
    }

    void StopCapture()
    {
        // Does nothing without a wait, so Close, ShowPage and OnDisable can call it freely. It
        // does not redraw the row; callers that stay on the page call Refresh.
        if (capturing is null) return;
        capturing = null;
        if (UiSystem.For(GameHost.Current) is { } ui) ui.NavigationSuspended = false;
        if (backButton is not null) backButton.Interactable = true;
    }

    protected override void Update()
    {
        if (capturing is null || Time.FrameCount <= captureFrame || Input.System is not { } input) return;
        if (input.KeyDown(Key.Escape) || input.PadDown(GamepadButton.B))
        {
            // Consumed before Back switches the back button on again, so the same press cannot
            // also close the screen. Because Escape is handled here, it never reaches the
            // rebinding loop below.
            input.ConsumeKeyDown(Key.Escape);
            input.ConsumePadDown(GamepadButton.B);
            Back();
            return;
        }
        for (int i = 1; i < allKeys.Length; i++)
        {
            var key = allKeys[i];
            if (!input.KeyDown(key)) continue;
            input.ConsumeKeyDown(key);
            // Copied because StopCapture sets capturing to null, while the message still needs the
            // row's label.
            var row = capturing;
            // A null error means the key was bound, and only then are the bindings saved.
            // Otherwise the text says why it was refused.
            var error = Input.Bindings is { } table ? row.action.TryRebind(table, key) : Loc.T("set.noBinding");
            StopCapture();
            if (error is null)
            {
                GameSettings.SaveKeyBindings();
                Say(Loc.F("set.keySet", row.label, KeyAction.KeyName(key)), ok: true);
            }
            else Say(error);
            Refresh();
            // One key ends the wait. If two go down in the same frame, the one earlier in allKeys
            // wins.
            return;
        }
    }

    /// <summary>The message under the rows: a done change in the sea's colour, a refusal or a question in coral.</summary>
    void Say(string text, bool ok = false)
    {
        if (messageLabel is null) return;
        messageLabel.Text = text;
        messageLabel.Color = ok ? OkColor : ErrorColor;
    }

    /// <summary>
    /// messageIsOk tells success from refusal by comparing colours, so these two must stay
    /// different.
    /// </summary>
    public static readonly Color OkColor = UiArt.SeaDeep, ErrorColor = UiArt.Coral;
    /// <summary>Whether the message shown says a change was made (not a refusal).</summary>
    public bool messageIsOk => messageLabel is not null && messageLabel.Color == OkColor;

    /// <summary>
    /// Covers hiding by any route, not just Close, so that navigation does not stay suspended
    /// behind a hidden screen.
    /// </summary>
    protected override void OnDisable() => StopCapture();

    protected override void OnDestroy()
    {
        if (capturing is not null && UiSystem.For(GameHost.Current) is { } ui) ui.NavigationSuspended = false;
    }

    public string message => messageLabel?.Text ?? "";
    /// <summary>The control of each row on the page shown, in order (tests press them).</summary>
    public UiSelectable ControlAt(int row) => shown[row].Control;
    public int rowCount => shown.Count;
}

/// <summary>Builds the settings screen under a UI root (hidden until opened).</summary>
public static class SettingsUiTemplate
{
    public static SettingsScreen Build(Transform parent)
    {
        var shade = UiStyle.Shade(parent, "settingsScreen");
        var card = UiStyle.Card(shade.Transform, "Card", UiAnchor.Center, Vector2.Zero, new Vector2(920, 640)).Transform;
        UiStyle.Text(card, "Title", Loc.T("set.title"), 52, UiAnchor.Top, new Vector2(0, 18), new Vector2(600, 64), UiArt.SeaDeep);
        // The area is 420 high: eight rows end at 7 * 52 + 44 = 408, and a ninth would run past
        // it.
        var rows = Ui.Node(card, "Rows", UiAnchor.TopLeft, new Vector2(0, 150), new Vector2(920, 420)).Transform;
        var message = UiStyle.Text(card, "Message", "", 22, UiAnchor.BottomLeft, new Vector2(40, -34), new Vector2(600, 40), UiArt.Coral, TextAlign.Left);
        var back = UiStyle.Button(card, "Back", Loc.T("common.back"), UiAnchor.BottomRight, new Vector2(-28, -22), new Vector2(200, 64), UiStyle.Kind.Primary, 30);
        back.ConfirmKey = Key.Escape;
        back.ConfirmPadButton = GamepadButton.B;

        // the dialog that asks before an action that cannot be undone
        var dialog = UiStyle.Shade(shade.Transform, "ConfirmDialog");
        var dcard = UiStyle.Card(dialog.Transform, "Card", UiAnchor.Center, Vector2.Zero, new Vector2(620, 320)).Transform;
        var question = UiStyle.Text(dcard, "Question", "", 30, UiAnchor.Top, new Vector2(0, 30), new Vector2(540, 160), UiArt.Ink);
        question.Wrap = true;
        var no = UiStyle.Button(dcard, "No", Loc.T("common.cancel"), UiAnchor.Bottom, new Vector2(-130, -30), new Vector2(220, 70), UiStyle.Kind.Primary, 30);
        no.ConfirmKey = Key.Escape;
        no.ConfirmPadButton = GamepadButton.B;
        no.DefaultFocus = true;
        var yes = UiStyle.Button(dcard, "Yes", Loc.T("common.yes"), UiAnchor.Bottom, new Vector2(130, -30), new Vector2(220, 70), UiStyle.Kind.Secondary, 30);
        dialog.GameObject.SetActive(false);

        var screen = shade.GameObject.AddComponent<SettingsScreen>(s =>
        {
            s.rowsParent = rows;
            s.backButton = back;
            s.messageLabel = message;
            s.confirmDialog = dialog.GameObject;
            s.confirmLabel = question;
            s.confirmYesButton = yes;
            s.confirmNoButton = no;
        });
        // Tabs are made after the screen because their number and titles come from its pages.
        var tabs = new Button?[screen.pages.Count];
        for (int i = 0; i < tabs.Length; i++)
        {
            // Each handler needs its own copy. They would otherwise share i, which ends at
            // tabs.Length, and every tab would open the last page after clamping.
            int page = i;
            // Tabs are 208 wide and start 216 apart, so four end at 32 + 3 * 216 + 208 = 888 on a
            // card 920 wide. A fifth would not fit.
            var tab = UiStyle.Button(card, "Tab" + i, screen.pages[i].title, UiAnchor.TopLeft, new Vector2(32 + i * 216, 86), new Vector2(208, 52), UiStyle.Kind.Secondary, 22);
            tab.OnClick.AddListener(() => screen.ShowPage(page));
            tabs[i] = tab;
        }
        screen.tabButtons = tabs;
        back.OnClick.AddListener(screen.Back);
        no.OnClick.AddListener(screen.OnConfirmNo);
        yes.OnClick.AddListener(screen.OnConfirmYes);
        shade.GameObject.SetActive(false);
        return screen;
    }
}
