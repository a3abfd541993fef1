namespace Sinkhole.Game;

public enum ParticleType { cloud = 0 }

/// <summary>One table entry: an effect type and the template that holds its particle effect.</summary>
public sealed class ParticleClass
{
    public ParticleType Type;
    public Template? Particle;
}

/// <summary>Spawns one-off particle effects by type; each removes itself once played out. Survives scene loads.</summary>
public sealed class ParticleManager : Component
{
    public static ParticleManager? Instance;
    public ParticleClass[] particleData = Array.Empty<ParticleClass>();

    protected override void Awake()
    {
        if (Alive(Instance) && Instance != this)
        {
            Destroy(sceneObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(sceneObject);
    }

    public SceneObject? spawnParticles(ParticleType type, Vector3 Pos, Vector3 rot, Transform? parent)
    {
        ParticleClass? entry = null;
        for (int i = 0; i < particleData.Length; i++)
            if (particleData[i].Type == type) { entry = particleData[i]; break; }
        if (entry?.Particle == null) return null;

        var copy = entry.Particle.Instantiate(transform);
        if (parent != null && SceneObject.Alive(parent.sceneObject)) copy.transform.SetParent(parent, true);
        // an effect cannot be placed at the world origin: zero means "where the template puts it"
        if (!Mathx.Same(Pos, Vector3.Zero)) copy.transform.position = Pos;
        if (!Mathx.Same(rot, Vector3.Zero)) copy.transform.eulerAngles = rot;
        copy.SetActive(true);
        var effect = copy.GetComponentInChildren<ParticleEffect>(true);
        if (effect == null) return copy;
        effect.Play();
        if (!effect.loop) Destroy(copy, effect.duration + 2f);
        return copy;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
