using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The on-screen controls: a thumb stick bottom left, the bite and jump buttons bottom right, and the
/// source that copies them into the shared input (it writes only while touch controls are chosen).
/// </summary>
public static class TouchControlsTemplate
{
    public const float StickSize = 220f;

    public static GameObject Build(string name = "Controls")
    {
        var root = UiRoot.Create(name, sortOrder: 10);
        var t = root.Transform;

        var back = Ui.Sprite(t, "StickBase", UiAnchor.BottomLeft, new Vector2(60, -60), new Vector2(StickSize, StickSize),
            new Color(1f, 1f, 1f, 0.18f), cornerRadius: StickSize * 0.5f);
        var thumb = Ui.Button(back.Transform, "StickThumb", "", UiAnchor.Center, Vector2.Zero, new Vector2(96, 96));
        thumb.CornerRadius = 48f;
        thumb.NormalColor = new Color(1f, 1f, 1f, 0.45f);
        thumb.HoverColor = new Color(1f, 1f, 1f, 0.55f);
        thumb.PressedColor = new Color(1f, 1f, 1f, 0.7f);

        var joystick = root.GameObject.AddComponent<TouchJoystick>(j =>
        {
            j.back = back;
            j.thumb = thumb;
        });
        thumb.OnPress.AddListener(joystick.OnThumbPress);
        thumb.OnRelease.AddListener(joystick.OnThumbRelease);

        var fire = Ui.Button(t, "Bite", Loc.T("touch.bite"), UiAnchor.BottomRight, new Vector2(-60, -70), new Vector2(170, 170));
        fire.CornerRadius = 85f;
        var jump = Ui.Button(t, "Jump", Loc.T("touch.jump"), UiAnchor.BottomRight, new Vector2(-250, -50), new Vector2(110, 110));
        jump.CornerRadius = 55f;
        // the crocodile has no jump: the button is there only for a hunter who jumps
        root.GameObject.AddComponent<ShownForJumpers>(s => s.shown = jump.GameObject);

        // gameplay controls: the keyboard steers the crocodile, it does not walk between these
        thumb.Focusable = fire.Focusable = jump.Focusable = false;
        // built for every run, shown (and pressable) only while touch controls are chosen, so the setting can change mid-run
        var fade = root.GameObject.AddComponent<Panel>();
        root.GameObject.AddComponent<TouchOnly>(o => o.panel = fade);
        root.GameObject.AddComponent<JoystickAndButtonController>(c =>
        {
            c.joystick = joystick;
            c.fireButton = fire;
            c.jumpButton = jump;
        });
        return root.GameObject;
    }
}

/// <summary>Shows its panel (and lets the pointer reach what is on it) only while the touch controls are chosen.</summary>
public sealed class TouchOnly : Behaviour
{
    public Panel? panel;

    protected override void LateUpdate()
    {
        if (panel is not null) panel.Alpha = ControlsSetting.touch ? 1f : 0f;
    }
}

/// <summary>Shows the jump button only while the player's character can jump (Zibb; the crocodile cannot).</summary>
public sealed class ShownForJumpers : Behaviour
{
    public GameObject? shown;
    Transform? seenPlayer;
    bool decided;

    // the player is made with the play state, after the controls: it is looked for each frame until it is there
    protected override void LateUpdate()
    {
        var player = GameRoot.Player;
        if (shown is null || (decided && player == seenPlayer)) return;
        seenPlayer = player;
        decided = player is not null;
        bool jumps = player is not null && player.GetComponent<AlienPlayerController>() is not null;
        if (shown.ActiveSelf != jumps) shown.SetActive(jumps);
    }
}
