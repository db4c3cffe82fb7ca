using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The player's character: turns the shared input state into this frame's movement and the fire and
/// jump actions, and holds the character's health. The controller on the same object reads
/// <see cref="movement"/> and listens to the actions.
/// </summary>
public class Player : Behaviour
{
    public delegate void SimpleActionDelegate();
    public delegate void ActionDelegate();
    public delegate void HealthDecreaseDelegate(int decrease, int total);

    public event SimpleActionDelegate? onPlayerHealed;
    /// <summary>Offered to a voice component; nothing raises it.</summary>
#pragma warning disable CS0067
    public event SimpleActionDelegate? onPlayerReloaded;
#pragma warning restore CS0067
    /// <summary>x = turning (horizontal axis), y = forward and back (vertical axis), z = 0.</summary>
    public Vector3 movement { get; set; }
    /// <summary>The fire button was held when the last frame ended.</summary>
    public bool isFiring { get; set; }
    /// <summary>The jump button was held when the last frame ended.</summary>
    public bool isJumping { get; set; }
    public int maxHealth;
    public int health { get; set; }
    /// <summary>Health went down: by how much, and what is left.</summary>
    public event HealthDecreaseDelegate? onHealthDecrease;
    public event ActionDelegate? onJump;
    public event ActionDelegate? onFire;
    /// <summary>Holding fire repeats the action every frame.</summary>
    public bool isAutoFire;
    public bool canJump = true;

    public static Vector3 lookDirection => MainCamera() is { } cam ? cam.Forward : Vector3.UnitZ;

    /// <summary>1 for a point dead ahead of the main camera, 0 at right angles to the view, negative behind it.</summary>
    public static float GetTargetHeading(Vector3 targetPosition)
    {
        var cam = MainCamera();
        if (cam is null) return 0f;
        var to = targetPosition - cam.Position;
        float len = to.Length();
        // a point on the camera itself has no direction
        return len > 1e-6f ? Vector3.Dot(cam.Forward, to / len) : 0f;
    }

    public void ApplyDamage(int amount)
    {
        int before = health;
        health -= amount;
        if (health < 0) health = 0;
        if (health < before) onHealthDecrease?.Invoke(before - health, health);
    }

    public void Heal(int amount)
    {
        health += amount;
        if (health > maxHealth) health = maxHealth;
        onPlayerHealed?.Invoke();
    }

    public void Heal() => Heal((int)(maxHealth * Config.HealPercent));

    protected override void Start()
    {
        health = maxHealth;
        movement = Vector3.Zero;
        isFiring = false;
        isJumping = false;
    }

    protected override void Update()
    {
        var input = VirtualInput.instance;
        input.FrameStepOnce(Time.FrameCount);
        PostDebugLine();

        movement = new Vector3(VirtualInput.GetAxis(VirtualInput.Axis.Horizontal), VirtualInput.GetAxis(VirtualInput.Axis.Vertical), 0f);

        bool fire = VirtualInput.GetButton(VirtualInput.Button.Fire);
        if ((!isFiring && fire) || (isFiring && isAutoFire)) onFire?.Invoke();

        if (!isJumping && VirtualInput.GetButtonDown(VirtualInput.Button.Jump) && onJump is not null && canJump) onJump();

        isFiring = fire;
        isJumping = VirtualInput.GetButton(VirtualInput.Button.Jump);
    }

    // PERF: the overlay line is rebuilt only when what it shows changes
    Vector3 postedMovement = new(float.NaN);
    bool postedFire;
    string postedLine = "";

    void PostDebugLine()
    {
        // the stick moves nearly every frame: a hidden overlay is not worth a string a frame
        if (!DebugHUD.showing) return;
        bool fire = VirtualInput.GetButton(VirtualInput.Button.Fire);
        if (movement != postedMovement || fire != postedFire || postedLine.Length == 0)
        {
            postedMovement = movement;
            postedFire = fire;
            postedLine = "movement: " + VectorText.F2(movement) + ", fire: " + (fire ? "True" : "False");
        }
        DebugHUD.Log("Player", postedLine);
    }

    protected override void LateUpdate() => VirtualInput.instance.AfterFrameStepOnce(Time.FrameCount);

    static Transform? MainCamera()
    {
        var cam = Camera.Main;
        return cam.IsAlive() ? cam.Transform : null;
    }
}
