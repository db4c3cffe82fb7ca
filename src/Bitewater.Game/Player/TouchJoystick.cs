using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// An on-screen thumb stick: while the knob is held it follows the finger (or the mouse) inside the
/// base, and <see cref="axis"/> is its deflection, up and right positive, of length at most 1.
/// </summary>
public class TouchJoystick : Behaviour
{
    /// <summary>The base; its width sets the throw radius, its space is the stick's space.</summary>
    public UiWidget? back;
    /// <summary>The knob that follows the finger; its press and release are bound to the two handlers below.</summary>
    public UiWidget? thumb;
    public Vector2 axis { get; set; }
    public Vector2 size;
    public bool thumbDrag;
    public float radius;
    public int touchID = -1;

    bool ready;

    protected override void Start()
    {
        axis = Vector2.Zero;
        if (!back.IsAlive() || !thumb.IsAlive())
        {
            Log.Warning("TouchJoystick > " + Name + " has no " + (!back.IsAlive() ? "base" : "thumb") + ": the stick is switched off");
            Enabled = false;
            return;
        }
        size = back.Rect.Size;
        radius = size.X * 0.5f;
        if (radius <= 0f) Log.Warning("TouchJoystick > the base of " + Name + " has no width: the stick gives no deflection");
        ready = true;
    }

    public void OnThumbPress()
    {
        thumbDrag = true;
        touchID = thumb is UiSelectable s ? s.PressingPointer : -1;
    }

    public void OnThumbRelease()
    {
        thumbDrag = false;
        if (thumb.IsAlive()) thumb.Rect.AnchoredPosition = Vector2.Zero;
        axis = Vector2.Zero;
        DebugHUD.Log("Joystick", "axis: " + VectorText.F2(axis));
        postedAt = new Vector3(float.NaN);
    }

    // PERF: the overlay line is rebuilt only when the knob moved
    Vector3 postedAt = new(float.NaN);
    int postedTouch;

    protected override void Update()
    {
        if (!thumbDrag || !ready) return;
        Vector2 screen;
        if (touchID >= 0 && touchID < Input.TouchCount) screen = Input.GetTouch(touchID).Position;
        else screen = Input.MousePosition;
        Follow(screen);
    }

    /// <summary>Moves the knob towards a window point and sets the deflection from where it ends up.</summary>
    internal void Follow(Vector2 screen)
    {
        if (radius <= 0f)
        {
            axis = Vector2.Zero;
            return;
        }
        var p = GetRelativeMousePosition(screen);
        float length = p.Length();
        if (length > radius) p = p * radius / length;
        // the UI's own y grows downward; the stick's grows upward
        thumb!.Rect.AnchoredPosition = new Vector2(p.X, -p.Y);
        axis = new Vector2(p.X / radius, p.Y / radius);
        if (DebugHUD.showing && (p != postedAt || touchID != postedTouch))
        {
            postedAt = p;
            postedTouch = touchID;
            DebugHUD.Log("Joystick", "Joystick > axis: " + VectorText.F2(axis) + ", mouse: " + VectorText.Default(p) + ", touchID: " + touchID);
        }
    }

    /// <summary>A window point in the base's space, in UI units from its centre, up positive.</summary>
    public Vector3 GetRelativeMousePosition(Vector2 screenPos)
    {
        if (!back.IsAlive()) return Vector3.Zero;
        var rect = back.Rect;
        var local = rect.ScreenToLocalPoint(screenPos);
        // measured from the pivot; the stick's centre is the middle of the base
        var centre = (new Vector2(0.5f) - rect.Pivot) * rect.Size;
        var d = local - centre;
        return new Vector3(d.X, -d.Y, 0f);
    }
}
