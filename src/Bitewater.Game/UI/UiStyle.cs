/*
 * Builds the game's widgets in one shared look: the factories create a node through the engine's
 * Ui helpers or a new GameObject, set its colours, borders and text, and return the widget so the
 * caller can adjust it further. Nothing is remembered between calls; colours come from UiArt, from
 * hex strings written here, or from the caller. Text parts are child objects: a button's is looked
 * up under the name "Caption", while badges and tags make their own under the name "Text". Cards
 * also carry the theme tag, through which UiThemeSwitch later finds them and swaps their atlas.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>The look shared by the game's screens: big rounded buttons, sand cards, outlined headings.</summary>
public static class UiStyle
{
    /// <summary>
    /// Selects the colour set in Button. Secondary has no case of its own there and falls to the
    /// default one, so a value added here without a case gets the sand look too.
    /// </summary>
    public enum Kind { Primary, Secondary, Sea }

    /// <summary>
    /// The engine's button is made first and its look is then overwritten. Colours that depend on
    /// the kind are set in the switch, those shared by all kinds around it.
    /// </summary>
    public static Button Button(Transform parent, string name, string text, UiAnchor anchor, Vector2 position, Vector2 size,
        Kind kind = Kind.Secondary, float fontSize = 30)
    {
        var b = Ui.Button(parent, name, text, anchor, position, size, null, fontSize);
        // Half the height gives fully round ends, but only up to 26: a button 40 high gets 20, one
        // 80 high gets 26 and keeps straight sides.
        b.CornerRadius = MathF.Min(size.Y * 0.5f, 26f);
        b.BorderWidth = 3f;
        // Stays null when the button has no such child, so each use below tests it and the button
        // is still coloured without a caption.
        var caption = b.GameObject.Transform.Find("Caption")?.GameObject.GetComponent<Label>();
        switch (kind)
        {
            case Kind.Primary:
                b.NormalColor = UiArt.Sunset;
                b.HoverColor = UiArt.SunsetHover;
                b.PressedColor = UiArt.SunsetPressed;
                b.BorderColor = Color.FromHex("#FFFFFFCC");
                if (caption is not null) { caption.Color = Color.White; caption.ShadowColor = Color.FromHex("#9C3F0D99"); }
                break;
            case Kind.Sea:
                b.NormalColor = UiArt.Sea;
                b.HoverColor = Color.FromHex("#34C9C0");
                b.PressedColor = Color.FromHex("#178E88");
                b.BorderColor = Color.FromHex("#FFFFFFAA");
                if (caption is not null) { caption.Color = Color.White; caption.ShadowColor = Color.FromHex("#0B556399"); }
                break;
            // Dark ink on sand: the caption's shadow colour is left as Ui.Button made it, although
            // the offset further down applies to this kind as well.
            default:
                b.NormalColor = UiArt.Sand;
                b.HoverColor = Color.FromHex("#FFF0CF");
                b.PressedColor = UiArt.SandDark;
                b.BorderColor = Color.FromHex("#C99D5A");
                if (caption is not null) caption.Color = UiArt.Ink;
                break;
        }
        b.DisabledColor = Color.FromHex("#B9AE9A99");
        if (caption is not null) caption.ShadowOffset = new Vector2(0, 2);
        return b;
    }

    /// <summary>
    /// Needs a button whose "Caption" child holds a Label. The ! marks only quiet the compiler; a
    /// missing child ends in a NullReferenceException here.
    /// </summary>
    public static Label Caption(Button b) => b.GameObject.Transform.Find("Caption")!.GameObject.GetComponent<Label>()!;

    /// <summary>A heading in light sand with a dark outline, readable over sky and sea.</summary>
    public static Label Heading(Transform parent, string name, string text, float fontSize, UiAnchor anchor, Vector2 position, Vector2 size)
    {
        var l = Ui.Label(parent, name, text, fontSize, anchor, position, size, TextAlign.Center);
        l.Color = Color.FromHex("#FFF6E2");
        l.OutlineColor = UiArt.SeaDeep;
        // The outline grows with the text but never drops below 2: size 66 gives 3, while size 30
        // would give about 1.4 and is raised to 2.
        l.OutlineWidth = MathF.Max(2f, fontSize / 22f);
        l.ShadowColor = Color.FromHex("#0B556366");
        // Scales like the outline but has no lower limit: size 28 drops the shadow by 2, size 56
        // by 4.
        l.ShadowOffset = new Vector2(0, fontSize / 14f);
        return l;
    }

    public static Label Text(Transform parent, string name, string text, float fontSize, UiAnchor anchor, Vector2 position, Vector2 size,
        Color? color = null, TextAlign align = TextAlign.Center)
    {
        var l = Ui.Label(parent, name, text, fontSize, anchor, position, size, align);
        // Null stands for the ink colour because a default argument must be a compile-time
        // constant, which UiArt.Ink can't be.
        l.Color = color ?? UiArt.Ink;
        return l;
    }

    /// <summary>A sand card with a soft border.</summary>
    public static Panel Card(Transform parent, string name, UiAnchor anchor, Vector2 position, Vector2 size)
    {
        var p = Ui.Panel(parent, name, anchor, position, size, UiArt.Card, 28);
        p.BorderColor = Color.FromHex("#C99D5A");
        p.BorderWidth = 3f;
        // the card's face follows the UI theme: sand by day, stone by night
        var surface = Ui.Sprite(p.Transform, "Surface", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Color.White);
        // inset, so its corners sit inside the card's rounded rim
        surface.Rect.Fill(9, 9, 9, 9);
        // UiThemeSwitch finds the surface by this tag and replaces only its Atlas. FrameName
        // stays, so the soil and rock atlases both need a frame of that name.
        surface.GameObject.Tag = UiThemeSwitch.ThemeTag;
        // A card starts in the day look; SwitchThemeRock changes it from there.
        surface.Atlas = UiArt.SoilAtlas;
        surface.FrameName = UiArt.CardFrame;
        return p;
    }

    /// <summary>A full-screen dimmer that keeps clicks off what lies below.</summary>
    public static Panel Shade(Transform parent, string name)
    {
        var p = new GameObject(name, parent).AddComponent<Panel>();
        // Fills its parent, so it dims the whole screen only under a parent that covers the
        // screen.
        p.Rect.Fill();
        p.BackgroundColor = UiArt.Shade;
        return p;
    }

    /// <summary>A round badge with a short text.</summary>
    public static Sprite Badge(Transform parent, string name, string text, Color color, UiAnchor anchor, Vector2 position, float size, float fontSize)
    {
        // A square with a radius of half its side is a circle: size 40 gets radius 20.
        var s = Ui.Sprite(parent, name, anchor, position, new Vector2(size, size), color, size / 2f);
        s.BorderColor = Color.FromHex("#FFFFFFCC");
        s.BorderWidth = 2f;
        // With an empty text the badge has no "Text" child at all, so code that looks the child up
        // later must expect null.
        if (text.Length > 0)
        {
            var l = new GameObject("Text", s.Transform).AddComponent<Label>();
            l.Rect.Fill();
            l.Text = text;
            l.FontSize = fontSize;
            l.Align = TextAlign.Center;
            l.VerticalAlign = TextVerticalAlign.Middle;
            l.Color = Color.White;
        }
        return s;
    }

    /// <summary>Makes a screen's way out: Escape and the pad's B press it, and it has the focus when the screen opens.</summary>
    public static Button AsBackButton(this Button button)
    {
        // Changes the given button itself and returns it, so the call can be chained straight onto
        // Button.
        button.ConfirmKey = Key.Escape;
        button.ConfirmPadButton = GamepadButton.B;
        button.DefaultFocus = true;
        return button;
    }

    /// <summary>A pill-shaped tag (NEW, PLAYED).</summary>
    public static Sprite Tag(Transform parent, string name, string text, Color color, UiAnchor anchor, Vector2 position, Vector2 size)
    {
        var s = Ui.Sprite(parent, name, anchor, position, size, color, size.Y / 2f);
        // Made even for an empty text, unlike in Badge, so a tag's "Text" child can be counted on.
        var l = new GameObject("Text", s.Transform).AddComponent<Label>();
        l.Rect.Fill();
        l.Text = text;
        // The text size follows the height alone: a tag 30 high gets size 18. A long text needs a
        // wider size.X from the caller.
        l.FontSize = size.Y * 0.6f;
        l.Align = TextAlign.Center;
        l.VerticalAlign = TextVerticalAlign.Middle;
        l.Color = Color.White;
        return s;
    }

    public static ProgressBar Bar(Transform parent, string name, UiAnchor anchor, Vector2 position, Vector2 size, Color fill)
    {
        // Value isn't set here; the bar's owner drives it, as WaveInfo does with its progress bar.
        var bar = Ui.ProgressBar(parent, name, anchor, position, size);
        bar.FillColor = fill;
        bar.BackgroundColor = Color.FromHex("#00000055");
        bar.CornerRadius = size.Y / 2f;
        bar.Padding = 3f;
        return bar;
    }

    public static TextureWidget Picture(Transform parent, string name, UiTexture texture, UiAnchor anchor, Vector2 position, Vector2 size, Color? tint = null)
    {
        var w = Ui.Node(parent, name, anchor, position, size).AddComponent<TextureWidget>();
        w.Texture = texture;
        // Keeps the texture's proportions when size has others, so the picture isn't stretched.
        w.PreserveAspect = true;
        w.Color = tint ?? Color.White;
        return w;
    }
}
