/*
 * Drives a position tween by stepping a scripted host, so the elapsed time is chosen and not
 * measured. Banner builds the host and a linear tween that travels 120 units, from y -100 to 20.
 * Each test then plays it, steps time where needed, and reads its progress, the rect's position or
 * the OnFinished count.
 */
using System.Numerics;

namespace Bitewater.Engine.Tests;

public class UiPositionTweenTests
{
    /// <summary>
    /// The tween is handed back without being played, and the caller has to dispose the host.
    /// </summary>
    static (ScriptedHost, UiPositionTween) Banner(float duration = 0.5f)
    {
        var host = new ScriptedHost();
        var root = host.Root();
        var go = Ui.Node(root.Transform, "Banner", UiAnchor.Top, new(0, -100), new(400, 80));
        var tween = go.AddComponent<UiPositionTween>();
        tween.From = new(0, -100);
        tween.To = new(0, 20);
        tween.Duration = duration;
        tween.Ease = UiEase.Linear;
        return (host, tween);
    }

    [Fact]
    public void Forward_then_reverse_end_exactly_at_their_positions_and_report_once_each()
    {
        var (host, tween) = Banner();
        using var _ = host;
        int finished = 0;
        tween.OnFinished.AddListener(() => finished++);
        var rect = tween.GetComponent<UiRect>()!;

        tween.PlayForward();
        host.Step(15, 1f / 60f);
        // 15 of the 30 steps that make up half a second: -100 + 0.5 * 120 = -40.
        Assert.Equal(0.5f, tween.Factor, 3);
        Assert.Equal(-40f, rect.AnchoredPosition.Y, 2);
        // Runs 15 steps past the end, so the position must stop exactly at To and OnFinished must
        // not fire again.
        host.Step(30, 1f / 60f);
        Assert.Equal(new Vector2(0, 20), rect.AnchoredPosition);
        Assert.False(tween.IsPlaying);
        Assert.Equal(1, finished);

        tween.PlayReverse();
        host.Step(60, 1f / 60f);
        Assert.Equal(new Vector2(0, -100), rect.AnchoredPosition);
        Assert.Equal(2, finished);
    }

    [Fact]
    public void Reverse_half_way_returns_in_half_the_time()
    {
        var (host, tween) = Banner(1f);
        using var _ = host;
        tween.PlayForward();
        host.Step(5, 0.1f);
        tween.PlayReverse();
        // Half of the second was played, so the way back takes five steps of 0.1: still playing
        // after four, done on the fifth.
        host.Step(4, 0.1f);
        Assert.True(tween.IsPlaying);
        host.Step(1, 0.1f);
        Assert.False(tween.IsPlaying);
        Assert.Equal(0f, tween.Factor);
    }

    [Fact]
    public void Game_time_pause_holds_the_tween_unless_it_ignores_time_scale()
    {
        var (host, tween) = Banner();
        using var _ = host;
        host.Host.Time.TimeScale = 0;
        tween.PlayForward();
        host.Step(60);
        Assert.Equal(0f, tween.Factor);
        // PlayForward is not called again, so the held tween must still be pending and carry on
        // from 0.
        tween.IgnoreTimeScale = true;
        host.Step(60);
        Assert.Equal(1f, tween.Factor);
    }

    [Fact]
    public void Zero_duration_jumps_to_the_end_at_once()
    {
        var (host, tween) = Banner(0f);
        using var _ = host;
        int finished = 0;
        tween.OnFinished.AddListener(() => finished++);
        // No step follows, so both the move and the callback must happen inside PlayForward, and
        // the listener has to be added before it.
        tween.PlayForward();
        Assert.Equal(new Vector2(0, 20), tween.GetComponent<UiRect>()!.AnchoredPosition);
        Assert.Equal(1, finished);
    }
}
