namespace Sinkhole.Game;

/// <summary>The game's audio clips by name. The desktop makes each one in code at start-up.</summary>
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

    public static readonly AudioClip[] All = { Music, Pop1, Pop2, Pop3, GemPing, Coin, Unlock, Upgrade, SpendPop, Click };

    public static SoundClass[] Table() => new[]
    {
        new SoundClass { Type = SoundType.BG, clip = new[] { Music } },
        new SoundClass { Type = SoundType.PickGoodObj, clip = new[] { Pop1, Pop2, Pop3 } },
        new SoundClass { Type = SoundType.PickGems, clip = new[] { GemPing } },
        new SoundClass { Type = SoundType.CoinAddition, clip = new[] { Coin } },
        new SoundClass { Type = SoundType.newUnlock, clip = new[] { Unlock } },
        new SoundClass { Type = SoundType.Upgrade, clip = new[] { Upgrade } },
        new SoundClass { Type = SoundType.popSound, clip = new[] { SpendPop } },
        new SoundClass { Type = SoundType.OnClick, clip = new[] { Click } },
    };
}
