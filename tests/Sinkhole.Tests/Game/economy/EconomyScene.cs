using Sinkhole.Game;

namespace Sinkhole.Tests;

/// <summary>
/// A small headless scene for the economy's parts: the sound and particle managers, a level
/// controller with the spend curves, and a player hole (a kinematic body tagged "Player" with its
/// bookkeeping and a far camera) standing at the origin. Each test adds the machine it needs
/// through the level's own builders and moves the hole onto it.
/// </summary>
public sealed class EconomyScene : IDisposable
{
    public readonly TestHost Host;
    public SceneObject Hole = null!;
    public Movement Movement = null!;
    public SceneObject FarCamera = null!;

    EconomyScene(Action<EconomyScene, Transform> build, int coins, int gems, string? dataDir)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.Coins, coins);
        prefs.SetInt(PrefKeys.GemsCount, gems);
        Host = TestHost.Scene(_ =>
        {
            Managers.Create();
            Hole = Build.Obj("Hole", null, Vector3.Zero);
            Hole.tag = "Player";
            Hole.AddComponent<Rigidbody>().With(r => { r.isKinematic = true; r.useGravity = false; });
            Hole.AddComponent<SphereCollider>().With(c => { c.radius = 0.5f; c.center = new Vector3(0, 0.8f, 0); });
            var player = Hole.AddComponent<BasicBehaviour>();
            player.Hole_Bottom = Build.Obj("Hole_Bottom", Hole.transform, new Vector3(0, -2f, 0)).transform;
            player.GemParticles = Build.Obj("GemParticles", Hole.transform).AddComponent<ParticleEffect>();
            Movement = Hole.AddComponent<Movement>();
            Movement.Player = player;
            FarCamera = Build.Obj("FarCamera");
            Movement.FarCamera = FarCamera;
            var gm = Build.Obj("GameManager").AddComponent<GameManager>();
            gm.PlayerMovement = Movement;
            gm.Levels = new List<LevelProperties> { new() };
            gm.BehaviorX = Prefabs.SpendCurveX();
            gm.BehaviorY = Prefabs.SpendCurveY();
            gm.BehaviorZ = Prefabs.SpendCurveZ();
            build(this, Build.Obj("Level").transform);
        }, prefs: prefs, dataDir: dataDir);
        Host.Frame();
    }

    /// <summary>A scene with the given balances; <paramref name="build"/> places what is tested under the level object.</summary>
    public static EconomyScene With(Action<EconomyScene, Transform> build, int coins = 0, int gems = 0, string? dataDir = null) =>
        new(build, coins, gems, dataDir);

    public Engine Engine => Host?.Engine ?? Engine.Current!;

    /// <summary>Puts the hole at <paramref name="at"/>; the trigger volumes see it at the next physics step.</summary>
    public void MoveHole(Vector3 at) => Hole.transform.position = at;

    public void Away() => MoveHole(new Vector3(0, 0, -30));

    public void Advance(float seconds) => Host.Advance(seconds);

    /// <summary>Runs frames until <paramref name="done"/> holds (at most <paramref name="seconds"/>), and returns the seconds that took.</summary>
    public float Until(Func<bool> done, float seconds = 30f)
    {
        int frames = 0;
        while (!done())
        {
            Assert.True(frames < seconds / TestHost.Dt, "it never happened");
            Host.Frame();
            frames++;
        }
        return frames * TestHost.Dt;
    }

    /// <summary>The sounds played so far of one clip.</summary>
    public int Played(AudioClip clip) => Engine.Audio.Played.Count(p => p.clip == clip.name);

    /// <summary>A record's file once the writer has written what it was handed.</summary>
    public string RecordText(string fileName)
    {
        Assert.True(Engine.Saves.Flush());
        return File.ReadAllText(Path.Combine(Host.DataDir, fileName + ".txt"));
    }

    public void WriteRecord(string fileName, string json) => File.WriteAllText(Path.Combine(Host.DataDir, fileName + ".txt"), json);

    public void Dispose() => Host.Dispose();
}
