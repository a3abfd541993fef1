using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sinkhole.Game;
using Sinkhole.Platform;

namespace Sinkhole.Desktop.Audio;

/// <summary>
/// Makes the audio model audible through raylib: every sound kind's clip is synthesized at
/// start-up, and each clip of the game plays as the kind <see cref="Clips"/> gives it (a clip with a
/// sound of its own, such as a ball's bounce, plays that). One-shots of a kind share a few voices
/// (<see cref="VoicePool"/>), each kind plays at its level in the mix (<see cref="MixLevels"/>), and
/// a limiter on the whole mix keeps the output from clipping. Each level's music streams and loops;
/// the loops are made on worker threads at start-up, and the first one played is waited for.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    sealed class Effect
    {
        public Sound main;
        public Sound[] voices = Array.Empty<Sound>();
        public VoicePool pool = null!;
        public float gain;
        public double seconds;
    }

    /// <summary>A clip of the game: its kind's effect and the pitch of this variant.</summary>
    readonly record struct Voice(Effect effect, float pitch);

    /// <summary>One music loop: made on a worker thread, streamed from memory that must not move while it plays.</summary>
    sealed class Track
    {
        /// <summary>The loop's file being made; let go once it is copied for the stream.</summary>
        public Task<byte[]>? wav;
        public Music music;
        public bool loaded, valid;
        public byte* memory;
    }

    readonly Dictionary<AudioClip, Effect> _effects = new();
    readonly Dictionary<SoundType, VoicePool> _pools = new();
    readonly Dictionary<AudioClip, Voice> _clips = new();
    readonly Dictionary<AudioClip, Track> _tracks = new();
    Track? _playing;
    AudioSource? _musicSource;
    // looping effect clips played as a source's main clip
    readonly Dictionary<AudioSource, Effect> _loops = new();
    bool _paused;

    // the mix comes to the limiter on the audio thread: 2 channels (raylib mixes in stereo floats),
    // a 2.7 ms look-ahead and a 150 ms release at 48 kHz
    static readonly Limiter MixLimiter = new(2, 128, MixLevels.Ceiling, 0.15f * 48000f);

    RaylibAudio() { }

    /// <summary>
    /// Opens the audio device and makes the clips; null (and one log line) when sound cannot start,
    /// whatever the cause: no device, no sound system, or no library to reach one. (Without any, the
    /// audio library opens its "Null" device, which plays into nothing; that counts as none.)
    /// </summary>
    public static RaylibAudio? TryOpen(Logger log)
    {
        // a missing device is normal (servers, CI): say so once, in our own words
        QuietAlsa.Install();
        _backend = null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&WatchStart);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogCallback(null);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady() || _backend == "Null")
        {
            if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            log.Notice("No audio device; running silent.");
            return null;
        }
        var a = new RaylibAudio();
        a.LoadClips();
        foreach (var (clip, kind) in Clips.Kinds)
            if (kind == SoundType.BG)
            {
                var c = clip;
                a._tracks[clip] = new Track { wav = Task.Run(() => ClipSynth.ToWav(ClipSynth.Make(c, SoundType.BG))) };
            }
        Raylib.AttachAudioMixedProcessor(&LimitMix);
        return a;
    }

    /// <summary>The sound system the audio start took, from its report ("    > Backend:       miniaudio | ALSA").</summary>
    static string? _backend;

    /// <summary>raylib's lines while the audio starts: the backend is noted, errors are shown as raylib shows them, the rest goes.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void WatchStart(int level, sbyte* text, sbyte* args)
    {
        string line;
        // nothing may escape into the native caller: a line that cannot be read is only passed over
        try { line = Logging.GetLogMessage((nint)text, (nint)args); }
        catch (Exception) { return; }
        const string Backend = "> Backend:";
        int at = line.IndexOf(Backend, StringComparison.Ordinal);
        if (at >= 0)
        {
            int bar = line.LastIndexOf('|');
            _backend = (bar > at ? line[(bar + 1)..] : line[(at + Backend.Length)..]).Trim();
        }
        if (level >= (int)TraceLogLevel.Error) Console.Error.WriteLine($"ERROR: {line}");
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void LimitMix(void* buffer, uint frames) => MixLimiter.Process(new Span<float>(buffer, (int)frames * 2));

    void LoadClips()
    {
        foreach (var (clip, kind) in Clips.Kinds)
        {
            if (kind == SoundType.BG) continue;
            // every clip sounds as made; the clips of one kind share its voices
            if (!_pools.TryGetValue(kind, out var pool)) _pools[kind] = pool = new VoicePool(MixLevels.VoiceLimit(kind));
            var e = _effects[clip] = LoadEffect(clip, kind, pool);
            _clips[clip] = new Voice(e, 1f);
        }
    }

    static Effect LoadEffect(AudioClip clip, SoundType kind, VoicePool pool)
    {
        var samples = ClipSynth.Make(clip, kind);
        var wave = Raylib.LoadWaveFromMemory(".wav", ClipSynth.ToWav(samples));
        int voices = pool.Count;
        var e = new Effect
        {
            main = Raylib.LoadSoundFromWave(wave),
            voices = new Sound[voices],
            pool = pool,
            gain = MixLevels.EffectGain(kind),
            seconds = samples.Length / (double)ClipSynth.Rate,
        };
        Raylib.UnloadWave(wave);
        for (int i = 0; i < voices; i++) e.voices[i] = Raylib.LoadSoundAlias(e.main);
        return e;
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch)
    {
        if (volume <= 0f || !_clips.TryGetValue(clip, out var v)) return; // switched off: no voice taken
        var e = v.effect;
        float rate = v.pitch * pitch;
        int i = e.pool.Take(Raylib.GetTime(), e.seconds / rate);
        if (i < 0) return;
        var s = e.voices[i];
        Raylib.SetSoundVolume(s, volume * e.gain);
        Raylib.SetSoundPitch(s, rate);
        Raylib.PlaySound(s);
    }

    public void Play(AudioSource source)
    {
        if (source.clip == null) return;
        if (Clips.KindOf(source.clip) == SoundType.BG)
        {
            if (!_tracks.TryGetValue(source.clip, out var track) || !Loaded(track)) return;
            if (_playing != null && _playing != track) Raylib.StopMusicStream(_playing.music);
            _playing = track;
            _musicSource = source;
            Raylib.StopMusicStream(track.music);
            Raylib.SetMusicVolume(track.music, MusicVolume(source.volume));
            Raylib.PlayMusicStream(track.music);
            if (_paused) Raylib.PauseMusicStream(track.music);
            return;
        }
        if (!_clips.TryGetValue(source.clip, out var v)) return;
        Raylib.SetSoundVolume(v.effect.main, source.volume * v.effect.gain);
        Raylib.PlaySound(v.effect.main);
        if (source.loop) _loops[source] = v.effect;
    }

    static float MusicVolume(float volume) => MathF.Min(1f, volume * MixLevels.MusicGain);

    /// <summary>The loop as a stream, once its samples are made (waiting for them the first time).</summary>
    static bool Loaded(Track t)
    {
        if (t.loaded) return t.valid;
        t.loaded = true;
        var wav = t.wav!.GetAwaiter().GetResult();
        t.wav = null; // the stream plays from its own copy
        t.memory = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.AsSpan().CopyTo(new Span<byte>(t.memory, wav.Length));
        sbyte* ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        t.music = Raylib.LoadMusicStreamFromMemory(ext, t.memory, wav.Length);
        t.valid = Raylib.IsMusicValid(t.music);
        if (t.valid) t.music.Looping = true;
        return t.valid;
    }

    public void Stop(AudioSource source)
    {
        if (source == _musicSource)
        {
            if (_playing != null) Raylib.StopMusicStream(_playing.music);
            _musicSource = null;
        }
        if (_loops.Remove(source, out var e)) Raylib.StopSound(e.main);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (source == _musicSource && _playing != null) Raylib.SetMusicVolume(_playing.music, MusicVolume(volume));
        else if (_loops.TryGetValue(source, out var e)) Raylib.SetSoundVolume(e.main, volume * e.gain);
    }

    /// <summary>Feeds the music stream and restarts looping effects; once per frame.</summary>
    public void Update()
    {
        if (_musicSource != null && _playing != null) Raylib.UpdateMusicStream(_playing.music);
        if (_paused) return;
        foreach (var (src, e) in _loops)
            if (!Raylib.IsSoundPlaying(e.main) && src.isActiveAndEnabled) Raylib.PlaySound(e.main);
    }

    /// <summary>Silences everything while the window is in the background; the music goes on where it was.</summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        Raylib.SetMasterVolume(paused ? 0f : 1f);
        if (_musicSource == null || _playing == null) return;
        if (paused) Raylib.PauseMusicStream(_playing.music);
        else Raylib.ResumeMusicStream(_playing.music);
    }

    public void Dispose()
    {
        Raylib.DetachAudioMixedProcessor(&LimitMix);
        foreach (var t in _tracks.Values)
        {
            if (t.valid) Raylib.UnloadMusicStream(t.music);
            if (t.memory != null) { NativeMemory.Free(t.memory); t.memory = null; }
        }
        foreach (var e in _effects.Values)
        {
            foreach (var v in e.voices) Raylib.UnloadSoundAlias(v);
            Raylib.UnloadSound(e.main);
        }
        Raylib.CloseAudioDevice();
    }
}
