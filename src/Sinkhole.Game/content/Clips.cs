namespace Sinkhole.Game;

/// <summary>How a level's music loop sounds.</summary>
public enum MusicStyle { Park, City, Beach }

/// <summary>
/// The game's audio clips by name, each with the kind of sound it is. The desktop makes every clip
/// in code at start-up as a sound of its kind; the sound manager's table is built from the same list.
/// </summary>
public static class Clips
{
    /// <summary>Each level's own loop: the park's bouncy one, the city's funky one, the beach's lazy one.</summary>
    public static readonly AudioClip Music = new("music_park", 48f);
    public static readonly AudioClip MusicCity = new("music_city", 51.4f);
    public static readonly AudioClip MusicBeach = new("music_beach", 60f);
    /// <summary>A swallow: a block pops, a ball bounces, a crate knocks (the first is the plain cube's).</summary>
    public static readonly AudioClip Pop1 = new("pop_block", 0.15f);
    public static readonly AudioClip Pop2 = new("pop_ball", 0.2f);
    public static readonly AudioClip Pop3 = new("pop_crate", 0.14f);
    public static readonly AudioClip GemPing = new("gem_ping", 0.4f);
    public static readonly AudioClip Coin = new("coin", 0.3f);
    public static readonly AudioClip Unlock = new("unlock_chime", 0.8f);
    public static readonly AudioClip Upgrade = new("upgrade_fanfare", 1.0f);
    public static readonly AudioClip SpendPop = new("spend_pop", 0.1f);
    public static readonly AudioClip Click = new("click", 0.08f);
    public static readonly AudioClip Complete = new("complete_jingle", 1f);

    /// <summary>Every clip and its sound kind. Clips of one kind are its variants, in this order.</summary>
    public static readonly (AudioClip clip, SoundType kind)[] Kinds =
    {
        (Music, SoundType.BG), (MusicCity, SoundType.BG), (MusicBeach, SoundType.BG),
        (Pop1, SoundType.PickGoodObj), (Pop2, SoundType.PickGoodObj), (Pop3, SoundType.PickGoodObj),
        (GemPing, SoundType.PickGems),
        (Coin, SoundType.CoinAddition),
        (Unlock, SoundType.newUnlock),
        (Upgrade, SoundType.Upgrade),
        (SpendPop, SoundType.popSound),
        (Click, SoundType.OnClick),
        (Complete, SoundType.Complete),
    };

    public static readonly AudioClip[] All = Array.ConvertAll(Kinds, k => k.clip);

    /// <summary>How each loop sounds, for the host that makes it.</summary>
    public static readonly (AudioClip clip, MusicStyle style)[] Styles =
    {
        (Music, MusicStyle.Park), (MusicCity, MusicStyle.City), (MusicBeach, MusicStyle.Beach),
    };

    /// <summary>The style of a music clip; the park's for any other clip.</summary>
    public static MusicStyle StyleOf(AudioClip clip)
    {
        for (int i = 0; i < Styles.Length; i++)
            if (Styles[i].clip == clip) return Styles[i].style;
        return MusicStyle.Park;
    }

    // ---- the swallow sounds: which clip for what was swallowed, and its pitch

    /// <summary>The clip variant of a swallowed thing's shape: 0 a block, 1 a ball, 2 a crate (order of <see cref="Pop1"/>..<see cref="Pop3"/>).</summary>
    public static int SwallowVariant(Mesh? shape) =>
        shape == MeshKind.Sphere || shape == MeshKind.Torus ? 1 : shape == MeshKind.Crate ? 2 : 0;

    /// <summary>The bigger the thing, the deeper its sound: the pitch of each size class, 0 the smallest (larger classes take the last).</summary>
    public static readonly float[] SizePitch = { 1.18f, 1f, 0.86f, 0.75f, 0.66f };

    public static float PitchOfSize(int sizeClass) => SizePitch[Math.Clamp(sizeClass, 0, SizePitch.Length - 1)];

    /// <summary>A run of swallows climbs a major scale, one step per pick-up sound the cool-down lets through, up to the octave.</summary>
    static readonly int[] StreakSteps = { 0, 2, 4, 5, 7, 9, 11, 12 };

    /// <summary>The pitch of the <paramref name="n"/>-th pick-up sound of a run (0 the first).</summary>
    public static float PitchOfStreak(int n) => MathF.Pow(2f, StreakSteps[Math.Clamp(n, 0, StreakSteps.Length - 1)] / 12f);

    /// <summary>The kind of sound a clip is, or null for a clip this list does not hold.</summary>
    public static SoundType? KindOf(AudioClip clip)
    {
        for (int i = 0; i < Kinds.Length; i++)
            if (Kinds[i].clip == clip) return Kinds[i].kind;
        return null;
    }

    /// <summary>The sound manager's table: one entry per kind, in the order the kinds first appear, with its clips.</summary>
    public static SoundClass[] Table()
    {
        var table = new List<SoundClass>();
        foreach (var (clip, kind) in Kinds)
        {
            var entry = table.Find(e => e.Type == kind);
            if (entry == null) table.Add(new SoundClass { Type = kind, clip = new[] { clip } });
            else entry.clip = [.. entry.clip, clip];
        }
        return table.ToArray();
    }
}
