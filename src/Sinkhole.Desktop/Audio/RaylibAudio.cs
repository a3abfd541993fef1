using Raylib_cs;
using Sinkhole.Platform;

namespace Sinkhole.Desktop.Audio;

/// <summary>
/// Makes the audio model audible through raylib: every sound type's clip is synthesized at
/// start-up; clips are found by name. One-shots overlap through a few aliases per sound; the
/// music streams and loops.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    const int Voices = 4;

    sealed class Effect
    {
        public Sound main;
        public readonly Sound[] voices = new Sound[Voices];
        public int next;
    }

    readonly Dictionary<string, Effect> _effects = new();
    readonly Dictionary<string, string?> _typeOfClip = new();
    Music _music;
    bool _hasMusic;
    // the music stream reads its WAV from this memory while it plays, so it must not move
    byte* _musicWav;
    AudioSource? _musicSource;
    // looping effect clips played as a source's main clip
    readonly Dictionary<AudioSource, Effect> _loops = new();

    RaylibAudio() { }

    /// <summary>Opens the audio device and makes the clips; null (and one log line) when there is no device.</summary>
    public static RaylibAudio? TryOpen(Logger log)
    {
        // a missing device is normal (servers, CI): say so once, in our own words
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("No audio device; running silent.");
            return null;
        }
        var music = ClipSynth.ToWav(ClipSynth.Music());
        var a = new RaylibAudio();
        foreach (var type in ClipSynth.Types)
        {
            if (type == "BG") continue;
            a._effects[type] = a.LoadEffect(ClipSynth.Make(type));
        }
        a._musicWav = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)music.Length);
        music.AsSpan().CopyTo(new Span<byte>(a._musicWav, music.Length));
        sbyte* ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        a._music = Raylib.LoadMusicStreamFromMemory(ext, a._musicWav, music.Length);
        a._hasMusic = Raylib.IsMusicValid(a._music);
        if (a._hasMusic) a._music.Looping = true;
        return a;
    }

    Effect LoadEffect(float[] samples)
    {
        var wavBytes = ClipSynth.ToWav(samples);
        var wave = Raylib.LoadWaveFromMemory(".wav", wavBytes);
        var e = new Effect { main = Raylib.LoadSoundFromWave(wave) };
        Raylib.UnloadWave(wave);
        for (int i = 0; i < Voices; i++) e.voices[i] = Raylib.LoadSoundAlias(e.main);
        return e;
    }

    string? TypeOf(AudioClip clip)
    {
        if (!_typeOfClip.TryGetValue(clip.name, out var t))
        {
            t = ClipSynth.TypeFor(clip.name);
            _typeOfClip[clip.name] = t;
        }
        return t;
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        var type = TypeOf(clip);
        if (type == null || !_effects.TryGetValue(type, out var e)) return;
        var s = e.voices[e.next];
        e.next = (e.next + 1) % Voices;
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, PitchOf(clip.name));
        Raylib.PlaySound(s);
    }

    /// <summary>Numbered variants of one sound ("pop_1", "pop_2") play at slightly different pitches.</summary>
    static float PitchOf(string name)
    {
        char last = name.Length > 0 ? name[^1] : ' ';
        return last is >= '1' and <= '9' ? 0.94f + 0.06f * (last - '1') : 1f;
    }

    public void Play(AudioSource source)
    {
        if (source.clip == null) return;
        var type = TypeOf(source.clip);
        if (type == "BG")
        {
            if (!_hasMusic) return;
            _musicSource = source;
            Raylib.StopMusicStream(_music);
            Raylib.SetMusicVolume(_music, source.volume);
            Raylib.PlayMusicStream(_music);
            return;
        }
        if (type == null || !_effects.TryGetValue(type, out var e)) return;
        Raylib.SetSoundVolume(e.main, source.volume);
        Raylib.PlaySound(e.main);
        if (source.loop) _loops[source] = e;
    }

    public void Stop(AudioSource source)
    {
        if (source == _musicSource)
        {
            Raylib.StopMusicStream(_music);
            _musicSource = null;
        }
        if (_loops.Remove(source, out var e)) Raylib.StopSound(e.main);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (source == _musicSource) Raylib.SetMusicVolume(_music, volume);
        else if (_loops.TryGetValue(source, out var e)) Raylib.SetSoundVolume(e.main, volume);
    }

    /// <summary>Feeds the music stream and restarts looping effects; once per frame.</summary>
    public void Update()
    {
        if (_musicSource != null) Raylib.UpdateMusicStream(_music);
        foreach (var (src, e) in _loops)
            if (!Raylib.IsSoundPlaying(e.main) && src.isActiveAndEnabled) Raylib.PlaySound(e.main);
    }

    /// <summary>Pauses or resumes everything (window focus).</summary>
    public void SetPaused(bool paused)
    {
        if (_musicSource == null) return;
        if (paused) Raylib.PauseMusicStream(_music);
        else Raylib.ResumeMusicStream(_music);
    }

    public void Dispose()
    {
        if (_hasMusic) Raylib.UnloadMusicStream(_music);
        if (_musicWav != null) { System.Runtime.InteropServices.NativeMemory.Free(_musicWav); _musicWav = null; }
        foreach (var e in _effects.Values)
        {
            foreach (var v in e.voices) Raylib.UnloadSoundAlias(v);
            Raylib.UnloadSound(e.main);
        }
        Raylib.CloseAudioDevice();
    }
}
