/*
 * Checks what belongs to which engine: a service fetched with Get is kept per engine and kind, and
 * a scene object takes its engine from its parent, from the constructor argument or from the Build
 * call in progress. Two engines live side by side in both tests, so an instance shared between
 * them would fail the identity checks.
 */
namespace Sinkhole.Tests.Platform;

/// <summary>What an engine keeps beside its objects: one service of each kind, made on first use, never shared with another engine.</summary>
public class EngineServicesTests
{
    sealed class Tally : IEngineService<Tally>
    {
        public readonly Engine owner;
        public int count;
        Tally(Engine owner) { this.owner = owner; }
        public static Tally Create(Engine engine) => new(engine);
    }

    sealed class Other : IEngineService<Other>
    {
        public static Other Create(Engine engine) => new();
    }

    [Fact]
    public void Each_engine_makes_one_of_each_kind_for_itself_and_keeps_it()
    {
        using var a = new Engine();
        using var b = new Engine();
        var tally = a.Get<Tally>();
        tally.count = 3;
        Assert.Same(tally, a.Get<Tally>());
        Assert.Same(a, tally.owner);
        Assert.NotSame(tally, b.Get<Tally>());
        Assert.Equal(0, b.Get<Tally>().count);
        Assert.Same(b, b.Get<Tally>().owner);
        Assert.NotSame(a.Get<Other>(), b.Get<Other>());
        Assert.Equal(3, a.Get<Tally>().count);
    }

    [Fact]
    public void Root_objects_belong_to_the_engine_that_builds_them_and_elsewhere_name_it()
    {
        using var a = new Engine();
        using var b = new Engine();
        SceneObject? built = null, inner = null;
        // The Build on b nests inside the one on a. Inner must get b although a's build is still
        // open, and the camera added afterwards must still register with a.
        a.Build(() =>
        {
            built = new SceneObject("built");
            b.Build(() => inner = new SceneObject("inner"));
            built.AddComponent<Camera>();
        });
        Assert.Same(a, built!.engine);
        Assert.Same(b, inner!.engine);
        Assert.Same(a, new SceneObject("child", built.transform).engine);
        Assert.Same(b, new SceneObject("named", null, b).engine);
        // With no parent, no engine argument and no Build in progress there is nothing to take an
        // engine from, so the constructor throws.
        Assert.Throws<InvalidOperationException>(() => new SceneObject("nobody's"));
        Assert.Same(built.GetComponent<Camera>(), Camera.Main(a));
        Assert.Null(Camera.Main(b));
    }
}
