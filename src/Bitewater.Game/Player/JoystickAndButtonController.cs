/*
 * Polls the touch controls each physics step and writes their state to the shared VirtualInput,
 * which Player reads in its frame update.
 */
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Copies the on-screen stick and buttons into <see cref="VirtualInput"/> once per physics step, while touch controls are chosen.</summary>
public class JoystickAndButtonController : Behaviour
{
    public TouchJoystick? joystick;
    public Button? fireButton;
    public Button? jumpButton;

    bool warnedNoJoystick;

    protected override void FixedUpdate()
    {
        // Writes nothing while the keyboard or a bot is in charge, so their values are not
        // overwritten.
        if (!ControlsSetting.touch || AutoplayBot.driving) return;
        if (joystick.IsAlive())
        {
            VirtualInput.SetAxis(VirtualInput.Axis.Horizontal, joystick.axis.X);
            VirtualInput.SetAxis(VirtualInput.Axis.Vertical, joystick.axis.Y);
        }
        else if (!warnedNoJoystick)
        {
            warnedNoJoystick = true;
            Log.Warning("JoystickAndButtonController > no joystick on " + Name + ": the axes are not written");
        }
        // Written whether pressed or not, so letting go clears the button; a missing button leaves
        // its state untouched.
        if (fireButton.IsAlive()) VirtualInput.SetButton(VirtualInput.Button.Fire, fireButton.State == ButtonState.Pressed);
        if (jumpButton.IsAlive()) VirtualInput.SetButton(VirtualInput.Button.Jump, jumpButton.State == ButtonState.Pressed);
    }
}
