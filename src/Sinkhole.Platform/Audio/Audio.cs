namespace Sinkhole.Platform;

/// <summary>An audio clip by name; the desktop host makes the samples, headless runs only record.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length) { this.name = name; this.length = length; }
    public string name { get; }
    public float length { get; }
    public override string ToString() => name;
}

/// <summary>One thing that was played, as tests and reports see it.</summary>
public readonly record struct PlayedSound(int frame, string source, string clip, float volume, bool oneShot, float pitch = 1f);

/// <summary>What the desktop implements to make the audio model audible.</summary>
public interface IAudioBackend
{
    /// <param name="pitch">Playback rate: 1 as made, 2 an octave up.</param>
    void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch);
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void SetVolume(AudioSource source, float volume);
}

/// <summary>Records what played (the last <see cref="RecordLimit"/>) and forwards to the backend when there is one.</summary>
public sealed class AudioSystem
{
    readonly RecentList<PlayedSound> _played = new(4096, roomAhead: true);
    public IAudioBackend? Backend { get; set; }
    /// <summary>What played, oldest first.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;
    /// <summary>How many of the latest are kept; the oldest give way.</summary>
    public int RecordLimit { get => _played.Capacity; set => _played.Capacity = value; }
    public void ClearRecord() => _played.Clear();

    internal void Record(in PlayedSound s) => _played.Add(s);
}

/// <summary>An audio player: one music-style clip with volume and loop, plus overlapping one-shots.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    float _volume = 1f;
    public bool loop;
    public bool playOnAwake;
    bool _playing;
    /// <summary>Playing: a looping clip until stopped, otherwise until the clip's length has passed.</summary>
    public bool isPlaying => _playing && clip != null && (loop || engine.Time.time - startedAt < clip.length);
    /// <summary>Game time at which the current clip began playing.</summary>
    public double startedAt { get; private set; }

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Mathx.Clamp01(value);
            engine.Audio.Backend?.SetVolume(this, _volume);
        }
    }

    protected internal override void Awake()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        if (clip == null) return;
        _playing = true;
        startedAt = engine.Time.time;
        engine.Audio.Record(new PlayedSound(engine.Time.frameCount, name, clip.name, _volume, false));
        engine.Audio.Backend?.Play(this);
    }

    public void Stop()
    {
        _playing = false;
        engine.Audio.Backend?.Stop(this);
    }

    /// <summary>Plays <paramref name="c"/> once over whatever plays, at <paramref name="pitch"/> (1 as made; kept within a quarter and four times).</summary>
    public void PlayOneShot(AudioClip c, float volumeScale = 1f, float pitch = 1f)
    {
        float v = Mathx.Clamp01(volumeScale) * _volume;
        float p = float.IsFinite(pitch) ? Mathx.Clamp(pitch, 0.25f, 4f) : 1f;
        engine.Audio.Record(new PlayedSound(engine.Time.frameCount, name, c.name, v, true, p));
        engine.Audio.Backend?.PlayOneShot(this, c, v, p);
    }

    protected internal override void OnDisable()
    {
        if (isPlaying) Stop();
    }
}
