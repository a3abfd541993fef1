namespace Sinkhole.Game;

/// <summary>
/// The customer side of a stall. While the stall is unlocked and stocked, customers arrive now and
/// then (every <see cref="ArriveEvery"/> seconds, a little more or less) and queue beside it. The
/// first in the queue is served when the stall can serve (<see cref="Stall.IsAvailable"/>): the
/// stall is busy with it (<see cref="Stall.IsDealingCustomer"/>) for <see cref="ServeTime"/>
/// seconds, then it takes one item (<see cref="Stall.UpdateItems"/> with -1), pays
/// <see cref="CoinsPerItem"/> coins into the cash pile beside the stall and walks off with what it
/// bought; the queue moves up. An empty stall serves no one: its queue waits, each waiting customer
/// with a small empty-sign bubble, until the player restocks it.
///
/// Places are in the stall's own space: <see cref="Slots"/> from the counter outwards, where
/// customers appear (<see cref="From"/>) and where they leave to (<see cref="To"/>).
/// </summary>
public sealed class StallCustomers : Component
{
    public Stall? stall;
    public CashPile? pile;
    /// <summary>The figures this stall sends, reused as they leave (more than the queue holds, so some can be on their way out).</summary>
    public Customer[] Figures = Array.Empty<Customer>();
    /// <summary>The queue's places, the first at the counter.</summary>
    public Vector3[] Slots = Array.Empty<Vector3>();
    public Vector3 From, To;
    /// <summary>What a waiting customer looks at: the middle of the counter.</summary>
    public Vector3 Counter;
    public int CoinsPerItem = 5;
    public float ArriveEvery = 6f;
    public float ServeTime = 0.6f;
    /// <summary>A coin that hops from the served customer onto the pile.</summary>
    public Transform? CoinHop;

    enum State { Free, Queued, Leaving }

    State[] _state = Array.Empty<State>();
    int[] _queue = Array.Empty<int>();
    int _queued;
    int _serving = -1;
    float _serveT, _nextArrival;
    float _hopT = 2f;
    Vector3 _hopFrom, _hopTo;

    /// <summary>Customers this stall has served since the scene was built.</summary>
    public int served { get; private set; }
    /// <summary>Customers queueing now (the one being served included).</summary>
    public int queued => _queued;
    /// <summary>The customer at the counter is being served.</summary>
    public bool serving => _serving >= 0;

    protected override void Awake()
    {
        _state = new State[Figures.Length];
        _queue = new int[Math.Min(Slots.Length, Figures.Length)];
        foreach (var f in Figures) f.sceneObject.SetActive(false);
        CoinHop?.sceneObject.SetActive(false);
        // the first customer comes soon after the stall opens
        _nextArrival = ArriveEvery * 0.4f;
    }

    protected override void Update()
    {
        if (stall == null || !stall.Unlocked) return;
        float dt = engine.Time.deltaTime;

        for (int i = 0; i < Figures.Length; i++)
        {
            if (_state[i] != State.Leaving) continue;
            var f = Figures[i];
            if (f.gone) _state[i] = State.Free;
            else if (!f.walking) f.Vanish();
        }

        _nextArrival -= dt;
        if (_nextArrival <= 0f)
        {
            _nextArrival = ArriveEvery * engine.Random.Range(0.75f, 1.25f);
            if (_queued < _queue.Length && stall.data.CurrentItems > 0) Arrive();
        }

        if (_serving < 0 && _queued > 0)
        {
            int front = _queue[0];
            if (!Figures[front].walking && stall.IsAvailable())
            {
                _serving = front;
                _serveT = 0f;
                stall.IsDealingCustomer = true;
            }
        }
        if (_serving >= 0)
        {
            _serveT += dt;
            if (_serveT >= ServeTime) HandOver();
        }

        bool empty = stall.data.CurrentItems <= 0;
        for (int k = 0; k < _queued; k++)
        {
            int i = _queue[k];
            Figures[i].ShowBubble(empty && i != _serving && !Figures[i].walking);
        }

        Hop(dt);
    }

    void Arrive()
    {
        int free = -1;
        for (int i = 0; i < Figures.Length && free < 0; i++)
            if (_state[i] == State.Free && Figures[i].gone) free = i;
        if (free < 0) return;
        var f = Figures[free];
        int slot = _queued;
        f.Appear(From, Slots[slot]);
        f.WalkTo(Slots[slot], Counter);
        _state[free] = State.Queued;
        _queue[_queued++] = free;
    }

    /// <summary>The served customer takes its item and pays; it walks off and the queue moves up.</summary>
    void HandOver()
    {
        int who = _serving;
        _serving = -1;
        var s = stall!;
        s.IsDealingCustomer = false;
        // only customers take items, one at a time, so the item is still there; if it is not, the customer waits on
        if (s.data.CurrentItems <= 0) return;

        var goods = s.data.CurrentItems - 1 < s.AllObjs.Length ? s.AllObjs[s.data.CurrentItems - 1] : null;
        var look = goods?.GetComponent<MeshRenderer>();
        pile?.Pay(CoinsPerItem);
        s.UpdateItems(-1);
        served++;
        engine.Stalls.Served(CoinsPerItem);

        var f = Figures[who];
        if (look?.mesh != null) f.Carry(look.color, look.mesh);
        StartHop(f.transform.localPosition);

        for (int k = 1; k < _queued; k++) _queue[k - 1] = _queue[k];
        _queued--;
        for (int k = 0; k < _queued; k++) Figures[_queue[k]].WalkTo(Slots[k], Counter);
        _state[who] = State.Leaving;
        f.WalkTo(To);
    }

    void StartHop(Vector3 from)
    {
        if (CoinHop == null || pile == null) return;
        _hopFrom = from + new Vector3(0f, 1.0f, 0f);
        _hopTo = transform.InverseTransformPoint(pile.transform.position) + new Vector3(0f, 0.3f, 0f);
        _hopT = 0f;
        CoinHop.localPosition = _hopFrom;
        CoinHop.sceneObject.SetActive(true);
    }

    /// <summary>The paid coin's hop onto the pile: an arc in half a second.</summary>
    void Hop(float dt)
    {
        if (CoinHop == null || _hopT > 1f) return;
        _hopT += dt * 2f;
        if (_hopT > 1f)
        {
            CoinHop.sceneObject.SetActive(false);
            return;
        }
        var p = Mathx.Lerp(_hopFrom, _hopTo, _hopT);
        p.Y += 1.2f * MathF.Sin(_hopT * MathF.PI);
        CoinHop.localPosition = p;
        CoinHop.localRotation = Mathx.Euler(0f, _hopT * 720f, 0f);
    }
}
