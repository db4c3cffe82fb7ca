using System.Numerics;

namespace Bitewater.Engine;

/// <summary>
/// Short-hands for building screens in code: each makes a child object with a placed rect and the widget.
/// <code>
/// var root = UiRoot.Create("Pause");
/// var panel = Ui.Panel(root.Transform, "Box", UiAnchor.Center, Vector2.Zero, new(480, 300), Color.FromHex("#1B2A33E6"));
/// Ui.Label(panel.Transform, "Title", "Paused", 40, UiAnchor.Top, new(0, 24));
/// Ui.Button(panel.Transform, "Continue", "Continue", UiAnchor.Bottom, new(0, -24), new(220, 64), state.OnContinueGame);
/// GameObject.Instantiate(root.GameObject);
/// </code>
/// </summary>
public static class Ui
{
    /// <summary>An empty rect (a group, a layout box).</summary>
    public static GameObject Node(Transform parent, string name, UiAnchor anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rect = go.GetComponent<UiRect>() ?? go.AddComponent(new UiRect());
        rect.Place(anchor, position, size);
        return go;
    }

    /// <summary>A node that fills its parent (with margins).</summary>
    public static GameObject Stretch(Transform parent, string name, float margin = 0)
    {
        var go = new GameObject(name, parent);
        go.AddComponent(new UiRect()).Fill(margin, margin, margin, margin);
        return go;
    }

    /// <summary>A label; a zero size leaves the text unbounded from its position, a size aligns and can wrap inside it.</summary>
    public static Label Label(Transform parent, string name, string text, float fontSize, UiAnchor anchor, Vector2 position, Vector2 size = default,
        TextAlign align = TextAlign.Left)
    {
        var go = Node(parent, name, anchor, position, size);
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Align = align;
        if (size != default) label.VerticalAlign = TextVerticalAlign.Middle;
        return label;
    }

    public static Sprite Sprite(Transform parent, string name, UiAnchor anchor, Vector2 position, Vector2 size, Color color, float cornerRadius = 0)
    {
        var sprite = Node(parent, name, anchor, position, size).AddComponent<Sprite>();
        sprite.Color = color;
        sprite.CornerRadius = cornerRadius;
        return sprite;
    }

    public static Panel Panel(Transform parent, string name, UiAnchor anchor, Vector2 position, Vector2 size, Color background, float cornerRadius = 16)
    {
        var panel = Node(parent, name, anchor, position, size).AddComponent<Panel>();
        panel.BackgroundColor = background;
        panel.CornerRadius = cornerRadius;
        return panel;
    }

    /// <summary>A button with a centred caption (the label is a child named "Caption"; empty text makes none).</summary>
    public static Button Button(Transform parent, string name, string text, UiAnchor anchor, Vector2 position, Vector2 size,
        Action? onClick = null, float fontSize = 28)
    {
        var go = Node(parent, name, anchor, position, size);
        var button = go.AddComponent<Button>();
        if (onClick is not null) button.OnClick.AddListener(onClick);
        if (text.Length > 0)
        {
            var caption = new GameObject("Caption", go.Transform).AddComponent<Label>();
            caption.Rect.Fill(8, 0, 8, 0);
            caption.Text = text;
            caption.FontSize = fontSize;
            caption.Align = TextAlign.Center;
            caption.VerticalAlign = TextVerticalAlign.Middle;
        }
        return button;
    }

    public static ProgressBar ProgressBar(Transform parent, string name, UiAnchor anchor, Vector2 position, Vector2 size, float value = 0)
    {
        var bar = Node(parent, name, anchor, position, size).AddComponent<ProgressBar>();
        bar.Value = value;
        return bar;
    }

    public static Slider Slider(Transform parent, string name, UiAnchor anchor, Vector2 position, Vector2 size, float value = 0)
    {
        var slider = Node(parent, name, anchor, position, size).AddComponent<Slider>();
        slider.Value = value;
        return slider;
    }
}
