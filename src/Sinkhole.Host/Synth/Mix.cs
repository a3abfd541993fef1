
namespace Sinkhole.Host;

/// <summary>
/// The desktop's mix: how loud each kind of sound plays beside the others and how many sounds of
/// one kind may ring at once. The game asks for its volumes (the level music at 0.2, a cube at
/// 0.3 to 0.7); these gains balance the synthesized clips so the music sits under the effects
/// instead of far below them, and a run of pick-ups does not pile up into distortion.
/// </summary>
public static class MixLevels
{
    /// <summary>The music's gain over the volume the game asks for.</summary>
    public const float MusicGain = 4f;

    /// <summary>The gain of one effect of this kind over the volume the game asks for.</summary>
    public static float EffectGain(SoundType kind) => kind switch
    {
        SoundType.PickGoodObj => 0.85f,
        SoundType.PickGems => 0.7f,
        SoundType.PickDiamond => 0.75f,
        SoundType.popSound => 0.9f,
        SoundType.CoinAddition => 0.75f,
        _ => 1f,
    };

    /// <summary>How many sounds of this kind may ring at once.</summary>
    public static int VoiceLimit(SoundType kind) => kind switch
    {
        SoundType.PickGoodObj or SoundType.PickGems or SoundType.popSound => 3,
        SoundType.CoinAddition => 4,
        _ => 2,
    };

    /// <summary>Where the limiter holds the mix: −1.5 dBFS, so the output's peaks stay under −1 dBFS.</summary>
    public const float Ceiling = 0.8414f;
}

/// <summary>
/// The voices of one kind of sound. A new sound takes a free voice, or the oldest one when that has
/// rung long enough; it is dropped when another of its kind started a moment ago (two attacks that
/// close add loudness, not a second sound) or when every voice is still fresh.
/// </summary>
public sealed class VoicePool
{
    /// <summary>A second sound of the kind within this many seconds of the last one is dropped.</summary>
    public const double MinGap = 0.03;
    /// <summary>A ringing voice may be taken over once it is this many seconds old.</summary>
    public const double StealAfter = 0.1;

    readonly double[] _start, _end;

    public VoicePool(int voices)
    {
        _start = new double[Math.Max(1, voices)];
        _end = new double[_start.Length];
        Array.Fill(_start, double.NegativeInfinity);
        Array.Fill(_end, double.NegativeInfinity);
    }

    public int Count => _start.Length;

    /// <summary>Voices still ringing at <paramref name="now"/>.</summary>
    public int Busy(double now)
    {
        int n = 0;
        for (int i = 0; i < _end.Length; i++) if (now < _end[i]) n++;
        return n;
    }

    /// <summary>The voice a sound of <paramref name="length"/> seconds starting now plays on, or −1 to drop it.</summary>
    public int Take(double now, double length)
    {
        int free = -1, oldest = -1;
        for (int i = 0; i < _start.Length; i++)
        {
            if (now >= _end[i]) { if (free < 0) free = i; continue; }
            if (now - _start[i] < MinGap) return -1;
            if (oldest < 0 || _start[i] < _start[oldest]) oldest = i;
        }
        int v = free >= 0 ? free : oldest >= 0 && now - _start[oldest] >= StealAfter ? oldest : -1;
        if (v < 0) return -1;
        _start[v] = now;
        _end[v] = now + length;
        return v;
    }
}

/// <summary>
/// A look-ahead peak limiter for interleaved float frames: the output never goes past the ceiling.
/// Each frame's needed gain (ceiling ÷ peak, at most 1) is held at its minimum over the look-ahead
/// window, released slowly, and smoothed by a moving average over the same window, while the sound
/// itself is delayed by the window less one frame. So the gain has fully come down when a peak
/// leaves the delay, and it moves without clicks. Allocates nothing after construction.
/// </summary>
public sealed class Limiter
{
    readonly int _channels, _window;
    readonly float _ceiling, _release;
    readonly float[] _delay;       // window − 1 frames
    int _delayPos;
    readonly float[] _minValue;    // the sliding minimum of needed gains, as a monotonic queue
    readonly long[] _minIndex;
    int _minHead, _minCount;
    long _frame;
    readonly float[] _box;         // the moving average of held gains
    int _boxPos;
    double _boxSum;
    float _held = 1f;

    /// <param name="channels">Samples per frame.</param>
    /// <param name="window">Look-ahead in frames (at least 2).</param>
    /// <param name="ceiling">The largest magnitude the output may reach.</param>
    /// <param name="releaseFrames">Time constant, in frames, of the gain's return towards 1.</param>
    public Limiter(int channels, int window, float ceiling, float releaseFrames)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (window < 2) throw new ArgumentOutOfRangeException(nameof(window));
        _channels = channels;
        _window = window;
        _ceiling = ceiling;
        _release = 1f - MathF.Exp(-1f / MathF.Max(1f, releaseFrames));
        _delay = new float[(window - 1) * channels];
        _minValue = new float[window];
        _minIndex = new long[window];
        _box = new float[window];
        Array.Fill(_box, 1f);
        _boxSum = window;
    }

    /// <summary>The gain applied to the last frame.</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>Frames of delay the limiter adds.</summary>
    public int Latency => _window - 1;

    /// <summary>Limits the frames in place.</summary>
    public void Process(Span<float> frames)
    {
        int ch = _channels;
        for (int f = 0; f + ch <= frames.Length; f += ch)
        {
            float peak = 0f;
            for (int c = 0; c < ch; c++)
            {
                if (!float.IsFinite(frames[f + c])) frames[f + c] = 0f; // a broken sample is silenced, not passed on
                peak = MathF.Max(peak, MathF.Abs(frames[f + c]));
            }
            float need = peak > _ceiling ? _ceiling / peak : 1f;

            // the smallest gain needed by any frame of the window
            while (_minCount > 0 && _minValue[(_minHead + _minCount - 1) % _window] >= need) _minCount--;
            int back = (_minHead + _minCount) % _window;
            _minValue[back] = need;
            _minIndex[back] = _frame;
            _minCount++;
            while (_minIndex[_minHead] <= _frame - _window) { _minHead = (_minHead + 1) % _window; _minCount--; }
            float min = _minValue[_minHead];
            _frame++;

            // down at once, back up slowly
            _held = MathF.Min(min, _held + (1f - _held) * _release);

            _boxSum += _held - _box[_boxPos];
            _box[_boxPos] = _held;
            _boxPos = (_boxPos + 1) % _window;
            float gain = (float)(_boxSum / _window);
            Gain = gain;

            int at = _delayPos * ch;
            for (int c = 0; c < ch; c++)
            {
                float delayed = _delay[at + c];
                _delay[at + c] = frames[f + c];
                frames[f + c] = delayed * gain;
            }
            _delayPos = (_delayPos + 1) % (_window - 1);
        }
    }
}
