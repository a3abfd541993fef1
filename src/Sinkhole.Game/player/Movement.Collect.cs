namespace Sinkhole.Game;

public sealed partial class Movement
{
    /// <summary>A collectible sank into the hole: its balance, its effect, and feedback under the cool-down.</summary>
    public void OnCubeCollect(CubeProperties cp)
    {
        var type = cp.Cube_Type;
        // gems out of a diamond are the ones that never come back
        if (type == CubeType.Gem) engine.Ledger.Add(Currency.Gems, 1, cp.canRegenrate ? BalanceSource.Swallow : BalanceSource.DiamondBurst);
        else if (type == CubeType.cube)
        {
            // a bigger thing counts as as many cubes as it is worth, handed over one by one as a maker does
            for (int i = Math.Max(1, cp.worth); i > 0; i--) OnCubeCollect();
        }

        var p = Player;
        if (type == CubeType.Diamond) p?.DiamondParticles?.Play();
        else if (type == CubeType.Gem) p?.GemParticles?.Play();
        else p?.Particle?.Play();

        if (vibDelay >= 1f)
        {
            vibDelay = engine.Random.Range(0f, 0.5f);
            Vibrate(engine.Random.Range(30, 50));
            if (type == CubeType.cube)
            {
                // what it was and how big: a block pops, a ball bounces, a crate knocks, the bigger the deeper;
                // and a quick run of swallows climbs in pitch
                float vol = engine.Random.Range(0.3f, 0.7f);
                float pitch = Clips.PitchOfSize(cp.sizeClass) * Clips.PitchOfStreak(_streakSounds++);
                SoundManager.Instance?.PlayOnShot(SoundType.PickGoodObj, vol, Clips.SwallowVariant(cp.GetComponent<MeshRenderer>()?.mesh), pitch);
            }
        }
        if (type == CubeType.Gem) SoundManager.Instance?.PlayOnShot(SoundType.PickGems, 0.7f, 0, Clips.PitchOfSize(cp.sizeClass));
    }

    /// <summary>Pick-up sounds played in the running streak: each one climbs a step.</summary>
    int _streakSounds;

    /// <summary>Vibrations asked for under the cool-down, whether or not the vibration switch let them through.</summary>
    public int vibrationSlots { get; private set; }

    void Vibrate(int milliseconds)
    {
        vibrationSlots++;
        Vibrator.Vibrate(engine, milliseconds);
    }
}
