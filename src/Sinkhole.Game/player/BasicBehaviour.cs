namespace Sinkhole.Game;

/// <summary>
/// Turns the joystick into motion of the player's rigid body: the stick is sampled every frame and
/// the velocity is written every physics step along the stick direction seen from the camera.
/// </summary>
public sealed class BasicBehaviour : Component
{
    public Transform? playerCamera;
    public Joystick? joystick;
    public float turnSmoothing = 1f;
    public bool canMove;
    public Vector2 dir;
    public Rigidbody? rBody;
    public float speed = 6f;
    public Vector3 zeroVec = Vector3.Zero;
    public bool CanRotate;
    public Transform? Hole_Bottom;
    public ParticleEffect? Particle, DiamondParticles, GemParticles;
    public Animator? TextOnTop;
    public TextLabel? txt;
    public Vector3 right, forward, targetDirection;
    public Quaternion newRot = Quaternion.Identity;

    protected override void Awake() => rBody = GetComponent<Rigidbody>();

    public void Setup() => canMove = false;
    public void OnStartMoving() => canMove = true;

    /// <summary>The stick, its length capped at 1, is deflected more than 0.15.</summary>
    public bool IsMoving() => Mathx.ClampLength(dir, 1f).Length() > 0.15f;

    public void move() => dir = new Vector2(joystick!.Horizontal, joystick.Vertical);

    protected override void Update()
    {
        if (canMove) move();
        else dir = Vector2.Zero;
    }

    protected override void FixedUpdate() => ApplyJoystickInput();

    public void RotationInput(float horizontal, float vertical)
    {
        var f = playerCamera!.forward;
        f.Y = 0f;
        forward = Mathx.Normalized(f);
        right = new Vector3(forward.Z, 0f, -forward.X);
        targetDirection = forward * vertical + right * horizontal;
        if (!Mathx.Same(targetDirection, zeroVec))
            newRot = Mathx.Slerp(rBody!.rotation, Mathx.LookRotation(targetDirection, Mathx.Up), turnSmoothing / 100f);
    }

    public void ApplyJoystickInput()
    {
        RotationInput(dir.X, dir.Y);
        if (CanRotate && IsMoving()) rBody!.MoveRotation(newRot);
        float l = new Vector3(dir.X, 0f, dir.Y).Length();
        rBody!.velocity = targetDirection * l * speed;
    }
}
