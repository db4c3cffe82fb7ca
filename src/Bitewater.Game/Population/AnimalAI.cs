using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>An animal that strolls forward, turning at a random rate that changes every few seconds.</summary>
public class AnimalAI : Behaviour
{
    /// <summary>Largest turn rate, degrees per second.</summary>
    public float turnAngle = 30f;
    public float walkSpeed = 3f;
    public float turnChangeTime = 5f;
    public float lastTurnTime;
    public float selectedTurnAngle;
    /// <summary>Ground it keeps its feet on over slopes; none keeps its height.</summary>
    public LayerMask groundLayers = LayerMask.Nothing;

    BodyStepper stepper;

    protected override void Awake() => stepper = new BodyStepper(this);

    protected override void Start()
    {
        GenerateTurn();
    }

    /// <summary>A new turn rate, in [−turnAngle, turnAngle].</summary>
    public void GenerateTurn()
    {
        selectedTurnAngle = Rand.Range(-1f, 1f) * turnAngle;
        lastTurnTime = Time.GameTime;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var position = stepper.Position + stepper.Forward * walkSpeed * dt;
        if (groundLayers.Value != 0 && Physics.Raycast(position + new System.Numerics.Vector3(0f, 1f, 0f), -System.Numerics.Vector3.UnitY, out var hit, 3f, groundLayers))
            position.Y = hit.Point.Y;
        float yaw = MathUtil.ToEuler(stepper.Rotation).Y + selectedTurnAngle * dt;
        stepper.Move(position, MathUtil.Euler(0f, yaw, 0f));
        if (Time.GameTime - lastTurnTime >= turnChangeTime) GenerateTurn();
    }
}
