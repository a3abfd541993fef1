namespace Sinkhole.Game;

/// <summary>
/// The cars on a level's road: they drive both ways across the first area, in and out through the
/// openings in its walls, and push the hole aside when it gets in their way, until the road's pad
/// (<see cref="StopPad"/>) is paid. Then the lights turn red, no more cars come, and those on the
/// road drive on out of sight: the road is open for good. A level whose pad was paid before starts
/// with an empty road.
/// </summary>
public sealed class Traffic : Component
{
    public UnlockStall? StopPad;
    /// <summary>The cars, each with a kinematic body; <see cref="Lane"/> and <see cref="Heading"/> per car.</summary>
    public Rigidbody[] Cars = Array.Empty<Rigidbody>();
    public float[] Lane = Array.Empty<float>();
    public float[] Heading = Array.Empty<float>();
    /// <summary>The road's ends (x): a car leaving at one comes back in at the other.</summary>
    public float FromX, ToX;
    public float speed = 4.5f;
    /// <summary>The lights at the crossing, green while cars drive and red once they stop.</summary>
    public MeshRenderer[] Lights = Array.Empty<MeshRenderer>();
    public Color Go = Color.Hex("#3BE070"), Stop = Color.Hex("#FF3B3B");

    /// <summary>Half a car's footprint: along the road and across it.</summary>
    public const float HalfLength = 1.1f, HalfWidth = 0.55f;

    bool _stopped;
    /// <summary>Each car was against the hole last step: a car that runs into it again counts again.</summary>
    bool[] _against = Array.Empty<bool>();
    /// <summary>The pad was paid: no more cars come.</summary>
    public bool stopped => _stopped;
    /// <summary>Cars still on the road.</summary>
    public int carsDriving { get; private set; }

    protected override void Start()
    {
        _against = new bool[Cars.Length];
        if (Paid())
        {
            _stopped = true;
            foreach (var c in Cars) c.sceneObject.SetActive(false);
        }
        ShowLights();
    }

    bool Paid() => StopPad != null && StopPad.data.getUnlock_status();

    protected override void Update()
    {
        if (_stopped || !Paid()) return;
        _stopped = true;
        ShowLights();
    }

    protected override void FixedUpdate()
    {
        float dt = engine.Time.deltaTime;
        int driving = 0;
        var hole = GameManager.instance?.PlayerMovement?.transform;
        for (int i = 0; i < Cars.Length; i++)
        {
            var car = Cars[i];
            if (!car.sceneObject.activeSelf) continue;
            var p = car.transform.position;
            float x = p.X + Heading[i] * speed * dt;
            bool out_ = Heading[i] > 0 ? x > ToX : x < FromX;
            if (out_)
            {
                if (_stopped) { car.sceneObject.SetActive(false); continue; }
                x = Heading[i] > 0 ? FromX + (x - ToX) : ToX - (FromX - x);
                car.transform.position = new Vector3(x, p.Y, Lane[i]);
            }
            else car.MovePosition(new Vector3(x, p.Y, Lane[i]));
            driving++;
            if (hole != null) CountPush(i, x, hole);
        }
        carsDriving = driving;
    }

    /// <summary>A car whose footprint reaches the hole's rim runs into it and pushes it aside: counted once each time it does.</summary>
    void CountPush(int i, float x, Transform hole)
    {
        var h = hole.position;
        float r = 0.5f * hole.localScale.X;
        bool against = MathF.Abs(h.X - x) < HalfLength + r && MathF.Abs(h.Z - Lane[i]) < HalfWidth + r;
        if (against && !_against[i]) engine.Mechanics.CarPush();
        _against[i] = against;
    }

    void ShowLights()
    {
        foreach (var l in Lights) l.color = _stopped ? Stop : Go;
    }
}
