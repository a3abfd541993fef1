namespace Sinkhole.Game;

/// <summary>
/// The game's audio clips by name, each with the kind of sound it is. The desktop makes every clip
/// in code at start-up as a sound of its kind; the sound manager's table is built from the same list.
/// </summary>
public static class Clips
{
    public static readonly AudioClip Music = new("music_bg", 48f);
    public static readonly AudioClip Pop1 = new("pop_1", 0.15f);
    public static readonly AudioClip Pop2 = new("pop_2", 0.15f);
    public static readonly AudioClip Pop3 = new("pop_3", 0.15f);
    public static readonly AudioClip GemPing = new("gem_ping", 0.4f);
    public static readonly AudioClip Coin = new("coin", 0.3f);
    public static readonly AudioClip Unlock = new("unlock_chime", 0.8f);
    public static readonly AudioClip Upgrade = new("upgrade_fanfare", 1.0f);
    public static readonly AudioClip SpendPop = new("spend_pop", 0.1f);
    public static readonly AudioClip Click = new("click", 0.08f);

    /// <summary>Every clip and its sound kind. Clips of one kind are its variants, in this order.</summary>
    public static readonly (AudioClip clip, SoundType kind)[] Kinds =
    {
        (Music, SoundType.BG),
        (Pop1, SoundType.PickGoodObj), (Pop2, SoundType.PickGoodObj), (Pop3, SoundType.PickGoodObj),
        (GemPing, SoundType.PickGems),
        (Coin, SoundType.CoinAddition),
        (Unlock, SoundType.newUnlock),
        (Upgrade, SoundType.Upgrade),
        (SpendPop, SoundType.popSound),
        (Click, SoundType.OnClick),
    };

    public static readonly AudioClip[] All = Array.ConvertAll(Kinds, k => k.clip);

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
