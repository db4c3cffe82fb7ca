using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The one input state of a host (a service of it): two axes and two buttons that the input sources write in the
/// physics step and <see cref="Player"/> reads in the frame step. Values persist between writes.
/// </summary>
public sealed class VirtualInput
{
    public enum Axis
    {
        Vertical = 0,
        Horizontal = 1,
    }

    public enum Button
    {
        Jump = 0,
        Fire = 1,
    }

    public float[] axisData;
    public bool[] buttonData;
    public bool[] buttonDownData;
    public int axisCount;
    public int buttonCount;

    int frameStepFrame = -1;
    int afterFrameStepFrame = -1;

    VirtualInput()
    {
        axisCount = Enum.GetValues<Axis>().Length;
        buttonCount = Enum.GetValues<Button>().Length;
        axisData = new float[axisCount];
        buttonData = new bool[buttonCount];
        buttonDownData = new bool[buttonCount];
    }

    // each game host starts from idle input; code that runs without a host gets one of its own thread's
    [ThreadStatic] static VirtualInput? detached;

    /// <summary>The input of the host running on this thread.</summary>
    public static VirtualInput instance =>
        GameHost.Current?.Services.GetOrAdd(static () => new VirtualInput()) ?? (detached ??= new VirtualInput());

    public static float GetAxis(Axis axis) => InRange((int)axis, instance.axisCount) ? instance.axisData[(int)axis] : 0f;

    public static void SetAxis(Axis axis, float value)
    {
        if (!InRange((int)axis, instance.axisCount)) return;
        // a broken source must not poison movement for the rest of the process
        instance.axisData[(int)axis] = float.IsFinite(value) ? value : 0f;
    }

    public static bool GetButton(Button button) => InRange((int)button, instance.buttonCount) && instance.buttonData[(int)button];

    public static void SetButton(Button button, bool value)
    {
        if (InRange((int)button, instance.buttonCount)) instance.buttonData[(int)button] = value;
    }

    public static bool GetButtonDown(Button button) => InRange((int)button, instance.buttonCount) && instance.buttonDownData[(int)button];

    /// <summary>Idle again: no axis moved, no button held (a run begins as in a fresh game).</summary>
    public void Clear()
    {
        Array.Clear(axisData);
        Array.Clear(buttonData);
        Array.Clear(buttonDownData);
    }

    /// <summary>Marks every held button as down. Runs once per frame, before the readers' frame step.</summary>
    public void FrameStep()
    {
        for (int i = 0; i < buttonCount; i++)
            if (!buttonDownData[i] && buttonData[i]) buttonDownData[i] = true;
    }

    /// <summary>Clears the down flags. Runs once per frame, after the readers' frame step.</summary>
    public void AfterFrameStep()
    {
        for (int i = 0; i < buttonCount; i++) buttonDownData[i] = false;
    }

    /// <summary>The frame step, at most once per frame however many readers ask for it.</summary>
    internal void FrameStepOnce(int frame)
    {
        if (frameStepFrame == frame) return;
        frameStepFrame = frame;
        FrameStep();
    }

    internal void AfterFrameStepOnce(int frame)
    {
        if (afterFrameStepFrame == frame) return;
        afterFrameStepFrame = frame;
        AfterFrameStep();
    }

    static bool InRange(int index, int count) => (uint)index < (uint)count;
}
