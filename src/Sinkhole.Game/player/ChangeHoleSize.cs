using System.Collections;

namespace Sinkhole.Game;

/// <summary>
/// Gives the hole one of a designer-set list of sizes. The step is kept in the preference store,
/// so the hole keeps its size across levels; later step changes wait half a second, puff a cloud
/// and ease to the new size.
/// </summary>
public sealed class ChangeHoleSize : Component
{
    public float[] Sizes = { 1f };
    public EasingCurve? Anim;

    public int currentHoleSize
    {
        get => engine.Prefs.GetInt(PrefKeys.currentHoleSize, PrefKeys.currentHoleSizeDefault);
        set => engine.Prefs.SetInt(PrefKeys.currentHoleSize, value);
    }

    protected override void Start() => FixSize(0);

    public void FixSize(int inc)
    {
        currentHoleSize = currentHoleSize + inc;
        currentHoleSize = Mathx.Clamp(currentHoleSize, 0, Sizes.Length - 1);
        if (inc != 0)
        {
            StartRoutine(fixSize(), nameof(fixSize));
            return;
        }
        transform.localScale = ScaleFor(Sizes[currentHoleSize]);
    }

    /// <summary>Above size 1 the hole grows more slowly in height than in width.</summary>
    public static Vector3 ScaleFor(float s) => new(s, (s - 1f) / 1.3f + 1f, s);

    static readonly WaitForSeconds GrowPause = new(0.5f);

    IEnumerator fixSize()
    {
        yield return GrowPause;
        ParticleManager.Instance?.spawnParticles(ParticleType.cloud, transform.position + new Vector3(0, 2, 0), transform.eulerAngles, null);
        var s0 = transform.localScale;
        var grow = Progress.Run(engine, 3f, (self: this, s0), static (st, progress) =>
        {
            var h = st.self;
            float s = h.Sizes[Mathx.Clamp(h.currentHoleSize, 0, h.Sizes.Length - 1)];
            var scale = Mathx.Lerp(st.s0, new Vector3(s, s, s), h.Anim?.Evaluate(progress) ?? progress);
            scale.Y = (scale.Y - 1f) / 1.3f + 1f;
            h.transform.localScale = scale;
            return true;
        });
        while (grow.MoveNext()) yield return grow.Current;
    }
}
