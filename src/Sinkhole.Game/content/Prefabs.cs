namespace Sinkhole.Game;

/// <summary>Templates of the game's objects.</summary>
public static partial class Prefabs
{
    /// <summary>The white puff shown when something grows or unlocks.</summary>
    public static readonly Template Cloud = new("Cloud", parent =>
    {
        var o = Build.Obj("Cloud", parent);
        var fx = o.AddComponent<ParticleEffect>();
        fx.shape = ParticleShape.Puff;
        fx.color = Color.White;
        fx.color2 = Color.Hex("#E8F4FF");
        fx.duration = 1f;
        fx.count = 14;
        fx.size = 0.9f;
        fx.speed = 2.5f;
        fx.gravity = 0.5f;
        fx.lifetime = 0.9f;
        return o;
    });
}
