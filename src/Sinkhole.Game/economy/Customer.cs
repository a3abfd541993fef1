namespace Sinkhole.Game;

/// <summary>
/// One of a stall's customers: a little figure that pops in where it arrives, walks (legs and arms
/// swinging, a bob in its step) to where its stall sends it, turns to face what it waits for, and
/// pops out where it leaves. It moves in its parent's space (the stall's), so a turned stall turns
/// its customers' ways with it. Its queue is its stall's (<see cref="StallCustomers"/>).
/// </summary>
public sealed class Customer : Component
{
    public Transform? Body, LegL, LegR, ArmL, ArmR;
    /// <summary>The small bubble over the head that says the stall is empty.</summary>
    public SceneObject? Bubble;
    /// <summary>What the customer bought, held in front of it on the way out.</summary>
    public MeshRenderer? Carried;
    /// <summary>Walking speed, units a second.</summary>
    public float speed = 2.2f;
    /// <summary>The figure's scale once popped in.</summary>
    public float size = 1f;

    const float PopSeconds = 0.3f, StepsPerSecond = 9f, LegSwing = 30f, ArmSwing = 24f, Bob = 0.05f, TurnRate = 10f;
    /// <summary>How far a customer steps aside from the hole passing by, and how quickly.</summary>
    const float DodgeReach = 0.9f, DodgeRate = 8f;

    Vector3 _target, _face, _dodge;
    bool _walking, _hasFace;
    float _phase, _swing, _yaw, _shown;
    int _pop; // 1 popping in, -1 popping out

    /// <summary>On the way somewhere.</summary>
    public bool walking => _walking;
    /// <summary>Popped out and free to be sent again.</summary>
    public bool gone { get; private set; } = true;

    /// <summary>Pops in at <paramref name="local"/> (in the parent's space), empty-handed.</summary>
    public void Appear(Vector3 local, Vector3 lookTowards)
    {
        gone = false;
        _walking = false;
        _hasFace = false;
        _pop = 1;
        _shown = 0f;
        _swing = 0f;
        transform.localPosition = local;
        var d = lookTowards - local;
        _yaw = d.LengthSquared() > 1e-6f ? YawOf(d) : 0f;
        transform.localRotation = Mathx.Euler(0f, _yaw, 0f);
        transform.localScale = Vector3.Zero;
        Carried?.sceneObject.SetActive(false);
        Bubble?.SetActive(false);
        sceneObject.SetActive(true);
    }

    /// <summary>Walks to <paramref name="local"/>, then turns to face <paramref name="faceAfter"/> (if given).</summary>
    public void WalkTo(Vector3 local, Vector3? faceAfter = null)
    {
        _target = local;
        _walking = (local - transform.localPosition).LengthSquared() > 1e-6f;
        _hasFace = faceAfter.HasValue;
        if (faceAfter.HasValue) _face = faceAfter.Value;
    }

    /// <summary>Pops out where it stands.</summary>
    public void Vanish()
    {
        if (gone || _pop < 0) return;
        _pop = -1;
    }

    public void ShowBubble(bool show)
    {
        if (Bubble != null && Bubble.activeSelf != show) Bubble.SetActive(show);
    }

    /// <summary>Holds a bought item of <paramref name="colour"/> and <paramref name="mesh"/>.</summary>
    public void Carry(Color colour, Mesh mesh)
    {
        if (Carried == null) return;
        Carried.color = colour;
        Carried.mesh = mesh;
        Carried.sceneObject.SetActive(true);
    }

    protected override void Update()
    {
        float dt = engine.Time.deltaTime;
        if (_pop != 0)
        {
            _shown = Mathx.Clamp01(_shown + _pop * dt / PopSeconds);
            // a little overshoot on the way in
            float k = _pop > 0 ? 1f + 0.15f * MathF.Sin(_shown * MathF.PI) : _shown;
            transform.localScale = Vector3.One * (size * _shown * k);
            if (_pop > 0 && _shown >= 1f) { _pop = 0; transform.localScale = Vector3.One * size; }
            else if (_pop < 0 && _shown <= 0f)
            {
                _pop = 0;
                gone = true;
                sceneObject.SetActive(false);
                return;
            }
        }

        var pos = transform.localPosition;
        float wantYaw = _yaw;
        if (_walking)
        {
            var d = new Vector3(_target.X - pos.X, 0f, _target.Z - pos.Z);
            float dist = d.Length();
            float step = speed * dt;
            if (dist <= step)
            {
                transform.localPosition = new Vector3(_target.X, pos.Y, _target.Z);
                _walking = false;
            }
            else
            {
                transform.localPosition = pos + d * (step / dist);
                wantYaw = YawOf(d);
            }
        }
        if (!_walking && _hasFace)
        {
            var f = _face - transform.localPosition;
            if (f.X * f.X + f.Z * f.Z > 1e-6f) wantYaw = YawOf(f);
        }
        _yaw += DeltaAngle(_yaw, wantYaw) * Mathx.Clamp01(TurnRate * dt);
        transform.localRotation = Mathx.Euler(0f, _yaw, 0f);

        Dodge(dt);

        // the stride eases in and out, so stopping settles the legs rather than freezing them mid-step
        _swing = Mathx.Clamp01(_swing + (_walking ? 4f : -4f) * dt);
        if (_swing > 0f || _walking) _phase += StepsPerSecond * dt;
        float s = MathF.Sin(_phase) * _swing;
        if (LegL != null) LegL.localRotation = Mathx.Euler(LegSwing * s, 0f, 0f);
        if (LegR != null) LegR.localRotation = Mathx.Euler(-LegSwing * s, 0f, 0f);
        if (ArmL != null) ArmL.localRotation = Mathx.Euler(-ArmSwing * s, 0f, 0f);
        if (ArmR != null) ArmR.localRotation = Mathx.Euler(ArmSwing * s, 0f, 0f);
        if (Body != null) Body.localPosition = _dodge + new Vector3(0f, Bob * MathF.Abs(MathF.Sin(_phase)) * _swing, 0f);
    }

    /// <summary>
    /// Steps aside from the hole when it comes by (the body leans out of its way and comes back
    /// once it has passed), so the hole never seems to drive through a customer.
    /// </summary>
    void Dodge(float dt)
    {
        var want = Vector3.Zero;
        var hole = GameManager.instance?.PlayerMovement?.transform;
        if (hole != null && Body != null)
        {
            var me = transform.position;
            var d = new Vector3(me.X - hole.position.X, 0f, me.Z - hole.position.Z);
            float reach = 0.5f * hole.localScale.X + 0.5f;
            float dist = d.Length();
            if (dist < reach && dist > 1e-3f)
            {
                // in the figure's own space, scaled as the figure is
                var local = Vector3.Transform(d / dist, Quaternion.Inverse(transform.rotation)) * (MathF.Min(DodgeReach, reach - dist + 0.3f) / MathF.Max(0.01f, size));
                want = new Vector3(local.X, 0f, local.Z);
            }
        }
        _dodge += (want - _dodge) * Mathx.Clamp01(DodgeRate * dt);
    }

    /// <summary>The turn about the vertical, in degrees, that faces along <paramref name="d"/>.</summary>
    static float YawOf(Vector3 d) => MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;

    /// <summary>The shortest turn from <paramref name="from"/> to <paramref name="to"/>, in degrees (-180..180).</summary>
    static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
