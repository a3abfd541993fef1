namespace Sinkhole.Game;

/// <summary>A short scale pop of its object, from its resting scale and back (a counter when coins land in it).</summary>
public sealed class Punch : Component
{
    public float amount = 0.16f;
    public float seconds = 0.16f;
    float _t = -1f;
    Vector3 _rest;
    bool _hasRest;

    /// <summary>Pops now; a pop under way starts over from its peak, so a stream of hits holds it up.</summary>
    public void Hit()
    {
        if (!_hasRest) { _rest = transform.localScale; _hasRest = true; }
        if (_t < 0f) _t = 0f;
        else if (_t > 0.5f) _t = 0.5f;
        hits++;
    }

    /// <summary>Pops asked for, for tests.</summary>
    public int hits { get; private set; }

    protected override void Update()
    {
        if (_t < 0f) return;
        _t += engine.Time.unscaledDeltaTime / seconds;
        if (_t >= 1f)
        {
            _t = -1f;
            transform.localScale = _rest;
            return;
        }
        float s = 1f + amount * MathF.Sin(MathF.PI * _t);
        transform.localScale = _rest * s;
    }

    protected override void OnDisable()
    {
        if (_hasRest) transform.localScale = _rest;
        _t = -1f;
    }
}
