using System.Numerics;

namespace Sinkhole.Platform;

public enum ParticleShape { Burst, Puff, Sparkle, Confetti }

/// <summary>
/// A particle effect: play, loop flag, duration. The look (colour, count, size, speed) is data the
/// renderer turns into particles from the time since play alone, so drawing never changes state.
/// </summary>
public sealed class ParticleEffect : Component, IRegistered
{
    public bool loop;
    public float duration = 1f;
    public bool playOnAwake;
    public ParticleShape shape = ParticleShape.Burst;
    public Color color = Color.White;
    public Color color2 = Color.White;
    public int count = 16;
    public float size = 0.25f;
    public float speed = 3f;
    public float gravity = -6f;
    /// <summary>How long each particle lives, in seconds.</summary>
    public float lifetime = 0.8f;
    public int seed;

    public bool isPlaying { get; private set; }
    public double playedAt { get; private set; } = double.NegativeInfinity;
    /// <summary>How many times Play was called, for tests.</summary>
    public int PlayCount { get; private set; }
    /// <summary>World position where the last play started (effects leave their particles behind).</summary>
    public Vector3 origin { get; private set; }

    public float timeSincePlay => isPlaying || engine.Time.time - playedAt < duration + lifetime ? (float)(engine.Time.time - playedAt) : float.PositiveInfinity;

    protected internal override void Awake()
    {
        if (playOnAwake) Play();
    }

    int IRegistered.registrySlot { get; set; } = -1;
    protected internal override void OnEnable() => engine.ParticleEffects.Add(this);
    protected internal override void OnDisable() => engine.ParticleEffects.Remove(this);

    public void Play()
    {
        isPlaying = true;
        playedAt = engine.Time.time;
        PlayCount++;
        origin = transform.position;
        seed = seed * 31 + PlayCount;
    }

    public void Stop() => isPlaying = false;

    /// <summary>Still emitting (a non-looping effect stops by itself after its duration).</summary>
    public bool emitting => isPlaying && (loop || engine.Time.time - playedAt < duration);
}
