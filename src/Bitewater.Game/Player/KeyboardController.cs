using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Copies the engine's named axes and buttons (keyboard and gamepad) into <see cref="VirtualInput"/> once
/// per physics step, while keyboard controls are chosen. A button counts as held from the step that sees
/// it go down until the next step. With the bite key set to repeat, a held key (or, set to toggle, a key
/// pressed once) bites again every <see cref="BiteRepeatSeconds"/>, so nobody has to hammer it.
/// </summary>
public class KeyboardController : Behaviour
{
    // a press seen by a frame that ran no physics step waits for the next step instead of being lost
    bool fireLatched, jumpLatched;
    int fireStepFrame = -1, jumpStepFrame = -1;

    /// <summary>Seconds between bites while the bite key repeats (about one bite's length).</summary>
    public const float BiteRepeatSeconds = 0.4f;
    float repeatIn;
    /// <summary>With the bite key set to toggle: biting goes on until the key is pressed again.</summary>
    public bool biteToggledOn { get; private set; }

    protected override void Update()
    {
        int frame = Time.FrameCount;
        if (Input.GetButtonDown(InputButtons.Fire1) && fireStepFrame != frame) fireLatched = true;
        if (Input.GetButtonDown(InputButtons.Jump) && jumpStepFrame != frame) jumpLatched = true;
    }

    protected override void FixedUpdate()
    {
        if (ControlsSetting.touch || AutoplayBot.driving)
        {
            fireLatched = jumpLatched = false;
            return;
        }
        int frame = Time.FrameCount;
        VirtualInput.SetAxis(VirtualInput.Axis.Horizontal, Input.GetAxis(InputAxes.Horizontal));
        VirtualInput.SetAxis(VirtualInput.Axis.Vertical, Input.GetAxis(InputAxes.Vertical));

        bool fire = Input.GetButtonDown(InputButtons.Fire1);
        if (fire) fireStepFrame = frame;
        bool pressed = fire || fireLatched;
        fireLatched = false;
        VirtualInput.SetButton(VirtualInput.Button.Fire, Bite(pressed));

        bool jump = Input.GetButtonDown(InputButtons.Jump);
        if (jump) jumpStepFrame = frame;
        VirtualInput.SetButton(VirtualInput.Button.Jump, jump || jumpLatched);
        jumpLatched = false;
    }

    /// <summary>Whether this step bites: at a press, and in the repeating modes again after each pause.</summary>
    bool Bite(bool pressed)
    {
        var mode = GameSettings.biteMode;
        if (mode == "toggle" && pressed) biteToggledOn = !biteToggledOn;
        else if (mode != "toggle") biteToggledOn = false;
        bool repeating = mode == "hold" ? Input.GetButton(InputButtons.Fire1) : biteToggledOn;
        if (pressed && (mode != "toggle" || biteToggledOn)) { repeatIn = BiteRepeatSeconds; return true; }
        if (!repeating) return false;
        repeatIn -= Time.DeltaTime;
        if (repeatIn > 0f) return false;
        repeatIn += BiteRepeatSeconds;
        return true;
    }
}
