namespace Bitewater.Engine;

public enum ButtonState { Normal, Hover, Pressed, Disabled }

/// <summary>
/// A clickable widget. A click is a press and a release over the button by the same finger; the state
/// follows the pointer (pressed only while the pressing finger is over it). Draws a rounded rect in the
/// state's colour, or an atlas frame or texture tinted with it.
/// </summary>
public sealed class Button : UiSelectable
{
    public UiEvent OnClick { get; } = new();
    /// <summary>A finger went down on the button (the pressing finger is <see cref="UiSystem.CurrentPointerId"/>).</summary>
    public UiEvent OnPress { get; } = new();
    /// <summary>The pressing finger lifted, over the button or not.</summary>
    public UiEvent OnRelease { get; } = new();

    public Color NormalColor { get; set; } = Color.FromHex("#2E7D6B");
    public Color HoverColor { get; set; } = Color.FromHex("#3A9C86");
    public Color PressedColor { get; set; } = Color.FromHex("#22604F");
    public Color DisabledColor { get; set; } = Color.FromHex("#5E6B68AA");
    public float CornerRadius { get; set; } = 10f;
    /// <summary>Alpha of the children (caption, icon) while the button is not interactable.</summary>
    public float DisabledContentAlpha { get; set; } = 0.55f;
    public Color BorderColor { get; set; } = Color.Clear;
    public float BorderWidth { get; set; } = 2f;
    public UiAtlas? Atlas { get; set; }
    public string? FrameName { get; set; }
    public UiTexture? Texture { get; set; }

    /// <summary>When set, left and right on the focused button call it with −1 or +1 (a choice that steps through values).</summary>
    public Action<int>? Adjust { get; set; }

    /// <summary>A key that clicks the button while it is shown (Key.None: none).</summary>
    public Key ConfirmKey { get; set; }
    public GamepadButton? ConfirmPadButton { get; set; }

    public ButtonState State =>
        !Interactable ? ButtonState.Disabled
        : IsPressed ? ButtonState.Pressed
        : IsHovered ? ButtonState.Hover
        : ButtonState.Normal;

    public Color StateColor => State switch
    {
        ButtonState.Hover => HoverColor,
        ButtonState.Pressed => PressedColor,
        ButtonState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>Clicks from code (or a confirm key): raises <see cref="OnClick"/> when interactable and shown.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnClick.Invoke();
    }

    protected internal override void OnPointerDown(in UiPointer p) => OnPress.Invoke();

    protected internal override void OnPointerUp(in UiPointer p, bool over)
    {
        OnRelease.Invoke();
        if (over && Interactable) OnClick.Invoke();
    }

    protected internal override void OnPressCancelled() => OnRelease.Invoke();

    protected internal override void Draw(UiDrawContext ctx)
    {
        var rect = ctx.ToScreen(Rect.CanvasRect);
        var color = ctx.Fade(StateColor);
        if (!UiImage.TryDraw(ctx, Atlas, FrameName, Texture, rect, color, this))
            ctx.Painter.FillRect(rect, CornerRadius * ctx.Scale, color);
        if (BorderColor.A > 0 && BorderWidth > 0)
            ctx.Painter.StrokeRect(rect, CornerRadius * ctx.Scale, BorderWidth * ctx.Scale, ctx.Fade(BorderColor));
    }
}
