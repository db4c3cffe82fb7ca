using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>The HUD's wave panel: the wave number or the prepare notice, the time left and the wave's progress.</summary>
public static class WavePanelTemplate
{
    /// <summary>Builds the panel under <paramref name="hud"/>, switched off until a map with waves shows it.</summary>
    public static WaveInfo Build(Transform hud)
    {
        var panel = Ui.Panel(hud, "WavePanel", UiAnchor.TopRight, new Vector2(-22, 112), new Vector2(300, 118), Color.FromHex("#2A1840C8"), 22);
        panel.BorderColor = Color.FromHex("#B9F26A88");
        var p = panel.Transform;
        var caption = UiStyle.Heading(p, "Caption", Loc.F("wave.number", 0), 34, UiAnchor.Top, new Vector2(0, 8), new Vector2(280, 42));
        caption.OutlineColor = Color.FromHex("#1A0F2A");
        var timer = UiStyle.Text(p, "Timer", Loc.F("wave.timer", "00:00"), 22, UiAnchor.Top, new Vector2(0, 52), new Vector2(280, 28), Color.FromHex("#E8F7D0"));
        var bar = UiStyle.Bar(p, "Progress", UiAnchor.Bottom, new Vector2(0, -12), new Vector2(260, 18), Color.FromHex("#8CE04A"));
        bar.BackgroundColor = Color.FromHex("#00000066");
        var info = panel.GameObject.AddComponent<WaveInfo>(w =>
        {
            w.waveCaption = caption;
            w.timerLabel = timer;
            w.waveProgress = bar;
        });
        panel.GameObject.SetActive(false);
        return info;
    }
}
