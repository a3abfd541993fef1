
namespace Sinkhole.Host;

/// <summary>
/// The game's sounds, synthesized at start-up: short effects for each sound type (and the swallow's
/// ball and crate variants) and a looping music track for each level's style (the park's, the city's,
/// the beach's: pad chords, bass, a melody and drums). Mono float samples.
/// </summary>
public static class ClipSynth
{
    public const int Rate = 22050;

    /// <summary>The samples of a clip of this kind: the music for <see cref="SoundType.BG"/>, else a short effect.</summary>
    public static float[] Make(SoundType kind) => kind == SoundType.BG ? Music() : FadeOut(MakeEffect(kind));

    /// <summary>The samples of one clip of the game: its kind's sound, or the sound of its own that a variant has (a music style, a ball's bounce, a crate's knock).</summary>
    public static float[] Make(AudioClip clip, SoundType kind)
    {
        if (kind == SoundType.BG) return Music(Clips.StyleOf(clip));
        if (clip == Clips.Pop2) return FadeOut(Bounce());
        if (clip == Clips.Pop3) return FadeOut(Knock());
        return Make(kind);
    }

    /// <summary>A ball dropping in: a rubbery bounce, a quick upward chirp over a soft thump.</summary>
    static float[] Bounce()
    {
        var b = Buffer(0.2f);
        float phase = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate, u = t / 0.2f;
            float f = 330f + 520f * (1f - MathF.Exp(-u * 6f)) * MathF.Exp(-u * 1.5f);
            phase += MathF.Tau * f / Rate;
            float thump = MathF.Sin(MathF.Tau * 95f * t) * MathF.Exp(-t * 40f);
            b[i] = (0.55f * MathF.Sin(phase) + 0.35f * thump) * Env(t, 0.002f, 0.06f);
        }
        return Normalize(b, 0.7f);
    }

    /// <summary>A crate dropping in: a hollow wooden knock, two damped resonances and a click of noise.</summary>
    static float[] Knock()
    {
        var b = Buffer(0.14f);
        uint seed = 4242;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float body = MathF.Sin(MathF.Tau * 420f * t) * MathF.Exp(-t * 45f) + 0.6f * MathF.Sin(MathF.Tau * 690f * t) * MathF.Exp(-t * 60f);
            float click = Noise(ref seed) * MathF.Exp(-t * 400f);
            b[i] = 0.6f * body + 0.3f * click;
        }
        return Normalize(b, 0.7f);
    }

    /// <summary>A few milliseconds of fade at the end, so no effect stops with a click.</summary>
    static float[] FadeOut(float[] b)
    {
        int n = Math.Min(b.Length, Rate / 200);
        for (int i = 0; i < n; i++) b[b.Length - 1 - i] *= i / (float)n;
        return b;
    }

    static float[] MakeEffect(SoundType kind) => kind switch
    {
        SoundType.OnClick => Click(),
        SoundType.PickGoodObj => Pop(880f, 260f, 0.13f),
        SoundType.popSound => Pop(1300f, 500f, 0.08f),
        SoundType.PickGems => Bell(new[] { 1760f }, 0.55f, 0f),
        SoundType.PickDiamond => Bell(new[] { 1568f, 1976f, 2349f, 3136f }, 0.7f, 0.06f),
        SoundType.CoinAddition => Coin(),
        SoundType.newUnlock => Bell(new[] { 1046.5f, 1318.5f, 1568f, 2093f }, 0.9f, 0.09f),
        SoundType.Upgrade => Fanfare(),
        SoundType.Fall => Slide(700f, 120f, 0.45f),
        SoundType.Complete => Jingle(new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.12f),
        SoundType.Fail => Jingle(new[] { 392f, 349.23f, 311.13f, 261.63f }, 0.18f),
        SoundType.GlassBreak => Glass(),
        _ => Click(),
    };

    static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    static float Env(float t, float attack, float decay) => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    static float[] Click()
    {
        var b = Buffer(0.05f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            b[i] = 0.5f * MathF.Sin(MathF.Tau * 2000f * t) * Env(t, 0.001f, 0.008f);
        }
        return b;
    }

    /// <summary>A round pop: a sine dropping in pitch with a fast decay.</summary>
    static float[] Pop(float from, float to, float length)
    {
        var b = Buffer(length);
        float phase = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate, u = t / length;
            float f = to + (from - to) * MathF.Exp(-u * 5f);
            phase += MathF.Tau * f / Rate;
            b[i] = 0.7f * MathF.Sin(phase) * Env(t, 0.003f, length * 0.3f);
        }
        return b;
    }

    /// <summary>Bell tones (a few inharmonic partials each), optionally one after another.</summary>
    static float[] Bell(float[] notes, float length, float stagger)
    {
        var b = Buffer(length + stagger * notes.Length);
        for (int n = 0; n < notes.Length; n++)
        {
            int start = (int)(n * stagger * Rate);
            for (int i = start; i < b.Length; i++)
            {
                float t = (i - start) / (float)Rate;
                float e = Env(t, 0.002f, length * 0.28f);
                float f = notes[n];
                b[i] += 0.35f * e * (MathF.Sin(MathF.Tau * f * t) + 0.35f * MathF.Sin(MathF.Tau * f * 2.76f * t) * MathF.Exp(-t * 8f));
            }
        }
        return Normalize(b, 0.7f);
    }

    static float[] Coin()
    {
        var b = Buffer(0.4f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float f = t < 0.06f ? 987.77f : 1318.5f;
            float tt = t < 0.06f ? t : t - 0.06f;
            float sq = MathF.Sign(MathF.Sin(MathF.Tau * f * t)) * 0.5f + 0.5f * MathF.Sin(MathF.Tau * f * t);
            b[i] = 0.3f * sq * Env(tt, 0.002f, t < 0.06f ? 0.2f : 0.12f);
        }
        return b;
    }

    static float[] Fanfare()
    {
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        var b = Buffer(1.2f);
        for (int n = 0; n < notes.Length; n++)
        {
            float start = n * 0.1f, len = n == notes.Length - 1 ? 0.8f : 0.5f;
            int s0 = (int)(start * Rate);
            for (int i = s0; i < b.Length && i < s0 + (int)(len * Rate * 1.5f); i++)
            {
                float t = (i - s0) / (float)Rate;
                float f = notes[n];
                float tri = 2f / MathF.PI * MathF.Asin(MathF.Sin(MathF.Tau * f * t));
                float pulse = MathF.Sin(MathF.Tau * f * t) > 0.3f ? 0.3f : -0.3f;
                b[i] += (0.45f * tri + 0.15f * pulse) * Env(t, 0.01f, len * 0.5f);
            }
        }
        return Normalize(b, 0.75f);
    }

    static float[] Slide(float from, float to, float length)
    {
        var b = Buffer(length);
        float phase = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate, u = t / length;
            phase += MathF.Tau * (from + (to - from) * u) / Rate;
            b[i] = 0.5f * (2f / MathF.PI * MathF.Asin(MathF.Sin(phase))) * (1f - u);
        }
        return b;
    }

    static float[] Jingle(float[] notes, float step)
    {
        var b = Buffer(step * notes.Length + 0.5f);
        for (int n = 0; n < notes.Length; n++)
        {
            int s0 = (int)(n * step * Rate);
            for (int i = s0; i < b.Length; i++)
            {
                float t = (i - s0) / (float)Rate;
                float tri = 2f / MathF.PI * MathF.Asin(MathF.Sin(MathF.Tau * notes[n] * t));
                b[i] += 0.4f * tri * Env(t, 0.005f, n == notes.Length - 1 ? 0.25f : 0.1f);
            }
        }
        return Normalize(b, 0.7f);
    }

    static float[] Glass()
    {
        var b = Buffer(0.6f);
        uint seed = 12345;
        float[] partials = { 3150f, 4270f, 5610f, 6980f };
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float noise = Noise(ref seed) * Env(t, 0.001f, 0.04f);
            float ring = 0f;
            foreach (var p in partials) ring += MathF.Sin(MathF.Tau * p * t) * MathF.Exp(-t * (6f + p / 1500f));
            b[i] = 0.5f * noise + 0.12f * ring;
        }
        return Normalize(b, 0.7f);
    }

    static float Noise(ref uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return (s & 0xFFFF) / 32768f - 1f;
    }

    static float[] Normalize(float[] b, float peak)
    {
        float m = 0f;
        foreach (var v in b) m = MathF.Max(m, MathF.Abs(v));
        if (m > 0f) for (int i = 0; i < b.Length; i++) b[i] *= peak / m;
        return b;
    }

    static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>How one music loop is made: tempo, chords, bass line, melody and drums.</summary>
    sealed record Plan(float Bpm, int[][] Chords, int[] Roots, int[] Verse, int[] Bridge, int[][] Phrases,
        int[] BassSteps, Wave Lead, float LeadDecay, bool OffbeatChords, bool HalfTimeDrums, float SwingEighths);

    /// <summary>The park: C - G - Am - F, bouncy eighth-note bass, a bright pulse melody, four-on-the-floor drums at 120 beats a minute.</summary>
    static readonly Plan Park = new(120f,
        new[] { new[] { 60, 64, 67 }, new[] { 55, 59, 62 }, new[] { 57, 60, 64 }, new[] { 53, 57, 60 } },
        new[] { 36, 43, 45, 41 }, new[] { 0, 1, 2, 3 }, new[] { 2, 3, 0, 1 },
        new[]
        {
            new[] { 72, -1, 76, 79, 76, -1, 74, 72,  74, -1, 79, -1, 76, 74, 72, -1 },
            new[] { 79, -1, 81, 79, 76, -1, 74, -1,  72, 74, 76, -1, 74, -1, -1, -1 },
            new[] { 76, 76, 79, -1, 81, -1, 79, 76,  77, -1, 76, 74, 72, -1, 74, -1 },
            new[] { 72, -1, 74, 76, 79, -1, 76, -1,  74, 72, 74, -1, 72, -1, -1, -1 },
        },
        new[] { 0, 12, 0, 12, 0, 12, 0, 12 }, Wave.Pulse, 0.18f, false, false, 0f);

    /// <summary>The city: Am - F - C - G at 112, a syncopated square bass, a cooler square lead, claps on two and four.</summary>
    static readonly Plan City = new(112f,
        new[] { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 60, 64, 67 }, new[] { 55, 59, 62 } },
        new[] { 33, 41, 36, 43 }, new[] { 0, 1, 2, 3 }, new[] { 1, 2, 3, 0 },
        new[]
        {
            new[] { 69, -1, 72, -1, 76, 74, -1, 72,  -1, 69, -1, 67, 69, -1, -1, -1 },
            new[] { 76, -1, 77, 76, -1, 72, -1, 74,  -1, 72, 69, -1, 72, -1, -1, -1 },
            new[] { 72, 74, 76, -1, 79, -1, 76, -1,  74, -1, 72, -1, 74, 76, -1, -1 },
            new[] { 81, -1, 79, -1, 76, -1, 74, 76,  -1, 72, -1, 69, -1, -1, -1, -1 },
        },
        new[] { 0, -1, 12, 0, -1, 0, 10, 12 }, Wave.Square, 0.14f, false, false, 0.08f);

    /// <summary>The beach: F - C - Dm - Bb at 96, lazy off-beat chord stabs, a marimba-like melody, half-time drums.</summary>
    static readonly Plan Beach = new(96f,
        new[] { new[] { 65, 69, 72 }, new[] { 60, 64, 67 }, new[] { 62, 65, 69 }, new[] { 58, 62, 65 } },
        new[] { 41, 36, 38, 34 }, new[] { 0, 1, 2, 3 }, new[] { 2, 3, 0, 1 },
        new[]
        {
            new[] { 77, -1, 76, -1, 72, -1, -1, 69,  72, -1, 74, -1, 72, -1, -1, -1 },
            new[] { 72, -1, 74, 77, -1, 79, -1, 77,  74, -1, 72, -1, -1, 69, -1, -1 },
            new[] { 81, -1, 79, -1, 77, -1, 74, -1,  77, -1, 76, 74, 72, -1, -1, -1 },
            new[] { 69, 72, -1, 74, -1, 77, -1, -1,  76, -1, 74, -1, 72, -1, -1, -1 },
        },
        new[] { 0, -1, -1, 7, 12, -1, 7, -1 }, Wave.Triangle, 0.12f, true, true, 0f);

    static Plan PlanOf(MusicStyle style) => style switch { MusicStyle.City => City, MusicStyle.Beach => Beach, _ => Park };

    /// <summary>The park's loop (the first level's).</summary>
    public static float[] Music() => Music(MusicStyle.Park);

    /// <summary>
    /// A level's music: 24 bars of 4/4 that loop seamlessly (48 s for the park, 51.4 for the city,
    /// 60 for the beach): two verses and a bridge over four chords, soft pad chords (or off-beat
    /// stabs), a bass line, a melody from bar 2 on, and drums.
    /// </summary>
    public static float[] Music(MusicStyle style)
    {
        var plan = PlanOf(style);
        float beat = 60f / plan.Bpm;
        const int bars = 24;
        float total = bars * 4 * beat;
        var b = new float[(int)(total * Rate)];
        uint seed = 777 + (uint)style;
        float eighth = beat / 2f;
        float Swung(int e) => e % 2 == 1 ? plan.SwingEighths * eighth : 0f;
        for (int bar = 0; bar < bars; bar++)
        {
            int ci = (bar >= 16 ? plan.Bridge : plan.Verse)[bar % 4];
            float barStart = bar * 4 * beat;
            var chord = plan.Chords[ci];
            if (plan.OffbeatChords)
                // short stabs on every off-beat
                for (int q = 0; q < 4; q++)
                    foreach (var note in chord) AddTone(b, barStart + q * beat + eighth, eighth * 0.6f, Midi(note), 0.06f, Wave.Triangle, 0.004f, 0.08f);
            else
                foreach (var note in chord) AddTone(b, barStart, 4 * beat, Midi(note), 0.055f, Wave.Triangle, 0.08f, 3.5f);
            for (int e = 0; e < 8; e++)
            {
                int step = plan.BassSteps[e];
                if (step < 0) continue;
                AddTone(b, barStart + e * eighth + Swung(e), eighth * 0.9f, Midi(plan.Roots[ci] + step), 0.16f, Wave.Square, 0.005f, 0.12f);
            }
            if (bar >= 2)
            {
                var phrase = plan.Phrases[(bar / 2 + (bar >= 16 ? 1 : 0)) % 4];
                int half = bar % 2;
                for (int e = 0; e < 8; e++)
                {
                    int n = phrase[half * 8 + e];
                    if (n < 0) continue;
                    AddTone(b, barStart + e * eighth + Swung(e), eighth * 0.95f, Midi(n), 0.11f, plan.Lead, 0.004f, plan.LeadDecay);
                }
            }
            for (int q = 0; q < 4; q++)
            {
                float t0 = barStart + q * beat;
                if (plan.HalfTimeDrums)
                {
                    if (q == 0) AddKick(b, t0);
                    if (q == 2) AddNoise(b, t0, 0.16f, 0.2f, 0.05f, ref seed);
                    // a shaker on the sixteenths
                    for (int k = 0; k < 4; k++) AddNoise(b, t0 + k * beat / 4f, 0.03f, k % 2 == 0 ? 0.05f : 0.03f, 0.008f, ref seed);
                    continue;
                }
                if (q % 2 == 0) AddKick(b, t0);
                else AddNoise(b, t0, 0.16f, 0.2f, 0.05f, ref seed);
                AddNoise(b, t0 + eighth + Swung(1), 0.04f, 0.06f, 0.012f, ref seed);
                AddNoise(b, t0, 0.03f, 0.045f, 0.01f, ref seed);
            }
        }
        return Normalize(b, 0.8f);
    }

    enum Wave { Triangle, Square, Pulse }

    static void AddTone(float[] b, float start, float length, float freq, float amp, Wave wave, float attack, float decay)
    {
        int s0 = (int)(start * Rate), n = (int)((length + 0.05f) * Rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float ph = freq * t; ph -= MathF.Floor(ph);
            float v = wave switch
            {
                Wave.Triangle => 4f * MathF.Abs(ph - 0.5f) - 1f,
                Wave.Square => ph < 0.5f ? 0.6f : -0.6f,
                _ => ph < 0.25f ? 0.6f : -0.2f,
            };
            float env = t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);
            if (t > length) env *= MathF.Max(0f, 1f - (t - length) / 0.05f); // release, no clicks
            b[(s0 + i) % b.Length] += amp * v * env; // tails past the end wrap to the start: the loop is seamless
        }
    }

    static void AddKick(float[] b, float start)
    {
        int s0 = (int)(start * Rate), n = (int)(0.25f * Rate);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            phase += MathF.Tau * (50f + 110f * MathF.Exp(-t * 30f)) / Rate;
            b[(s0 + i) % b.Length] += 0.45f * MathF.Sin(phase) * MathF.Exp(-t * 14f);
        }
    }

    static void AddNoise(float[] b, float start, float length, float amp, float decay, ref uint seed)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        float prev = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float w = Noise(ref seed);
            float hp = w - prev; prev = w; // brighter: a simple high-pass
            b[(s0 + i) % b.Length] += amp * hp * 0.6f * MathF.Exp(-t / decay);
        }
    }

    /// <summary>16-bit PCM WAV file bytes of mono samples.</summary>
    public static byte[] ToWav(float[] samples, int rate = Rate)
    {
        int dataLen = samples.Length * 2;
        var bytes = new byte[44 + dataLen];
        void W32(int at, int v) => BitConverter.TryWriteBytes(bytes.AsSpan(at, 4), v);
        void W16(int at, short v) => BitConverter.TryWriteBytes(bytes.AsSpan(at, 2), v);
        "RIFF"u8.CopyTo(bytes.AsSpan(0)); W32(4, 36 + dataLen); "WAVE"u8.CopyTo(bytes.AsSpan(8));
        "fmt "u8.CopyTo(bytes.AsSpan(12)); W32(16, 16); W16(20, 1); W16(22, 1); W32(24, rate); W32(28, rate * 2); W16(32, 2); W16(34, 16);
        "data"u8.CopyTo(bytes.AsSpan(36)); W32(40, dataLen);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = Math.Clamp(samples[i], -1f, 1f);
            W16(44 + i * 2, (short)(v * 32767f));
        }
        return bytes;
    }
}
