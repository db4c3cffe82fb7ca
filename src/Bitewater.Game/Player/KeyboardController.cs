using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Copies the engine's named axes and buttons (keyboard and gamepad) into <see cref="VirtualInput"/> once
/// per physics step, while keyboard controls are chosen. A button counts as held from the step that sees
/// it go down until the next step.
/// </summary>
public class KeyboardController : Behaviour
{
    // a press seen by a frame that ran no physics step waits for the next step instead of being lost
    bool fireLatched, jumpLatched;
    int fireStepFrame = -1, jumpStepFrame = -1;

    protected override void Update()
    {
        int frame = Time.FrameCount;
        if (Input.GetButtonDown("Fire1") && fireStepFrame != frame) fireLatched = true;
        if (Input.GetButtonDown("Jump") && jumpStepFrame != frame) jumpLatched = true;
    }

    protected override void FixedUpdate()
    {
        if (ControlsSetting.touch || AutoplayBot.driving)
        {
            fireLatched = jumpLatched = false;
            return;
        }
        int frame = Time.FrameCount;
        VirtualInput.SetAxis(VirtualInput.Axis.Horizontal, Input.GetAxis("Horizontal"));
        VirtualInput.SetAxis(VirtualInput.Axis.Vertical, Input.GetAxis("Vertical"));

        bool fire = Input.GetButtonDown("Fire1");
        if (fire) fireStepFrame = frame;
        VirtualInput.SetButton(VirtualInput.Button.Fire, fire || fireLatched);
        fireLatched = false;

        bool jump = Input.GetButtonDown("Jump");
        if (jump) jumpStepFrame = frame;
        VirtualInput.SetButton(VirtualInput.Button.Jump, jump || jumpLatched);
        jumpLatched = false;
    }
}
