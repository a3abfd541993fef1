namespace Sinkhole.Game;

public enum SoundType
{
    OnClick = 0, BG = 1, PickGoodObj = 2, PickGems = 3, PickDiamond = 4, Fall = 5, Complete = 6, Fail = 7,
    CoinAddition = 8, newUnlock = 9, popSound = 10, Upgrade = 11, GlassBreak = 12,
}

/// <summary>One table entry: a sound type and its clips (at least one).</summary>
public sealed class SoundClass
{
    public SoundType Type;
    public AudioClip[] clip = Array.Empty<AudioClip>();
}

/// <summary>
/// The one place the game plays audio: a type picks one of its clips at random, and the volume is
/// scaled by the player's sound or music switch. It survives scene loads; later copies remove themselves.
/// </summary>
public sealed class SoundManager : Component
{
    public static SoundManager? Instance;
    public SoundClass[] soundData = Array.Empty<SoundClass>();
    public AudioSource? OneShotSound;
    public AudioSource? BgSound;
    public float lastVol;

    protected override void Awake() => getInstance();

    void getInstance()
    {
        if (Alive(Instance) && Instance != this)
        {
            Destroy(sceneObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(sceneObject);
    }

    SoundClass? Find(SoundType type)
    {
        for (int i = 0; i < soundData.Length; i++)
            if (soundData[i].Type == type) return soundData[i];
        return null;
    }

    public void PlayOnShot(SoundType type, float vol)
    {
        var entry = Find(type);
        if (entry == null) return;
        var clip = entry.clip[engine.Random.Range(0, entry.clip.Length)];
        OneShotSound!.PlayOneShot(clip, GameData.SoundVolume * vol);
    }

    /// <summary>
    /// One effect of a chosen variant (clip <paramref name="variant"/> of the type's list, wrapping
    /// round) at a pitch: the swallow sounds pick theirs by what was swallowed and how big it was,
    /// and a run of swallows climbs in pitch.
    /// </summary>
    public void PlayOnShot(SoundType type, float vol, int variant, float pitch)
    {
        var entry = Find(type);
        if (entry == null || entry.clip.Length == 0) return;
        int n = entry.clip.Length;
        var clip = entry.clip[((variant % n) + n) % n];
        OneShotSound!.PlayOneShot(clip, GameData.SoundVolume * vol, pitch);
    }

    /// <summary>The music of the scene that starts next: the table's music becomes this one clip (the levels each have their own).</summary>
    public void SetMusic(AudioClip clip)
    {
        for (int i = 0; i < soundData.Length; i++)
            if (soundData[i].Type == SoundType.BG)
            {
                if (soundData[i].clip.Length != 1 || soundData[i].clip[0] != clip) soundData[i].clip = new[] { clip };
                return;
            }
    }

    public void PlayBG(SoundType type, float vol)
    {
        var entry = Find(type);
        if (entry == null) return;
        var clip = entry.clip[engine.Random.Range(0, entry.clip.Length)];
        if (BgSound!.clip != clip) BgSound.clip = clip;
        BgSound.volume = GameData.BGSoundVolume * vol;
        lastVol = vol;
        BgSound.Play();
    }

    public void UpdateBGVolume() => BgSound!.volume = lastVol * GameData.BGSoundVolume;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
