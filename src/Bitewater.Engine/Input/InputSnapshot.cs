using System.Numerics;

namespace Bitewater.Engine;

/// <summary>The raw device state of one frame as a backend reports it; edges are worked out from two of them.</summary>
public sealed class InputSnapshot
{
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;
    public static readonly int GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;
    public static readonly int GamepadAxisCount = Enum.GetValues<GamepadAxis>().Length;

    public readonly bool[] Keys = new bool[KeyCount];
    public readonly bool[] MouseButtons = new bool[3];
    public Vector2 MousePosition;
    public float MouseWheel;
    /// <summary>Real touches (finger id, position); empty on the desktop.</summary>
    public readonly List<(int FingerId, Vector2 Position)> Touches = new();
    public bool GamepadConnected;
    public readonly bool[] GamepadButtons = new bool[GamepadButtonCount];
    public readonly float[] GamepadAxes = new float[GamepadAxisCount];

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(MouseButtons);
        MouseWheel = 0;
        Touches.Clear();
        GamepadConnected = false;
        Array.Clear(GamepadButtons);
        Array.Clear(GamepadAxes);
    }

    public void CopyFrom(InputSnapshot o)
    {
        Array.Copy(o.Keys, Keys, Keys.Length);
        Array.Copy(o.MouseButtons, MouseButtons, MouseButtons.Length);
        MousePosition = o.MousePosition;
        MouseWheel = o.MouseWheel;
        Touches.Clear();
        Touches.AddRange(o.Touches);
        GamepadConnected = o.GamepadConnected;
        Array.Copy(o.GamepadButtons, GamepadButtons, GamepadButtons.Length);
        Array.Copy(o.GamepadAxes, GamepadAxes, GamepadAxes.Length);
    }
}

/// <summary>A source of device state, polled once at the start of every frame.</summary>
public interface IInputBackend
{
    /// <summary>Fills the cleared snapshot with what is held now.</summary>
    void Poll(InputSnapshot into);
    /// <summary>Window size in pixels, read at any time (layout happens before the first poll too).</summary>
    Vector2 ScreenSize { get; }
}
