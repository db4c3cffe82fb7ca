/*
 * Draws the control strip over a replay and keeps it in step with the player. Build makes the
 * whole tree once from the recording, hit ticks included, and fills it with a first Refresh; after
 * that ReplayPlayer calls Refresh each time it shows a frame. TimelineFraction works the other
 * way, turning a screen point into the fraction that the player seeks to. The overlay belongs to
 * one host, so a seek back, which boots a new host, builds a new overlay too.
 */
using System.Globalization;
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>What a replay shows over the run: what is playing, the timeline with the run's hits marked, the time, speed and camera, and the keys.</summary>
public sealed class ReplayOverlay
{
    /// <summary>
    /// Shared by the bar's size and the tick positions, so the hit marks stay aligned when it
    /// changes.
    /// </summary>
    public const float TimelineWidth = 1160f;

    public UiRoot Root { get; private set; } = null!;
    public ProgressBar Timeline { get; private set; } = null!;
    public Label TimeLabel { get; private set; } = null!;
    public Label StateLabel { get; private set; } = null!;
    public Label CameraLabel { get; private set; } = null!;
    public int HitMarks { get; private set; }
    ReplayPlayer player = null!;

    public static ReplayOverlay Build(ReplayPlayer player)
    {
        var o = new ReplayOverlay { player = player };
        var rec = player.Recording;
        var root = o.Root = UiRoot.Create("ReplayUI", sortOrder: 100);
        var t = root.Transform;

        // one panel at the bottom, clear of the run's own HUD at the top
        var bar = Ui.Sprite(t, "Controls", UiAnchor.Bottom, new Vector2(0, -10), new Vector2(1220, 146), Color.FromHex("#0B5563D9"), 18).Transform;
        UiStyle.Text(bar, "Title", Loc.F("replay.title", LeaderboardScreen.MissionName(rec.Mission), LeaderboardScreen.Hunter(rec.Character),
            Loc.DateTime(rec.StartedUtc.ToLocalTime())), 20, UiAnchor.Top, new Vector2(0, 8), new Vector2(1180, 26), Color.White);
        o.Timeline = UiStyle.Bar(bar, "Timeline", UiAnchor.Top, new Vector2(0, 42), new Vector2(TimelineWidth, 22), UiArt.Sunset);
        o.Timeline.BackgroundColor = Color.FromHex("#FFFFFF40");
        // each hit a tick on the timeline
        float length = (float)Math.Max(player.Length, 1e-3);
        var marks = o.Timeline.Transform;
        // Start time of each frame as a running sum: frame times 0.02, 0.02, 0.03 give starts 0,
        // 0.02, 0.04.
        double[] frameStart = new double[rec.Frames.Count];
        double at = 0;
        for (int i = 0; i < frameStart.Length; i++) { frameStart[i] = at; at += rec.Frames[i].Time; }
        foreach (var hit in rec.Hits)
        {
            // A hit whose frame is not in the recording has no place on the bar and is not counted
            // in HitMarks.
            if (hit.Frame < 0 || hit.Frame >= frameStart.Length) continue;
            // A hit 30 s into a 120 s run gives 0.25 × 1160 = 290; the tick is 4 wide, so half of
            // that comes off to centre it there.
            float x = (float)(frameStart[hit.Frame] / length) * TimelineWidth;
            var tick = Ui.Sprite(marks, "Hit " + hit.Kind, UiAnchor.Left, new Vector2(x - 2, 0), new Vector2(4, 30), UiArt.Gold);
            tick.BlocksPointer = false;
            o.HitMarks++;
        }
        o.TimeLabel = UiStyle.Text(bar, "Time", "", 24, UiAnchor.TopLeft, new Vector2(30, 72), new Vector2(260, 32), Color.White, TextAlign.Left);
        o.StateLabel = UiStyle.Text(bar, "State", "", 24, UiAnchor.Top, new Vector2(0, 72), new Vector2(420, 32), Color.White);
        o.CameraLabel = UiStyle.Text(bar, "Camera", "", 24, UiAnchor.TopRight, new Vector2(-30, 72), new Vector2(320, 32), Color.White, TextAlign.Right);
        UiStyle.Text(bar, "Keys", Loc.T("replay.keys"), 16, UiAnchor.Bottom, new Vector2(0, -8), new Vector2(1180, 24), Color.FromHex("#D9F2EF"));
        GameObject.Instantiate(root.GameObject);
        o.Refresh();
        return o;
    }

    /// <summary>Where on the timeline (0 to 1) a screen point lies; null off it.</summary>
    public float? TimelineFraction(Vector2 screen)
    {
        var r = Timeline.Rect.ScreenRect;
        // The 8 of slack above and below makes the thin bar easier to click; the width test keeps
        // the division below from dividing by zero.
        if (screen.X < r.X || screen.X > r.Right || screen.Y < r.Y - 8 || screen.Y > r.Bottom + 8 || r.Width <= 0) return null;
        return (screen.X - r.X) / r.Width;
    }

    public void Refresh()
    {
        // The floor keeps the division finite for a recording with no frames.
        double length = Math.Max(player.Length, 1e-3);
        Timeline.Value = (float)(player.Time / length);
        TimeLabel.Text = Clock(player.Time) + " / " + Clock(player.Length);
        string speed = player.Speed.ToString("0.##", CultureInfo.InvariantCulture) + "×";
        // The end is tested first because the player also pauses itself there.
        StateLabel.Text = Loc.T(player.AtEnd ? "replay.end" : player.Paused ? "replay.paused" : "replay.playing") + "  ·  " + speed
            + (player.HudVisible ? "" : "  ·  " + Loc.T("replay.hudOff"));
        CameraLabel.Text = Loc.T(player.FreeCamera ? "replay.free" : "replay.follow");
    }

    static string Clock(double seconds)
    {
        // Cut down to whole tenths before splitting, so the seconds never round up to 60: 75.38
        // becomes 753, shown as 1:15.3.
        int tenths = (int)Math.Floor(Math.Max(0, seconds) * 10);
        return (tenths / 600).ToString(CultureInfo.InvariantCulture) + ":" + (tenths / 10 % 60).ToString("00", CultureInfo.InvariantCulture) + "." + (tenths % 10).ToString(CultureInfo.InvariantCulture);
    }
}
