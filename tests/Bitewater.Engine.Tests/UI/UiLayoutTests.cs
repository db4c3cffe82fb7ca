/*
 * Checks where widgets end up and what gets painted: root scaling, anchored and nested rects,
 * label wrapping and font fitting, draw order and progress bars. Tests build a small hierarchy
 * under a host's root, then either read the computed rects, lines and sizes directly or draw into
 * a RecordingUiPainter and compare its operations. Painted and screen values are canvas units
 * times the root's scale. Text is measured by a headless rule of half the font size per character,
 * which is what makes exact numbers possible.
 */
using System.Numerics;

namespace Bitewater.Engine.Tests;

public class UiLayoutTests
{
    /// <summary>
    /// The numbers follow from a 1280 x 720 reference: FitInside takes the smaller of w / 1280 and
    /// h / 720, and the Match modes take one of the two. At 1920 x 1080 the scale is 1.5, so x =
    /// 1920 - (20 + 200) * 1.5 = 1590 and y = 1080 - (20 + 80) * 1.5 = 930.
    /// </summary>
    [Theory]
    // window, mode, expected scale, expected screen rect of a 200x80 button 20 units in from the bottom-right corner
    [InlineData(1280, 720, UiScaleMode.FitInside, 1f, 1060f, 620f, 200f, 80f)]
    [InlineData(1920, 1080, UiScaleMode.FitInside, 1.5f, 1590f, 930f, 300f, 120f)]
    [InlineData(640, 360, UiScaleMode.MatchHeight, 0.5f, 530f, 310f, 100f, 40f)]
    [InlineData(1000, 1000, UiScaleMode.FitInside, 0.78125f, 828.125f, 921.875f, 156.25f, 62.5f)]
    [InlineData(1000, 1000, UiScaleMode.MatchHeight, 1.388889f, 694.444f, 861.111f, 277.778f, 111.111f)]
    [InlineData(2560, 1080, UiScaleMode.MatchWidth, 2f, 2120f, 880f, 400f, 160f)]
    public void Anchored_rect_follows_the_window_corner_at_the_root_scale(int w, int h, UiScaleMode mode, float scale,
        float x, float y, float width, float height)
    {
        using var host = new ScriptedHost(w, h);
        var root = host.Root(mode);
        var button = Ui.Button(root.Transform, "Go", "Go", UiAnchor.BottomRight, new(-20, -20), new(200, 80));
        Assert.Equal(scale, root.Scale, 4);
        var r = button.Rect.ScreenRect;
        Assert.Equal(x, r.X, 2);
        Assert.Equal(y, r.Y, 2);
        Assert.Equal(width, r.Width, 2);
        Assert.Equal(height, r.Height, 2);

        // hit-testing agrees with the laid-out rect
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The first click hits the centre and the second lands 2 pixels left of the edge, so just
        // one may count.
        host.Click(r.Center);
        host.Click(new Vector2(r.X - 2, r.Center.Y));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Nested_rects_stretch_with_margins_and_place_by_pivot()
    {
        using var host = new ScriptedHost(1280, 720);
        var root = host.Root();
        // The window gives scale 1, so canvas and window units agree. The panel's centre is (640 +
        // 100, 360), which puts its left edge at 740 - 200 = 540 and its top at 360 - 150 = 210.
        var panel = Ui.Node(root.Transform, "Panel", UiAnchor.Center, new(100, 0), new(400, 300)).GetComponent<UiRect>()!;
        var body = Ui.Stretch(panel.Transform, "Body", 10).GetComponent<UiRect>()!;
        var bar = new GameObject("Bar", body.Transform).AddComponent(new UiRect());
        // On the stretched axis the size is relative to the parent: 380 - 20 = 360. The body ends
        // at y 500, so the bar's bottom is at 495 and its top at 465.
        bar.Place(UiAnchor.StretchBottom, new(0, -5), new(-20, 30)); // full width less 20, 30 high, 5 above the bottom

        Assert.Equal(new RectF(540, 210, 400, 300), panel.CanvasRect);
        Assert.Equal(new RectF(550, 220, 380, 280), body.CanvasRect);
        Assert.Equal(new RectF(560, 465, 360, 30), bar.CanvasRect);
        Assert.Equal(new Vector2(400, 300), panel.Size);
        // Offsets are signed along the axes from the parent's corners, so a margin of 10 reads as
        // +10 at the minimum and -10 at the maximum.
        Assert.Equal(new Vector2(10, 10), body.OffsetMin);
        Assert.Equal(new Vector2(-10, -10), body.OffsetMax);

        // a point in the window, in the panel's own space (from its pivot, y down)
        Assert.Equal(new Vector2(-40, 25), panel.ScreenToLocalPoint(new Vector2(700, 385)));
    }

    /// <summary>
    /// The label is added without being placed, so its default rect must start at the top left. The
    /// scale is 1.5: font size 20 is painted as 30, and the line height of 25 becomes 37.5.
    /// </summary>
    [Fact]
    public void Label_on_its_own_lays_out_from_the_top_left()
    {
        using var host = new ScriptedHost(1920, 1080);
        var root = host.Root();
        var label = new GameObject("Debug", root.Transform).AddComponent<Label>();
        label.Text = "FPS 60\nGame: 12";
        label.FontSize = 20;
        var painter = new RecordingUiPainter();
        host.Ui.Draw(painter);
        // one text per line, at the scaled font size, the second line a line height further down
        Assert.Equal([("FPS 60", 0f, 0f, 30f), ("Game: 12", 0f, 37.5f, 30f)],
            painter.Ops.Select(o => (o.Text, o.Rect.X, o.Rect.Y, o.Rect.Height)));
    }

    /// <summary>
    /// A width of 100 holds 10 characters. "the quick" takes 9 and "brown" no longer fits, so the
    /// line breaks at the space, which appears in neither line. The 25-letter word is cut into 10,
    /// 10 and 5.
    /// </summary>
    [Theory]
    [InlineData("the quick brown fox", 100f, new[] { "the quick", "brown fox" })]
    [InlineData("jumps over\nthe lazy dog", 1000f, new[] { "jumps over", "the lazy dog" })]
    [InlineData("abcdefghijklmnopqrstuvwxy", 100f, new[] { "abcdefghij", "klmnopqrst", "uvwxy" })] // a word longer than a line is cut
    [InlineData("a b", 0f, new[] { "a b" })]                                                    // no width: no wrapping
    public void Label_wraps_by_the_headless_measure(string text, float width, string[] expected)
    {
        using var host = new ScriptedHost();
        var root = host.Root();
        var label = Ui.Label(root.Transform, "L", text, 20, UiAnchor.TopLeft, Vector2.Zero, new(width, 0));
        label.Wrap = true;
        Assert.Equal(expected, label.Lines);
        // 20-unit font: 10 units a character, 25 a line
        Assert.Equal(new Vector2(expected.Max(l => l.Length) * 10f, expected.Length * 25f), label.TextSize);
    }

    // headless: a character is half the font size wide; the boxes are 100 x 40
    [Theory]
    [InlineData(1f, "abcd", false, 20f, 20f)]                 // fits: as authored
    [InlineData(1.5f, "abcd", false, 30f, 30f)]               // grows with the text size
    [InlineData(1.5f, "abcdefghij", false, 20f, 20f)]         // grows only as far as it still fits (10 characters at 20 fill 100)
    [InlineData(1f, "abcdefghijklmnop", false, 12f, 12.5f)]   // too long even as authored: smaller until it fits
    [InlineData(1f, "abcdefghijklmnopqrstuvwxyzabcd", false, 12f, 12f)] // but never below 60 % of the authored size
    [InlineData(1f, "abcdefghijkl", true, 15f, 16.7f)]        // wrapped: made smaller rather than cut inside the word
    public void A_label_fits_its_text_to_its_box_between_60_percent_and_the_text_size(float scale, string text, bool wrap, float least, float most)
    {
        using var host = new ScriptedHost();
        host.Ui.TextScale = scale;
        var root = host.Root();
        var label = Ui.Label(root.Transform, "L", text, 20, UiAnchor.TopLeft, Vector2.Zero, new(100, 40));
        label.Wrap = wrap;
        // At size 30, "abcd" is 60 wide and 37.5 high and still fits. Sixteen characters fill the
        // box at 12.5 and twelve at about 16.7, while thirty would need about 6.7, below the floor
        // of 0.6 * 20 = 12. Checking a range accepts a size slightly under the largest that fits.
        Assert.InRange(label.ShownFontSize, least, most);
        if (wrap) Assert.Single(label.Lines);
    }

    /// <summary>
    /// At 1.5 the sizes 80 and 50 would become 120 and 75, and "Big" would still fit 1000 x 200 at
    /// both. So it is not the box that holds them back: 80 stays as authored and 50 stops at
    /// Label.MaxGrownSize.
    /// </summary>
    [Fact]
    public void A_heading_keeps_its_size_and_a_label_without_a_box_grows_freely_with_the_text_size()
    {
        using var host = new ScriptedHost();
        host.Ui.TextScale = 1.5f;
        var root = host.Root();
        Assert.Equal(80f, Ui.Label(root.Transform, "Heading", "Big", 80, UiAnchor.TopLeft, Vector2.Zero, new(1000, 200)).ShownFontSize);
        Assert.Equal(Label.MaxGrownSize, Ui.Label(root.Transform, "Large", "Big", 50, UiAnchor.TopLeft, Vector2.Zero, new(1000, 200)).ShownFontSize);
        // No size is passed, so there is no box to fit the text to and the full 20 * 1.5 = 30
        // applies.
        var free = Ui.Label(root.Transform, "Free", "a long line of text with no box", 20, UiAnchor.TopLeft, Vector2.Zero);
        Assert.Equal(30f, free.ShownFontSize);
        var painter = new RecordingUiPainter();
        host.Ui.Draw(painter);
        Assert.Equal(30f, painter.Ops.Single(o => o.Text == free.Text).Rect.Height);
    }

    /// <summary>
    /// Roots are painted by SortOrder (-1, 0, 1), whatever their creation order. Within a root a
    /// parent comes before its children, and a child's whole subtree before the next sibling, so
    /// "Nested" is painted before "Second".
    /// </summary>
    [Fact]
    public void Draw_order_is_hierarchy_order_and_panel_alpha_fades_the_subtree()
    {
        using var host = new ScriptedHost();
        var back = host.Root();
        var front = host.Root();
        front.SortOrder = 1;
        var panel = Ui.Panel(back.Transform, "P", UiAnchor.Center, Vector2.Zero, new(200, 200), Color.Black);
        // Reaches the grandchild "Nested" as 0.5 too; it is not applied again at each level, which
        // would give 0.25.
        panel.Alpha = 0.5f;
        var first = Ui.Sprite(panel.Transform, "First", UiAnchor.Center, Vector2.Zero, new(50, 50), Color.Red);
        var nested = Ui.Sprite(first.Transform, "Nested", UiAnchor.Center, Vector2.Zero, new(10, 10), Color.Green);
        Ui.Sprite(panel.Transform, "Second", UiAnchor.Center, Vector2.Zero, new(50, 50), Color.Blue);
        var hidden = Ui.Sprite(panel.Transform, "Hidden", UiAnchor.Center, Vector2.Zero, new(50, 50), Color.Yellow);
        hidden.GameObject.SetActive(false);
        Ui.Sprite(front.Transform, "Top", UiAnchor.Center, Vector2.Zero, new(50, 50), Color.White);
        // created last but sorted first
        var under = host.Root();
        under.SortOrder = -1;
        Ui.Sprite(under.Transform, "Under", UiAnchor.Center, Vector2.Zero, new(50, 50), Color.Gray);

        var painter = new RecordingUiPainter();
        host.Ui.Draw(painter);
        Assert.Equal([Color.Gray, Color.Black.WithAlpha(0.5f), Color.Red.WithAlpha(0.5f), Color.Green.WithAlpha(0.5f), Color.Blue.WithAlpha(0.5f), Color.White],
            painter.Ops.Select(o => o.Color));

        // At zero the panel and its subtree record no operations at all, not operations with zero
        // alpha.
        panel.Alpha = 0f;
        painter.Ops.Clear();
        host.Ui.Draw(painter);
        Assert.Equal([Color.Gray, Color.White], painter.Ops.Select(o => o.Color));
        _ = nested;
    }

    /// <summary>
    /// NaN, which a plain comparison against the limits would let through, must end as 0, and
    /// infinity is clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Progress_bar_value_is_clamped_and_sizes_the_fill(float set, float expected)
    {
        using var host = new ScriptedHost();
        var root = host.Root();
        // Starts at 0.6, which is not among the expected values, so an assignment that was ignored
        // would show.
        var bar = Ui.ProgressBar(root.Transform, "Bar", UiAnchor.TopLeft, Vector2.Zero, new(206, 20), 0.6f);
        bar.Value = set;
        Assert.Equal(expected, bar.Value);
        var painter = new RecordingUiPainter();
        host.Ui.Draw(painter);
        // The full width is 206 - 2 * 3 = 200, so 0.25 gives a fill 50 wide. At 0 no fill is
        // painted, rather than one of zero width.
        var fills = painter.Ops.Where(o => o.Color == bar.FillColor).ToList();
        // inside a padding of 3: 200 units at full
        Assert.Equal(expected > 0 ? [200f * expected] : Array.Empty<float>(), fills.Select(f => f.Rect.Width));
    }

    [Fact]
    public void Progress_bar_drives_its_fill_sprite()
    {
        using var host = new ScriptedHost();
        var root = host.Root();
        var bar = Ui.ProgressBar(root.Transform, "Bar", UiAnchor.TopLeft, Vector2.Zero, new(100, 20));
        bar.Padding = 0;
        bar.Direction = FillDirection.RightToLeft;
        // Created with zero size, so the rect checked below can only come from the bar.
        bar.FillSprite = Ui.Sprite(bar.Transform, "Fill", UiAnchor.TopLeft, Vector2.Zero, Vector2.Zero, Color.Green);
        bar.Value = 0.3f;
        // Without padding the full width is 100: a value of 0.3 gives 30, and filling from the
        // right puts the left edge at 100 - 30 = 70.
        Assert.Equal(new RectF(70, 0, 30, 20), bar.FillSprite.Rect.CanvasRect);
    }
}
