namespace Sinkhole.Game;

/// <summary>The process-wide sound and particle managers; a copy made by a later scene load removes itself.</summary>
public static class Managers
{
    public static void Create()
    {
        var sound = Build.Obj("SoundManager");
        var sm = sound.AddComponent<SoundManager>();
        sm.soundData = Clips.Table();
        sm.OneShotSound = Build.Obj("OneShotSound", sound.transform).AddComponent<AudioSource>();
        var bg = Build.Obj("BgSound", sound.transform).AddComponent<AudioSource>();
        bg.loop = true;
        sm.BgSound = bg;

        var particles = Build.Obj("ParticleManager");
        particles.AddComponent<ParticleManager>().particleData = new[]
        {
            new ParticleClass { Type = ParticleType.cloud, Particle = Prefabs.Cloud },
        };
    }
}

/// <summary>The frame-rate readout of development and --stats runs: kept across scene loads.</summary>
public static class FrameCounter
{
    public static void Create(Engine engine) => engine.Build(static () =>
    {
        var o = new SceneObject("FPSCounter");
        Component.DontDestroyOnLoad(o);
        o.AddComponent<FPSCounter>();
    });
}
